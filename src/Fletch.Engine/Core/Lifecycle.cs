namespace Fletch.Engine.Core;

// Activation and the enable, disable and start bookkeeping of one world's components, and the
// hook lists the frame loop runs. A scene being built collects its components here and gets
// its hooks only once the whole tree exists.
internal sealed class Lifecycle(World world)
{
    readonly HookList frameHooks = new(Hooks.Frame);
    readonly HookList lateHooks = new(Hooks.LateFrame);
    readonly HookList physicsHooks = new(Hooks.PhysicsStep);
    readonly HookList guiHooks = new(Hooks.ImmediateGui);
    // A component may stand here twice (enabled, disabled, enabled before its start): only the first starts it.
    readonly List<Component> pendingStarts = [];
    readonly List<Component> activationBatch = [];
    List<Component>? buildList;

    public bool Building => buildList is not null;

    public void BeginBuild(List<Component> into) => buildList = into;

    public void EndBuild() => buildList = null;

    public void RunFrameHooks() => Run(frameHooks);

    public void RunLateHooks() => Run(lateHooks);

    public void RunPhysicsHooks() => Run(physicsHooks);

    public void RunGuiHooks() => Run(guiHooks, resetGui: true);

    void Run(HookList list, bool resetGui = false)
    {
        list.BeginIteration();
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c is null || c.state != ComponentState.Running) continue;
                if (resetGui) world.Gui.ResetState();
                Call(c, list.Hook);
            }
        }
        finally
        {
            list.EndIteration();
        }
    }

    public void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.Stage != ComponentState.Enabled || c.IsDestroyed) continue;
            c.SetStage(ComponentState.Running);
            Call(c, Hooks.Start);
        }
        pendingStarts.Clear();
    }

    /// <summary>Calls one hook, logging what it throws so one faulty component cannot stop the game.</summary>
    public void Call(Component c, Hooks hook)
    {
        if ((c.hooks & hook) == 0) return;
        try
        {
            c.RunHook(hook);
        }
        catch (Exception e)
        {
            world.ReportHookFailure(c, hook.ToString(), e);
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (buildList is not null)
        {
            buildList.Add(c);
            return;
        }
        if (!c.SceneObject.ActiveInHierarchy) return;
        activationBatch.Clear();
        activationBatch.Add(c);
        Activate(activationBatch);
    }

    /// <summary>Components that arrived together (a spawned tree): collected while a scene builds, else activated now.</summary>
    public void Arrive(List<Component> batch)
    {
        if (buildList is not null) buildList.AddRange(batch);
        else Activate(batch);
    }

    // Creation hooks for all, then enable hooks for all, in list order.
    public void Activate(List<Component> batch)
    {
        // A copy of its own: the hooks may change the caller's list.
        var list = RentBatch();
        list.AddRange(batch);
        try
        {
            ActivateOwned(list);
        }
        finally
        {
            ReturnBatch(list);
        }
    }

    void ActivateOwned(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsCreated || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.SetStage(ComponentState.Created);
            Call(c, Hooks.Create);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsCreated && !c.IsLive && c.IsActiveAndEnabled) Enable(c);
        }
    }

    // Batches of switched objects' components, reused: switching an object on or off (an arrow
    // shown on the bow, a streak piece) happens in play and allocates nothing. Hooks may switch
    // others inside a batch, so batches nest.
    readonly Stack<List<Component>> spareBatches = new();

    List<Component> RentBatch() => spareBatches.Count > 0 ? spareBatches.Pop() : new List<Component>();

    void ReturnBatch(List<Component> batch)
    {
        batch.Clear();
        spareBatches.Push(batch);
    }

    void Enable(Component c)
    {
        c.SetStage(c.IsStarted ? ComponentState.Running : ComponentState.Enabled);
        if ((c.hooks & Hooks.Frame) != 0) frameHooks.Add(c);
        if ((c.hooks & Hooks.LateFrame) != 0) lateHooks.Add(c);
        if ((c.hooks & Hooks.PhysicsStep) != 0) physicsHooks.Add(c);
        if ((c.hooks & Hooks.ImmediateGui) != 0) guiHooks.Add(c);
        Call(c, Hooks.Enable);
        if (c.Stage == ComponentState.Enabled) pendingStarts.Add(c);
    }

    public void Disable(Component c)
    {
        c.SetStage(c.IsStarted ? ComponentState.Disabled : ComponentState.Created);
        frameHooks.Remove(c);
        lateHooks.Remove(c);
        physicsHooks.Remove(c);
        guiHooks.Remove(c);
        Call(c, Hooks.Disable);
    }

    public void OnBehaviourSwitched(Behaviour b)
    {
        if (buildList is not null || !b.IsCreated || b.IsGone) return;
        bool shouldBeLive = b.IsActiveAndEnabled;
        if (shouldBeLive && !b.IsLive) Enable(b);
        else if (!shouldBeLive && b.IsLive) Disable(b);
    }

    public void OnActivationChanged(SceneObject root, bool nowActive)
    {
        if (buildList is not null) return;
        var batch = RentBatch();
        try
        {
            CollectActiveSubtree(root, batch);
            if (nowActive) ActivateOwned(batch);
            else
                for (int i = 0; i < batch.Count; i++)
                    if (batch[i].IsLive) Disable(batch[i]);
        }
        finally
        {
            ReturnBatch(batch);
        }
    }

    // Components of the subtree whose activation follows the root (children switched off themselves are left out).
    static void CollectActiveSubtree(SceneObject obj, List<Component> into)
    {
        foreach (var c in obj.Components) into.Add(c);
        foreach (var t in obj.Transform.Children)
        {
            var child = t.SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed) CollectActiveSubtree(child, into);
        }
    }
}

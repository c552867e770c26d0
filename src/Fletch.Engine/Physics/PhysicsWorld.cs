using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Fletch.Engine.Rendering;
using DebugDrawSettings = Jitter2.DebugDrawSettings;
using SolveMode = Jitter2.SolveMode;
using World = Fletch.Engine.Core.World;
using JWorld = Jitter2.World;

namespace Fletch.Engine.Physics;

/// <summary>
/// The physics simulation of one world, stepped at the fixed step by the frame loop: bodies,
/// colliders, triggers, contacts, casts, the layer collision matrix and pair ignores.
///
/// It is a list of stages, each its own type owning its own state: the layer rules, the body
/// registry, transform sync, the trigger tracker, the contact tracker and the queries. Callbacks
/// are queued during the step and delivered after it by <see cref="DispatchContacts"/>, never
/// from inside the simulation. The layer rules live here and so outlive scene loads.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World world;
    JWorld? simulation;
    // Made ahead by Prepare, taken by the first body.
    JWorld? prepared;
    static int warmed;
    Vector3 gravity = new(0f, -9.81f, 0f);
    readonly DebugDrawAdapter debugAdapter = new();

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Rules = new LayerRules();
        Bodies = new BodyRegistry(this);
        Sync = new TransformSync(this);
        Triggers = new TriggerTracker(this);
        Contacts = new ContactTracker(this);
        Queries = new PhysicsQueries(this);
        Continuous = new ContinuousSweeps(this);
    }

    internal World World => world;
    internal LayerRules Rules { get; }
    internal BodyRegistry Bodies { get; }
    internal TransformSync Sync { get; }
    internal TriggerTracker Triggers { get; }
    internal ContactTracker Contacts { get; }
    internal PhysicsQueries Queries { get; }
    internal ContinuousSweeps Continuous { get; }

    internal bool HasSimulation => simulation is not null;

    internal JWorld Simulation => simulation ??= TakePrepared() ?? CreateSimulation();

    /// <summary>
    /// Gets the simulation ready before its first body arrives, so the scene that brings it does
    /// not wait: its buffers are allocated now (about 5 ms), and the methods the runtime always
    /// compiles on first call are compiled on a worker, once per process. Until a body arrives
    /// nothing steps, as before.
    /// </summary>
    public void Prepare()
    {
        if (simulation is null && prepared is null) prepared = CreateSimulation();
        if (Interlocked.Exchange(ref warmed, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static _ => WarmUp(), null);
    }

    JWorld? TakePrepared()
    {
        var taken = prepared;
        prepared = null;
        if (taken is not null) taken.Gravity = gravity;
        return taken;
    }

    // The simulation's code that the runtime compiles at its first call in spite of the build's
    // ahead-of-time compilation (the methods marked for full optimisation, and the tree and
    // contact code, which uses the processor's vector instructions): about 10 ms at the first
    // body of a level. Compiling it here runs none of it and touches no state.
    static readonly string[] VectorTypes = ["Jitter2.Collision.DynamicTree", "Jitter2.Collision.TreeBox", "Jitter2.Dynamics.ContactData+Contact"];

    static void WarmUp()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var assembly = typeof(JWorld).Assembly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            bool whole = Array.IndexOf(VectorTypes, type.FullName) >= 0;
            foreach (var method in type.GetMethods(all))
            {
                if (method.ContainsGenericParameters || method.IsAbstract) continue;
                if (!whole && (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    JWorld CreateSimulation()
    {
        var created = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity,
        };
        created.BroadPhaseFilter = new PairFilter(Bodies, Rules);
        return created;
    }

    /// <summary>World gravity in units per second squared; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (simulation is not null) simulation.Gravity = value;
        }
    }

    // ================================================================ the step

    /// <summary>One fixed step: follow moved transforms, advance the bodies, write poses back, find trigger overlaps.</summary>
    internal void Step(float seconds)
    {
        if (simulation is null) return;
        Sync.FollowTransforms(seconds);
        Continuous.BeforeStep();
        simulation.Step(seconds, false); // contacts begin and end into the contact tracker
        Continuous.AfterStep();
        Sync.WriteBack();
        Triggers.Pass();
        Sync.EndStep();
    }

    /// <summary>Delivers the trigger and collision callbacks of the last step, triggers first.</summary>
    internal void DispatchContacts()
    {
        Triggers.Dispatch();
        Contacts.Dispatch();
    }

    /// <summary>Brings bodies to transforms moved since the last look, so casts see this frame's moves.</summary>
    internal void SyncMovedTransforms() => Sync.CatchUp();

    /// <summary>One trigger pass on its own, as after a step (for measuring).</summary>
    internal void RunTriggerPass()
    {
        if (simulation is null) return;
        Triggers.Pass();
        Triggers.DropEvents();
    }

    internal int TriggerPairCount => Triggers.PairCount;

    internal bool IsTouching(Collider a, Collider b) => Contacts.IsTouching(a, b);

    // ================================================================ layers and ignores

    /// <summary>Stops (or restores) collisions between two layers, for every object now and later in this run.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (Rules.SetLayersIgnored(layerA, layerB, ignore) && ignore) Contacts.DropForbidden(layerA, layerB, null, null);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => Rules.LayersIgnored(layerA, layerB);

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => Rules.MaskOf(layer);

    /// <summary>Stops (or restores) collisions and trigger contacts between two colliders.</summary>
    public void IgnoreCollision(Collider colliderA, Collider colliderB, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(colliderA);
        ArgumentNullException.ThrowIfNull(colliderB);
        Bodies.EnsureId(colliderA);
        Bodies.EnsureId(colliderB);
        if (Rules.SetPairIgnored(colliderA, colliderB, ignore) && ignore) Contacts.DropForbidden(-1, -1, colliderA, colliderB);
    }

    public bool GetIgnoreCollision(Collider colliderA, Collider colliderB) => Rules.PairIgnored(colliderA, colliderB);

    // ================================================================ registration (from the components)

    internal void AddCollider(Collider collider) => Bodies.AddCollider(collider);

    internal void RemoveCollider(Collider collider) => Bodies.RemoveCollider(collider);

    internal void ForgetCollider(Collider collider) => Rules.Forget(collider);

    internal void OnTriggerFlagChanged(Collider collider, bool wasTrigger) => Bodies.OnTriggerFlagChanged(collider, wasTrigger);

    internal void RebuildCollider(Collider collider)
    {
        if (collider.link is { } link) Bodies.RebuildBody(link);
    }

    internal void RebuildBody(BodyLink link) => Bodies.RebuildBody(link);

    internal void AddRigidBody(RigidBody rigid)
    {
        if (rigid.link is not null) return;
        Bodies.AddRigidBody(rigid);
        if (rigid.ContinuousCollision && rigid.link is { } link) Continuous.Track(link);
    }

    internal void RemoveRigidBody(RigidBody rigid)
    {
        if (rigid.link is { } link) Continuous.Forget(link);
        Bodies.RemoveRigidBody(rigid);
    }

    internal void ForgetRigidBody(RigidBody rigid)
    {
        if (rigid.link is { } link) Continuous.Forget(link);
        Bodies.ForgetRigidBody(rigid);
    }

    internal void OnContinuousChanged(RigidBody rigid)
    {
        if (rigid.link is not { } link) return;
        if (rigid.ContinuousCollision) Continuous.Track(link);
        else Continuous.Forget(link);
    }

    internal void OnKinematicChanged(BodyLink link) => Bodies.OnKinematicChanged(link);

    // ================================================================ casts

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> (a hit at exactly that
    /// distance counts). Triggers are skipped unless asked for, and so is any shape that contains
    /// the origin.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True when the ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Queries.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider between two points (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/>).</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var span = end - start;
        return Queries.Raycast(start, span, out hit, span.Length(), layerMask, triggers);
    }

    /// <summary>
    /// Every collider along a ray, nearest first, one hit per collider, written into
    /// <paramref name="results"/>; returns how many. When the buffer is too small the nearest are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere along a ray: the first collider it would touch, the point touched on that
    /// collider's surface and its normal; <see cref="RaycastHit.Distance"/> is how far the centre moved.
    /// Shapes the sphere already overlaps at the start are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    internal bool SweepCapsule(CharacterMover self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out Collider? collider, out Vector3 point, out Vector3 normal, out float travelled) =>
        Queries.SweepCapsule(self, radius, halfLength, center, direction, distance, out collider, out point, out normal, out travelled);

    internal bool Depenetrate(CharacterMover self, ref Vector3 center, float radius, float halfLength) =>
        Queries.Depenetrate(self, ref center, radius, halfLength);

    // ================================================================ debug drawing

    /// <summary>
    /// Draws every collider's shape as it is simulated now: triggers green, static grey, kinematic
    /// blue, awake dynamic orange, sleeping dynamic dark orange, character movers cyan.
    /// </summary>
    public void DebugDraw(IPhysicsDebugDraw drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (simulation is null) return;
        Sync.CatchUp();
        debugAdapter.Target = drawer;
        var settings = DebugDrawSettings.Default;
        foreach (var link in Bodies.Links)
        {
            foreach (var c in link.Colliders)
            {
                debugAdapter.Color = c.IsTrigger ? new Color(0.3f, 0.9f, 0.3f)
                    : link.Mover is not null ? new Color(0.2f, 0.9f, 0.9f)
                    : link.Rigid is null ? new Color(0.6f, 0.6f, 0.6f)
                    : link.Rigid.IsKinematic ? new Color(0.3f, 0.5f, 1f)
                    : link.Body.IsActive ? new Color(1f, 0.6f, 0.2f) : new Color(0.6f, 0.35f, 0.1f);
                foreach (var shape in c.shapes) shape.DebugDraw(debugAdapter, in settings);
            }
        }
        debugAdapter.Target = null;
    }

    public void Dispose()
    {
        simulation?.Dispose();
        simulation = null;
        prepared?.Dispose();
        prepared = null;
    }
}

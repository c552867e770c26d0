using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Storage;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;

namespace Fletch.Game.Tests.Options;

// Level 1 with its one board, the view turned so that its sight line runs through the board's
// centre, and shots drawn and loosed with the gamepad's trigger (no touch, so no drag turns the view).
sealed class AimedShot : IDisposable
{
    public GameRun Run { get; }
    public World World => Run.World;
    public BowFire Bow { get; }
    public Vector3 BoardCentre { get; }

    public AimedShot(Action<SettingsStore>? settings = null)
    {
        Run = new GameRun(settings: settings);
        Run.Runner.Step(40);
        Bow = World.Find("Bow")!.GetComponent<BowFire>()!;
        BoardCentre = World.Find("Board")!.Transform.Position;
        var body = World.Find("PlayerBody")!.Transform;
        var view = World.Find("FirstPersonCharacter")!.Transform;
        var to = BoardCentre - view.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float down = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        body.Rotation = MathX.Euler(0f, yaw, 0f);
        view.LocalRotation = MathX.Euler(down, 0f, 0f);
        Run.Runner.Input.ConnectGamepad();
    }

    /// <summary>Pulls the trigger and holds it until the draw has settled (the bow drawn, not yet loosed).</summary>
    public void Draw()
    {
        Run.Runner.Input.RightTrigger = 1f;
        Run.Runner.StepUntil(() => Bow.endedCockingArrow, 120);
    }

    /// <summary>Lets the trigger go and follows the arrow; returns where its flight ray struck, or null.</summary>
    public Vector3? Loose()
    {
        Run.Runner.Input.RightTrigger = 0f;
        Run.Runner.Step();
        Vector3? struck = null;
        Run.Runner.StepUntil(() =>
        {
            foreach (var arrow in World.FindObjectsOfType<ArrowScript3>())
                if (arrow.hasHit) struck = arrow.hit.Point;
            return struck is not null;
        }, 120);
        return struck;
    }

    public void Dispose() => Run.Dispose();
}

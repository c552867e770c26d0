using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

// The sandbox scene, headless, with the level's own arrow flying straight (no drift, no drop).
sealed class SandboxRun : IDisposable
{
    public const float ArrowSpeed = PlayerRig.ArrowSpeed;

    readonly GameRun run = new(scene: GameScenes.Sandbox);
    readonly SceneObject arrowTemplate = PlayerRig.BuildArrowTemplate();

    public SandboxRun()
    {
        var arrow = arrowTemplate.GetComponent<ArrowScript3>()!;
        arrow.projectileSpread = 0f;
        arrow.arrowGravity = 0f;
        run.Runner.Step();
    }

    public World World => run.World;
    public Engine.Testing.SceneRunner Runner => run.Runner;
    public Fletch.Game.Level.GameManager Hub => run.Hub;
    public float Dt => run.Runner.FrameSeconds;

    public SceneObject Exhibit(string name) => World.Find(name) ?? throw new InvalidOperationException($"no exhibit {name}");

    public Transform Part(string exhibit, string path) =>
        Exhibit(exhibit).Transform.Find(path) ?? Exhibit(exhibit).Transform.FindDeep(path) ?? throw new InvalidOperationException($"no {path} in {exhibit}");

    /// <summary>Looses an arrow from <paramref name="from"/> metres in front of (−z) <paramref name="at"/>, straight at it.</summary>
    public ArrowScript3 Shoot(Vector3 at, float from = 8f) => Loose(at - new Vector3(0f, 0f, from), at);

    public ArrowScript3 Loose(Vector3 from, Vector3 towards) =>
        World.Spawn(arrowTemplate, from, MathX.LookRotation(towards - from)).GetComponent<ArrowScript3>()!;

    /// <summary>
    /// Looses at a moving point, aimed where it will be when the arrow arrives: its velocity is
    /// measured over one frame and the flight takes the distance at arrow speed, plus the frame
    /// the arrow is spawned in.
    /// </summary>
    public ArrowScript3 ShootLeading(Func<Vector3> point, float from = 8f)
    {
        var before = point();
        Runner.Step();
        var now = point();
        var velocity = (now - before) / Dt;
        var aim = now + velocity * (from / ArrowSpeed + Dt);
        return Shoot(aim, from);
    }

    public void Dispose() => run.Dispose();
}

using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Tests.Arrows;

// A bare range for arrows and boards: a hub (tagged, but not named, "GameManager", so the HUD
// here does not add its own per-hit points), a HUD with its score and bonus labels, the three
// cameras and the shot-camera mover, and whatever the test builds. Arrows are the level's own.
sealed class RangeFixture : IDisposable
{
    public SceneRunner Runner { get; }
    public World World => Runner.World;
    public GameManager Hub { get; private set; } = null!;
    public UIManager Hud { get; private set; } = null!;
    public TextLabel ScoreLabel { get; private set; } = null!;
    public TextLabel AccuracyLabel { get; private set; } = null!;
    public Camera View { get; private set; } = null!;
    public Camera Arms { get; private set; } = null!;
    public Camera TargetCam { get; private set; } = null!;
    public SceneObject ArrowTemplate { get; } = PlayerRig.BuildArrowTemplate();

    public RangeFixture(Action<World>? build = null)
    {
        Runner = new SceneRunner(world =>
        {
            var hub = world.CreateObject("Hub");
            hub.Tag = "GameManager";
            Hub = hub.AddComponent<GameManager>();
            var canvas = world.CreateObject("HUD");
            UIFactory.AddCanvas(canvas);
            ScoreLabel = UIFactory.Label(canvas, "Score", "", 20f, Vector2.Zero, new Vector2(100f, 20f));
            AccuracyLabel = UIFactory.Label(canvas, "Accuracy", "", 20f, Vector2.Zero, new Vector2(100f, 20f));
            Hud = canvas.AddComponent<UIManager>(m =>
            {
                m.scoring = ScoreLabel;
                m.bonusScoreAccuracy = AccuracyLabel;
            });
            View = world.CreateObject("FirstPersonCharacter").AddComponent<Camera>();
            Arms = world.CreateObject("Arms").AddComponent<Camera>();
            TargetCam = world.CreateObject("TargetCam").AddComponent<Camera>();
            world.CreateObject("ShotCamera").AddComponent<CameraMoover>(m => m.armsCamera = Arms);
            build?.Invoke(world);
        });
        Runner.Step();
    }

    public ArrowScript3 Arrow => ArrowTemplate.GetComponent<ArrowScript3>()!;

    /// <summary>Looses an arrow from <paramref name="from"/> towards <paramref name="towards"/>.</summary>
    public ArrowScript3 Loose(Vector3 from, Vector3 towards)
    {
        var arrow = World.Spawn(ArrowTemplate, from, Fletch.Engine.Maths.MathX.LookRotation(towards - from));
        return arrow.GetComponent<ArrowScript3>()!;
    }

    public static SceneObject Wall(World world, string name, Vector3 position, Vector3 size)
    {
        var wall = world.CreateObject(name);
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>(c => c.Size = size);
        return wall;
    }

    public void Dispose() => Runner.Dispose();
}

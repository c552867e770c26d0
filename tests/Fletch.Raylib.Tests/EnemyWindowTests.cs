/*
 * Enemies are run in a hidden window, with the runner stepping the simulation and the window
 * drawing only when a picture is wanted. The turret test uses the whole level and checks the
 * world's objects, while the other two build a small stage and also compare a frame from before
 * the event with one from after it. Such a pair must be taken from the same unmoving viewer, or
 * the whole picture would count as changed.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using Fletch.Game.Scenes;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class EnemyWindowTests
{
    // FLETCH_SHOTS=DIR keeps each picture as a PNG there.
    static void Keep(HiddenWindow window, string name)
    {
        // An unset variable and an empty one both mean that no picture is written.
        if (Environment.GetEnvironmentVariable("FLETCH_SHOTS") is { Length: > 0 } directory)
            window.Host.SaveScreenshot(Path.Combine(directory, name + ".png"));
    }

    // Pixels of one frame that differ clearly from another, in a region (rows from the bottom).
    static int Changed(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        // The upper bounds are exclusive. Colours within 0.08 of each other count as equal, so
        // slight differences in shading do not add up to a change.
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (!HiddenWindow.Near(a.GetPixel(x, y), b.GetPixel(x, y), 0.08f)) count++;
        return count;
    }

    static Camera Viewer(World world, Vector3 at, Vector3 lookAt, float fov = 50f)
    {
        // The tag makes this the main camera, so a stage needs one viewer and no player rig.
        var eye = world.CreateObject("Viewer");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = at;
        eye.Transform.LookAt(lookAt);
        return eye.AddComponent<Camera>(c => { c.FieldOfView = fov; c.NearClipPlane = 0.1f; });
    }

    [WindowFact]
    public void The_turret_of_the_level_shoots_bolts_towards_the_player()
    {
        using var window = new HiddenWindow(world =>
        {
            // The level number is saved before the scene is built, so that the build finds the
            // turret's level already chosen.
            world.SaveFile.Save("CurrentLevel", LevelTemplates.TurretLevel);
            world.Settings.SetInt("ShowTut", 1);
            LevelScene.Build(world);
        });
        window.Runner.Step();
        window.World.FindObjectOfType<RotatePlayer>()!.originalRotation = 24f;
        var turret = window.World.FindObjectOfType<Turret>()!;
        // The limit of 200 steps turns a turret that never fires into a failed assertion instead
        // of an endless run.
        Assert.True(window.Runner.StepUntil(() => turret.Volleys == 2, 200));
        window.Runner.Step(12); // the bolts a third of the way in
        var bolts = window.World.FindObjectsOfType<EnemyProjectile>().Where(b => b.Flying).ToArray();
        Assert.NotEmpty(bolts);
        window.Draw(2);
        Keep(window, "turret-volley");
    }

    [WindowFact]
    public void Bolts_stick_in_a_wall_and_stay_drawn_there()
    {
        using var window = new HiddenWindow(world =>
        {
            RangeEnvironment.Build(world);
            EventManagerIn(world);
            var wall = world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1.5f, 12f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 3f, 0.3f));
            wall.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(4f, 3f, 0.3f)); r.Material = new Material(Palette.Straw); });
            Viewer(world, new Vector3(3.5f, 1.8f, 4f), new Vector3(0f, 1.5f, 12f));
        });
        var before = window.Draw(2);
        // A fixed seed gives the same nine paths on each run. The aim points stay within 1.4 m of
        // the middle and between 0.5 and 2.5 m up, inside the wall's 4 by 3 m face.
        var random = new RandomSource(5);
        var template = EnemyTemplates.BuildTurretBolt();
        for (int i = 0; i < 9; i++)
        {
            var from = new Vector3(random.Range(-1.5f, 1.5f), random.Range(0.6f, 2.4f), 0f);
            var to = new Vector3(random.Range(-1.4f, 1.4f), random.Range(0.5f, 2.5f), 12f);
            var bolt = window.World.Spawn(template, from, MathX.LookRotation(to - from));
            // The force acts for one fixed step, so speed is force times step divided by mass: 30
            // * mass / step gives the bolt 30 m/s. It is relative to the bolt, whose +Z was turned
            // towards the aim point.
            bolt.GetComponent<RigidBody>()!.AddRelativeForce(Vector3.UnitZ * (30f * EnemyTemplates.BoltMass / GameClock.FixedStep));
        }
        // At 30 m/s the 12 m to the wall take about 0.4 s. The second frame must wait until no
        // bolt is flying, since the test is about bolts that have stuck.
        Assert.True(window.Runner.StepUntil(() => window.World.FindObjectsOfType<EnemyProjectile>().All(b => !b.Flying), 60));
        var after = window.Draw(2);
        Keep(window, "bolts-in-wall");
        Assert.True(Changed(before, after, 300, 150, 1100, 600) > 300, "no bolts to be seen on the wall");
    }

    [WindowFact]
    public void The_formed_archers_show_their_box_and_loose_a_volley_into_the_air()
    {
        SceneObject player = null!;
        using var window = new HiddenWindow(world =>
        {
            RangeEnvironment.Build(world);
            EventManagerIn(world);
            EnemyTemplates.AddVolleyFormation(world.CreateObject("Field"), new Vector3(0f, 0f, 8f), Quaternion.Identity);
            player = world.CreateObject("Player");
            player.Tag = Tags.Player;
            player.Layer = LevelLayers.PlayerRig;
            // The player starts 30 m to the side, so the first frame shows the field without
            // archers and serves as the blank to compare with.
            player.Transform.Position = new Vector3(30f, 1.6f, 0f);
            EnemyTemplates.AddPlayerPresence(player);
            Viewer(world, new Vector3(-7f, 2.6f, -1f), new Vector3(1f, 2.2f, 12f), 60f);
        });
        var empty = window.Draw(2);
        player.Transform.Position = new Vector3(0f, 1.6f, 1f);
        // One step runs with the player at the new place before the press, so the press is met by
        // a world that already has the player there.
        window.Runner.Step();
        window.Runner.Input.Press();
        window.Runner.Step(40);
        var formed = window.Draw(2);
        Keep(window, "archers-formed");
        // The box: 540..840 across, 260..360 down from the top, so rows 360..460 from the bottom.
        Assert.True(Changed(empty, formed, 560, 370, 820, 450) > 2000, "no box");
        Assert.True(Changed(empty, formed, 100, 100, 1200, 350) > 2000, "no archers");

        // Letting go looses the volley. After 0.55 s all ten arrows must still be flying, above 2
        // m, so the moment has to fall between the release and the descent.
        window.Runner.Input.Lift();
        window.Runner.StepSeconds(0.55f);
        var arrows = window.World.FindObjectsOfType<Projectile>();
        Assert.Equal(10, arrows.Length);
        Assert.All(arrows, a => Assert.True(a.Flying && a.Transform.Position.Y > 2f));
        window.Draw(2);
        Keep(window, "volley-in-air");
    }

    /// <summary>
    /// The small stages are built without LevelScene, so they add the event manager themselves.
    /// </summary>
    static void EventManagerIn(World world) => world.CreateObject("EventManager").AddComponent<EventManager>();
}

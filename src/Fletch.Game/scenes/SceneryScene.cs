/*
 * Assembles the tree viewer in one pass from Build, which sets sky, fog and light, then makes the
 * camera, the ground, the clouds, the trees and last the button panel. Nothing here runs per
 * frame: afterwards the components it wires together do the work, with Buttons, each tree's
 * Controller and the panel sharing the references made here. The order matters, since the camera
 * and both skies must exist before Buttons takes them, and the generator before the panel binds to
 * it. Trees and camera positions are matched by index, so the two lists must stay in step.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Presentation;

namespace Fletch.Game.Scenes;

/// <summary>
/// The scenery scene (build index 5): the ten showcase trees, one shown at a time on its knoll,
/// over generated rolling ground under drifting clouds, with the summer or the winter sky. A
/// panel of buttons picks the tree (<see cref="Buttons"/>), regenerates the ground
/// (<see cref="TerrainGenerator"/>) and leads back to the menu; the mouse turns the tree, pans
/// and zooms the viewer camera (<see cref="Controller"/>).
/// </summary>
public static class SceneryScene
{
    /// <summary>How far in front of its camera position each tree stands, and how far below.</summary>
    public static readonly Vector3 TreeOffset = new(2f, -8f, 15f);

    public const float CameraPitch = 8f;

    /// <summary>The offsets of the ground the scene starts with.</summary>
    public const float FirstOffsetA = 250f, FirstOffsetB = 15f;

    static readonly Color Grass = new(0.5f, 0.6f, 0.28f);
    /// <summary>
    /// Colours the knolls of the winter trees; the terrain itself keeps the grass material.
    /// </summary>
    static readonly Color SnowGround = new(0.9f, 0.92f, 0.95f);

    public static void Build(World world)
    {
        var summer = SceneSkies.Summer();
        var winter = SceneSkies.Winter();
        var settings = world.Rendering.Settings;
        // The scene opens under the summer sky; the winter one is just handed on to the buttons
        // and the camera effects below.
        settings.Sky = summer;
        settings.FogColor = new Color(0.9f, 0.88f, 0.84f);
        settings.FogDensity = 0.0032f;
        settings.AmbientColor = new Color(0.48f, 0.49f, 0.54f);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = RangeProps.Turn(42f, 35f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.94f, 0.82f); l.Intensity = 1.05f; });

        var viewer = world.CreateObject("Viewer Camera");
        viewer.Tag = Camera.MainCameraTag;
        // Position 0 belongs to the ash, the one tree left active below, so the opening view has a
        // tree in it.
        viewer.Transform.Position = Buttons.CameraPositions[0];
        viewer.Transform.Rotation = RangeProps.Turn(CameraPitch, 0f);
        var camera = viewer.AddComponent<Camera>(c => c.FarClipPlane = 1500f);
        viewer.AddComponent<CameraPosition>();

        var ground = world.CreateObject("Terrain");
        ground.Transform.Position = new Vector3(-50f, -4f, -70f);
        var terrain = ground.AddComponent<Terrain>(t =>
        {
            t.Resolution = 97;
            t.Size = new Vector3(260f, 10f, 300f);
            t.Material = new Material(Grass) { Name = "Grass" };
        });
        var generator = ground.AddComponent<TerrainGenerator>(g => { g.perlinFactor = 32f; g.terrain = terrain; });
        // Shapes the ground once now, with the generator's own factor, so there is relief before
        // the New terrain button is first pressed.
        terrain.SetHeights(0, 0, TerrainGenerator.Heights(terrain.Resolution, FirstOffsetA, FirstOffsetB, generator.perlinFactor));

        Clouds.Build(world, new Vector3(70f, 95f, 190f), new Vector3(1.2f, 0f, 0f));

        var buttons = world.CreateObject("Buttons").AddComponent<Buttons>(b => { b._camera = camera; b.sky01 = summer; b.sky02 = winter; });
        // The order is a contract: index i also picks the camera position, the knoll colour and
        // the Buttons field assigned after the loop. Moving or inserting a maker means changing
        // those too.
        Func<World, SceneObject>[] makers =
        [
            TreeModels.Ash, TreeModels.Aspen, TreeModels.Fir, TreeModels.Old, TreeModels.Pine,
            TreeModels.Plane, TreeModels.Poplar, TreeModels.Willow, TreeModels.WinterFir, TreeModels.WinterPine,
        ];
        var trees = new SceneObject[makers.Length];
        for (int i = 0; i < makers.Length; i++)
        {
            var tree = makers[i](world);
            // The same offset from each camera position frames the trees alike: 2 to the right, 8
            // below and 15 ahead.
            tree.Transform.Position = Buttons.CameraPositions[i] + TreeOffset;
            // Indices 8 and 9 are the winter fir and winter pine.
            Knoll(tree, i >= 8 ? SnowGround : Grass);
            tree.AddComponent<Controller>(c => c._camera = camera);
            // Hidden only after its knoll and controller are attached, which leaves tree 0
            // showing.
            if (i > 0) tree.SetActive(false);
            trees[i] = tree;
        }
        (buttons.ash, buttons.aspen, buttons.fir, buttons.old, buttons.pine) = (trees[0], trees[1], trees[2], trees[3], trees[4]);
        (buttons.plane, buttons.poplar, buttons.willow, buttons.winter_fir, buttons.winter_pine) = (trees[5], trees[6], trees[7], trees[8], trees[9]);

        BuildPanel(world, buttons, generator);
        SceneryMap.AddTo(world, viewer);

        // With effects on, the winter trees get the cool grade under their sky.
        var effects = CameraEffects.AddTo(world);
        effects.winterSky = winter;
        effects.winterLut = LutStrips.Cool();
    }

    // The mound each tree stands on, reaching down into the ground whatever shape it takes.
    static void Knoll(SceneObject tree, Color color)
    {
        // As a child of the tree, the knoll moves, turns and hides along with it.
        var knoll = tree.World!.CreateObject("Knoll", tree.Transform);
        knoll.AddComponent<MeshRenderer>(r =>
        {
            // The profile starts on the axis 16 below the tree's foot, is 13 out at its base and
            // narrows to the foot itself at height 0.
            r.Mesh = MeshBuilder.Lathe([new(0f, -16f), new(13f, -16f), new(8f, -5f), new(4.6f, -1.2f), new(2.8f, -0.15f), new(0f, 0f)], 14);
            r.Material = new Material(color) { Name = "Knoll" };
        });
    }

    static void BuildPanel(World world, Buttons buttons, TerrainGenerator generator)
    {
        var root = world.CreateObject("SceneryCanvas");
        UIFactory.AddCanvas(root);
        var panel = UIFactory.Panel(root, "TreePanel", new(0f, 0.5f), new(340f, 560f), new(24f, 0f));
        UIFactory.Label(panel, "Title", "Trees", 30f, new(0.5f, 1f), new(300f, 40f), new(0f, -16f), TextAnchor.MiddleLeft);
        (string Caption, string Method)[] entries =
        [
            ("Ash", nameof(Buttons.Ash)), ("Aspen", nameof(Buttons.Aspen)), ("Fir", nameof(Buttons.Fir)), ("Old", nameof(Buttons.Old)),
            ("Pine", nameof(Buttons.Pine)), ("Plane", nameof(Buttons.Plane)), ("Poplar", nameof(Buttons.Poplar)), ("Willow", nameof(Buttons.Willow)),
            ("Winter fir", nameof(Buttons.Winterfir)), ("Winter pine", nameof(Buttons.WinterPine)),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            // Two columns, filled left to right: entry 5 (Plane) gets column 1, row 2, so x = -77
            // + 154 = 77 and y = -70 - 124 = -194.
            int column = i % 2, row = i / 2;
            var button = UIFactory.Button(panel, entries[i].Caption + " Button", entries[i].Caption, new(0.5f, 1f), new(146f, 52f),
                new(-77f + column * 154f, -70f - row * 62f));
            Style(button);
            // Clicks are bound by method name, and nameof makes a renamed method fail at compile
            // time instead of leaving a dead button.
            button.OnClick.Bind(buttons, entries[i].Method);
        }
        var regenerate = UIFactory.Button(panel, "New Terrain Button", "New terrain", new(0.5f, 1f), new(300f, 52f), new(0f, -396f));
        Style(regenerate);
        regenerate.OnClick.Bind(generator, nameof(TerrainGenerator.GeneratePerlinTerrain));
        var back = UIFactory.Button(panel, "Menu Button", "Menu", new(0.5f, 1f), new(300f, 52f), new(0f, -458f));
        Style(back);
        // The link sits on the button's own object and has its build index set before the click is
        // bound.
        back.OnClick.Bind(back.SceneObject.AddComponent<SceneLink>(l => l.buildIndex = GameScenes.Menu), nameof(SceneLink.Load));
        UIFactory.Label(root, "Hints", "Left-drag turns the tree  ·  right-drag pans  ·  wheel zooms  ·  M: map", 16f, new(0.5f, 0f), new(640f, 28f),
            new(0f, 20f)).Color = new Color(0.95f, 0.95f, 0.95f, 0.85f);
    }

    static void Style(Button button)
    {
        button.Colors = MenuScene.ButtonColors;
        // A button without an Image just skips the face colour.
        if (button.GetComponent<Image>() is { } face) face.Color = new Color(0.3f, 0.3f, 0.33f, 0.94f);
        button.SceneObject.AddComponent<MenuButton>();
    }
}

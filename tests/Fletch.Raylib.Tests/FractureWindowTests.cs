/*
 * A bottle is cracked, drawn whole, exploded and drawn again, and the two frames are compared by
 * their green pixels. Stage gives the scene just one green thing, so Green can measure the glass
 * by colour alone, with no need to know where each piece went. The comparison shows that the
 * pieces are drawn, that they spread, and that their cut faces are darker than the outside.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Color = Fletch.Engine.Rendering.Color;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class FractureWindowTests
{
    static readonly Material Glass = new(new Color(0.25f, 0.62f, 0.3f)) { Name = "Bottle glass" };

    // A green bottle on a grey stone floor: its body on the object, its neck (a lathe that is
    // not convex) on a child.
    static SceneObject Bottle(World world)
    {
        // The cylinder is 0.5 high about its origin, so the neck at 0.25 starts on its top face.
        // The lathe's points are radius and height: the profile begins at the body's radius of
        // 0.16, narrows to 0.05, widens to 0.07 at the lip, and starts and ends on the axis so
        // that the shape is closed.
        var bottle = world.CreateObject("Bottle");
        bottle.Transform.Position = new Vector3(0f, 0.8f, 0f);
        bottle.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cylinder(0.16f, 0.5f, 12); r.Material = Glass; });
        bottle.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.32f, 0.5f, 0.32f));
        var neck = world.CreateObject("Neck", bottle.Transform);
        neck.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        neck.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Lathe([new(0f, 0f), new(0.16f, 0f), new(0.06f, 0.1f), new(0.05f, 0.26f), new(0.07f, 0.28f), new(0.07f, 0.3f), new(0f, 0.3f)], 12);
            r.Material = Glass;
        });
        return bottle;
    }

    static void Stage(World world)
    {
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0.9f, 1.5f, -3.4f);
        camera.Transform.LookAt(new Vector3(0f, 0.85f, 0f));
        camera.AddComponent<Camera>(c => c.FieldOfView = 40f);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>();
        var floor = world.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(8f, 8f); r.Material = new Material(new Color(0.55f, 0.55f, 0.57f)); });
        // The plane has no thickness, so the collider is a slab 0.2 deep whose centre lies 0.1
        // down, which puts its top level with the drawn floor at zero.
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(8f, 0.2f, 8f); b.Center = new Vector3(0f, -0.1f, 0f); });
        world.CreateObject("Fracturer").AddComponent<MeshFracturer>(f =>
        {
            // The test expects exactly this number of flying pieces from body and neck together,
            // so the two must change together.
            f.PieceCount = 16;
            f.ExplosionSpeed = 2f;
        });
        Bottle(world);
    }

    /// <summary>
    /// Ratios keep the test independent of brightness, so shaded glass still counts. The glass
    /// passes, as 0.62 exceeds both 0.25 * 1.5 and 0.3 * 1.4, while the floor's equal red and green
    /// fail. The floor of 0.05 leaves out near-black pixels, whose ratios mean little.
    /// </summary>
    static bool IsGreen(Color c) => c.G > c.R * 1.5f && c.G > c.B * 1.4f && c.G > 0.05f;

    static float Darkest(Texture2D frame)
    {
        // With no green pixel the result stays at the largest float, so callers should first know
        // that the frame shows glass.
        float darkest = float.MaxValue;
        foreach (var c in frame.Pixels)
            if (IsGreen(c)) darkest = MathF.Min(darkest, c.G);
        return darkest;
    }

    // Pixels clearly green (glass, lit or in shade, outside or cut), none of the floor's grey or the sky's blue.
    static (int Count, int Left, int Right, int Bottom, int Top) Green(Texture2D frame)
    {
        // The limits start reversed so that the first green pixel sets all four. With none, the
        // count is 0 and the limits mean nothing.
        int count = 0, left = int.MaxValue, right = -1, bottom = int.MaxValue, top = -1;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                if (!IsGreen(frame.GetPixel(x, y))) continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                bottom = Math.Min(bottom, y);
                top = Math.Max(top, y);
            }
        return (count, left, right, bottom, top);
    }

    [WindowFact]
    public void A_cracked_bottle_flies_apart_in_pieces_that_show_both_its_glass_and_darker_cuts()
    {
        using var window = new HiddenWindow(Stage, 640, 360);
        var world = window.World;
        var fracturer = world.FindObjectOfType<MeshFracturer>()!;
        var bottle = world.Find("Bottle")!;
        // Cracking leaves the bottle looking whole, so this frame can serve as the measure for the
        // burst. It has to be drawn before Explode.
        fracturer.Crack(bottle);
        var wholeFrame = window.Draw(2);
        if (Environment.GetEnvironmentVariable("FLETCH_SHOT_DIR") is { } dir) window.Host.SaveScreenshot(Path.Combine(dir, "whole-bottle.png"));
        var whole = Green(wholeFrame);
        Assert.True(whole.Count > 2000, $"the bottle covers only {whole.Count} pixels");

        fracturer.Explode(bottle);
        double start = world.Clock.Time;
        Texture2D frame;
        // Frames run until a quarter of a second has passed on the world's clock, and at least one
        // is drawn. The last one is kept, when the pieces are apart but still in view.
        do frame = window.Draw();
        while (world.Clock.Time - start < 0.25);
        var burst = Green(frame);
        string? shots = Environment.GetEnvironmentVariable("FLETCH_SHOT_DIR");
        if (shots is not null) window.Host.SaveScreenshot(Path.Combine(shots, "cracked-bottle.png"));

        Assert.Equal(16, fracturer.FlyingPieceCount);
        // The pieces are drawn (not broken into nothing) and have spread past the bottle's outline.
        Assert.True(burst.Count > whole.Count / 2, $"only {burst.Count} green pixels after the burst, {whole.Count} before");
        // The width of all the green must grow by more than 40 percent: a bottle 50 pixels wide
        // must become a spread of over 70.
        Assert.True(burst.Right - burst.Left > (whole.Right - whole.Left) * 1.4f, $"the pieces span {burst.Left}..{burst.Right}, the bottle {whole.Left}..{whole.Right}");
        // Cut faces wear a darker copy of the glass: the burst shows green darker than any face of
        // the whole bottle, lit or in shade.
        float darkestWhole = Darkest(wholeFrame);
        // The margin of a tenth keeps small shading differences from counting: if the whole
        // bottle's darkest green is 0.20, a pixel must be under 0.18.
        int darker = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                if (IsGreen(frame.GetPixel(x, y)) && frame.GetPixel(x, y).G < darkestWhole * 0.9f) darker++;
        Assert.True(darker > 300, $"only {darker} green pixels darker than the whole bottle's darkest ({darkestWhole:F3}): no cut face shows");
    }
}

/*
 * Checks the order in which cameras draw, which one counts as the main camera, and how world
 * points, screen pixels and viewports relate. AddCamera puts cameras into a SceneRunner world and
 * DrawOrder asks the world's rendering for their sequence, so the first tests change cameras and
 * compare names. The projection tests work with one camera and pass a screen size themselves,
 * while the pixel size test takes the size from the runner's input.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera AddCamera(World world, string name, float depth, string tag = "Untagged")
    {
        var obj = world.CreateObject(name);
        obj.Tag = tag;
        return obj.AddComponent<Camera>(c => c.Depth = depth);
    }

    /// <summary>
    /// GetCamerasInDrawOrder fills the list it is given, so a new one for each call keeps earlier
    /// results out.
    /// </summary>
    static string[] DrawOrder(World world)
    {
        var list = new List<Camera>();
        world.Rendering.GetCamerasInDrawOrder(list);
        return list.Select(c => c.Name).ToArray();
    }

    [Fact]
    public void Cameras_draw_by_depth_with_ties_in_enable_order_and_disabled_ones_not_at_all()
    {
        using var runner = new SceneRunner(world =>
        {
            // Created out of depth order, so creation order alone cannot pass; the two overlays
            // share depth 2 to test the tie.
            AddCamera(world, "weapon", 5f);
            AddCamera(world, "main", -1f);
            AddCamera(world, "overlay a", 2f);
            AddCamera(world, "overlay b", 2f);
        });
        var world = runner.World;
        Assert.Equal(["main", "overlay a", "overlay b", "weapon"], DrawOrder(world));

        var a = world.Find("overlay a")!.GetComponent<Camera>()!;
        a.Enabled = false;
        Assert.Equal(["main", "overlay b", "weapon"], DrawOrder(world));
        a.Enabled = true; // enabled again: now after b among equals
        Assert.Equal(["main", "overlay b", "overlay a", "weapon"], DrawOrder(world));

        world.Find("weapon")!.SetActive(false);
        Assert.Equal(["main", "overlay b", "overlay a"], DrawOrder(world));
        world.Destroy(world.Find("main")!);
        // Destroy is followed by a step before the order is read, whereas disabling and
        // deactivating above take effect at once.
        runner.Step();
        Assert.Equal(["overlay b", "overlay a"], DrawOrder(world));
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_camera_tagged_main_and_none_while_disabled()
    {
        using var runner = new SceneRunner(world =>
        {
            AddCamera(world, "untagged", 0f);
            // The first tagged camera has the greater depth, 3 against 1, so the result shows that
            // enable order decides and draw order does not.
            AddCamera(world, "first", 3f, Camera.MainCameraTag);
            AddCamera(world, "second", 1f, Camera.MainCameraTag);
        });
        var world = runner.World;
        Assert.Equal("first", Camera.Main(world)!.Name);
        var first = Camera.Main(world)!;
        first.Enabled = false;
        Assert.Equal("second", Camera.Main(world)!.Name);
        world.Find("second")!.GetComponent<Camera>()!.Enabled = false;
        Assert.Null(Camera.Main(world));
        first.Enabled = true;
        Assert.Same(first, Camera.Main(world));
    }

    [Fact]
    public void World_points_project_to_screen_pixels_from_the_bottom_left_and_rays_go_back_through_them()
    {
        using var runner = new SceneRunner(world => AddCamera(world, "cam", 0f));
        var camera = runner.World.Find("cam")!.GetComponent<Camera>()!;
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        // A camera moved and turned on two axes exposes a view transform that is skipped or
        // applied in the wrong order, which one at the origin would hide.
        camera.Transform.EulerAngles = new Vector3(10f, 30f, 0f);

        var ahead = camera.Transform.Position + camera.Transform.Forward * 10f;
        var centre = camera.WorldToScreenPoint(ahead, 1280, 720);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z carries the distance ahead of the camera in world units, not a depth between 0 and 1.
        Assert.Equal(10f, centre.Z, 3);

        // Up and right in the world land up and right on the screen.
        var upRight = camera.WorldToScreenPoint(ahead + camera.Transform.Up + camera.Transform.Right, 1280, 720);
        Assert.True(upRight.X > 640f && upRight.Y > 360f);

        // The vertical field of view spans the screen height: a point at half the fov up lies on the top edge.
        float half = camera.FieldOfView / 2f * MathF.PI / 180f;
        // At distance d the view reaches d × tan(fov / 2) above its axis, so with d = 5 this point
        // lies exactly on the upper edge, y = 720 when counted from the bottom.
        var top = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 5f + camera.Transform.Up * 5f * MathF.Tan(half), 1280, 720);
        Assert.Equal(720f, top.Y, 1);

        foreach (var pixel in new[] { new Vector2(100f, 650f), new Vector2(1200f, 30f), new Vector2(640f, 360f) })
        {
            var (origin, direction) = camera.ScreenPointToRay(pixel, 1280, 720);
            // Each point along the ray must project to the same pixel, so the distance of 7 is
            // arbitrary. The pixels are two near the edges and the exact centre.
            var back = camera.WorldToScreenPoint(origin + direction * 7f, 1280, 720);
            Assert.Equal(pixel.X, back.X, 1);
            Assert.Equal(pixel.Y, back.Y, 1);
        }
    }

    [Fact]
    public void Viewport_and_orthographic_projection_place_points_inside_the_viewport()
    {
        using var runner = new SceneRunner(world => AddCamera(world, "cam", 0f));
        var camera = runner.World.Find("cam")!.GetComponent<Camera>()!;
        camera.Orthographic = true;
        // The size is half the height of the view: with 2, the camera sees from 2 units below its
        // axis to 2 above.
        camera.OrthographicSize = 2f;
        camera.Rect = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        // Right half, bottom half: 640..1280 × 0..360. A point 2 units up is the viewport's top edge.
        var p = camera.WorldToScreenPoint(new Vector3(0f, 2f, 4f), 1280, 720);
        // The point has x = 0, the middle of a viewport that starts at 640 and is 640 wide: 640 +
        // 320 = 960.
        Assert.Equal(960f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        Assert.Equal((640, 0, 640, 360), camera.Rect.ToPixels(1280, 720));
    }

    [Fact]
    public void Pixel_size_is_the_viewport_on_the_screen_the_input_reports()
    {
        using var runner = new SceneRunner(world =>
        {
            AddCamera(world, "full", 0f);
            AddCamera(world, "right half", 1f).Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);
        });
        var full = runner.World.Find("full")!.GetComponent<Camera>()!;
        var half = runner.World.Find("right half")!.GetComponent<Camera>()!;
        runner.Step();
        Assert.Equal((1280, 720), (full.PixelWidth, full.PixelHeight));
        Assert.Equal((640, 720), (half.PixelWidth, half.PixelHeight));

        runner.Input.SetScreen(1001, 499);
        runner.Step();
        Assert.Equal((1001, 499), (full.PixelWidth, full.PixelHeight));
        // The width is the difference of the rounded edges, 1001 − 500 = 501, so the viewport
        // still ends at the screen's last column; rounding 500.5 by itself would give 500 and lose
        // one.
        Assert.Equal((501, 499), (half.PixelWidth, half.PixelHeight)); // the left edge, 500.5, rounds to 500

        // A minimised window reports no pixels rather than something made up.
        runner.Input.SetScreen(0, 0);
        runner.Step();
        Assert.Equal((0, 0), (full.PixelWidth, full.PixelHeight));

        // With no world there is no input to ask for a screen size, and the camera answers zero
        // instead of failing.
        var loose = new SceneObject("Not in a world").AddComponent<Camera>();
        Assert.Equal((0, 0), (loose.PixelWidth, loose.PixelHeight));
    }
}

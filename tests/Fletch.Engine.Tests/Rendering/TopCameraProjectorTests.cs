/*
 * Checks which camera the projector uses to map world points to the screen, first beside a masked
 * overlay and an inactive camera, then with that camera switched on.
 */
using System.Numerics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Rendering;

public class TopCameraProjectorTests
{
    [Fact]
    public void World_labels_are_placed_through_the_top_camera_that_sees_the_world()
    {
        Camera view = null!, overlay = null!, shot = null!;
        using var runner = new SceneRunner(world =>
        {
            view = world.CreateObject("View").AddComponent<Camera>();
            // Depth 5 is the highest here, but the mask admits layer 8 alone, so the projector
            // must pass this camera over.
            overlay = world.CreateObject("Overlay").AddComponent<Camera>(c => { c.Depth = 5f; c.CullingMask = 1 << 8; });
            shot = world.CreateObject("Shot").AddComponent<Camera>(c => c.Depth = 2f);
            shot.Transform.Position = new Vector3(10f, 0f, 0f);
            shot.SceneObject.SetActive(false);
        });
        runner.Input.SetScreen(1280, 720);
        runner.Step();
        var projector = new TopCameraProjector(runner.World);

        // The view looks along +Z: a point 10 m ahead lands in the middle; 1 m spans the height over 2·10·tan 30°.
        Assert.True(projector.Project(new Vector3(0f, 0f, 10f), out var at, out float perMetre));
        Assert.Equal(new Vector2(640f, 360f), at);
        // 20 * tan 30° is about 11.55 m of visible height, so 720 pixels give about 62.4 per
        // metre.
        Assert.Equal(720f / (20f * MathF.Tan(MathF.PI / 6f)), perMetre, 1);
        Assert.False(projector.Project(new Vector3(0f, 0f, -10f), out _, out _)); // behind

        shot.SceneObject.SetActive(true); // the shot camera, above the view, takes over
        runner.Step();
        // The point is centred only for the shot camera at x = 10; the view at the origin would
        // put it off centre.
        Assert.True(projector.Project(new Vector3(10f, 0f, 5f), out at, out _));
        Assert.Equal(new Vector2(640f, 360f), at);
    }
}

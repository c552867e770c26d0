using Fletch.Engine.Rendering;
using Fletch.Game.Scenes;
using static Fletch.RaylibBackend.Tests.HiddenWindow;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class DemoSceneWindowTests
{
    [WindowFact]
    public void The_demo_range_draws_a_red_marker_at_the_centre_sky_at_the_top_and_a_caption()
    {
        using var window = new HiddenWindow(DemoScene.Build);
        var frame = window.Draw(frames: 3);
        Assert.Equal((1280, 720), (frame.Width, frame.Height));

        // The marker ball sits where the main camera looks: the centre is red, lit from the upper left.
        var centre = frame.GetPixel(640, 360);
        Assert.True(centre.R > 0.6f && centre.G < 0.25f && centre.B < 0.25f, $"centre is {centre}");
        var litSide = frame.GetPixel(625, 375);
        var shadedSide = frame.GetPixel(655, 345);
        Assert.True(litSide.R > shadedSide.R + 0.03f, $"the ball is not shaded: {litSide} vs {shadedSide}");

        // The top row shows the gradient sky: the colour the sky model gives for that view direction.
        var camera = Camera.Main(window.World)!;
        var (_, up) = camera.ScreenPointToRay(new(640f, 719.5f), 1280, 720);
        var sky = window.World.Rendering.Settings.Sky;
        AssertNear(sky.GradientColor(up.Y), frame.GetPixel(640, 719), 0.02f, "top centre");
        Assert.True(frame.GetPixel(640, 719).B > frame.GetPixel(640, 719).R, "the sky at the top is bluish");

        // The caption: a dark translucent panel at the top-left with white glyphs in it.
        int white = 0, dark = 0;
        for (int y = 720 - 80; y < 720 - 32; y++)
            for (int x = 40; x < 400; x++)
            {
                var c = frame.GetPixel(x, y);
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
                else if (c.R < 0.4f && c.G < 0.4f) dark++;
            }
        Assert.True(white > 300, $"only {white} white text pixels");
        Assert.True(dark > 5000, $"only {dark} panel pixels");

        // The grass below the horizon is green-gold and fog-free near the camera.
        var grass = frame.GetPixel(640, 20);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"ground is {grass}");
    }
}

/*
 * Checks 2D overlay drawing by rendering into a hidden 200 by 100 window and reading pixels back.
 * Each test adds one overlay to a world that its set-up leaves empty, so what shows comes from
 * that overlay's painter calls. Painter y grows downward while the frame has row 0 at the bottom,
 * so painter row 19 is read as frame row 80.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using static Fletch.RaylibBackend.Tests.HiddenWindow;
using Color = Fletch.Engine.Rendering.Color;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class PainterWindowTests
{
    sealed class Picture(Texture2D texture) : IOverlay
    {
        public void Draw(IPainter2D painter) => painter.DrawTexture(texture, 0, 0, painter.Width, painter.Height, Color.White);
    }

    sealed class ClippedPanel : IOverlay
    {
        public void Draw(IPainter2D painter)
        {
            painter.PushClip(0, 0, painter.Width / 2f, painter.Height);
            painter.FillRect(0, 0, painter.Width, painter.Height / 2f, Color.Red);
            // The gradient is sampled at column 100, just past a clip covering columns 0 to 99, so
            // it shows there only once the clip is popped.
            painter.PopClip();
            painter.FillGradientRect(0, painter.Height / 2f, painter.Width, painter.Height / 2f, Color.White, Color.Black);
        }
    }

    static void NoCamera(World world) { }

    [WindowFact]
    public void Texture_rows_count_from_the_bottom_on_screen_too_and_a_destroyed_texture_leaves_the_gpu()
    {
        var texture = new Texture2D(2, 2) { Smooth = false };
        texture.SetPixel(0, 0, Color.Green);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue);
        texture.SetPixel(1, 1, Color.Blue);
        texture.Apply();
        using var window = new HiddenWindow(NoCamera, 200, 100);
        window.World.Overlays.Add(new Picture(texture));
        var frame = window.Draw();
        // With smoothing off each texel fills a flat 100 by 50 block, so frame rows 10 and 90 lie
        // well inside texture rows 0 and 1.
        AssertNear(Color.Green, frame.GetPixel(100, 10), where: "bottom");
        AssertNear(Color.Blue, frame.GetPixel(100, 90), where: "top");
        Assert.Equal(1, window.Host.GpuTextureCount);

        texture.SetPixel(0, 1, Color.Red);
        texture.Apply();
        AssertNear(Color.Red, window.Draw().GetPixel(10, 90), where: "after an update");
        Assert.Equal(1, window.Host.GpuTextureCount); // replaced, not added

        // The count is read after one more frame, in which the overlay still asks for the
        // destroyed texture.
        texture.Destroy();
        window.Draw();
        Assert.Equal(0, window.Host.GpuTextureCount);
    }

    [WindowFact]
    public void Clips_limit_drawing_and_gradients_run_from_top_to_bottom()
    {
        using var window = new HiddenWindow(NoCamera, 200, 100);
        window.World.Overlays.Add(new ClippedPanel());
        var frame = window.Draw();
        // Painter y runs down from the top: the red band is the top half, clipped to the left half.
        AssertNear(Color.Red, frame.GetPixel(50, 80), where: "inside the clip");
        AssertNear(Color.Black, frame.GetPixel(150, 80), where: "outside the clip");
        Assert.True(frame.GetPixel(100, 45).R > 0.9f && frame.GetPixel(100, 2).R < 0.1f, "the gradient runs white at its top to black at its bottom");
    }
}

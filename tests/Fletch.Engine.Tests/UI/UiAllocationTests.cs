/*
 * Checks that a warmed-up UI creates no garbage while the pointer hovers, presses and moves over a
 * button, a slider and bare panel. A local function plays a scripted pointer pattern, stepping and
 * drawing each frame. It runs once to fill caches and once between two readings of the thread's
 * allocation counter.
 */
using System.Numerics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

[Xunit.Collection(AllocationCollection.Name)]
public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_hover_presses_and_drawing_allocate_nothing()
    {
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var panel = UiScene.Panel(world, canvas, "Panel", 1f, true);
            var button = UiScene.Button(world, panel, "Button", 540f, 320f);
            UiScene.Box(world, button.SceneObject, "Caption", 0f, 0f, 200f, 80f).AddComponent<TextLabel>(t =>
            {
                t.Text = "Continue the run";
                t.Alignment = TextAnchor.MiddleCenter;
            });
            UiScene.Box(world, panel, "Slider", 440f, 200f, 400f, 40f).AddComponent<Slider>(s => s.Max = 10f);
        });
        var painter = new SilentPainter();
        var points = new[] { new Vector2(640f, 360f), new Vector2(600f, 220f), new Vector2(100f, 100f) };

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Each point is held for four frames while the pointer creeps 0 to 3 pixels right:
                // arrive, press, hold, lift. Twelve frames visit button, slider and bare panel, so
                // 48 and 120 frames are whole rounds and the measured run meets no new situation.
                runner.Input.Pointer = points[i / 4 % points.Length] + new Vector2(i % 4, 0f);
                if (i % 4 == 1) runner.Input.Press();
                if (i % 4 == 3) runner.Input.Lift();
                runner.Step();
                runner.World.UI.Draw(painter);
            }
        }

        Run(48); // warm up: lists and text caches reach their size
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        // The difference is stored before the assertion, so what xUnit allocates is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Discards every call, because RecordingPainter creates a record per call and would spoil the
    /// count. MeasureText still gives real sizes, so text alignment has something to work with.
    /// </summary>
    sealed class SilentPainter : IPainter2D
    {
        public int Width => 1280;
        public int Height => 720;
        public void FillRect(float x, float y, float width, float height, Color color) { }
        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) { }
        public void FillGradientRect(float x, float y, float width, float height, Color top, Color bottom) { }
        public void DrawRectOutline(float x, float y, float width, float height, float thickness, Color color) { }
        public void DrawTexture(Texture2D texture, float x, float y, float width, float height, Color tint) { }
        public void DrawText(string text, float x, float y, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
    }
}

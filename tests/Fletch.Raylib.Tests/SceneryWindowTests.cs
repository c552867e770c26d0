/*
 * Drives the scenery scene in a hidden window and judges it by its pixels. One test calls each
 * tree button in turn, draws three frames and keeps the last picture, then compares the pictures
 * pairwise, checks two sky pixels and regenerates the terrain. Pictures are matched to trees by
 * position, so the order of the button table matters to the later checks.
 */
using Fletch.Engine.Rendering;
using Fletch.Game.Presentation;
using Fletch.Game.Scenes;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class SceneryWindowTests
{
    // FLETCH_SHOTS=DIR keeps each picture as a PNG there, for looking at the trees.
    static void Keep(HiddenWindow window, string name)
    {
        // Unset and empty both fail the pattern, so nothing is written.
        if (Environment.GetEnvironmentVariable("FLETCH_SHOTS") is { Length: > 0 } directory)
            window.Host.SaveScreenshot(Path.Combine(directory, name + ".png"));
    }

    [WindowFact]
    public void Each_tree_button_shows_a_different_tree_under_its_sky_and_new_terrain_changes_the_ground()
    {
        using var window = new HiddenWindow(world =>
        {
            SceneryScene.Build(world);
            CameraEffects.AddTo(world);
        });
        var buttons = window.World.FindObjectOfType<Buttons>()!;
        (string Name, Action Show)[] trees =
        [
            ("ash", buttons.Ash), ("aspen", buttons.Aspen), ("fir", buttons.Fir), ("old", buttons.Old), ("pine", buttons.Pine),
            ("plane", buttons.Plane), ("poplar", buttons.Poplar), ("willow", buttons.Willow), ("winter_fir", buttons.Winterfir), ("winter_pine", buttons.WinterPine),
        ];
        var frames = new List<Texture2D>();
        foreach (var (name, show) in trees)
        {
            show();
            frames.Add(window.Draw(3));
            Keep(window, "tree-" + name);
        }
        // Tree against tree, in the middle of the view where the tree stands: each picture differs from every other.
        for (int a = 0; a < frames.Count; a++)
            for (int b = a + 1; b < frames.Count; b++)
                Assert.True(Differing(frames[a], frames[b], 520, 160, 1000, 620) > 2000, $"{trees[a].Name} and {trees[b].Name} look alike");

        // The winter sky is paler and greyer overhead than the summer one.
        var summerTop = frames[0].GetPixel(1200, 715);
        // Index 8 is winter_fir in the table above; reordering the table would compare the wrong
        // skies.
        var winterTop = frames[8].GetPixel(1200, 715);
        // Blue minus red measures how blue the sky is: 0.30 against 0.20 passes, 0.30 against 0.28
        // does not.
        Assert.True(summerTop.B - summerTop.R > winterTop.B - winterTop.R + 0.04f, $"summer {summerTop}, winter {winterTop}");

        // The loop ended on winter_pine; both ground pictures are taken after returning to ash.
        buttons.Ash();
        var before = window.Draw(3);
        window.World.FindObjectOfType<TerrainGenerator>()!.GeneratePerlinTerrain();
        var after = window.Draw(3);
        Keep(window, "terrain-regenerated");
        Assert.True(Differing(before, after, 0, 0, 1280, 400) > 5000, "the ground looks the same after regenerating");
    }

    /// <summary>
    /// Counts sampled pixels, not all of them: steps of 2 both ways make the 480 by 460 tree area
    /// 55,200 samples, so 2000 is under 4%. The upper bounds are exclusive.
    /// </summary>
    static int Differing(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // Channel differences are summed: 0.03 in each gives 0.09 and counts, 0.02 gives
                // 0.06 and does not.
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.08f) count++;
            }
        return count;
    }
}

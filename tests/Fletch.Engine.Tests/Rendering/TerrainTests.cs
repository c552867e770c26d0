/*
 * Tests the terrain's height grid, its sampling in world space and the mesh built from it.
 * MakeTerrain gives the tests the same small terrain, placed away from the origin so that mixing
 * up local and world coordinates shows. Heights are stored as fractions from 0 to 1 and scaled by
 * Size.Y when sampled or meshed.
 */
using System.Numerics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class TerrainTests
{
    static Terrain MakeTerrain(SceneRunner runner)
    {
        var obj = runner.World.CreateObject("Ground");
        obj.Transform.Position = new Vector3(10f, 1f, 20f);
        return obj.AddComponent<Terrain>(t =>
        {
            // Five samples a side make four cells, so a cell is 2 units wide along x and 1 along
            // z. The unequal sizes expose swapped axes.
            t.Resolution = 5;
            t.Size = new Vector3(8f, 10f, 4f);
        });
    }

    [Fact]
    public void A_grid_written_at_an_offset_runs_rows_along_z_and_columns_along_x()
    {
        using var runner = new SceneRunner();
        var terrain = MakeTerrain(runner);
        // The arguments are first column, then first row, while the array is indexed row first.
        terrain.SetHeights(1, 2, new float[,]
        {
            { 0.1f, 0.2f, 0.3f },  // row 0 → z index 2
            { 0.4f, 0.5f, 1.7f },  // row 1 → z index 3 (1.7 is clamped)
        });
        Assert.Equal(0.1f, terrain.GetHeight(1, 2));
        Assert.Equal(0.3f, terrain.GetHeight(3, 2));
        Assert.Equal(0.4f, terrain.GetHeight(1, 3));
        Assert.Equal(1f, terrain.GetHeight(3, 3));
        // Samples just outside the written block must still be zero.
        Assert.Equal(0f, terrain.GetHeight(0, 2));
        Assert.Equal(0f, terrain.GetHeight(1, 4));
        Assert.Equal(new float[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 1f } }, terrain.GetHeights(1, 2, 3, 2));

        // Sample (column 2, row 3) sits at local x = 2/4 · 8, z = 3/4 · 4.
        Assert.Equal(1f + 0.5f * 10f, terrain.SampleHeight(new Vector3(10f + 4f, 0f, 20f + 3f)), 4);
        // Halfway between columns 1 and 2 on row 2: the mean of 0.1 and 0.2.
        Assert.Equal(1f + 0.15f * 10f, terrain.SampleHeight(new Vector3(10f + 3f, 0f, 20f + 2f)), 4);
    }

    [Fact]
    public void Blocks_outside_the_grid_are_refused_and_change_nothing()
    {
        using var runner = new SceneRunner();
        var terrain = MakeTerrain(runner);
        int version = terrain.HeightsVersion;
        // Three columns starting at 3 would reach index 5, but the last one is 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.SetHeights(3, 0, new float[1, 3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.SetHeights(0, -1, new float[1, 1]));
        // An unchanged version shows that the refused blocks were rejected before anything was
        // written.
        Assert.Equal(version, terrain.HeightsVersion);
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.Resolution = 1);
    }

    [Fact]
    public void The_mesh_follows_the_heights_faces_up_and_spans_the_size()
    {
        using var runner = new SceneRunner();
        var terrain = MakeTerrain(runner);
        var flat = terrain.Mesh;
        Assert.Equal(4 * 4 * 2, flat.TriangleCount);
        Assert.Equal(new Vector3(8f, 0f, 4f), flat.Bounds.Size);
        Assert.All(flat.Normals, n => Assert.True(n.Y > 0.999f));

        terrain.SetHeight(4, 4, 0.5f);
        var raised = terrain.Mesh;
        // 0.5 of a height of 10 gives 5, not 6: mesh bounds are local and leave out the object's y
        // of 1.
        Assert.Equal(5f, raised.Bounds.Max.Y, 4);
        Assert.All(raised.Normals, n => Assert.True(n.Y > 0f));
    }
}

/*
 * Checks pixel order, bounds, bilinear sampling and change signals of 2D and volume textures
 * against values worked out by hand on small textures.
 */
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Rows_count_from_the_bottom()
    {
        var texture = new Texture2D(2, 3);
        texture.SetPixel(1, 0, Color.Red);    // bottom row
        texture.SetPixel(0, 2, Color.Blue);   // top row
        // The index is y * width + x: (1, 0) gives 1 and (0, 2) gives 2 * 2 + 0 = 4.
        Assert.Equal(Color.Red, texture.Pixels[1]);
        Assert.Equal(Color.Blue, texture.Pixels[4]);
        // v = 0 samples the bottom row, v = 1 the top.
        Assert.Equal(Color.Red, texture.GetPixelBilinear(1f, 0f));
        Assert.Equal(Color.Blue, texture.GetPixelBilinear(0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(0, 3));
        // A 2 by 3 texture needs six colours, so five are refused.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[5]));
    }

    [Fact]
    public void Bilinear_sampling_blends_neighbours()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.Black);
        texture.SetPixel(1, 0, Color.White);
        var middle = texture.GetPixelBilinear(0.5f, 0.5f);
        // u = 0.5 falls at 0.5 * 2 - 0.5 = 0.5 in pixel units, halfway between the two centres, so
        // each pixel gives half.
        Assert.Equal(0.5f, middle.R, 4);
        Assert.Equal(Color.Black, texture.GetPixelBilinear(0.25f, 0.5f)); // pixel centre
    }

    [Fact]
    public void Apply_and_destroy_are_visible_to_the_renderer()
    {
        var texture = new Texture2D(1, 1);
        int version = texture.Version;
        texture.Apply();
        Assert.True(texture.Version > version);
        texture.Destroy();
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void Volume_voxels_run_x_then_y_then_z_and_identity_maps_colours_to_themselves()
    {
        var volume = new VolumeTexture(2, 3, 4);
        volume.SetPixel(1, 2, 3, Color.Green);
        // The index is (z * height + y) * width + x, here 23, the last of 24 voxels.
        Assert.Equal(Color.Green, volume.Pixels[(3 * 3 + 2) * 2 + 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => volume.GetPixel(0, 0, 4));

        var identity = VolumeTexture.Identity(16);
        // With 16 voxels a side each channel is coordinate / 15, so index 15 reaches exactly 1.
        Assert.Equal(new Color(1f, 0f, 1f), identity.GetPixel(15, 0, 15));
        Assert.Equal(new Color(5f / 15f, 10f / 15f, 0f), identity.GetPixel(5, 10, 0));
    }
}

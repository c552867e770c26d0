/*
 * Checks full-screen render passes by comparing frames of an unchanging scene drawn with and
 * without them. A test first draws the plain frame, then adds a feature that queues one pass using
 * a test material, and predicts each sampled pixel of the new frame from the plain pixel at the
 * same index. This works only while the scene stays still and the two frames have the same size.
 * Later steps change the material or swap the feature and draw again in the same window.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using static Fletch.RaylibBackend.Tests.HiddenWindow;
using Color = Fletch.Engine.Rendering.Color;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class PipelineWindowTests
{
    sealed class FullScreenPass(Material material, int shaderPass, RenderInjectionPoint point) : RenderPass("full screen")
    {
        public override void Record(RenderCommandList commands)
        {
            // The material's result goes to a temporary target and is then copied back unchanged,
            // so the shader never reads the target it is writing. The temporary is released only
            // after the copy back has been recorded.
            var temp = commands.GetTemporaryTarget("_Work");
            commands.Blit(RenderTargetId.CameraTarget, temp, material, shaderPass);
            commands.Blit(temp, RenderTargetId.CameraTarget);
            commands.ReleaseTemporaryTarget(temp);
        }

        public RenderInjectionPoint Point { get; } = point;
    }

    sealed class OnePass(Material material, int shaderPass = 0, bool inPlace = false) : RenderFeature
    {
        /// <summary>
        /// A new pass is built on each call, but the passes share the material, so a property set
        /// between frames reaches the next frame without adding the feature again.
        /// </summary>
        public override void AddPasses(Camera camera, RenderPassQueue queue)
        {
            RenderPass pass = inPlace ? new InPlacePass(material, shaderPass) : new FullScreenPass(material, shaderPass, RenderInjectionPoint.AfterTransparent);
            queue.Enqueue(pass);
        }
    }

    sealed class InPlacePass(Material material, int shaderPass) : RenderPass("in place")
    {
        /// <summary>
        /// Source and destination are the same target, which covers a pass that supplies no
        /// temporary of its own.
        /// </summary>
        public override void Record(RenderCommandList commands) => commands.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material, shaderPass);
    }

    // A still scene: sky, lit boxes and an unlit one, nothing that moves between frames.
    static void StillScene(World world)
    {
        world.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var eye = world.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1f, -5f);
        eye.AddComponent<Camera>();
        foreach (var (x, color) in new[] { (-1.5f, new Color(0.9f, 0.3f, 0.2f)), (0f, new Color(0.2f, 0.7f, 0.3f)), (1.5f, new Color(0.95f, 0.95f, 0.9f)) })
        {
            var box = world.CreateObject("Box");
            box.Transform.Position = new Vector3(x, 1f, 0f);
            box.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
            // Only the box at x = 1.5 passes the x > 1 test and is unlit; those at -1.5 and 0 take
            // the light.
            box.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cube(); r.Material = new Material(color) { Unlit = x > 1f }; });
        }
    }

    /// <summary>
    /// Compares every seventh pixel, about 8,200 of the 57,600 in a 320 by 180 frame. As 7 does not
    /// divide 320, the sampled columns shift from row to row. Mismatches are counted first, so a
    /// failure reports how many samples were wrong.
    /// </summary>
    static void AssertEveryPixel(Texture2D expectedSource, Texture2D actual, Func<Color, Color> expected, float tolerance = 2.5f / 255f)
    {
        int wrong = 0;
        for (int i = 0; i < actual.Pixels.Length; i += 7)
            if (!Near(expected(expectedSource.Pixels[i]), actual.Pixels[i], tolerance)) wrong++;
        Assert.Equal(0, wrong);
    }

    [WindowFact]
    public void An_invert_pass_inverts_a_known_frame_and_its_second_pass_reads_the_amount_property()
    {
        using var window = new HiddenWindow(StillScene, 320, 180);
        var plain = window.Draw(2);
        // A flat mid-grey frame would equal its own inverse, so the plain frame must hold more
        // than ten distinct red values.
        Assert.True(plain.Pixels.ToArray().Select(c => c.R).Distinct().Count() > 10, "the frame is not varied enough to prove anything");

        var pipeline = window.World.Rendering.Pipeline;
        var feature = new OnePass(new Material(BuiltinShaders.Invert));
        pipeline.AddFeature(feature);
        var inverted = window.Draw();
        AssertEveryPixel(plain, inverted, c => new Color(1f - c.R, 1f - c.G, 1f - c.B));

        // Removed before the next feature is added, so that the second comparison sees one pass
        // and not two stacked.
        pipeline.RemoveFeature(feature);
        var half = new Material(BuiltinShaders.Invert);
        half.SetFloat("amount", 0.5f);
        pipeline.AddFeature(new OnePass(half, shaderPass: 1, inPlace: true));
        var grey = window.Draw();
        // Halfway between a colour and its inverse is always 0.5: for 0.9 it is (0.9 + 0.1) / 2.
        // The source pixel is therefore ignored here, while amount 0 below must give the plain
        // frame back.
        AssertEveryPixel(plain, grey, _ => new Color(0.5f, 0.5f, 0.5f), 3f / 255f);
        half.SetFloat("amount", 0f);
        AssertEveryPixel(plain, window.Draw(), c => c);
    }

    [WindowFact]
    public void A_pass_samples_a_volume_texture_by_colour()
    {
        // The scale and offset map 0..1 onto texel centres of a 16-wide table: 0 becomes 1/32, the
        // centre of texel 0, and 1 becomes 31/32, the centre of texel 15. A table of another size
        // would need other constants.
        const string lookup = """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform sampler3D table;
            out vec4 finalColor;
            void main()
            {
                vec3 c = texture(texture0, fragTexCoord).rgb;
                finalColor = vec4(texture(table, c * (15.0 / 16.0) + 0.5 / 16.0).rgb, 1.0);
            }
            """;
        using var window = new HiddenWindow(StillScene, 320, 180);
        var plain = window.Draw(2);

        var material = new Material(new Shader("Test/Lookup", lookup));
        material.SetTexture("table", VolumeTexture.Identity(16));
        window.World.Rendering.Pipeline.AddFeature(new OnePass(material));
        AssertEveryPixel(plain, window.Draw(), c => c, 3f / 255f);

        // A table that swaps red and blue.
        var swap = new VolumeTexture(16, 16, 16);
        // Red picks x, green y and blue z, so storing z as red and x as blue swaps them: pure red
        // reads texel (15, 0, 0), which holds pure blue. Dividing by 15 makes the last texel
        // exactly 1.
        for (int z = 0; z < 16; z++)
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    swap.SetPixel(x, y, z, new Color(z / 15f, y / 15f, x / 15f));
        swap.Apply();
        material.SetTexture("table", swap);
        AssertEveryPixel(plain, window.Draw(), c => new Color(c.B, c.G, c.R), 4f / 255f);
    }
}

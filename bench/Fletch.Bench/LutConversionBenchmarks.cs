using BenchmarkDotNet.Attributes;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Presentation;

namespace Fletch.Bench;

// One conversion of the grading strip into each layout (done only when the strip or layout changes).
[MemoryDiagnoser]
public class LutConversionBenchmarks
{
    Texture2D strip = null!;
    MobileLutPass pass = null!;

    [GlobalSetup]
    public void Setup()
    {
        strip = LutStrips.Warm();
        pass = new MobileLutPass(RenderInjectionPoint.AfterTransparent, GradingShader.CreateMaterial(), strip, 1f, 2, "bench");
    }

    [Benchmark]
    public Texture2D Atlas256()
    {
        pass.Convert2D(strip);
        return pass.converted2D!;
    }

    [Benchmark]
    public VolumeTexture Volume16()
    {
        pass.Convert3D(strip);
        return pass.converted3D!;
    }
}

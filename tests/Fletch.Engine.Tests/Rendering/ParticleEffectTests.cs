/*
 * Tests the life of particle effects in a running scene. Bursts start on spawning and end by
 * themselves, while a flame goes on until it is disabled. The last test compares particle
 * positions between runs, which works because the seed handed to SceneRunner decides them.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    [Theory]
    [InlineData(ParticleKind.Splash)]
    [InlineData(ParticleKind.Dust)]
    [InlineData(ParticleKind.Sparks)]
    public void A_spawned_burst_plays_by_itself_and_ends_when_its_particles_die(ParticleKind kind)
    {
        var template = new SceneObject("Impact");
        template.AddComponent<ParticleEffect>(p => p.Kind = kind);
        using var runner = new SceneRunner();
        var effect = runner.World.Spawn(template, new Vector3(0f, 2f, 0f), Quaternion.Identity).GetComponent<ParticleEffect>()!;
        Assert.True(effect.IsPlaying);
        // Checked before any step, so the whole burst must exist as soon as Spawn returns.
        Assert.Equal(effect.Burst, effect.ParticleCount);
        Assert.Contains(effect, runner.World.Rendering.ParticleEffects);
        Assert.False(template.GetComponent<ParticleEffect>()!.IsPlaying); // a template never plays

        // StepUntil returns whether the condition was met, so an effect still playing after 120
        // frames fails here.
        Assert.True(runner.StepUntil(() => !effect.IsPlaying, maxFrames: 120));
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void A_flame_keeps_burning_moves_upwards_and_goes_out_when_disabled()
    {
        ParticleEffect? flame = null;
        using var runner = new SceneRunner(world => flame = world.CreateObject("Torch").AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame));
        runner.Step(90);
        Assert.True(flame!.IsPlaying);
        Assert.InRange(flame.ParticleCount, 10, flame.MaxParticles);
        // The torch stands at the origin, so an average height above 0.1 means that the particles
        // have risen.
        Assert.True(flame.Particles.ToArray().Average(p => p.Position.Y) > 0.1f);

        flame.Enabled = false;
        // Disabling must clear the particles and the listing at once, without a step.
        Assert.Equal(0, flame.ParticleCount);
        Assert.DoesNotContain(flame, runner.World.Rendering.ParticleEffects);
        flame.Enabled = true;
        Assert.True(flame.IsPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Builds a fresh world for each call and copies the positions out before the runner is
        // disposed, so two runs share nothing but the seed.
        Vector3[] Run(int seed)
        {
            ParticleEffect? sparks = null;
            using var runner = new SceneRunner(world => sparks = world.CreateObject("Hit").AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Sparks), seed);
            runner.Step(3);
            return sparks!.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}

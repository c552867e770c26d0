using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A small particle effect that plays by itself whenever its object becomes enabled, so a
/// spawned flame, splash or impact needs no code. Bursts (splash, dust, sparks) emit once and
/// stop when their particles have died; a flame loops until stopped. Particles live in world
/// space in a fixed pool, so playing allocates nothing after the first time.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    [Cloned] ParticleKind kind = ParticleKind.Flame;
    Particle[] particles = [];
    int count;
    float emitDebt;
    float elapsed;
    uint random;

    internal int registrySlot = -1;

    public ParticleEffect() => ApplyKind(kind);

    /// <summary>Setting the kind resets the tunable values below to that kind's look.</summary>
    public ParticleKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            ApplyKind(value);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; }

    /// <summary>Particles per second while playing (looping effects).</summary>
    public float Rate { get; set; }

    public int MaxParticles { get; set; }

    public float Lifetime { get; set; }

    public float Speed { get; set; }

    /// <summary>How widely particles leave their direction: 0 straight along the object's up, 1 in every direction of the upper half.</summary>
    public float Spread { get; set; }

    public float StartSize { get; set; }

    public float EndSize { get; set; }

    /// <summary>Upward pull (negative) or lift (positive) in units per second squared.</summary>
    public float Lift { get; set; }

    public Color StartColor { get; set; }

    public Color EndColor { get; set; }

    /// <summary>Added to the colour behind (fire, sparks) rather than blended over it.</summary>
    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    public void Play()
    {
        if (particles.Length != MaxParticles) particles = new Particle[Math.Max(MaxParticles, 1)];
        if (random == 0) random = World?.Rendering.NextParticleSeed() ?? 0x9E3779B9u;
        count = 0;
        emitDebt = 0f;
        elapsed = 0f;
        IsPlaying = true;
        for (int i = 0; i < Burst; i++) Emit();
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) count = 0;
    }

    /// <summary>The colour of a particle at a point of its life.</summary>
    public Color ColorAt(float progress) => Color.Lerp(StartColor, EndColor, progress);

    public float SizeAt(float progress) => StartSize + (EndSize - StartSize) * progress;

    protected override void OnEnable()
    {
        World!.Rendering.Add(this);
        Play();
    }

    protected override void OnDisable()
    {
        World!.Rendering.Remove(this);
        Stop(clear: true);
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        elapsed += dt;
        if (IsPlaying && Loop && Rate > 0f)
        {
            emitDebt += Rate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Emit();
            }
        }
        var gravity = new Vector3(0f, Lift, 0f);
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = SizeAt(p.Progress);
            particles[alive++] = p;
        }
        count = alive;
        if (IsPlaying && !Loop && count == 0) IsPlaying = false;
    }

    void Emit()
    {
        if (count >= particles.Length) return;
        var up = Transform.Up;
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(up, side);
        float angle = Next() * MathF.Tau, tilt = Next() * Spread * MathF.PI / 2;
        var direction = up * MathF.Cos(tilt) + (side * MathF.Cos(angle) + side2 * MathF.Sin(angle)) * MathF.Sin(tilt);
        float jitter = 0.6f + 0.8f * Next();
        particles[count++] = new Particle
        {
            Position = Transform.Position + (side * (Next() - 0.5f) + side2 * (Next() - 0.5f)) * StartSize,
            Velocity = direction * Speed * jitter,
            Lifetime = Lifetime * (0.7f + 0.6f * Next()),
            Size = StartSize,
        };
    }

    // xorshift: cheap, seeded from the world so runs repeat.
    float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    void ApplyKind(ParticleKind value)
    {
        switch (value)
        {
            case ParticleKind.Flame:
                (Loop, Burst, Rate, MaxParticles, Lifetime, Speed, Spread) = (true, 0, 40f, 64, 0.7f, 1.2f, 0.25f);
                (StartSize, EndSize, Lift, Additive) = (0.35f, 0.05f, 1.5f, true);
                (StartColor, EndColor) = (new Color(1f, 0.75f, 0.25f, 0.9f), new Color(0.9f, 0.2f, 0.05f, 0f));
                break;
            case ParticleKind.Splash:
                (Loop, Burst, Rate, MaxParticles, Lifetime, Speed, Spread) = (false, 40, 0f, 40, 0.9f, 4f, 0.45f);
                (StartSize, EndSize, Lift, Additive) = (0.12f, 0.05f, -9.8f, false);
                (StartColor, EndColor) = (new Color(0.8f, 0.9f, 1f, 0.9f), new Color(0.7f, 0.85f, 1f, 0f));
                break;
            case ParticleKind.Dust:
                (Loop, Burst, Rate, MaxParticles, Lifetime, Speed, Spread) = (false, 24, 0f, 24, 1.4f, 1f, 0.9f);
                (StartSize, EndSize, Lift, Additive) = (0.2f, 0.7f, 0.3f, false);
                (StartColor, EndColor) = (new Color(0.72f, 0.64f, 0.5f, 0.6f), new Color(0.72f, 0.64f, 0.5f, 0f));
                break;
            case ParticleKind.Sparks:
                (Loop, Burst, Rate, MaxParticles, Lifetime, Speed, Spread) = (false, 30, 0f, 30, 0.45f, 6f, 1f);
                (StartSize, EndSize, Lift, Additive) = (0.06f, 0.02f, -6f, true);
                (StartColor, EndColor) = (new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.4f, 0.1f, 0f));
                break;
        }
    }
}

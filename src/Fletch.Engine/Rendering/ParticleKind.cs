namespace Fletch.Engine.Rendering;

/// <summary>The looks a particle effect comes with; each sets the effect's tunable values.</summary>
public enum ParticleKind
{
    /// <summary>A steady, rising, flickering flame (loops).</summary>
    Flame,

    /// <summary>A burst of water drops thrown up and falling back.</summary>
    Splash,

    /// <summary>A puff of dust at an impact, slowly spreading and fading.</summary>
    Dust,

    /// <summary>A quick burst of bright sparks.</summary>
    Sparks,
}

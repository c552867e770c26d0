using Fletch.Engine.Core;

namespace Fletch.Game.Bow;

/// <summary>The touch bow. The HUD grades each hit by <see cref="fireTimer"/>, the press-to-release time of the last shot.</summary>
public class BowFire : Behaviour
{
    /// <summary>Seconds from press to release of the last shot.</summary>
    public float fireTimer;
}

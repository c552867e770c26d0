using Fletch.Engine.Audio;
using Fletch.Engine.Core;

namespace Fletch.Game.Locomotion;

/// <summary>Ground that sounds its own way underfoot: the first-person controller takes these steps while it stands here.</summary>
public sealed class FootstepSurface : Behaviour
{
    public List<AudioClip> footsteps = [];
}

namespace Fletch.Engine.Core;

/// <summary>
/// Where a component is in its life. The stages follow one another as the hooks run; a
/// component marked for destruction at the end of the frame keeps its stage and carries
/// <see cref="Doomed"/> beside it until it is <see cref="Destroyed"/>.
/// </summary>
internal enum ComponentState : byte
{
    /// <summary>On an object; the creation hook has not run.</summary>
    Attached = 0,
    /// <summary>Created; not enabled now and never started.</summary>
    Created = 1,
    /// <summary>Enabled; its start is still to come.</summary>
    Enabled = 2,
    /// <summary>Enabled and started.</summary>
    Running = 3,
    /// <summary>Started once, disabled since.</summary>
    Disabled = 4,
    /// <summary>Gone: no hook runs again.</summary>
    Destroyed = 5,

    /// <summary>Marked to be destroyed at the end of this frame.</summary>
    Doomed = 0x80,
    StageMask = 0x7F,
}

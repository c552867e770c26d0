namespace Fletch.Engine.Core;

/// <summary>Whether a message by name must find a receiver.</summary>
public enum MessageOptions
{
    /// <summary>Nothing happens when no component has the method (the default).</summary>
    DontRequireReceiver,
    /// <summary>An error line is logged when no component answers.</summary>
    RequireReceiver,
}

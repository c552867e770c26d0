namespace Fletch.Engine.Physics;

/// <summary>How a push given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum (newton seconds), applied at once.</summary>
    Impulse,
}

namespace Fletch.Engine.UI;

/// <summary>Where text sits inside its rectangle, for UI labels and GUI styles alike.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

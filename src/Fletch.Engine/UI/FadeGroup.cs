using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// Fades and gates a whole branch of UI. <see cref="Alpha"/> multiplies the alpha of every
/// graphic on this object and below (nested groups multiply); a group that is not
/// <see cref="Interactable"/> makes every control below it non-interactable; a group that does
/// not <see cref="BlocksInput"/> lets the pointer pass through everything below it to what lies
/// underneath. Panels are hidden with alpha 0 and no blocking rather than deactivated, so look-ups
/// by name still find them. A disabled group has no effect.
/// </summary>
public sealed class FadeGroup : Behaviour
{
    [Cloned] float alpha = 1f;

    /// <summary>0 (invisible) to 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksInput { get; set; } = true;

    /// <summary>Shows the group: alpha 1, blocking input and interactable.</summary>
    public void Show()
    {
        Alpha = 1f;
        BlocksInput = true;
        Interactable = true;
    }

    /// <summary>For animation events (which carry an int): 0 lets the pointer through, anything else blocks it.</summary>
    public void SetBlocksInput(int blocks) => BlocksInput = blocks != 0;

    /// <summary>Hides the group: alpha 0 and letting the pointer through (it stays active and findable).</summary>
    public void Hide()
    {
        Alpha = 0f;
        BlocksInput = false;
    }
}

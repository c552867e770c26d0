namespace Fletch.Engine.Animation;

/// <summary>A parameter of an <see cref="AnimatorController"/> and its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: 0 or 1 for bools and triggers.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Animation;

/// <summary>
/// A clip built in code: keyframed curves, each bound to a path below the animated object
/// ("" for the object itself, "Arms/Bow" for a descendant) and to either the local position,
/// rotation (keys in Euler degrees) or scale of the transform there, or a public float, vector
/// or colour field or property of a component there (found by component type and member name,
/// once per animator). Events send a message by name with an int argument at clip times.
/// Clips are assets: animators and players share them and never change them.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    readonly List<ClipCurve> curves = [];
    readonly List<ClipEvent> events = [];

    /// <param name="name">The name players address the clip by.</param>
    /// <param name="length">Seconds; more than 0.</param>
    /// <param name="wrapMode">What a clip player does at the clip's ends; animator states set their own looping.</param>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts more than 0 seconds");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    internal IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>The clip time from which no curve changes any more (0 when the clip holds one pose throughout).</summary>
    public float SettlesAt { get; private set; }

    public AnimationClip AnimatePosition(string path, (float Time, Vector3 Value)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        Add(path, CurveChannel.LocalPosition, null, null, ValueKind.Vector3, interpolation, keys, v => new Vector4(v, 0f));

    /// <summary>Local rotation from Euler keys in degrees (blended as angles, so a key may turn past 180°).</summary>
    public AnimationClip AnimateRotation(string path, (float Time, Vector3 EulerAngles)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        Add(path, CurveChannel.LocalRotation, null, null, ValueKind.Rotation, interpolation, keys, v => new Vector4(v, 0f));

    public AnimationClip AnimateScale(string path, (float Time, Vector3 Value)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        Add(path, CurveChannel.LocalScale, null, null, ValueKind.Vector3, interpolation, keys, v => new Vector4(v, 0f));

    /// <summary>A float member of a component, such as a fade group's alpha.</summary>
    public AnimationClip AnimateFloat<T>(string path, string member, (float Time, float Value)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) where T : Component =>
        Add(path, CurveChannel.Member, typeof(T), member, ValueKind.Float, interpolation, keys, v => new Vector4(v, 0f, 0f, 0f));

    /// <summary>A 2-vector member of a component, such as a rectangle's offset.</summary>
    public AnimationClip AnimateVector2<T>(string path, string member, (float Time, Vector2 Value)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) where T : Component =>
        Add(path, CurveChannel.Member, typeof(T), member, ValueKind.Vector2, interpolation, keys, v => new Vector4(v, 0f, 0f));

    public AnimationClip AnimateVector3<T>(string path, string member, (float Time, Vector3 Value)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) where T : Component =>
        Add(path, CurveChannel.Member, typeof(T), member, ValueKind.Vector3, interpolation, keys, v => new Vector4(v, 0f));

    /// <summary>A colour member of a component, such as a graphic's colour.</summary>
    public AnimationClip AnimateColor<T>(string path, string member, (float Time, Color Value)[] keys, CurveInterpolation interpolation = CurveInterpolation.Linear) where T : Component =>
        Add(path, CurveChannel.Member, typeof(T), member, ValueKind.Color, interpolation, keys, v => v.ToVector4());

    /// <summary>Sends <paramref name="method"/> with <paramref name="argument"/> to the animated object at a clip time.</summary>
    public AnimationClip AddEvent(float time, string method, int argument = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (time < 0f || time > Length) throw new ArgumentOutOfRangeException(nameof(time), time, "an event lies inside its clip");
        int index = events.Count;
        while (index > 0 && events[index - 1].Time > time) index--;
        events.Insert(index, new ClipEvent(time, method, argument));
        return this;
    }

    AnimationClip Add<T>(string path, CurveChannel channel, Type? componentType, string? member, ValueKind kind,
        CurveInterpolation interpolation, (float Time, T Value)[] keys, Func<T, Vector4> pack)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (channel == CurveChannel.Member) ArgumentException.ThrowIfNullOrEmpty(member);
        var times = new float[keys.Length];
        var values = new Vector4[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            values[i] = pack(keys[i].Value);
        }
        var curve = new ClipCurve(path, channel, componentType, member, kind, interpolation, times, values);
        curves.Add(curve);
        SettlesAt = MathF.Max(SettlesAt, curve.SettlesAt);
        return this;
    }

    public override string ToString() => Name;
}

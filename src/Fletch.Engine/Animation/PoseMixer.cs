using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

// Binds clips to one animated object and blends the values of the clips playing on it.
// Bindings are resolved the first time a clip plays here and kept; a curve whose path,
// component or member cannot be found is reported once and left out.
// Per frame: Begin, Add for each playing clip with its weight, Apply. Nothing allocates then.
internal sealed class PoseMixer(Component owner)
{
    sealed class Slot
    {
        public Transform? Transform;   // for transform channels
        public Component? Component;   // for members
        public MemberAccess? Access;
        public CurveChannel Channel;
        public bool IsRotation;
        public Vector4 Sum;
        public float Weight;
    }

    readonly List<Slot> slots = [];
    readonly Dictionary<(object, string), int> slotIndex = [];
    readonly Dictionary<AnimationClip, int[]> clipSlots = [];

    public void Begin()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].Sum = Vector4.Zero;
            slots[i].Weight = 0f;
        }
    }

    public void Add(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
        if (!clipSlots.TryGetValue(clip, out var map)) map = Bind(clip);
        var curves = clip.Curves;
        for (int i = 0; i < map.Length; i++)
        {
            int index = map[i];
            if (index < 0) continue;
            var slot = slots[index];
            var value = curves[i].Evaluate(time);
            // q and -q are one rotation: keep blended quaternions in one hemisphere.
            if (slot.IsRotation && slot.Weight > 0f && Vector4.Dot(slot.Sum, value) < 0f) value = -value;
            slot.Sum += value * weight;
            slot.Weight += weight;
        }
    }

    public void Apply()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Weight <= 0f) continue;
            if (slot.Transform is { IsDestroyed: true } || slot.Component is { IsDestroyed: true }) continue;
            var value = slot.Sum / slot.Weight;
            if (slot.IsRotation)
            {
                var q = Quaternion.Normalize(new Quaternion(value.X, value.Y, value.Z, value.W));
                if (slot.Weight < 1f) q = Quaternion.Slerp(slot.Transform!.LocalRotation, q, slot.Weight);
                slot.Transform!.LocalRotation = q;
                continue;
            }
            // Weights below 1 blend with the value the object has now.
            if (slot.Weight < 1f) value = Vector4.Lerp(Read(slot), value, slot.Weight);
            Write(slot, value);
        }
    }

    static Vector4 Read(Slot slot) => slot.Channel switch
    {
        CurveChannel.LocalPosition => new Vector4(slot.Transform!.LocalPosition, 0f),
        CurveChannel.LocalScale => new Vector4(slot.Transform!.LocalScale, 0f),
        _ => slot.Access!.Get(slot.Component!),
    };

    static void Write(Slot slot, Vector4 value)
    {
        switch (slot.Channel)
        {
            case CurveChannel.LocalPosition: slot.Transform!.LocalPosition = new Vector3(value.X, value.Y, value.Z); break;
            case CurveChannel.LocalScale: slot.Transform!.LocalScale = new Vector3(value.X, value.Y, value.Z); break;
            default: slot.Access!.Set(slot.Component!, value); break;
        }
    }

    int[] Bind(AnimationClip clip)
    {
        var curves = clip.Curves;
        var map = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++) map[i] = BindCurve(clip, curves[i], true);
        clipSlots[clip] = map;
        return map;
    }

    /// <summary>
    /// Binds a clip before it first plays (a board's fall on the frame it is struck would otherwise
    /// allocate its bindings then). A clip with a curve that finds nothing is left to bind, and be
    /// reported, when it plays.
    /// </summary>
    public void Prepare(AnimationClip clip)
    {
        if (clipSlots.ContainsKey(clip)) return;
        var curves = clip.Curves;
        var map = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
            if ((map[i] = BindCurve(clip, curves[i], false)) < 0) return;
        clipSlots[clip] = map;
    }

    int BindCurve(AnimationClip clip, ClipCurve curve, bool report)
    {
        if (!report && !CanBind(curve)) return -1;
        var root = owner.Transform;
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null) return Unbound(clip, curve, $"no object at path \"{curve.Path}\"");
        if (curve.Channel != CurveChannel.Member) return SlotFor(target, curve.Channel.ToString(), () => new Slot
        {
            Transform = target,
            Channel = curve.Channel,
            IsRotation = curve.Channel == CurveChannel.LocalRotation,
        });

        var component = target.SceneObject.GetComponent(curve.ComponentType!);
        if (component is null) return Unbound(clip, curve, $"no {curve.ComponentType!.Name} at path \"{curve.Path}\"");
        var access = MemberAccess.Find(component.GetType(), curve.Member!);
        if (access is null) return Unbound(clip, curve, $"{component.GetType().Name} has no public settable {curve.Member} of a type clips can drive");
        if (access.Kind != curve.Kind) return Unbound(clip, curve, $"{component.GetType().Name}.{curve.Member} is a {access.Kind}, the curve a {curve.Kind}");
        return SlotFor(component, curve.Member!, () => new Slot { Component = component, Access = access, Channel = CurveChannel.Member });
    }

    // Whether a curve would bind, without a word to the log.
    bool CanBind(ClipCurve curve)
    {
        var root = owner.Transform;
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null) return false;
        if (curve.Channel != CurveChannel.Member) return true;
        var component = target.SceneObject.GetComponent(curve.ComponentType!);
        return component is not null && MemberAccess.Find(component.GetType(), curve.Member!) is { } access && access.Kind == curve.Kind;
    }

    int SlotFor(object target, string key, Func<Slot> make)
    {
        if (slotIndex.TryGetValue((target, key), out int index)) return index;
        slots.Add(make());
        slotIndex[(target, key)] = slots.Count - 1;
        return slots.Count - 1;
    }

    int Unbound(AnimationClip clip, ClipCurve curve, string why)
    {
        owner.World?.Log.Warning($"clip {clip.Name} on {owner.SceneObject.Name}: {why}; that curve is left out");
        return -1;
    }
}

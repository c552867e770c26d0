using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;

namespace Fletch.Game.Props;

/// <summary>
/// A small random wobble: two routines, <see cref="RotTarget"/> and <see cref="RotTarget2"/>, each
/// blend the object's world rotation part way between two nearly level attitudes for 0.2 s, rest,
/// and hand over to the other, for as long as the object lives. Nothing here starts them; the
/// scene starts <see cref="RotTarget"/> (content does so with <see cref="RoutineOnStart"/>).
/// </summary>
public class Bobbing : Behaviour
{
    public float frequencyMin = 1f;
    public float frequencyMax = 2f;

    /// <summary>Declared for content that sets it; never read.</summary>
    public float magnitude = 0.0025f;

    Quaternion toRotation = Quaternion.Identity;
    Quaternion fromRotation = Quaternion.Identity;
    float randomInterval;

    public Quaternion ToRotation => toRotation;
    public Quaternion FromRotation => fromRotation;
    public float RandomInterval => randomInterval;

    protected override void OnStart() => randomInterval = Random.Range(frequencyMin, frequencyMax);

    public IEnumerator RotTarget()
    {
        float elapsed = 0f;
        DrawPair();
        Log.Debug("rottarget");
        while (elapsed <= 0.2f)
        {
            Log.Debug("rottarget2");
            Transform.Rotation = Blend(fromRotation, toRotation, 2f * elapsed);
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        DrawPair();
        yield return Wait.Seconds(1f);
        // Its last act is to run the other and wait for it: hand over, so the pair never nests.
        yield return Wait.HandOver(RotTarget2());
    }

    public IEnumerator RotTarget2()
    {
        float elapsed = 0f;
        while (elapsed <= 0.2f)
        {
            Transform.Rotation = Blend(toRotation, fromRotation, 2f * elapsed);
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        yield return Wait.Seconds(2f);
        yield return Wait.HandOver(RotTarget());
    }

    // Four whole degrees in {-2, -1, 0, 1}, drawn in order: the target attitude, then the origin.
    void DrawPair()
    {
        int a1 = Random.Range(-2, 2), a2 = Random.Range(-2, 2), a3 = Random.Range(-2, 2), a4 = Random.Range(-2, 2);
        toRotation = MathX.Euler(new Vector3(a1, a2, 0f));
        fromRotation = MathX.Euler(new Vector3(a3, a4, 0f));
    }

    /// <summary>The four components blended linearly at t (clamped to [0, 1]), then normalised.</summary>
    public static Quaternion Blend(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var q = new Quaternion(
            from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t, from.W + (to.W - from.W) * t);
        return Quaternion.Normalize(q);
    }
}

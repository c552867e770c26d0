using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The first-person arms: two arms of rigid parts on a joint hierarchy that the arms clips
/// animate. Under "Arms": "RightArm" and "LeftArm" (the shoulders, which raising and lowering
/// move), each → "UpperArm" → "Forearm" → "Hand" → the fingers "Index", "Middle", "Ring",
/// "Little" and "Thumb", each with a second joint ("Index2" …). Built for a camera looking along
/// +Z from the eyes; the right hand is on +X.
/// </summary>
public static class ArmsModel
{
    public static readonly Color Sleeve = new(0.3f, 0.36f, 0.22f);
    public static readonly Color Skin = new(0.86f, 0.64f, 0.5f);
    public static readonly Color Bracer = new(0.42f, 0.26f, 0.14f);

    public static readonly string[] FingerNames = ["Index", "Middle", "Ring", "Little", "Thumb"];

    public const float UpperArmLength = 0.3f;
    public const float ForearmLength = 0.27f;

    static Mesh? upperArm, forearm, cuff, palm, fingerBase, fingerTip, thumbBase;

    static Mesh UpperArmMesh => upperArm ??= MeshBuilder.Capsule(0.048f, UpperArmLength + 0.08f, 10, 3);
    static Mesh ForearmMesh => forearm ??= MeshBuilder.Capsule(0.04f, ForearmLength + 0.06f, 10, 3);
    static Mesh CuffMesh => cuff ??= MeshBuilder.Cylinder(0.046f, 0.12f, 10);
    static Mesh PalmMesh => palm ??= MeshBuilder.Box(new Vector3(0.085f, 0.03f, 0.095f));
    static Mesh FingerBaseMesh => fingerBase ??= MeshBuilder.Capsule(0.0095f, 0.05f, 6, 2);
    static Mesh FingerTipMesh => fingerTip ??= MeshBuilder.Capsule(0.0085f, 0.04f, 6, 2);
    static Mesh ThumbBaseMesh => thumbBase ??= MeshBuilder.Capsule(0.011f, 0.05f, 6, 2);

    /// <summary>Where each shoulder sits against the eyes at rest (the right one; the left mirrors it in X).</summary>
    public static readonly Vector3 RightShoulder = new(0.2f, -0.22f, -0.12f);

    /// <summary>Rest angles of the joints for the right arm (Euler degrees); the left mirrors them.</summary>
    public static readonly Vector3 UpperArmRest = new(6f, 2f, 0f);
    public static readonly Vector3 ForearmRest = new(-24f, -6f, 0f);
    public static readonly Vector3 HandRest = new(6f, 0f, -18f);

    /// <summary>How far the fingers curl at rest, base and tip joints, in degrees: a loose grip.</summary>
    public const float CurlRest = 30f;

    /// <summary>Builds the arms under <paramref name="parent"/> (taking its layer); returns "Arms".</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var arms = ModelParts.Joint(parent, "Arms", Vector3.Zero);
        BuildArm(arms, "RightArm", 1f);
        BuildArm(arms, "LeftArm", -1f);
        return arms;
    }

    /// <summary>The rest value of a right-side angle for a side (+1 right, −1 left): the left turns and rolls the other way.</summary>
    public static Vector3 Mirror(Vector3 euler, float side) => new(euler.X, euler.Y * side, euler.Z * side);

    static void BuildArm(SceneObject arms, string name, float side)
    {
        var shoulder = ModelParts.Joint(arms, name, new Vector3(RightShoulder.X * side, RightShoulder.Y, RightShoulder.Z));
        var upper = ModelParts.Joint(shoulder, "UpperArm", Vector3.Zero, Mirror(UpperArmRest, side));
        // Capsules stand along Y; a quarter turn about X lays them along the joint's +Z.
        var along = new Vector3(90f, 0f, 0f);
        ModelParts.Part(upper, "Sleeve", UpperArmMesh, Sleeve, new Vector3(0f, 0f, UpperArmLength / 2f), along);

        var fore = ModelParts.Joint(upper, "Forearm", new Vector3(0f, 0f, UpperArmLength), Mirror(ForearmRest, side));
        ModelParts.Part(fore, "Sleeve", ForearmMesh, Sleeve, new Vector3(0f, 0f, ForearmLength / 2f - 0.03f), along, new Vector3(1f, 1f, 0.9f));
        // The bow hand wears a leather bracer, the string hand a plain cuff.
        ModelParts.Part(fore, "Cuff", CuffMesh, side < 0f ? Bracer : Sleeve, new Vector3(0f, 0f, ForearmLength - 0.07f), along,
            side < 0f ? new Vector3(1.04f, 1f, 1.04f) : new Vector3(1.02f, 0.4f, 1.02f));

        var hand = ModelParts.Joint(fore, "Hand", new Vector3(0f, 0f, ForearmLength), Mirror(HandRest, side));
        ModelParts.Part(hand, "Palm", PalmMesh, Skin, new Vector3(0f, 0f, 0.045f));
        for (int f = 0; f < 4; f++)
        {
            // Index on the thumb side (towards the middle of the view), little finger outside.
            float x = side * (-0.03f + 0.02f * f);
            float length = f is 1 ? 1.08f : f is 3 ? 0.82f : 1f;
            var finger = ModelParts.Joint(hand, FingerNames[f], new Vector3(x, 0f, 0.09f), new Vector3(CurlRest, 0f, 0f));
            ModelParts.Part(finger, "Bone", FingerBaseMesh, Skin, new Vector3(0f, 0f, 0.022f * length), along, new Vector3(1f, length, 1f));
            var tip = ModelParts.Joint(finger, FingerNames[f] + "2", new Vector3(0f, 0f, 0.042f * length), new Vector3(CurlRest, 0f, 0f));
            ModelParts.Part(tip, "Bone", FingerTipMesh, Skin, new Vector3(0f, 0f, 0.017f * length), along, new Vector3(1f, length, 1f));
        }
        var thumb = ModelParts.Joint(hand, "Thumb", new Vector3(side * -0.042f, -0.006f, 0.025f), new Vector3(20f, side * -45f, 0f));
        ModelParts.Part(thumb, "Bone", ThumbBaseMesh, Skin, new Vector3(0f, 0f, 0.022f), along);
        var thumbTip = ModelParts.Joint(thumb, "Thumb2", new Vector3(0f, 0f, 0.042f), new Vector3(CurlRest * 0.5f, 0f, 0f));
        ModelParts.Part(thumbTip, "Bone", FingerTipMesh, Skin, new Vector3(0f, 0f, 0.017f), along);
    }
}

/*
 * Checks that writing a transform's current value back changes no version number, while a real
 * change moves the transform's version, its child's and the world's PoseVersion. The theory runs
 * once for each name in Writes, and Write turns that name into one property or method call, with
 * either the value just read or a changed one.
 */
using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tests.Core;

public class TransformVersionTests
{
    public static TheoryData<string> Writes => ["position", "local position", "rotation", "local rotation", "scale", "both local"];

    static void Write(Transform t, string which, bool same)
    {
        var position = same ? t.Position : t.Position + Vector3.UnitX;
        var local = same ? t.LocalPosition : t.LocalPosition + Vector3.UnitX;
        var turn = same ? t.Rotation : Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * t.Rotation;
        var localTurn = same ? t.LocalRotation : Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * t.LocalRotation;
        // A name with no case writes nothing, so the test would then fail at its first NotEqual.
        switch (which)
        {
            case "position": t.Position = position; break;
            case "local position": t.LocalPosition = local; break;
            case "rotation": t.Rotation = turn; break;
            case "local rotation": t.LocalRotation = localTurn; break;
            case "scale": t.LocalScale = same ? t.LocalScale : t.LocalScale * 2f; break;
            case "both local": t.SetLocalPositionAndRotation(local, localTurn); break;
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void An_unchanged_write_leaves_the_version_alone_and_a_change_moves_it_and_the_childrens(string which)
    {
        using var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var child = world.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // World-space writes go to the parent, to show the change reaching the child; for the
        // others t is the child itself, and both version checks look at the same transform.
        var t = which is "position" or "rotation" ? parent.Transform : child.Transform;
        uint own = t.Version, childVersion = child.Transform.Version, pose = world.PoseVersion;

        Write(t, which, same: true);
        Assert.Equal(own, t.Version);
        Assert.Equal(pose, world.PoseVersion);

        Write(t, which, same: false);
        Assert.NotEqual(own, t.Version);
        Assert.NotEqual(pose, world.PoseVersion);
        Assert.NotEqual(childVersion, child.Transform.Version);
    }
}

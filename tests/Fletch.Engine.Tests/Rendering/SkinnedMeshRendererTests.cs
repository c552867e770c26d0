/*
 * Tests that a skinned mesh is posed from its bones. Two bones drive a box: the shoulder holds the
 * bottom and the hand the top. MeshToDraw is read in the rest pose, read again unchanged, and read
 * once more after the hand has turned, with Version telling whether a new pose was made.
 */
using System.Numerics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    [Fact]
    public void Vertices_follow_their_bone_from_the_bind_pose_and_stay_put_while_nothing_moves()
    {
        using var runner = new SceneRunner();
        var world = runner.World;
        var body = world.CreateObject("Arm");
        var shoulder = world.CreateObject("Shoulder", body.Transform);
        var hand = world.CreateObject("Hand", shoulder.Transform);
        // Placed before the skin is added, so this position belongs to the bind pose and the rest
        // vertices come out equal to the mesh's own.
        hand.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        var mesh = MeshBuilder.Box(new Vector3(0.2f, 2f, 0.2f));
        // One bone index per vertex, into the Bones array below. The box's corners lie at y = 1
        // and y = -1, so the top goes to bone 1, the hand.
        mesh.BoneIndices = mesh.Vertices.Select(v => v.Y > 0.5f ? 1 : 0).ToArray();
        var skin = body.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Bones = [shoulder.Transform, hand.Transform];
        });

        var rest = skin.MeshToDraw!;
        Assert.Equal(mesh.Vertices, rest.Vertices);
        Assert.Same(rest, skin.MeshToDraw); // unchanged bones: no new pose
        int version = rest.Version;

        // Bend the hand a quarter turn about Z at its joint: its top vertices swing from +Y towards −X.
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var bent = skin.MeshToDraw!;
        Assert.True(bent.Version > version);
        int top = Array.FindIndex(mesh.Vertices, v => v.Y > 0.9f && v.X > 0f);
        int bottom = Array.FindIndex(mesh.Vertices, v => v.Y < -0.9f);
        var moved = bent.Vertices[top];
        // Rotate about the joint, not the origin: subtract the joint, turn, add it back. A corner
        // at (0.1, 1, z) is (0.1, 0, z) from the joint, turns to (0, 0.1, z) and ends at (0, 1.1,
        // z).
        var expected = new Vector3(0f, 1f, 0f) + Vector3.Transform(mesh.Vertices[top] - new Vector3(0f, 1f, 0f), hand.Transform.LocalRotation);
        Assert.True(Vector3.Distance(expected, moved) < 1e-4f, $"expected {expected}, got {moved}");
        Assert.Equal(mesh.Vertices[bottom], bent.Vertices[bottom]);
        Assert.Equal(1f, mesh.Bounds.Max.Y, 4); // the source mesh is left alone
    }
}

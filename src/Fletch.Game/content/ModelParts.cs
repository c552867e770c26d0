using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

// The few calls every model maker uses: a joint (an empty transform to hang parts on and to
// animate) and a part (a mesh in one flat colour). Both take the parent's layer, so a model built
// under the first-person rig draws where the rig draws.
static class ModelParts
{
    public static SceneObject Joint(SceneObject parent, string name, Vector3 localPosition, Vector3 eulerDegrees = default)
    {
        var joint = parent.AddChild(name, localPosition);
        joint.Layer = parent.Layer;
        if (eulerDegrees != default) joint.Transform.LocalRotation = MathX.Euler(eulerDegrees);
        return joint;
    }

    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        var part = Joint(parent, name, localPosition, eulerDegrees);
        if (scale is { } s) part.Transform.LocalScale = s;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(color) { Name = name };
        });
        return part;
    }
}

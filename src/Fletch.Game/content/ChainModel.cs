using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// An iron chain hanging down from its top: oval links, each turned a quarter to the one above it
/// and threaded through it. Each link is the child of the one above ("Link0" → "Link1" …), so
/// turning one swings everything below it.
/// </summary>
public static class ChainModel
{
    public static readonly Color Iron = new(0.34f, 0.35f, 0.37f);

    /// <summary>From one link's centre to the next.</summary>
    public const float Pitch = 0.075f;

    static Mesh? link;

    public static SceneObject Build(SceneObject parent, int links, string name = "Chain")
    {
        links = Math.Clamp(links, 1, 200);
        var chain = ModelParts.Joint(parent, name, Vector3.Zero);
        // A ring of 3 cm about Y, stood up and stretched along the chain: 12 cm long outside, 7.4 cm inside.
        link ??= MeshBuilder.Torus(0.03f, 0.007f, 12, 5);
        var above = chain;
        for (int i = 0; i < links; i++)
        {
            var joint = ModelParts.Joint(above, "Link" + i, i == 0 ? new Vector3(0f, -Pitch * 0.8f, 0f) : new Vector3(0f, -Pitch, 0f));
            // Stand the ring up (its plane through Y), then every other link a quarter about the chain.
            ModelParts.Part(joint, "Ring", link, Iron, Vector3.Zero, new Vector3(90f, i % 2 == 0 ? 0f : 90f, 0f), new Vector3(1f, 1f, 1.6f));
            above = joint;
        }
        return chain;
    }
}

using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Scenes;

/// <summary>
/// One exhibit of a sandbox row: its caption, a builder that makes its template for the world
/// point its foot will stand on, the width of ground it takes, and, for props whose moves are in
/// world x, the world x it must stand at.
/// </summary>
public sealed record SandboxItem(string Caption, Func<Vector3, SceneObject> Build, float Width = 4.5f, float? FixedX = null)
{
    /// <summary>An exhibit whose template does not depend on where it stands.</summary>
    public static SandboxItem Of(string caption, Func<SceneObject> template, float width = 4.5f) => new(caption, _ => template(), width);
}

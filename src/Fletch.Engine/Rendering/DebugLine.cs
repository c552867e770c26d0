using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>One coloured line segment of the development view, in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);

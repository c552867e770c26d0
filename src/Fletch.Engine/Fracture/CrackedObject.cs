/*
 * Swaps flying pieces onto their parts' fading materials, then dims those, so SetOpacity shows on
 * a piece only after BeginFade.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// What cracking an object prepared, and once it has exploded, its pieces in flight.
internal sealed class CrackedObject(SceneObject target, CrackedPart[] parts, FracturePiece[] pieces)
{
    public readonly SceneObject Target = target;
    public readonly CrackedPart[] Parts = parts;
    public readonly FracturePiece[] Pieces = pieces;

    public bool Exploded;
    /// <summary>
    /// BeginFade reads this array, FlyingPieces and both renderer arrays by one index, so entry i
    /// must mean the same piece in each.
    /// </summary>
    public SceneObject[] Flying = [];
    public FracturePiece[] FlyingPieces = [];
    public MeshRenderer?[] SurfaceRenderers = [], CutRenderers = [];
    public double FadeFrom, RemoveAt;
    public bool Fading;

    public void BeginFade()
    {
        Fading = true;
        for (int i = 0; i < Flying.Length; i++)
        {
            if (Flying[i].IsDestroyed) continue;
            var part = FlyingPieces[i].Part;
            if (SurfaceRenderers[i] is { } surface) surface.Material = part.FadingSurface;
            if (CutRenderers[i] is { } cut) cut.Material = part.FadingCut;
        }
    }

    public void SetOpacity(float opacity)
    {
        // Pieces of one part share its fading materials, so one call per part dims them together.
        // Opacity scales the unfaded alpha, not the last result: 0.8 at 0.5 gives 0.4 however
        // often it is set.
        foreach (var part in Parts) part.SetOpacity(opacity);
    }
}

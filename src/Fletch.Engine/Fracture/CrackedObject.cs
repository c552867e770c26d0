using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// What cracking an object prepared, and once it has exploded, its pieces in flight.
internal sealed class CrackedObject(SceneObject target, MeshRenderer? source, FracturePiece[] pieces, float volume)
{
    public readonly SceneObject Target = target;
    public readonly MeshRenderer? Source = source;
    public readonly FracturePiece[] Pieces = pieces;
    public readonly float Volume = volume;

    // The middle of the whole, in the source mesh's axes: pieces fly out from here.
    public Vector3 Centre;
    public Material Surface = null!, Cut = null!;
    // Own copies for the fade, so that fading one explosion leaves the shared materials alone.
    public Material FadingSurface = null!, FadingCut = null!;

    public bool Exploded;
    public SceneObject[] Flying = [];
    public MeshRenderer?[] SurfaceRenderers = [], CutRenderers = [];
    public double FadeFrom, RemoveAt;
    public bool Fading;

    public void BeginFade()
    {
        Fading = true;
        for (int i = 0; i < Flying.Length; i++)
        {
            if (Flying[i].IsDestroyed) continue;
            if (SurfaceRenderers[i] is { } surface) surface.Material = FadingSurface;
            if (CutRenderers[i] is { } cut) cut.Material = FadingCut;
        }
    }

    public void SetOpacity(float opacity)
    {
        FadingSurface.Color = Surface.Color.WithAlpha(Surface.Color.A * opacity);
        FadingCut.Color = Cut.Color.WithAlpha(Cut.Color.A * opacity);
    }
}

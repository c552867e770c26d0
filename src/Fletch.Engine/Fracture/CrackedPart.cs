using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// One drawn part of a cracked object (its own mesh, or a child's): where its pieces stand, and
// the materials they wear outside, on the cuts, and while they fade.
internal sealed class CrackedPart(MeshRenderer renderer, Material surface, Material cut)
{
    public readonly MeshRenderer Renderer = renderer;
    public readonly Material Surface = surface, Cut = cut;
    // Own copies for the fade, so that fading one explosion leaves the shared materials alone.
    public readonly Material FadingSurface = MaterialCopies.Fading(surface), FadingCut = MaterialCopies.Fading(cut);

    public void SetOpacity(float opacity)
    {
        FadingSurface.Color = Surface.Color.WithAlpha(Surface.Color.A * opacity);
        FadingCut.Color = Cut.Color.WithAlpha(Cut.Color.A * opacity);
    }
}

using Fletch.Engine.Diagnostics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>
/// The colour grade as a pipeline feature: one <see cref="MobileLutPass"/> per settings version,
/// queued for every camera. Change <see cref="settings"/> and call
/// <see cref="RenderFeature.SettingsChanged"/>; the pipeline then calls <see cref="Create"/>
/// once, which replaces the pass and frees the old pass's converted textures.
/// </summary>
public sealed class MobileLutFeature : RenderFeature
{
    public MobileLutSettings settings = new();

    readonly Log? log;
    MobileLutPass? pass;

    public MobileLutFeature(Log? log = null, string? name = null) : base(name ?? nameof(MobileLutFeature)) => this.log = log;

    /// <summary>The pass of the current settings; null before the feature is first created.</summary>
    public MobileLutPass? Pass => pass;

    public override void Create()
    {
        pass?.Release();
        pass = new MobileLutPass(settings.Event, settings.blitMaterial, settings.SourceLut, settings.LutAmount, settings.lutDimension, Name,
            Pipeline?.ColorSpace ?? ColorSpace.Gamma, log);
    }

    public override void AddPasses(Camera camera, RenderPassQueue queue) => AddRenderPasses(queue);

    /// <summary>Points the pass at the camera's colour target and queues it, unless it would leave the picture unchanged.</summary>
    public void AddRenderPasses(RenderPassQueue queue)
    {
        if (pass is null) Create();
        if (pass!.LeavesPictureUnchanged) return;
        pass!.Setup(RenderTargetId.CameraTarget);
        queue.Enqueue(pass);
    }
}

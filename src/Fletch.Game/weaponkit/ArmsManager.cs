using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// On each first-person arms model: where the weapons hang while these arms are active, and the
/// skins they can wear. When the arms come on they hand their clip player to the clip-driven
/// sync, and, when they carry an animator-driven sync of their own, take over the held
/// animator-driven weapon from the arms that went off, so the raise plays on the arms in view.
/// </summary>
public sealed class ArmsManager : Behaviour
{
    public SceneObject? weaponMountPoint;
    public List<Material> allSkins = [];
    public int curSkin;

    protected override void OnStart() => HandOver();

    protected override void OnEnable() => HandOver();

    void HandOver()
    {
        if (PlayerSyncLegacy.Instance is { } legacy && GetComponent<ClipPlayer>() is { } player) legacy.UpdateCurrentAnimation(player);
        if (GetComponent<PlayerSyncAnimator>() is { } own) PlayerSyncAnimator.TakeOver(own);
    }

    public void ChangeSkin()
    {
        if (allSkins.Count == 0) return;
        curSkin++;
        if (curSkin >= allSkins.Count) curSkin = 0;
        if (GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is { } skin) skin.Material = allSkins[curSkin];
    }
}

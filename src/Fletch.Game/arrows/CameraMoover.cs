using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;

namespace Fletch.Game.Arrows;

/// <summary>
/// The shot-follow cut: for 1.1 seconds of game time the view switches from the player's cameras
/// to "TargetCam", set 1.5 units above and 4 units towards negative world z from a struck arrow
/// and looking at it. Calls are neither queued nor cancelled: each runs its own cut, so a later
/// call moves the camera at once and the first call's end still returns to the player's view.
/// </summary>
public class CameraMoover : Behaviour
{
    static readonly ClassWide<CameraMoover?> instance = ClassWide<CameraMoover?>.ForObject();

    public Camera? targetCam;
    public Camera? mainCam;

    /// <summary>The player's arms camera, switched together with the main camera.</summary>
    public Camera? armsCamera;

    /// <summary>The level's camera mover (the last one created).</summary>
    public static CameraMoover? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    protected override void OnCreate()
    {
        instance.Set(RequireWorld(), this);
        targetCam = FindObject(SceneNames.TargetCam)?.GetComponent<Camera>();
        mainCam = FindObject(SceneNames.FirstPersonCharacter)?.GetComponent<Camera>();
        if (targetCam is not null) targetCam.Enabled = false;
    }

    /// <summary>Starts the cut to an arrow at world position (x, y, z).</summary>
    public void CallShotCam(float x, float y, float z) => StartRoutine(MoveCamToTarget(new Vector3(x, y, z)));

    public IEnumerator MoveCamToTarget(Vector3 pos)
    {
        if (mainCam is not null) mainCam.Enabled = false;
        if (armsCamera is not null) armsCamera.Enabled = false;
        if (targetCam is not null)
        {
            targetCam.Enabled = true;
            targetCam.Transform.Position = new Vector3(pos.X, pos.Y + 1.5f, pos.Z - 4f);
            targetCam.Transform.LookAt(pos, Vector3.UnitY);
        }
        yield return Wait.Seconds(1.1f);
        if (targetCam is not null) targetCam.Enabled = false;
        if (mainCam is not null) mainCam.Enabled = true;
        if (armsCamera is not null) armsCamera.Enabled = true;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Arrows;

/// <summary>
/// The flight both arrows share: each frame the arrow steps its own ballistic path, casts one ray
/// over the segment from two steps back to the new position, and stops at the first surface the
/// ray meets. The ray's result stays in <see cref="hit"/>, where targets read it. Nothing here
/// allocates while flying.
/// </summary>
public abstract class ArrowFlight : Behaviour
{
    /// <summary>Launch speed along the arrow's forward axis, units per second; a spawner may set it before the first frame.</summary>
    public float speed;

    /// <summary>Downward pull on the vertical velocity, units per second squared.</summary>
    public float arrowGravity;

    /// <summary>Layers the flight ray can strike.</summary>
    public LayerMask layerMask = LayerMask.DefaultRaycastLayers;

    /// <summary>The model turned each frame to face the direction of travel.</summary>
    public Transform? arrowRotation;

    public Vector3 velocity;

    /// <summary>Constant drift added to the velocity in every position step.</summary>
    public Vector3 direction;

    public Vector3 newPos;
    public Vector3 oldPos;
    public bool hasHit;

    /// <summary>The latest flight ray's result; empty until the ray strikes.</summary>
    public RaycastHit hit;

    public Transform? myTransform;
    public GameManager? gameManager;

    float launchSpeed;
    bool removeAtEndOfFrame;
    [NotCloned] ObjectPool? pool;
    GameManagerEventHandler? updatePoints; // made once: a reused arrow subscribes the same handler again

    protected override void OnCreate()
    {
        updatePoints = UpdatePoints;
        myTransform = Transform;
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        launchSpeed = speed;
    }

    protected override void OnEnable()
    {
        // Arrows come from the pool: a reused one starts as a fresh copy of the template would.
        ResetFlight();
        if (gameManager is not null) gameManager.HitTargetEvent += updatePoints;
    }

    /// <summary>
    /// What a reused arrow resets before its spawner and its start see it: the hit record and the
    /// hit flag, the velocity, drift and path, and the launch speed the template gave it.
    /// </summary>
    protected virtual void ResetFlight()
    {
        hasHit = false;
        removeAtEndOfFrame = false;
        hit = default;
        velocity = direction = newPos = oldPos = Vector3.Zero;
        speed = launchSpeed;
    }

    protected override void OnLateFrame()
    {
        if (removeAtEndOfFrame) Remove();
    }

    /// <summary>Takes the arrow out of play: back to the scene's pool for the next shot.</summary>
    public void Remove() => (pool ??= ObjectPool.Of(RequireWorld())).Despawn(SceneObject);

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.HitTargetEvent -= updatePoints;
    }

    /// <summary>Writes the hub's score into the HUD's score label (run on every hit event while the arrow lives).</summary>
    public void UpdatePoints()
    {
        if (gameManager is null || UIManager.Instance?.scoring is not { } label) return;
        int score = gameManager.score;
        // The HUD has usually written the same score just before: read it rather than build the text again.
        if (int.TryParse(label.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int shown) && shown == score) return;
        label.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Removes the arrow <paramref name="seconds"/> game seconds from now: the pool's own delayed put-back,
    /// which a later life of the arrow does not hear, so a reused arrow starts its life allocating nothing.
    /// </summary>
    public void RemoveAfter(float seconds) => (pool ??= ObjectPool.Of(RequireWorld())).Despawn(SceneObject, seconds);

    /// <summary>Waits <paramref name="time"/> game seconds, then removes the arrow.</summary>
    public IEnumerator Despawn(float time)
    {
        yield return Wait.Seconds(time);
        Remove();
    }

    /// <summary>Sets the start of the path: both positions here, the velocity along the forward axis.</summary>
    protected void BeginFlight()
    {
        var self = myTransform ??= Transform;
        newPos = oldPos = self.Position;
        velocity = speed * self.Forward;
    }

    /// <summary>One frame of flight; calls <see cref="OnStruck"/> when the ray meets a surface.</summary>
    protected void Fly()
    {
        var self = myTransform!;
        float dt = Clock.DeltaTime;
        newPos += (velocity + direction) * dt;
        var delta = newPos - oldPos;
        float length = delta.Length();
        var dir = Vector3.Zero;
        if (length > 0f)
        {
            dir = delta / length;
            if (RequireWorld().Physics.Raycast(oldPos, dir, out hit, length, layerMask))
            {
                newPos = hit.Point;
                if (hit.Collider is { } struck)
                {
                    // Gone at the end of the frame; the rest of it still runs.
                    if (struck.CompareTag("Breakeable")) removeAtEndOfFrame = true;
                    OnStruck();
                }
            }
        }
        oldPos = self.Position;
        self.Position = newPos;
        velocity.Y -= arrowGravity * dt;
        if (length > 0f && arrowRotation is not null) arrowRotation.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The ray has struck <see cref="hit"/>'s collider this frame.</summary>
    protected abstract void OnStruck();
}

using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;

namespace Fletch.Game.Locomotion;

/// <summary>
/// Walks a first-person player with W/A/S/D (Left Shift runs), keeps it on the ground or lets it
/// fall (there is no jump), plays footsteps on a step cycle and a thud on landing, nudges loose
/// bodies it walks into, and turns body and camera through <see cref="Kestrel_MouseLook"/>.
/// Every primary press spends one arrow of the quiver counter on the same object. The footsteps
/// follow the ground: standing on a <see cref="FootstepSurface"/> takes that surface's steps.
/// The object's position is the capsule's centre, so the ground probe starts above the ground.
/// </summary>
public sealed class Kestrel_FirstPersonController : Behaviour
{
    public bool m_IsWalking = true;
    public float m_WalkSpeed = 5f;
    public float m_RunSpeed = 10f;
    public float m_RunstepLenghten = 0.7f;
    public float m_StickToGroundForce = 10f;
    public float m_GravityMultiplier = 2f;
    public Kestrel_MouseLook? m_MouseLook;
    public float m_StepInterval = 5f;
    public List<AudioClip> m_FootstepSounds = [];
    public AudioClip? m_LandSound;

    public Camera? m_Camera;
    public CharacterMover? m_CharacterController;
    public AudioSource? m_AudioSource;
    public Vector2 m_Input;
    public Vector3 m_MoveDir;
    public CollisionFlags m_CollisionFlags;
    public bool m_PreviouslyGrounded;
    public bool m_Jumping;
    public float m_StepCycle, m_NextStep;
    public float AmmoCount;
    public bool getInputsMouse = true;
    public bool dmgHit;

    AmmoCnt? quiver;
    Action<CharacterMoverHit>? onHit;

    /// <summary>Footsteps played so far (what the step cycle has produced).</summary>
    public int FootstepsPlayed { get; private set; }

    protected override void OnEnable()
    {
        m_CharacterController ??= GetComponent<CharacterMover>();
        if (m_CharacterController is not null) m_CharacterController.ColliderHit += onHit ??= OnControllerColliderHit;
    }

    protected override void OnDisable()
    {
        if (m_CharacterController is not null && onHit is not null) m_CharacterController.ColliderHit -= onHit;
    }

    protected override void OnStart()
    {
        m_CharacterController = GetComponent<CharacterMover>();
        m_Camera = Camera.Main(RequireWorld());
        m_AudioSource = GetComponent<AudioSource>();
        quiver = GetComponent<AmmoCnt>();
        m_Jumping = false;
        m_StepCycle = 0f;
        m_NextStep = 0f;
        if (m_Camera is not null) m_MouseLook?.Init(Transform, m_Camera.Transform);
    }

    public void dmgHitOver() => dmgHit = false;

    public void Die()
    {
        if (Scenes.ActiveScene is { } scene) Scenes.Load(scene.BuildIndex);
    }

    bool Grounded => m_CharacterController?.IsGrounded ?? false;

    protected override void OnFrame()
    {
        if (getInputsMouse && m_Camera is not null) m_MouseLook?.LookRotation(Transform, m_Camera.Transform);
        bool grounded = Grounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            if (m_LandSound is not null) m_AudioSource?.PlayOneShot(m_LandSound);
            m_NextStep = m_StepCycle + 0.5f;
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;

        if (quiver is not null)
        {
            AmmoCount = quiver.arrowQuiver;
            if (Input.GetPointerButtonDown(0) && AmmoCount >= 0) quiver.arrowQuiver -= 1;
        }
    }

    protected override void OnPhysicsStep()
    {
        var mover = m_CharacterController;
        if (mover is null) return;
        float horizontal = Input.GetAxis("Horizontal");
        float vertical = Input.GetAxis("Vertical");
        m_IsWalking = !Input.GetKey(Key.LeftShift);
        float speed = m_IsWalking ? m_WalkSpeed : m_RunSpeed;
        m_Input = new Vector2(horizontal, vertical);
        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);

        var desired = Transform.Forward * m_Input.Y + Transform.Right * m_Input.X;
        float dt = Clock.DeltaTime;
        var physics = RequireWorld().Physics;
        if (physics.SphereCast(Transform.Position, mover.Radius, -Vector3.UnitY, out var ground, mover.Height / 2f))
        {
            desired = MathX.ProjectOnPlane(desired, ground.Normal);
            if (ground.Collider?.GetComponent<FootstepSurface>() is { } surface && surface.footsteps.Count >= 2) m_FootstepSounds = surface.footsteps;
        }
        if (desired.LengthSquared() > 1e-12f) desired = Vector3.Normalize(desired);

        m_MoveDir.X = desired.X * speed;
        m_MoveDir.Z = desired.Z * speed;
        if (mover.IsGrounded) m_MoveDir.Y = -m_StickToGroundForce;
        else m_MoveDir += physics.Gravity * m_GravityMultiplier * dt;

        m_CollisionFlags = mover.Move(m_MoveDir * dt);
        ProgressStepCycle(speed, dt);
    }

    void ProgressStepCycle(float speed, float dt)
    {
        var velocity = m_CharacterController!.Velocity;
        if (velocity.LengthSquared() > 0f && m_Input != Vector2.Zero)
            m_StepCycle += (velocity.Length() + speed * (m_IsWalking ? 1f : m_RunstepLenghten)) * dt;
        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    void PlayFootStepAudio()
    {
        if (!Grounded || m_FootstepSounds.Count < 2) return;
        int n = Random.Range(1, m_FootstepSounds.Count);
        m_AudioSource?.PlayOneShot(m_FootstepSounds[n]);
        (m_FootstepSounds[n], m_FootstepSounds[0]) = (m_FootstepSounds[0], m_FootstepSounds[n]);
        FootstepsPlayed++;
    }

    void OnControllerColliderHit(CharacterMoverHit hit)
    {
        if (m_CollisionFlags == CollisionFlags.Below) return;
        if (hit.RigidBody is not { IsKinematic: false } body) return;
        // The velocity the player walks at: the mover's own reads 0 once the body it pushes has stopped it.
        body.AddForceAtPosition(new Vector3(m_MoveDir.X, 0f, m_MoveDir.Z) * 0.1f, hit.Point, ForceMode.Impulse);
    }
}

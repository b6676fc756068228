/*
 * Plays a short bounce as a small state machine. OnCollisionEnter records the body and the resting
 * position and sets isActive; Update then moves the spring down for one phase and up for the next,
 * restores it and throws the body. The bounce fields hold meaningful values only while isActive is
 * true, and that flag also keeps further collisions from restarting a running bounce.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A floor spring: squeezed and released in a tenth of a second, it throws the zombie that landed on it.</summary>
public sealed class Spring : Component
{
    private const float phaseLength = 0.05f;
    private const float phaseSpeed = 5f;

    public float maxForce = 5f;
    public float StrengthMultiplier = 200f;
    public Transform? SpringHead;
    public Transform? Cylinder;
    public bool isActive;

    protected override void Start()
    {
        SpringHead ??= Transform.Find("spring");
        Cylinder ??= Transform.Find("cylinder");
    }

    // The bounce runs frame by frame here rather than as a timed sequence, so that springs in
    // recycled pieces bounce without allocating.
    private Rigidbody? bouncing;
    /// <summary>
    /// Local position before the squeeze, so it stays right if the parent piece is moved.
    /// </summary>
    private Vector3 rest;
    private float scale;
    private float phaseStarted;
    private bool extending;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isActive || !collision.SceneObject.CompareTag("Player"))
        {
            return;
        }

        var body = collision.SceneObject.GetComponentInParent<Player>()?.Body;
        if (body == null)
        {
            return;
        }

        isActive = true;
        var at = Transform.Position;
        if (GameController.Instance is { GameState: GameState.Game })
        {
            ParticleController.Instance?.Emit(ParticleType.SpringText, at);
        }

        AudioController.Instance?.Play(AudioController.AudioType.Trampoline, at);
        bouncing = body;
        rest = Transform.LocalPosition;
        scale = 1f;
        phaseStarted = (float)Time.Time;
        extending = false;
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        if (!extending)
        {
            Move(-1f);
            // Checked after the move, so even a frame longer than the phase squeezes the spring
            // once before it extends.
            if ((float)Time.Time - phaseStarted >= phaseLength)
            {
                extending = true;
                phaseStarted = (float)Time.Time;
            }

            return;
        }

        // The frame in which the extension's time runs out still moves.
        Move(1f);
        if ((float)Time.Time - phaseStarted < phaseLength)
        {
            return;
        }

        // Frame times differ, so the way up rarely cancels the way down exactly; setting the rest
        // pose stops the error from adding up over bounces.
        Transform.LocalPosition = rest;
        if (SpringHead != null)
        {
            SpringHead.LocalScale = Vector3.One;
        }

        isActive = false;
        var body = bouncing;
        bouncing = null;
        // The body may have been destroyed during the bounce. The spring is already reset here, so
        // it can be used again even when nothing is thrown.
        if (!Exists(body) || SpringHead == null || Cylinder == null)
        {
            return;
        }

        // Squared speed at release, held between 1 and maxForce: speed 2 gives 4 and an impulse of
        // 800, speed 3 gives 9, cut to 5, and 1000. maxForce must be at least 1, or Math.Clamp
        // throws.
        float m = Math.Clamp(body!.Velocity.LengthSquared(), 1f, maxForce);
        var direction = Vector3.Normalize(Cylinder.Position - SpringHead.Position);
        body.AddForce(new Vector3(direction.X, direction.Y, 0f) * m * StrengthMultiplier, ForceMode.Impulse);
        if (GameController.Instance is { GameState: GameState.Game } game)
        {
            GameData.AddSaturated(ref game.GameData.TotalSpringBounceAmount, 1);
            RoundController.Instance?.AddSpringBounceAmount();
        }
    }

    protected override void OnDisable()
    {
        if (isActive)
        {
            Transform.LocalPosition = rest;
            isActive = false;
            bouncing = null;
        }
    }

    private void Move(float sign)
    {
        // At 5 units a second, a phase of 0.05 s moves the spring about 0.25 along its own up axis
        // and takes the head's scale from 1 to about 0.5, or back.
        float step = phaseSpeed * Time.DeltaTime;
        Transform.LocalPosition += Vector3.Transform(new Vector3(0f, sign * step, 0f), Transform.LocalRotation);
        scale += sign * 2f * step;
        if (SpringHead != null)
        {
            SpringHead.LocalScale = new Vector3(1f, 1f, scale);
        }
    }
}

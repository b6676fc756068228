using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A particle object that flies from where it was placed to <see cref="TargetPosition"/> over
/// <see cref="MoveDuration"/> seconds, emitting <see cref="ParticleAmount"/> particles a second on
/// the way, and destroys itself <see cref="DestroyDelay"/> seconds after arriving.
/// </summary>
public sealed class ParticleMover : Component
{
    public int ParticleAmount = 1;
    public Vector3 TargetPosition;
    public float MoveDuration = 1f;
    public float DestroyDelay = 0.3f;

    /// <summary>Moves on real time, through pauses (scene).</summary>
    public bool ignoreTimeScale;

    private Vector3 startPosition;
    private float elapsed;
    private float destroyTime;
    private bool hasStarted;
    private bool hasArrived;

    protected override void OnEnable()
    {
        if (hasStarted)
        {
            return;
        }

        hasStarted = true;
        startPosition = Transform.Position;
        destroyTime = MoveDuration + DestroyDelay;
        elapsed = 0f;
        if (GetComponent<ParticleSystem>() is { } emitter)
        {
            emitter.Duration = MoveDuration;
            emitter.RateOverTime = ParticleAmount;
            emitter.Play();
        }
    }

    protected override void Update()
    {
        elapsed += ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (elapsed <= MoveDuration)
        {
            Transform.Position = startPosition + (TargetPosition - startPosition) * MathF.Min(elapsed, 1f);
        }
        else
        {
            // The frame that passes the end of the flight lands where the flight ends.
            if (!hasArrived)
            {
                hasArrived = true;
                Transform.Position = startPosition + (TargetPosition - startPosition) * MathF.Min(MoveDuration, 1f);
            }

            if (elapsed >= destroyTime)
            {
                Destroy(SceneObject);
            }
        }
    }
}

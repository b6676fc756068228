using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Spins the saw's blades up and down and switches the saw sound. Its object holds the blades
/// (each with a <see cref="Saw"/> and a spin animation below it).
/// </summary>
public sealed class SawController : ControllerBehaviour<SawController>
{
    public const int ImpactAmountMax = 3;
    private const float sawSpeedMin = 0f;
    private const float sawSpeedMax = 1f;
    private const float sawSpeedRate = 0.01f;
    private const float sawStartDelay = 0.75f;
    private const float sawSpeedIncreaseDelay = 0.02f;
    private const float sawSpeedDecreaseDelay = 0.01f;

    /// <summary>Blade images after 1, 2 and 3 or more hit zombies.</summary>
    public Texture2D? SawImpactLow, SawImpactMedium, SawImpactHigh;

    private float sawSpeed;
    private Spin spin;
    private float spinTimer;

    // Seconds since the spin-up began, until the saw sound starts (negative: not waiting).
    private float ambienceTimer = -1f;
    private readonly List<Animator> sawAnimators = new();
    private readonly List<Saw> sawBuffer = new();

    public float SawSpeed => sawSpeed;

    protected override void Awake()
    {
        base.Awake();
        if (AudioController.Instance?.sawAmbienceInstance is { } whine)
        {
            whine.SetParameter("sawOn", 0f);
            whine.Volume = 0f;
        }
    }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(sawBuffer, includeInactive: true);
        foreach (var saw in sawBuffer)
        {
            var animator = saw.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator != null)
            {
                sawAnimators.Add(animator);
            }
        }

        SetSawSpeed(sawSpeed);
    }

    public void StartSawRotation()
    {
        SetSawSpeed(0f);
        PlaySawAppearSound();
        spin = Spin.Starting;
        spinTimer = 0f;
        ambienceTimer = -1f;
    }

    public void StopSawRotation()
    {
        spin = Spin.SpinningDown;
        spinTimer = 0f;
        ambienceTimer = -1f;
        AudioController.Instance?.sawAmbienceInstance?.SetParameter("sawOn", 0f);
    }

    public void SetSawSpeed(float speed)
    {
        sawSpeed = Math.Clamp(speed, sawSpeedMin, sawSpeedMax);
        foreach (var animator in sawAnimators)
        {
            animator.Speed = sawSpeed;
        }
    }

    public void PlaySawAppearSound() => AudioController.Instance?.Play(AudioController.AudioType.SawAppearing);

    // The start, the spin-up in steps (each at least a frame apart) and the spin-down run frame by
    // frame on game time, so that the saw's entrance after a continue allocates nothing. The saw
    // sound starts a start delay after the spin-up began.
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (ambienceTimer >= 0f)
        {
            ambienceTimer += dt;
            if (ambienceTimer >= sawStartDelay)
            {
                ambienceTimer = -1f;
                var audio = AudioController.Instance;
                audio?.Play(AudioController.AudioType.SawAmbience);
                audio?.sawAmbienceInstance?.SetParameter("sawOn", 1f);
            }
        }

        switch (spin)
        {
            case Spin.Starting:
                spinTimer += dt;
                if (spinTimer >= sawStartDelay)
                {
                    spin = Spin.SpinningUp;
                    spinTimer = 0f;
                    ambienceTimer = 0f;
                }

                break;
            case Spin.SpinningUp:
                spinTimer += dt;
                if (spinTimer >= sawSpeedIncreaseDelay)
                {
                    spinTimer = 0f;
                    SetSawSpeed(sawSpeed + sawSpeedRate);
                }

                if (sawSpeed >= sawSpeedMax)
                {
                    spin = Spin.Idle;
                }

                break;
            case Spin.SpinningDown:
                spinTimer += dt;
                if (spinTimer >= sawSpeedDecreaseDelay)
                {
                    spinTimer = 0f;
                    SetSawSpeed(sawSpeed - sawSpeedRate);
                }

                if (sawSpeed <= sawSpeedMin)
                {
                    spin = Spin.Idle;
                }

                break;
        }
    }

    private enum Spin
    {
        Idle,
        Starting,
        SpinningUp,
        SpinningDown,
    }
}

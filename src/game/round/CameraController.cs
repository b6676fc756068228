using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>How strongly the camera shakes.</summary>
public enum CameraShakeType
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

/// <summary>How the saw holder moves each physics step.</summary>
public enum SawMode
{
    Hidden = 0,
    Override = 1,
    Tutorial = 2,
    Accelerating = 3,
    Normal = 4,
}

/// <summary>
/// Moves the view down the building with the horde. Its own object is the camera rig; the camera
/// is the rig's child and is shaken in its local space. It follows the deepest zombie with
/// smoothing that tightens when the camera lags, keeps a look-ahead offset by horde size, shows the
/// speed streaks and detects free-fall crashes, and drives the saw holder that chases the horde.
/// </summary>
public sealed class CameraController : ControllerBehaviour<CameraController>
{
    private const float currentTutorialSawSpeedMultiplier = 0.12f;
    private const float minimumStartlevelSawSpeedMultiplier = 0.2f;
    private const float initialStartlevelSawMinDistance = 0.5f;
    private const float flexibleSawMinDistance = 2f;
    private const float movementSmoothing = 0.01f;
    private const float followSmoothing = 0.5f;
    private const float stopSmoothing = 3f;
    private const float flexibleSmoothing = 2f;
    private const float fastFlexibleSmoothing = 1.5f;
    private const float veryFastFlexibleSmoothing = 1f;
    private const float speedEffectVelocityLimit = 8f;
    private const float flashTopSpeedLimit = 0.75f;
    private const float flashTopDelay = 0.75f;
    private const float characterFieldOfView = 30f;

    // Zoomed in on the character screen, the camera also drops below the waiting zombie so that the
    // zombie shows between the screen's name card and its grid.
    private const float characterFramingHeight = -4.5f;

    /// <summary>Bounds of the saw's descent per physics step, its rise per 100 of depth, and the continue's decrease.</summary>
    public const float MinCameraSpeed = 0.06f;
    public const float MaxCameraSpeed = 0.13f;
    private const float cameraSpeedStep = 0.01f;
    private const float continueSpeedDecrease = 0.03f;

    /// <summary>The camera, child of the rig.</summary>
    public Camera? Camera;

    /// <summary>Shakes the camera around its place below the rig (on the camera; found there when not set).</summary>
    public CameraShake? CameraShake;
    public SceneObject? FloorBottom;
    public SceneObject? FlexibleSawController;
    public SawMode CurrentSawMode = SawMode.Hidden;
    public float SawMinVolume;
    public float SawMaxVolume = 10f;
    public float SawMinEffect;
    public float SawMaxEffect = 10f;
    public float SawMinVolumeDistance = 15f;
    public float SawMinEffectDistance = 15f;
    public ParticleSystem? SpeedParticles;
    public float FreefallStopSensitivity = 0.07f;
    public float TutorialInitialSawMinDistance = 0.5f;
    public float FlexibleDangerSmoothingMultiplier = 0.2f;
    public float FastSmoothingOffsetLimit = 3.75f;
    public float VeryFastSmoothingOffsetLimit = 5f;
    public float SuppressedCameraSpeedMultiplier = 0.5f;
    public float FlexibleDangerVerticalOffset;
    public bool DynamicOffset;
    public float MinVerticalOffset;
    public float MaxVerticalOffset = 3f;
    public int ZombieAmountForDefaultOffset = 4;
    public float VerticalOffsetDuringContinue;
    public float LowestPlayerLockOffset = 6f;
    public int SawAccelerationLevelDuration = 4;
    public float LowShakeIntensity = 0.05f, LowShakeDecay = 0.005f;
    public float MediumShakeIntensity = 0.075f, MediumShakeDecay = 0.004f;
    public float HighShakeIntensity = 0.1f, HighShakeDecay = 0.003f;
    public float VeryHighShakeIntensity = 0.15f, VeryHighShakeDecay = 0.002f;
    public float SawIntroductionDuration = 2f;
    public float SawIntroductionDistance = -1f;
    public float ContinueParticleSpawnOffset = 3.7f;
    public float ContinuePlayerDistanceToSpawnParticles = 3.7f;
    public ParticleSystem? confettiParticles;

    /// <summary>Screen point (pixels) where collected coins go.</summary>
    public Vector2 cameraCoinTarget;

    /// <summary>The round's coin counter icon; its screen centre replaces <see cref="cameraCoinTarget"/>.</summary>
    public UiRect? coinCounterIcon;

    private bool isCoinCounterSought;

    /// <summary>The saw's descent per physics step, before factors.</summary>
    public float CameraSpeed { get; set; }
    public bool IsFreefallCrashPending;

    private float currentCameraSpeedMultiplier = 1f;
    private float currentCompareHeight;
    private Vector3 rigVelocity;
    private Vector3 sawVelocity;
    private float currentFlexibleSawMinDistanceTutorial;
    private float currentStartlevelSawMinDistance = initialStartlevelSawMinDistance;
    private float currentStartlevelSawSpeedMultiplier;
    private bool isSpeedEffectCurrentlyActive;
    private float lastPlayerY;
    private float flashTopTimer;
    private bool isFollowPlayerOverrideActive;
    private float initialFieldOfView;
    private Sequence? zoomSequence;
    private Sequence? sawSequence;
    private float currentFieldOfView;
    private readonly WaitSeconds sawAccelerationWait = new(0.5f);
    private float zoomTarget;
    private float zoomFramingTarget;
    private float zoomFraming;

    /// <summary>The rig's world height: the height the level assembly compares against.</summary>
    public float CameraHeight => Transform.Position.Y;

    public bool IsSpeedEffectActive => isSpeedEffectCurrentlyActive;

    public float ShakeIntensity => CameraShake?.Intensity ?? 0f;

    /// <summary>The saw's current speed factor (eases back to 1 after <see cref="SuppressCamera"/>; 0 while the round is not active).</summary>
    public float CameraSpeedMultiplier => currentCameraSpeedMultiplier;

    protected override void Awake()
    {
        base.Awake();
        initialFieldOfView = Camera?.FieldOfView ?? 60f;
        DynamicOffset = GameController.Instance?.DynamicCamera ?? true;
    }

    protected override void Start() => Initialize();

    public override void Initialize()
    {
        FlexibleSawController?.SetActive(true);
        FloorBottom?.SetActive(true);
        // The camera rests where the scene placed it below the rig; shakes move it around there.
        CameraShake ??= Camera?.SceneObject.GetComponent<CameraShake>();
        currentFlexibleSawMinDistanceTutorial = TutorialInitialSawMinDistance;
        currentCompareHeight = 100f;
        CameraSpeed = MathF.Max(MinCameraSpeed, GameController.Instance?.CameraSpeed ?? 0.07f);
    }

    protected override void Update()
    {
        var round = RoundController.Instance;
        if (round is { IsGameActive: true })
        {
            if (currentCameraSpeedMultiplier < 1f)
            {
                currentCameraSpeedMultiplier = MathUtil.Lerp(currentCameraSpeedMultiplier, 1f, Time.DeltaTime);
            }

            float depth = MathF.Abs(PlayerController.Instance?.GetPlayerMaxHeightVerticalPosition() ?? 0f);
            if (CameraSpeed < MaxCameraSpeed && depth > currentCompareHeight)
            {
                currentCompareHeight += 100f;
                CameraSpeed = MathF.Min(CameraSpeed + cameraSpeedStep, MaxCameraSpeed);
            }
        }
        else
        {
            currentCameraSpeedMultiplier = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        var horde = PlayerController.Instance;
        var round = RoundController.Instance;
        float dt = Time.FixedDeltaTime;
        if (horde is not { IsAnyPlayerEntityAlive: true })
        {
            StopSpeedEffect();
        }

        var rigPosition = Transform.LocalPosition;
        var saw = FlexibleSawController?.Transform;
        if (round == null || (!round.IsGameActive && !round.IsTutorialActive))
        {
            Transform.LocalPosition = MathUtil.SmoothDamp(rigPosition, rigPosition, ref rigVelocity, stopSmoothing, dt);
            if (saw != null)
            {
                var s = saw.LocalPosition;
                var target = new Vector3(s.X, MathF.Min(Transform.LocalPosition.Y + 2f, s.Y) + 0.1f, s.Z);
                saw.LocalPosition = MathUtil.SmoothDamp(s, target, ref sawVelocity, movementSmoothing, dt);
            }

            return;
        }

        if (horde == null)
        {
            return;
        }

        float deepest = horde.GetPlayerMaxHeightVerticalPosition();
        if (isFollowPlayerOverrideActive)
        {
            Transform.LocalPosition = MathUtil.SmoothDamp(rigPosition, new Vector3(rigPosition.X, deepest - LowestPlayerLockOffset, rigPosition.Z),
                ref rigVelocity, followSmoothing, dt);
            return;
        }

        float low = horde.GetLowestPlayerPosition().Y;
        float m = MathF.Abs(rigVelocity.Y);

        if (low > lastPlayerY - FreefallStopSensitivity && isSpeedEffectCurrentlyActive && IsFreefallCrashPending)
        {
            StopSpeedEffect();
            ShakeCamera(CameraShakeType.Medium);
            ParticleController.Instance?.Emit(ParticleType.FreefallImpactText, new Vector3(horde.GetLowestPlayerPosition().X, low, 0f));
            AudioController.Instance?.Play(AudioController.AudioType.HugeImpact);
            if (GameController.Instance is { } game)
            {
                GameData.AddSaturated(ref game.GameData.TotalFreefallCrashAmount, 1);
            }

            round.AddFreefallCrashAmount();
        }

        if (isSpeedEffectCurrentlyActive && m < speedEffectVelocityLimit)
        {
            StopSpeedEffect();
        }
        else if (!isSpeedEffectCurrentlyActive && m >= speedEffectVelocityLimit)
        {
            isSpeedEffectCurrentlyActive = true;
            SpeedParticles?.Play();
        }

        lastPlayerY = low;

        if (CurrentSawMode != SawMode.Hidden && !round.IsContinueFreefall)
        {
            if (flashTopTimer > 0f)
            {
                flashTopTimer -= dt;
            }

            if (m < flashTopSpeedLimit && flashTopTimer <= 0f)
            {
                EventController.Instance?.FlashTopGradient();
                flashTopTimer = flashTopDelay;
            }
        }

        float lag = rigPosition.Y - deepest;
        float k = lag > VeryFastSmoothingOffsetLimit ? veryFastFlexibleSmoothing
            : lag > FastSmoothingOffsetLimit ? fastFlexibleSmoothing
            : flexibleSmoothing;

        float o;
        if (DynamicOffset)
        {
            o = MathF.Round(Math.Clamp(ZombieAmountForDefaultOffset - horde.PlayerEntitiesCount, MinVerticalOffset, MaxVerticalOffset));
        }
        else if (VerticalOffsetDuringContinue > MinVerticalOffset)
        {
            o = VerticalOffsetDuringContinue;
            isSpeedEffectCurrentlyActive = false;
        }
        else
        {
            o = FlexibleDangerVerticalOffset;
        }

        float aim = deepest - o;
        if (IsFramingTutorialHorde)
        {
            float normal = aim;
            aim = FrameGuidedHorde(aim, horde);
            // After the hand-over the guided framing holds until the whole horde fits in the normal
            // one: from then on the normal follow leaves no zombie above the view the top bound ends.
            if (!IsGuidingTutorial && Tutorial.Instance is { } handedOver && HighestZombie(horde) + guidedFramingMargin - ViewHalfHeight() <= normal)
            {
                handedOver.EndHandOverGrace();
            }
        }

        Transform.LocalPosition = MathUtil.SmoothDamp(rigPosition, new Vector3(rigPosition.X, aim, rigPosition.Z), ref rigVelocity,
            FlexibleDangerSmoothingMultiplier * k, dt);

        if (saw != null)
        {
            UpdateSawSound(saw.Position.Y - deepest);
            MoveSaw(saw);
        }
    }

    // Room kept between a guided zombie's centre and the view's edge: its whole figure and a little more.
    private const float guidedFramingMargin = 1.5f;

    // How fast (units a second) the tutorial's saw may come down after the hand-over.
    private const float tutorialSawCatchUpSpeed = 3f;

    // How far below the view's middle (a share of half the view) the lowest guided zombie may be held.
    private const float guidedFallRoom = 0.4f;

    // Room kept between a guided zombie's centre and the tutorial saw's blades.
    private const float guidedSawClearance = 1.2f;

    private static bool IsGuidingTutorial => GameController.Instance?.GameState == GameState.Tutorial && Tutorial.Instance is { IsGuiding: true };

    // The guided part, and the grace just after its hand-over in which no zombie dies off the top.
    private static bool IsFramingTutorialHorde => IsGuidingTutorial || Tutorial.Instance is { IsHandingOver: true };

    private static float HighestZombie(PlayerController horde)
    {
        float highest = float.MinValue;
        var zombies = horde.PlayerEntities;
        for (int i = 0; i < zombies.Count; i++)
        {
            highest = MathF.Max(highest, zombies[i].Transform.LocalPosition.Y);
        }

        return highest;
    }

    /// <summary>
    /// In the guided part of the tutorial no zombie may be left behind above the view (nothing ends it
    /// there, and the lesson would go on over an empty building): the camera stays high enough for the
    /// highest zombie to show, as long as the lowest keeps room below it to fall into.
    /// </summary>
    private float FrameGuidedHorde(float aim, PlayerController horde)
    {
        float half = ViewHalfHeight();
        if (half <= 0f || horde.PlayerEntitiesCount == 0)
        {
            return aim;
        }

        float highest = float.MinValue, lowest = float.MaxValue;
        var zombies = horde.PlayerEntities;
        for (int i = 0; i < zombies.Count; i++)
        {
            float y = zombies[i].Transform.LocalPosition.Y;
            highest = MathF.Max(highest, y);
            lowest = MathF.Min(lowest, y);
        }

        // The lowest keeps the lower part of the view to fall into: the camera lags a falling zombie.
        float keepHighest = highest + guidedFramingMargin - half;
        float keepLowest = lowest + half * guidedFallRoom;
        return MathF.Max(aim, MathF.Min(keepHighest, keepLowest));
    }

    /// <summary>Half the height the view spans at the plane the horde falls in (z = 0).</summary>
    public float ViewHalfHeight()
    {
        if (Camera == null)
        {
            return 0f;
        }

        float depth = Camera.WorldToCameraSpace(new Vector3(Camera.Transform.Position.X, Camera.Transform.Position.Y, 0f)).Z;
        return depth <= 0f ? 0f : Camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, depth)).Y - Camera.Transform.Position.Y;
    }

    /// <summary>Current offset of the camera below the deepest point (what the rig aims at).</summary>
    public float CurrentTargetOffset(int hordeSize) =>
        DynamicOffset ? MathF.Round(Math.Clamp(ZombieAmountForDefaultOffset - hordeSize, MinVerticalOffset, MaxVerticalOffset))
            : VerticalOffsetDuringContinue > MinVerticalOffset ? VerticalOffsetDuringContinue : FlexibleDangerVerticalOffset;

    private void UpdateSawSound(float d)
    {
        var instance = AudioController.Instance?.sawAmbienceInstance;
        if (instance == null)
        {
            return;
        }

        instance.SetParameter("Distance", MathUtil.Lerp(SawMaxEffect, SawMinEffect, d / SawMinEffectDistance));
        instance.Volume = MathUtil.Lerp(SawMaxVolume, SawMinVolume, d / SawMinVolumeDistance);
    }

    private void MoveSaw(Transform saw)
    {
        float rigHeight = Transform.LocalPosition.Y;
        var s = saw.LocalPosition;
        float distance, factor;
        switch (CurrentSawMode)
        {
            case SawMode.Hidden:
                saw.LocalPosition = new Vector3(s.X, rigHeight + 10f, s.Z);
                return;
            case SawMode.Tutorial:
                distance = currentFlexibleSawMinDistanceTutorial;
                factor = currentTutorialSawSpeedMultiplier;
                break;
            case SawMode.Accelerating:
                distance = currentStartlevelSawMinDistance;
                factor = currentStartlevelSawSpeedMultiplier;
                break;
            case SawMode.Normal:
                distance = flexibleSawMinDistance;
                factor = 1f;
                break;
            default:
                return;
        }

        float target = MathF.Min(rigHeight + distance, s.Y) - CameraSpeed * currentCameraSpeedMultiplier * factor;
        if (CurrentSawMode == SawMode.Tutorial && IsFramingTutorialHorde && PlayerController.Instance is { IsAnyPlayerEntityAlive: true } horde)
        {
            // The tutorial's saw cannot cut (the lesson is not lost to it), so it must not be seen to
            // pass through the horde: it waits with its blades' edge above the highest zombie.
            target = MathF.Max(target, HighestZombie(horde) + guidedSawClearance - RoundTemplates.SawEdgeOffset);
        }
        else if (CurrentSawMode == SawMode.Tutorial)
        {
            // Handed over, the tutorial's saw comes down from where it waited at a pace a horde can
            // outrun, rather than dropping onto it at once.
            target = MathF.Max(target, s.Y - tutorialSawCatchUpSpeed * Time.FixedDeltaTime);
        }

        saw.LocalPosition = MathUtil.SmoothDamp(s, new Vector3(s.X, target, s.Z), ref sawVelocity, movementSmoothing, Time.FixedDeltaTime);
    }

    private void StopSpeedEffect()
    {
        isSpeedEffectCurrentlyActive = false;
        IsFreefallCrashPending = false;
        SpeedParticles?.Stop(true, clear: true);
    }

    public void ShakeCamera(CameraShakeType shakeType)
    {
        var (intensity, decay) = shakeType switch
        {
            CameraShakeType.Low => (LowShakeIntensity, LowShakeDecay),
            CameraShakeType.Medium => (MediumShakeIntensity, MediumShakeDecay),
            CameraShakeType.High => (HighShakeIntensity, HighShakeDecay),
            CameraShakeType.VeryHigh => (VeryHighShakeIntensity, VeryHighShakeDecay),
            _ => (0f, 0f),
        };
        if (intensity > 0f && CameraShake != null)
        {
            CameraShake.Strength = GameController.Instance?.Settings.ShakeScale ?? 1f;
            CameraShake.Shake(intensity, decay);
        }
    }

    public void DecreaseCameraSpeed() => CameraSpeed = MathF.Max(CameraSpeed - continueSpeedDecrease, MinCameraSpeed);

    public void SuppressCamera() => currentCameraSpeedMultiplier = SuppressedCameraSpeedMultiplier;

    /// <summary>Slides the saw into view, holds it, then starts its acceleration (outside the tutorial).</summary>
    public void IntroduceSaw()
    {
        StopSequence(sawSequence);
        // The acceleration that follows is made now, with the introduction, so that the hand-over
        // two seconds later (in the middle of play) allocates nothing.
        sawSequence = StartSequence(SawIntroduction(SawAcceleration()));
    }

    public void EndTutorialSaw()
    {
        StopSequence(sawSequence);
        sawSequence = StartSequence(SawAcceleration());
    }

    private IEnumerator SawIntroduction(IEnumerator acceleration)
    {
        CurrentSawMode = SawMode.Override;
        var saw = FlexibleSawController?.Transform;
        float t = 0f;
        while (t < 2f)
        {
            if (saw != null)
            {
                var s = saw.LocalPosition;
                float offset = t < 1f ? t * SawIntroductionDistance : SawIntroductionDistance;
                saw.LocalPosition = new Vector3(s.X, Transform.LocalPosition.Y + offset, s.Z);
            }

            t += Time.DeltaTime / SawIntroductionDuration;
            yield return null;
        }

        if (RoundController.Instance is not { IsTutorialActive: true })
        {
            while (acceleration.MoveNext())
            {
                yield return acceleration.Current;
            }
        }
    }

    private IEnumerator SawAcceleration()
    {
        CurrentSawMode = SawMode.Accelerating;
        int p0 = LevelUtility.Instance?.PassedLevels ?? 0;
        float step = 2f / SawAccelerationLevelDuration;
        while (true)
        {
            int k = (LevelUtility.Instance?.PassedLevels ?? 0) - p0;
            if (k >= SawAccelerationLevelDuration)
            {
                CurrentSawMode = SawMode.Normal;
                yield break;
            }

            currentStartlevelSawMinDistance = Math.Clamp(k * step, initialStartlevelSawMinDistance, flexibleSawMinDistance);
            currentStartlevelSawSpeedMultiplier = Math.Clamp(k / (float)SawAccelerationLevelDuration, minimumStartlevelSawSpeedMultiplier, 1f);
            yield return sawAccelerationWait;
        }
    }

    public void FollowPlayerOverride(bool isActive) => isFollowPlayerOverrideActive = isActive;

    public void ZoomIn() => Zoom(characterFieldOfView, characterFramingHeight);

    public void ZoomOut() => Zoom(initialFieldOfView, 0f);

    private void Zoom(float target, float framingHeight)
    {
        StopSequence(zoomSequence);
        zoomTarget = target;
        zoomFramingTarget = framingHeight;
        zoomSequence = StartSequence(ZoomSteps());
    }

    private IEnumerator ZoomSteps()
    {
        if (Camera == null)
        {
            yield break;
        }

        float transition = 0f;
        while (transition < 1f)
        {
            transition += Time.UnscaledDeltaTime;
            currentFieldOfView = Camera.FieldOfView;
            Camera.FieldOfView = MathUtil.Lerp(currentFieldOfView, zoomTarget, MathF.Min(transition, 1f));
            SetFraming(MathUtil.Lerp(zoomFraming, zoomFramingTarget, MathF.Min(transition, 1f)));
            yield return null;
        }
    }

    // The camera's rest height below the rig (its shakes move it around there).
    private void SetFraming(float height)
    {
        if (Camera == null)
        {
            return;
        }

        var shift = new Vector3(0f, height - zoomFraming, 0f);
        zoomFraming = height;
        if (CameraShake != null)
        {
            CameraShake.RestPosition += shift;
        }

        Camera.Transform.LocalPosition += shift;
    }

    public void ShowConfettiParticles()
    {
        if (confettiParticles == null)
        {
            return;
        }

        // Just above the top of the view as it is framed now (zoomed in on the character screen, the
        // view is lower and narrower than in play).
        if (Camera != null)
        {
            var place = confettiParticles.Transform.LocalPosition;
            float distance = Camera.Transform.LocalPosition.Z is var z && z < place.Z ? place.Z - z : 17f;
            float top = Camera.Transform.LocalPosition.Y + distance * MathF.Tan(Camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            confettiParticles.Transform.LocalPosition = place with { Y = top + 0.4f };
        }

        confettiParticles.SceneObject.SetActive(true);
        confettiParticles.Play();
    }

    public void DisableSpeedParticles() => SpeedParticles?.Stop(true, clear: true);

    /// <summary>
    /// The world point collected coins fly towards: mirrored through the camera from the counter's
    /// screen point. The point is the coin counter's icon where it is on screen now (so it holds at
    /// every window size and layout), else <see cref="cameraCoinTarget"/>.
    /// </summary>
    public Vector3 GetCameraCoinTargetPosition()
    {
        if (Camera == null)
        {
            return Transform.Position;
        }

        if (coinCounterIcon == null && !isCoinCounterSought)
        {
            isCoinCounterSought = true;
            var views = ViewController.Instance?.viewReferences;
            coinCounterIcon = (views?.Find(r => r.ViewType == GameState.Game)?.View as GameView)?.roundCoinIcon;
        }

        var screen = cameraCoinTarget;
        if (coinCounterIcon != null)
        {
            var r = coinCounterIcon.ScreenRect;
            screen = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }

        var c = Camera.Transform.Position;
        var w = Camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, c.Z + 2.5f));
        return c + (c - w);
    }

    /// <summary>Half the width of the view at world depth <paramref name="z"/> (the game area keeps 9:16).</summary>
    public float ViewHalfWidthAt(float z)
    {
        if (Camera == null)
        {
            return 7.5f * WindowHost.AspectRatio;
        }

        float distance = MathF.Max(0f, z - Camera.Transform.Position.Z);
        return MathF.Tan(Camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * distance * WindowHost.AspectRatio;
    }

    /// <summary>The x the view is centred on.</summary>
    public float ViewCentreX => Transform.Position.X;

    /// <summary>The rig's world height − 7.5: the bottom edge of the view at the building.</summary>
    public float GetLowestCameraPoint() => CameraHeight - 7.5f;

    /// <summary>The rig's world height + 7.5: the top edge of the view at the building.</summary>
    public float GetHighestCameraPoint() => CameraHeight + 7.5f;
}

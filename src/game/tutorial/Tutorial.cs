using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Teaches the first round: two hold indicators (one per half of the screen) with a hand that points
/// at the side to hold, a series of left and right moves first in a free fall in the sky and then
/// down through the first floors, the bite lesson with two highlights, a closing instruction panel,
/// and the hand-over to normal play. Every step is reported to analytics once. In a normal round the
/// scene may keep the indicators on show (<see cref="AlwaysShowHoldIndicators"/>), mirroring the
/// player's presses. The phases are started by the scene's <see cref="TutorialTimeline"/>.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>
    /// Fall distances that cut the floor phase into bands for FloorStep. Neighbouring guide bands
    /// share a border (47 to 50, then 50 to 52), so the values must ascend or a band becomes empty.
    /// </summary>
    private const float tutorialHoldRightDistance = 47f;
    private const float tutorialHoldLeftDistance = 50f;
    private const float tutorialHoldRight2Distance = 52f;
    private const float tutorialHoldLeft2Distance = 55.5f;
    private const float tutorialHoldRight3Distance = 58.5f;
    private const float tutorialHoldLeft3Distance = 62f;
    private const float tutorialHoldRight4Distance = 65f;
    private const float tutorialDisableGuidesDistance = 68f;
    private const float tutorialTeachInfectionDistance = 71f;
    private const float tutorialInfection2Timeout = 1.2f;
    private const float tutorialInstructionDistance = 125f;
    private const float tutorialDisableDistance = 145f;
    private const float sawEnableDelayAfterWarnings = 2f;
    /// <summary>
    /// Counted from the warnings, like the saw delay above, so the saw mode changes after 2 seconds
    /// and the floor phase begins after 4.
    /// </summary>
    private const float oldTutorialDelayAfterSaw = 4f;
    private const float freefallFreezeTime = 0.5f;
    /// <summary>
    /// Compared with the X of the lowest zombie: a right move needs 2.5 or more, the first left
    /// move -2.5 or less.
    /// </summary>
    private const float freefallRequiredXposition = 2.5f;
    private const float freefallCenterPosition = 0.23f;
    public const float sawEffectDelay = 2f;
    public const float multiplierTutorialDelay = 5f;
    /// <summary>
    /// MakeState uses each of these names both as a trigger and as a state tag, so the animator has
    /// to carry the same word for both.
    /// </summary>
    private const string animatorTriggerReleased = "Released";
    private const string animatorTriggerPressed = "Pressed";
    private const string animatorTriggerDisabled = "Disabled";

    /// <summary>The scene's tutorial, set when it is created.</summary>
    public static Tutorial? Instance { get; private set; }

    public bool AlwaysShowHoldIndicators;
    public Animator? HoldLeft;
    public Animator? HoldRight;
    public SceneObject? HoldLeftHand;
    public SceneObject? HoldRightHand;
    public SceneObject? Hint;
    public Animator? Instruction;

    /// <summary>Says why a lost guided round starts again (and pays nothing).</summary>
    public SceneObject? LostNotice;
    public float HintTime = 3f;
    /// <summary>
    /// Round play time in seconds, written by UpdateIndicators. It starts at 0, so before the first
    /// press the idle time counts from the start of the round.
    /// </summary>
    public float lastInputTime;
    public float noInputTime;
    public float lastHoldInputTime;
    public float noHoldInputTime;
    /// <summary>
    /// True while a phase sequence drives the indicators. FloorPhase runs only as long as this
    /// holds.
    /// </summary>
    public bool IsActive;
    public Vector2 MultiplierLocation = new(60f, 1155f);
    /// <summary>
    /// Cleared by ShowInstruction, which also makes IsGuiding false.
    /// </summary>
    public bool isInstructionEnabled = true;
    public bool isSawPlaying;
    public bool hasInfectionBeenTaught;
    public bool infectionTutorialsCompleted;
    public bool releasedZombieHorde;
    /// <summary>
    /// Whether the left side is enabled. UpdateIndicators ignores presses on a side whose flag is
    /// false and shows that side as disabled.
    /// </summary>
    public bool isLeft;
    public bool isRight;
    public bool isTutorialAnalyticsEnabled;
    /// <summary>
    /// Steps already sent; this lets FloorStep report the same step on every frame of a band
    /// without sending it twice.
    /// </summary>
    public List<TutorialAnalyticsEventType> completedSteps = new();

    private static readonly WaitSeconds tenthOfASecond = new(0.1f);

    // The hand on show was put there by the hint (no step pointed one), so it goes with the hint.
    private bool isHintHand;

    /// <summary>The player's first press has started the tutorial's fall (it is taken once).</summary>
    public bool HasFirstPress { get; private set; }

    /// <summary>The free fall in the sky is over and the zombie falls into the building.</summary>
    public bool IsFreefallReleased { get; private set; }

    /// <summary>The floor phase is running (started by the saw effects).</summary>
    public bool IsFloorPhaseStarted { get; private set; }

    /// <summary>The guided part: the round has not yet been handed over to normal play.</summary>
    public bool IsGuiding => isInstructionEnabled && SceneObject.ActiveInHierarchy && RoundController.Instance is { IsTutorialRound: true };

    /// <summary>The tutorial has ended (the object is off once its end has run).</summary>
    public bool IsOver { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so destroying an older tutorial
        // does not remove a newer one that has replaced it.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        var round = RoundController.Instance;
        // A missing round counts as a normal round. There is no return after the switch-off: the
        // parts below are still put into their hidden state.
        if (round is not { IsTutorialRound: true } && !AlwaysShowHoldIndicators)
        {
            SceneObject.SetActive(false);
        }

        isTutorialAnalyticsEnabled = Record?.IsGameTutorialEnabled ?? false;
        SetShown(HoldLeft, false);
        SetShown(HoldRight, false);
        HoldLeftHand?.SetActive(false);
        HoldRightHand?.SetActive(false);
        Hint?.SetActive(false);
        SetShown(Instruction, false);
        // Comes last because the lines above hide both indicators whatever the setting. They use
        // SetShown directly, since the toggle methods would refuse to hide them here.
        if (AlwaysShowHoldIndicators)
        {
            SetShown(HoldLeft, true);
            SetShown(HoldRight, true);
        }
    }

    /// <summary>
    /// Falls back to the current record when the controller or its record is missing.
    /// </summary>
    private static GameData? Record => GameController.Instance?.GameData ?? GameData.CurrentGameData;

    protected override void Update()
    {
        var round = RoundController.Instance;
        var horde = PlayerController.Instance;
        if (round == null || horde == null)
        {
            return;
        }

        if (AlwaysShowHoldIndicators && !IsActive)
        {
            isLeft = isRight = round.IsGameActive && horde.IsAnyPlayerEntityAlive;
            UpdateIndicators();
            bool hide = round.IsPaused || (!round.IsGameActive && !round.IsTutorialActive);
            SetShownIfDifferent(HoldLeft, !hide);
            SetShownIfDifferent(HoldRight, !hide);
        }

        if (IsActive)
        {
            return;
        }

        if (round.IsTutorialActive && Hint is { ActiveSelf: true } && lastInputTime <= float.Epsilon)
        {
            if ((int)MathF.Ceiling(noInputTime * 0.245f) % 2 == 1)
            {
                ShowHoldLeft();
            }
            else
            {
                ShowHoldRight();
            }
        }

        // The first press releases the waiting zombie; later presses between the phases must not
        // catch it again (a second release would hang it in the air).
        // A touch under swipe steering counts as well as a held side.
        if (!IsActive && !HasFirstPress && round.IsTutorialRound && round.IsGameActive &&
            (horde.HasValidInput || horde.IsLeftForce || horde.IsRightForce))
        {
            HasFirstPress = true;
            round.SetTutorialActive();
        }
    }

    // ----- entry operations (the scene's timeline calls them)

    /// <summary>The tutorial without its sky lesson: the zombie is let go at the next frame.</summary>
    public void EnableTutorial()
    {
        if (isTutorialAnalyticsEnabled)
        {
            AnalyticsController.Instance?.SendTutorialAnalytics(TutorialAnalyticsEventType.TutorialStart);
        }

        HoldLeftHand?.SetActive(false);
        HoldRightHand?.SetActive(false);
        // Passes released: true because this route skips FreefallPhase, which otherwise sets
        // IsFreefallReleased.
        StartSequence(ReleaseConstraintsAfter(null, released: true));
    }

    /// <summary>The sky lesson: right, left, right again, back to the middle, then the drop into the building.</summary>
    public void EnableFreefallTutorial()
    {
        if (isTutorialAnalyticsEnabled)
        {
            AnalyticsController.Instance?.SendTutorialAnalytics(TutorialAnalyticsEventType.TutorialStart);
        }

        // Set before the sequence starts, since FreefallPhase quits at once when it is false.
        IsActive = true;
        StartSequence(FreefallPhase());
    }

    /// <summary>The danger warnings, the tutorial saw and then the floor phase; only the first call counts.</summary>
    public void PlaySawEffects(float delay)
    {
        if (isSawPlaying)
        {
            return;
        }

        isSawPlaying = true;
        StartSequence(SawEffects(delay));
    }

    /// <summary>The "more zombies" tip after a delay of game time; then the tutorial's objects go.</summary>
    public void MultiplierTutorial(float delay)
    {
        // Without a delay the tip needs no sequence, so it also comes once the tutorial's object is off.
        if (delay <= 0f)
        {
            ShowMultiplierTip();
        }
        else
        {
            StartSequence(MultiplierTip(delay));
        }
    }

    public void SetPreferredCameraOffsetMode()
    {
        if (CameraController.Instance is { } camera)
        {
            // Takes the player's setting; without a GameController the dynamic offset counts as
            // on.
            camera.DynamicOffset = GameController.Instance?.DynamicCamera ?? true;
        }
    }

    // ----- indicators

    public void ToggleHoldLeftIndicator(bool toggle)
    {
        // Showing always goes through, while hiding is dropped when the scene keeps the indicators
        // on show. The hands are switched directly and have no such exception.
        if (toggle || !AlwaysShowHoldIndicators)
        {
            SetShown(HoldLeft, toggle);
        }
    }

    public void ToggleHoldRightIndicator(bool toggle)
    {
        if (toggle || !AlwaysShowHoldIndicators)
        {
            SetShown(HoldRight, toggle);
        }
    }

    public void ShowHoldLeft()
    {
        isHintHand = false;
        isLeft = isRight = true;
        ToggleHoldLeftIndicator(true);
        ToggleHoldRightIndicator(true);
        HoldLeftHand?.SetActive(true);
        HoldRightHand?.SetActive(false);
    }

    public void ShowHoldRight()
    {
        isHintHand = false;
        isLeft = isRight = true;
        ToggleHoldLeftIndicator(true);
        ToggleHoldRightIndicator(true);
        HoldLeftHand?.SetActive(false);
        HoldRightHand?.SetActive(true);
    }

    private void HideIndicatorsAndHands()
    {
        isHintHand = false;
        ToggleHoldLeftIndicator(false);
        ToggleHoldRightIndicator(false);
        HoldLeftHand?.SetActive(false);
        HoldRightHand?.SetActive(false);
    }

    /// <summary>Mirrors the presses on the indicators, keeps the idle times and shows the hint when the player waits.</summary>
    public void UpdateIndicators()
    {
        var horde = PlayerController.Instance;
        float t = (float)(TimeController.Instance?.GetRoundPlayTimeSeconds() ?? 0.0);
        // Under swipe steering the side is the way the finger slides, and every slide is steering.
        int side = horde?.SteeringSide ?? 0;
        bool steadily = horde is { IsHoldInput: true } or { UseSwipeInput: true };
        bool leftPressed = side < 0 && isLeft;
        MakeState(HoldLeft, leftPressed ? animatorTriggerPressed : isLeft ? animatorTriggerReleased : animatorTriggerDisabled);
        if (leftPressed)
        {
            lastInputTime = t;
            if (steadily)
            {
                lastHoldInputTime = t;
            }
        }

        bool rightPressed = side > 0 && isRight;
        MakeState(HoldRight, rightPressed ? animatorTriggerPressed : isRight ? animatorTriggerReleased : animatorTriggerDisabled);
        if (rightPressed)
        {
            lastInputTime = t;
            if (steadily)
            {
                lastHoldInputTime = t;
            }
        }

        noInputTime = t - lastInputTime;
        noHoldInputTime = t - lastHoldInputTime;
        bool showHint = (noInputTime > HintTime || noHoldInputTime > HintTime) && (isLeft || isRight) &&
                        (IsActive || RoundController.Instance is { IsTutorialActive: true });
        showHint = PointHintHand(showHint);
        if (Hint != null && Hint.ActiveSelf != showHint)
        {
            Hint.SetActive(showHint);
        }
    }

    // The hint tells the player to hold the side the hand points at, so it never shows without a
    // hand. Where no step points one (both sides free, the bite lesson), the hand points toward the
    // nearest human waiting below the zombie and to its side, and goes again with the hint; with no
    // such human there is nothing to point at, and the hint stays away too. Before the first press
    // the idle hand of the per-frame step points instead.
    // Returns whether the hint may show.
    private bool PointHintHand(bool showHint)
    {
        bool idlePointing = lastInputTime <= float.Epsilon && RoundController.Instance is { IsTutorialActive: true };
        int side = showHint && !idlePointing && (isHintHand || !IsHandShown) ? SideOfHumanBelow() : 0;
        if (side != 0)
        {
            SetShownIfDifferent(HoldLeftHand, side < 0);
            SetShownIfDifferent(HoldRightHand, side > 0);
            isHintHand = true;
            return true;
        }

        if (isHintHand)
        {
            HoldLeftHand?.SetActive(false);
            HoldRightHand?.SetActive(false);
            isHintHand = false;
            return false;
        }

        // A hand a step points (or the idle one) goes with the hint; with no hand there is no hint.
        return showHint && (idlePointing || IsHandShown);
    }

    // The side (−1, 1) of the nearest waiting human below the lowest zombie and more than a step to
    // its side: one it can reach by steering as it falls. 0: none.
    private static int SideOfHumanBelow()
    {
        var humans = LevelUtility.Instance?.SceneObject.Find("Humans");
        if (humans == null || PlayerController.Instance is not { IsAnyPlayerEntityAlive: true } horde)
        {
            return 0;
        }

        var lowest = horde.GetLowestPlayerPosition();
        float best = float.MaxValue;
        int side = 0;
        foreach (var human in humans.Children)
        {
            var p = human.Transform.Position;
            float dx = p.X - lowest.X;
            if (!human.ActiveInHierarchy || p.Y > lowest.Y - 0.3f || MathF.Abs(dx) < 0.8f)
            {
                continue;
            }

            float distance = Vector2.Distance(new Vector2(p.X, p.Y), lowest);
            if (distance < best)
            {
                best = distance;
                side = MathF.Sign(dx);
            }
        }

        return side;
    }

    private bool IsHandShown => HoldLeftHand is { ActiveSelf: true } || HoldRightHand is { ActiveSelf: true };

    private static void MakeState(Animator? indicator, string state)
    {
        // Runs every frame, so the trigger is skipped once the indicator has reached the state
        // with that tag.
        if (indicator != null && !indicator.IsInStateWithTag(state))
        {
            indicator.SetTrigger(state);
        }
    }

    // ----- phases

    private static float LowestX() => PlayerController.Instance is { IsAnyPlayerEntityAlive: true } horde ? horde.GetLowestPlayerPosition().X : 0f;

    /// <summary>
    /// The waits compare LowestX with a threshold and mirror the presses meanwhile. With nobody
    /// alive LowestX gives 0, which keeps the first three waits going (0 lies between -2.5 and 2.5)
    /// but ends the last, since 0 is not above 0.23.
    /// </summary>
    private IEnumerator FreefallPhase()
    {
        if (!IsActive)
        {
            yield break;
        }

        ShowHoldRight();
        while (LowestX() < freefallRequiredXposition)
        {
            UpdateIndicators();
            yield return null;
        }

        // Reported after the wait, so the step stands for a finished move, not for one just asked
        // for.
        ReportStep(TutorialAnalyticsEventType.HoldRight1);
        ShowHoldLeft();
        while (LowestX() > -freefallRequiredXposition)
        {
            UpdateIndicators();
            yield return null;
        }

        ReportStep(TutorialAnalyticsEventType.HoldLeft1);
        ShowHoldRight();
        while (LowestX() < freefallRequiredXposition)
        {
            UpdateIndicators();
            yield return null;
        }

        ReportStep(TutorialAnalyticsEventType.HoldRight2);
        // This left move ends at 0.23 instead of -2.5, so the zombie is near the middle when it is
        // frozen for the drop.
        ShowHoldLeft();
        while (LowestX() > freefallCenterPosition)
        {
            UpdateIndicators();
            yield return null;
        }

        ReportStep(TutorialAnalyticsEventType.HoldLeft2);
        var horde = PlayerController.Instance;
        // Input stays off through the drop; SawEffects turns it on again just before the floor
        // phase.
        horde?.DisablePlayerInput();
        HideIndicatorsAndHands();
        isLeft = isRight = false;
        yield return tenthOfASecond;

        // The constraints are loosened in stages: all three axes are held for half a second, then
        // only X and Z so that the fall is straight down, and a tenth of a second later none.
        horde?.EnablePlayerMovement(false, false,
            RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ);
        yield return new WaitSeconds(freefallFreezeTime);

        SkyScroller.Instance?.DisableSky();
        horde?.EnablePlayerMovement(false, false, RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ);
        // Passes released: false because this phase raises IsFreefallReleased itself at its end,
        // after the sound and particles have been started.
        yield return ReleaseConstraintsAfter(tenthOfASecond, released: false);
        if (horde is { IsAnyPlayerEntityAlive: true })
        {
            var first = horde.PlayerEntities[0];
            AudioController.Instance?.Play(AudioController.AudioType.CartoonFalling, first.Transform.Position);
            first.Movement?.PlayFreefallParticles();
        }

        ToggleHoldLeftIndicator(false);
        ToggleHoldRightIndicator(false);
        // Gives control back to Update until SawEffects sets the flag again for the floor phase.
        IsActive = false;
        IsFreefallReleased = true;
    }

    private IEnumerator ReleaseConstraintsAfter(SequenceWait? wait, bool released)
    {
        yield return wait;
        PlayerController.Instance?.EnablePlayerMovement(false, false, RigidbodyConstraints.None);
        if (released)
        {
            IsFreefallReleased = true;
        }
    }

    private IEnumerator SawEffects(float delay)
    {
        yield return new WaitSeconds(delay);
        DangerController.Instance?.EnableIndicators();
        // A sequence of its own, so its two seconds run inside the four-second wait below instead
        // of adding to it. With a delay of 2, the warnings come at 2 seconds, the saw mode at 4
        // and the floor phase at 6.
        StartSequence(TutorialSawAfterWarnings());
        yield return new WaitSeconds(oldTutorialDelayAfterSaw);
        PlayerController.Instance?.EnablePlayerInput();
        // Has to be true before FloorPhase starts, or its loop would end at once.
        IsActive = true;
        IsFloorPhaseStarted = true;
        StartSequence(FloorPhase());
    }

    private static IEnumerator TutorialSawAfterWarnings()
    {
        yield return new WaitSeconds(sawEnableDelayAfterWarnings);
        if (CameraController.Instance is { } camera)
        {
            camera.CurrentSawMode = SawMode.Tutorial;
        }
    }

    private IEnumerator FloorPhase()
    {
        while (IsActive)
        {
            // Without a controller the distance is 0, which lies below the first band at 47, so
            // FloorStep changes nothing.
            FloorStep(PlayerController.Instance?.GetPlayerMaxHeight() ?? 0f);
            // Comes after FloorStep so that the sides it enables are mirrored in the same frame.
            UpdateIndicators();
            yield return null;
        }
    }

    /// <summary>One frame of the floor phase at fall distance <paramref name="d"/>: the first band that matches wins.</summary>
    internal void FloorStep(float d)
    {
        // The guide bands include both ends, and a shared border goes to the earlier one: at
        // exactly 50 the hand is still on the right, at 50.1 on the left.
        if (d >= tutorialHoldRightDistance && d <= tutorialHoldLeftDistance)
        {
            ShowHoldRight();
        }
        else if (d >= tutorialHoldLeftDistance && d <= tutorialHoldRight2Distance)
        {
            ShowHoldLeft();
            // Entering a left band reports the right move that came before it, so the step runs
            // one behind the side shown. A band that is jumped over within one frame is not
            // reported.
            ReportStep(TutorialAnalyticsEventType.HoldRight3);
        }
        else if (d >= tutorialHoldRight2Distance && d <= tutorialHoldLeft2Distance)
        {
            ShowHoldRight();
            ReportStep(TutorialAnalyticsEventType.HoldLeft3);
        }
        else if (d >= tutorialHoldLeft2Distance && d <= tutorialHoldRight3Distance)
        {
            ShowHoldLeft();
            ReportStep(TutorialAnalyticsEventType.HoldRight4);
        }
        else if (d >= tutorialHoldRight3Distance && d <= tutorialHoldLeft3Distance)
        {
            ShowHoldRight();
            ReportStep(TutorialAnalyticsEventType.HoldLeft4);
        }
        else if (d >= tutorialHoldLeft3Distance && d <= tutorialHoldRight4Distance)
        {
            ShowHoldLeft();
            ReportStep(TutorialAnalyticsEventType.HoldRight5);
        }
        else if (d >= tutorialHoldRight4Distance && d <= tutorialDisableGuidesDistance)
        {
            ShowHoldRight();
            ReportStep(TutorialAnalyticsEventType.HoldLeft5);
        }
        else if (d >= tutorialDisableGuidesDistance && d < tutorialTeachInfectionDistance)
        {
            // Hides the guides but leaves both sides enabled, so presses still feed the idle times
            // and the hint can still appear.
            if (IsShown(HoldLeft) || IsShown(HoldRight))
            {
                HideIndicatorsAndHands();
                isLeft = isRight = true;
            }

            ReportStep(TutorialAnalyticsEventType.HoldRight6);
        }
        else if (d >= tutorialTeachInfectionDistance && !releasedZombieHorde)
        {
            // This branch stands before the two later ones, so the bite lesson holds back the
            // panel and the end until releasedZombieHorde is set, even past 125 or 145. Once it is
            // set, distances from 71 up to 125 match nothing.
            InfectionStep();
        }
        else if (d > tutorialInstructionDistance && d <= tutorialDisableDistance)
        {
            ShowInstruction();
        }
        else if (d > tutorialDisableDistance)
        {
            DisableTutorial();
        }
    }

    private void InfectionStep()
    {
        // The lesson takes at most one stage a frame. If four are already bitten when it begins
        // and a human is found, the first call highlights that human, the second starts the horde
        // highlight, and the third reports steps 2 to 4 and ends the lesson.
        int bitten = RoundController.Instance?.RoundBrainAmount ?? 0;
        if (!hasInfectionBeenTaught)
        {
            // With no human found the flag stays false, so the search is repeated on the next
            // frame and the later stages wait.
            if (NearestHuman() is { } human)
            {
                var viewport = ViewportOf(human.Transform.Position);
                TutorialHighlighter.Instance?.SetupOverlay(viewport, "Tasty Human...", TutorialHighlighter.TutorialTextLocation.middle,
                    0f, 2f, new[] { 1f, 0.75f }, false, false, false);
                hasInfectionBeenTaught = true;
            }
        }
        else if (bitten >= 1 && !infectionTutorialsCompleted)
        {
            infectionTutorialsCompleted = true;
            StartSequence(HordeHighlight());
            ReportStep(TutorialAnalyticsEventType.Infection1);
        }
        else if (bitten >= 2 && infectionTutorialsCompleted)
        {
            ReportStep(TutorialAnalyticsEventType.Infection2);
            if (bitten >= 3)
            {
                ReportStep(TutorialAnalyticsEventType.Infection3);
            }

            if (bitten >= 4)
            {
                ReportStep(TutorialAnalyticsEventType.Infection4);
                releasedZombieHorde = true;
            }
        }
    }

    // The waiting human nearest to the lowest zombie (strictly nearer than the best so far, from 1000).
    private static SceneObject? NearestHuman()
    {
        var humans = LevelUtility.Instance?.SceneObject.Find("Humans");
        var horde = PlayerController.Instance;
        if (humans == null || horde is not { IsAnyPlayerEntityAlive: true })
        {
            return null;
        }

        horde.GetLowestPlayerPosition(); // marks the lowest zombie
        // Stays at the world origin if no zombie carries the mark.
        var from = Vector3.Zero;
        foreach (var player in horde.PlayerEntities)
        {
            if (player.IsLowestPlayer)
            {
                from = player.Transform.Position;
            }
        }

        SceneObject? nearest = null;
        float best = 1000f;
        foreach (var human in humans.Children)
        {
            if (!human.ActiveInHierarchy)
            {
                continue;
            }

            float distance = Vector3.Distance(human.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                nearest = human;
            }
        }

        return nearest;
    }

    private static Vector2 ViewportOf(Vector3 world)
    {
        var camera = CameraController.Instance?.Camera;
        if (camera == null)
        {
            // The middle of the view stands in when there is no camera.
            return new Vector2(0.5f, 0.5f);
        }

        // Depth is set to 0, so a point in front of or behind that plane is projected as if it lay
        // on it.
        var viewport = camera.WorldToViewportPoint(new Vector3(world.X, world.Y, 0f));
        return new Vector2(viewport.X, viewport.Y);
    }

    /// <summary>
    /// Runs beside FloorPhase, so bites go on being counted during the wait. The horde is looked up
    /// only afterwards because it can change meanwhile, and the test for no children also guards
    /// the division below, which would give NaN.
    /// </summary>
    private IEnumerator HordeHighlight()
    {
        yield return new WaitSeconds(tutorialInfection2Timeout);
        var horde = PlayerController.Instance;
        if (horde == null || horde.SceneObject.Children.Count == 0)
        {
            yield break;
        }

        var sum = Vector3.Zero;
        foreach (var child in horde.SceneObject.Children)
        {
            sum += child.Transform.Position;
        }

        // The mean position of the direct children, active or not: two of them at X 1 and 3 give a
        // centre at 2.
        var centre = sum / horde.SceneObject.Children.Count;
        TutorialHighlighter.Instance?.SetupOverlay(ViewportOf(centre), "Bite Humans\n\nGet Zombies",
            TutorialHighlighter.TutorialTextLocation.top, 0f, 2f, new[] { 1.5f, 1.9f }, false, false, true);
    }

    /// <summary>The closing panel, once: the round is handed over to normal play.</summary>
    public void ShowInstruction()
    {
        // FloorStep calls this on every frame of its band; the guard lets only the first call
        // through.
        if (!isInstructionEnabled)
        {
            return;
        }

        isInstructionEnabled = false;
        ReportStep(TutorialAnalyticsEventType.TutorialOver);

        // Through the game state, so the hand-over also brings the round's own screen (pause, counters).
        var game = GameController.Instance;
        if (game is { GameState: GameState.Tutorial })
        {
            game.SetGameState(GameState.Game, ViewActionType.Switch, false);
        }
        else
        {
            // With no game controller, or one that is not in the Tutorial state, the round is set
            // active without a change of game state.
            RoundController.Instance?.SetGameActive();
        }

        // IsActive is left true, so FloorPhase goes on until the distance passes 145 and FloorStep
        // calls DisableTutorial.
        ToggleHoldLeftIndicator(false);
        ToggleHoldRightIndicator(false);
        SetShown(Instruction, true);
        Instruction?.SetTrigger("Show");
        Hint?.SetActive(false);
    }

    public void DisableTutorial()
    {
        // FloorPhase itself can be the caller: clearing the flag ends its loop, and stopping the
        // sequences also cancels those still waiting, such as a horde highlight or a delayed
        // multiplier tip.
        IsActive = false;
        StopAllSequences();
        ToggleHoldLeftIndicator(false);
        ToggleHoldRightIndicator(false);
        if (CameraController.Instance is { } camera)
        {
            // The same rule as in SetPreferredCameraOffsetMode; keep the two alike.
            camera.DynamicOffset = GameController.Instance?.DynamicCamera ?? true;
            camera.EndTutorialSaw();
        }

        GameTutorialOver();
    }

    /// <summary>The lost guided round is about to start again: the tips go and the notice says why.</summary>
    public void ShowLostNotice()
    {
        HideIndicatorsAndHands();
        Hint?.SetActive(false);
        LostNotice?.SetActive(true);
    }

    public void GameTutorialOver()
    {
        Hint?.SetActive(false);
        SetShown(Instruction, false);
        IsOver = true;
        // When the indicators are to stay on show the object must remain on, so that Update can go
        // on mirroring the presses; IsOver then is the only sign of the end.
        if (!AlwaysShowHoldIndicators)
        {
            SceneObject.SetActive(false);
        }
    }

    private IEnumerator MultiplierTip(float delay)
    {
        yield return new WaitSeconds(delay);
        ShowMultiplierTip();
    }

    // The highlighter refuses a delayed tip, so this one shows only its text and freezes nothing.
    private void ShowMultiplierTip()
    {
        TutorialHighlighter.Instance?.SetupOverlay(MultiplierLocation, "More Zombies\n\nMore Score",
            TutorialHighlighter.TutorialTextLocation.middle, 2f, 0f, null, false, false, false);
        GameTutorialOver();
    }

    private void ReportStep(TutorialAnalyticsEventType step)
    {
        // With analytics off the step is not recorded either, so completedSteps lists what was
        // sent, not what the player has done.
        if (!isTutorialAnalyticsEnabled || completedSteps.Contains(step))
        {
            return;
        }

        AnalyticsController.Instance?.SendTutorialAnalytics(step);
        completedSteps.Add(step);
    }

    /// <summary>
    /// Switches the whole object that carries the part, and does nothing when the part is not
    /// assigned.
    /// </summary>
    private static void SetShown(Component? part, bool shown) => part?.SceneObject.SetActive(shown);

    private static bool IsShown(Component? part) => part != null && part.SceneObject.ActiveSelf;

    private static void SetShownIfDifferent(SceneObject? part, bool shown)
    {
        if (part != null && part.ActiveSelf != shown)
        {
            part.SetActive(shown);
        }
    }

    private static void SetShownIfDifferent(Component? part, bool shown)
    {
        // Used by Update on every frame, so it compares first and calls SetActive only on a
        // change.
        if (part != null && part.SceneObject.ActiveSelf != shown)
        {
            part.SceneObject.SetActive(shown);
        }
    }
}

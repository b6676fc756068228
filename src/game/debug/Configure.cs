/*
 * Steps, toggles and displays the live tuning values of GameController. Awake copies the
 * controller's current numbers into Tunable objects, so stepping continues from what the game is
 * using. A button method then advances a Tunable or flips a flag and writes the result through
 * Apply, which does nothing while there is no GameController. A few methods also push the change
 * on to the engine, the frame-rate cap, the frame-rate overlay or the level menu, which would not
 * pick it up from the flag alone. Update polls LineFor by name, so no button method has to refresh
 * its own text.
 */
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The tuning panel (debug mode): each button steps one tuning value of <see cref="GameController"/>
/// through a fixed range and wraps around, switches flip the development flags, two sliders set the
/// coin totals and two buttons shorten the gift and daily-word timers. The panel rewrites its texts
/// from its values every frame while it shows.
/// </summary>
public sealed class Configure : Component
{
    /// <summary>One stepped value: its range, step and whether it wraps only past maximum + 0.01.</summary>
    public sealed class Tunable(float min, float max, float step, bool withTolerance)
    {
        public float Min { get; } = min;
        public float Max { get; } = max;
        public float Step { get; } = step;
        /// <summary>
        /// Repeated float additions of steps such as 0.1 drift, so the last sum can land slightly
        /// above Max and would wrap one step early without the slack. The slack has to stay smaller
        /// than Step: with a step of 0.01 it could let one value past the maximum. Whole steps and
        /// steps of 0.25 add up exactly and need none.
        /// </summary>
        public bool WithTolerance { get; } = withTolerance;
        public float Value;

        /// <summary>Adds the step; past the maximum the value wraps to the minimum.</summary>
        public float Next()
        {
            float next = Value + Step;
            // Wrapping lands on Min itself and drops the excess. For MoveForce, 95 + 5 gives 100,
            // which is kept, and the next call gives 105 and returns 5. Only the upper end is
            // checked, so a value loaded from below Min climbs from where it is.
            Value = next > Max + (WithTolerance ? 0.01f : 0f) ? Min : next;
            return Value;
        }
    }

    public readonly Tunable Gravity = new(1f, 2f, 0.1f, true);
    public readonly Tunable PlayerMass = new(10f, 100f, 10f, false);
    public readonly Tunable LinearDrag = new(0f, 1f, 0.1f, true);
    public readonly Tunable AngularDrag = new(0f, 1f, 0.1f, true);
    public readonly Tunable MoveForce = new(5f, 100f, 5f, false);
    public readonly Tunable CameraSpeed = new(0.06f, 0.12f, 0.01f, false);
    /// <summary>
    /// With this range and step there are just two settings: 60 + 30 exceeds the maximum and wraps
    /// to 30, and 30 + 30 gives 60.
    /// </summary>
    public readonly Tunable FPSLimit = new(30f, 60f, 30f, false);
    public readonly Tunable LevelDifficulty = new(1f, 5f, 1f, false);
    public readonly Tunable HumanProbability = new(0f, 1f, 0.1f, true);
    public readonly Tunable HardCurrencyProbability = new(0f, 1f, 0.01f, false);
    public readonly Tunable LetterInterval = new(5f, 50f, 5f, false);
    public readonly Tunable WaitTimeScale = new(0.05f, 1f, 0.05f, true);
    public readonly Tunable MaxSwipeSpeed = new(5f, 30f, 0.25f, false);
    public readonly Tunable SwipeEdgeFactor = new(1f, 13f, 0.25f, false);

    // Shown but changed by no button.
    public readonly Tunable BrainPartyInterval = new(5f, 50f, 5f, false);
    public readonly Tunable BrainPartyDuration = new(1f, 20f, 1f, false);
    public bool showCameraSpeed;

    public UiSlider? softCurrencySlider;
    public UiSlider? hardCurrencySlider;
    public float hardCurrencyValue;

    /// <summary>
    /// Awake divides by this maximum and OnSoftCurrencyChanged multiplies by it, so both directions
    /// must share one constant. Being a float, it also keeps the division of the int total from
    /// truncating to 0.
    /// </summary>
    public const float SoftCurrencyMaximum = 100000f;
    public const float HardCurrencyMaximum = 10000f;

    /// <summary>The panel's lines, by name (the button operation they belong to, or the display line).</summary>
    public readonly Dictionary<string, UiText> Texts = new(StringComparer.Ordinal);

    /// <summary>
    /// Looked up anew on each access and null while no controller exists, so callers test it before
    /// use.
    /// </summary>
    private static GameController? Game => GameController.Instance;

    protected override void Awake()
    {
        var game = Game;
        if (game == null)
        {
            // Without a controller the Tunables keep their initial 0 and the sliders are left
            // untouched.
            return;
        }

        // The controller holds a signed acceleration, while the panel steps a multiple of normal
        // gravity: -9.81 loads as 1 and -19.62 as 2. ChangeGravity applies the inverse, so the two
        // factors must match.
        Gravity.Value = game.Gravity / -9.81f;
        PlayerMass.Value = game.PlayerMass;
        LinearDrag.Value = game.LinearDrag;
        AngularDrag.Value = game.AngularDrag;
        MoveForce.Value = game.MoveForce;
        CameraSpeed.Value = game.CameraSpeed;
        FPSLimit.Value = game.LimitFPS;
        LevelDifficulty.Value = game.LevelDifficulty;
        HumanProbability.Value = game.HumanProbability;
        HardCurrencyProbability.Value = game.HardCurrencyProbability;
        LetterInterval.Value = game.LetterInterval;
        WaitTimeScale.Value = game.WaitTimeScale;
        MaxSwipeSpeed.Value = game.MaxSwipeSpeed;
        SwipeEdgeFactor.Value = game.SwipeEdgeFactor;
        // The slider works in fractions, so 25000 coins load as 0.25. It is set without notifying
        // because a change passed to OnSoftCurrencyChanged would write the total back after a trip
        // through a float and an int cast.
        softCurrencySlider?.SetValueWithoutNotify(game.GameData.SoftCurrencyAmount / SoftCurrencyMaximum);
        hardCurrencyValue = 0f;
        hardCurrencySlider?.SetValueWithoutNotify(0f);
    }

    // ----- stepping buttons

    public void ChangeGravity()
    {
        // Stepped once and kept in a local, because the controller and the engine need the same
        // number and a second Next would advance again. The step happens even when Apply finds no
        // controller.
        float value = Gravity.Next();
        Apply(g => g.Gravity = value * -9.81f);
        // The simulation has its own gravity vector, so it is set beside the tuning value; a
        // multiple of 1.5 gives -14.715 on the Y axis.
        Engine.Gravity = new System.Numerics.Vector3(0f, value * -9.81f, 0f);
    }

    /// <summary>
    /// Next runs inside the delegate, so without a controller the Tunable does not advance either
    /// and the two stay in step. The other one-line stepping methods rely on the same order.
    /// </summary>
    public void ChangePlayerMass() => Apply(g => g.PlayerMass = PlayerMass.Next());

    public void ChangeLinearDrag() => Apply(g => g.LinearDrag = LinearDrag.Next());

    public void ChangeAngularDrag() => Apply(g => g.AngularDrag = AngularDrag.Next());

    public void ChangeMoveForce() => Apply(g => g.MoveForce = MoveForce.Next());

    public void ChangeCameraSpeed() => Apply(g => g.CameraSpeed = CameraSpeed.Next());

    public void ChangeFPSLimit()
    {
        int fps = (int)FPSLimit.Next();
        Apply(g => g.LimitFPS = fps);
        // Storing LimitFPS does not change the running cap; this call does, and it also sets the
        // refresh divisor to 2 at 30 and 1 at 60.
        TargetFrameRate.SetTargetFPS(fps);
    }

    /// <summary>
    /// The cast loses nothing while range and step are whole numbers; a fractional step would be
    /// truncated here.
    /// </summary>
    public void ChangeLevelDifficulty() => Apply(g => g.LevelDifficulty = (int)LevelDifficulty.Next());

    public void ChangeHumanProbability() => Apply(g => g.HumanProbability = HumanProbability.Next());

    public void ChangeHardCurrencyProbability() => Apply(g => g.HardCurrencyProbability = HardCurrencyProbability.Next());

    public void ChangeLetterInterval() => Apply(g => g.LetterInterval = (int)LetterInterval.Next());

    public void ChangeWaitTimeScale() => Apply(g => g.WaitTimeScale = WaitTimeScale.Next());

    public void ChangeMaxSwipeSpeed() => Apply(g => g.MaxSwipeSpeed = MaxSwipeSpeed.Next());

    public void ChangeSwipeEdgeFactor() => Apply(g => g.SwipeEdgeFactor = SwipeEdgeFactor.Next());

    // ----- switches and cycles

    public void ToggleAdMode() => Apply(g => g.AdMode = !g.AdMode);

    public void ToggleShowFPS()
    {
        Apply(g => g.ShowFPS = !g.ShowFPS);
        // Initialize reads ShowFPS to show or hide the overlay, so it has to come after the flip.
        DebugController.Instance?.Initialize();
    }

    public void ToggleGodMode() => Apply(g => g.GodMode = !g.GodMode);

    public void ToggleShowLevelName() => Apply(g => g.ShowLevelName = !g.ShowLevelName);

    public void ToggleLevelForceOrder() => Apply(g => g.LevelForceOrder = !g.LevelForceOrder);

    public void ToggleLevelSwitchMenu()
    {
        Apply(g => g.LevelSwitchMenu = !g.LevelSwitchMenu);
        // The switcher reads the flag when refreshed, so the flip must come first.
        LevelSwitcher.Refresh(Engine);
    }

    public void ToggleForceLetters() => Apply(g => g.ForceLetters = !g.ForceLetters);

    public void TogglePhysiques() => Apply(g => g.PhysiqueMode = !g.PhysiqueMode);

    public void TogglePowerups() => Apply(g => g.PowerupMode = !g.PowerupMode);

    public void ToggleDynamicCamera() => Apply(g => g.DynamicCamera = !g.DynamicCamera);

    /// <summary>Exhibition mode stands in for the adverts, so switching it on switches them off.</summary>
    public void ToggleExhibitionMode()
    {
        Apply(g => g.ExhibitionMode = !g.ExhibitionMode);
        // Tested after the flip. ToggleAdMode inverts rather than clears, so requiring AdMode to
        // be true keeps this from switching adverts on. Leaving exhibition mode does not bring
        // them back.
        if (Game is { ExhibitionMode: true, AdMode: true })
        {
            ToggleAdMode();
        }
    }

    /// <summary>
    /// Cycles Off, Rare, Random and back to Off; the last arm also returns an unlisted value to
    /// Off.
    /// </summary>
    public void ToggleAccessories() => Apply(g => g.AccessoryMode = g.AccessoryMode switch
    {
        AccessoryMode.Off => AccessoryMode.Rare,
        AccessoryMode.Rare => AccessoryMode.Random,
        _ => AccessoryMode.Off,
    });

    public void ToggleNotificationMode() => Apply(g => g.NotificationMode = g.NotificationMode switch
    {
        NotificationMode.Default => NotificationMode.Cancel,
        NotificationMode.Cancel => NotificationMode.CancelAlt,
        _ => NotificationMode.Default,
    });

    // ----- sliders and timers

    /// <summary>The coin total from the soft-currency slider (0 to 100000).</summary>
    public void OnSoftCurrencyChanged(float fraction)
    {
        if (Game is { } game)
        {
            // The cast drops any fraction of a coin: 0.5 gives 50000. The total is stored before
            // the display is asked to update.
            game.GameData.SoftCurrencyAmount = (int)(fraction * SoftCurrencyMaximum);
            CurrencyController.Instance?.RequestTotalCoinUpdate();
        }
    }

    /// <summary>The hard-currency slider (0 to 10000) changes only the panel's own value.</summary>
    public void OnHardCurrencyChanged(float fraction) => hardCurrencyValue = fraction * HardCurrencyMaximum;

    /// <summary>The daily-word countdown down to ten seconds.</summary>
    public void ResetQuestTime()
    {
        // Both controllers are required, so the running countdown and the ticks in the record
        // change together or not at all.
        if (TimeController.Instance is { } timers && Game is { } game)
        {
            timers.DailyWordTimeSpan = TimeSpan.FromSeconds(10);
            game.GameData.DailyWordTime = timers.DailyWordTimeSpan.Ticks;
        }
    }

    /// <summary>The gift countdown down to ten seconds.</summary>
    public void ResetGiftTime()
    {
        if (TimeController.Instance is { } timers && Game is { } game)
        {
            timers.GiftTimeSpan = TimeSpan.FromSeconds(10);
            game.GameData.GiftTime = timers.GiftTimeSpan.Ticks;
        }
    }

    /// <summary>
    /// Runs the change only when a controller exists; a delegate that also steps a Tunable is
    /// skipped as a whole.
    /// </summary>
    private static void Apply(Action<GameController> change)
    {
        if (Game is { } game)
        {
            change(game);
        }
    }

    // ----- texts

    protected override void Update()
    {
        foreach (var (name, text) in Texts)
        {
            string line = LineFor(name);
            // Lines are rebuilt every frame, but the text object is assigned only when its content
            // differs.
            if (text.Text != line)
            {
                text.Text = line;
            }
        }
    }

    /// <summary>The panel's text of a line from the current values.</summary>
    public string LineFor(string name)
    {
        var game = Game;
        if (game == null)
        {
            return "";
        }

        // Keys are mostly method names taken with nameof, so renaming a method changes the key
        // expected in Texts, and an unknown key is shown as its own text. Gravity, the FPS limit,
        // level difficulty, letter interval and the flags are read from the controller; the other
        // stepped lines show the panel's Tunable and so follow only its own steps. Some are scaled
        // for reading: a drag of 0.3 shows as 3, a probability of 0.3 as 30%.
        return name switch
        {
            nameof(ChangeGravity) => "Gravity: " + Decimal(game.Gravity),
            nameof(ChangePlayerMass) => "Player mass: " + Rounded(PlayerMass.Value),
            nameof(ChangeLinearDrag) => "Linear drag: " + Rounded(LinearDrag.Value * 10f),
            nameof(ChangeAngularDrag) => "Angular drag: " + Rounded(AngularDrag.Value * 10f),
            nameof(ChangeMoveForce) => "Move force: " + Rounded(MoveForce.Value),
            nameof(ChangeCameraSpeed) => "Camera speed: " + Rounded(CameraSpeed.Value * 100f),
            nameof(ChangeFPSLimit) => "Limit FPS: " + game.LimitFPS.ToString(CultureInfo.InvariantCulture),
            nameof(ChangeLevelDifficulty) => "Level diff: " + game.LevelDifficulty.ToString(CultureInfo.InvariantCulture),
            nameof(ChangeHumanProbability) => "Human probability: " + Rounded(HumanProbability.Value * 100f) + "%",
            nameof(ChangeHardCurrencyProbability) => "HC probability: " + Rounded(HardCurrencyProbability.Value * 100f) + "%",
            nameof(ChangeLetterInterval) => "Letter interval: " + game.LetterInterval.ToString(CultureInfo.InvariantCulture),
            nameof(ChangeWaitTimeScale) => "Wait time scale: " + Rounded(WaitTimeScale.Value * 100f) + "%",
            nameof(ChangeMaxSwipeSpeed) => "Max swiping speed: " + Decimal(MaxSwipeSpeed.Value),
            nameof(ChangeSwipeEdgeFactor) => "Swipe edge factor: " + Decimal(SwipeEdgeFactor.Value),
            nameof(ToggleAdMode) => "Ad mode: " + game.AdMode,
            nameof(ToggleShowFPS) => "Show FPS: " + game.ShowFPS,
            nameof(ToggleGodMode) => "God mode: " + game.GodMode,
            nameof(ToggleShowLevelName) => "Show level name: " + game.ShowLevelName,
            nameof(ToggleLevelForceOrder) => "Force level order: " + game.LevelForceOrder,
            nameof(ToggleLevelSwitchMenu) => "Level switcher menu: " + game.LevelSwitchMenu,
            nameof(ToggleForceLetters) => "Force letters: " + game.ForceLetters,
            nameof(TogglePhysiques) => "Physiques: " + game.PhysiqueMode,
            nameof(TogglePowerups) => "Powerups: " + game.PowerupMode,
            nameof(ToggleDynamicCamera) => "Dynamic camera: " + game.DynamicCamera,
            nameof(ToggleExhibitionMode) => "Exhibition mode: " + game.ExhibitionMode,
            nameof(ToggleAccessories) => "Accessories: " + game.AccessoryMode,
            nameof(ToggleNotificationMode) => "Notification mode: " + game.NotificationMode,
            "ShowCameraSpeed" => "Show camera speed: " + showCameraSpeed,
            "BrainPartyInterval" => "Brain party interval: " + Rounded(0f) + "s",
            "BrainPartyDuration" => "Brain party duration: " + Rounded(0f) + "s",
            "SoftCurrency" => "Coins: " + game.GameData.SoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
            "HardCurrency" => "Gems: " + ((int)hardCurrencyValue).ToString(CultureInfo.InvariantCulture),
            _ => name,
        };
    }

    /// <summary>
    /// Rounding instead of a bare cast absorbs float drift, so 2.9999998 reads 3 and not 2. Exact
    /// halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static string Rounded(float value) =>
        ((int)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    // The shortest text that reads back as the same number.
    private static string Decimal(float value) => value.ToString(CultureInfo.InvariantCulture);
}

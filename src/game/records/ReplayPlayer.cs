using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Plays a replay's round in the Game state: lets the round go, takes its continue or gives it up at
/// the steps the recording did (the steering itself comes from the tape, step by step, see
/// <see cref="PlayerController"/>). In the window it runs the recorded frame length, at 1×, 2× or 4×,
/// and pauses; a "REPLAY" strip with the speed and pause buttons stays over the round.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public static readonly int[] Speeds = { 1, 2, 4 };

    public UiText? speedText;
    public UiText? pauseText;
    public SceneObject? overlay;

    private int speedIndex;
    private bool isPaused;
    private bool started;

    public int Speed => Speeds[speedIndex];

    public bool IsPaused => isPaused;

    // The frame length itself is set when the replay's scene is built (see MainScene).
    protected override void Start() => ShowState();

    /// <summary>1× → 2× → 4× → 1×.</summary>
    public void ToggleSpeed()
    {
        speedIndex = (speedIndex + 1) % Speeds.Length;
        ShowState();
    }

    public void TogglePause()
    {
        isPaused = !isPaused;
        ShowState();
    }

    private void ShowState()
    {
        if (Engine.SteppedFrameTime != null)
        {
            Engine.SteppedFramesPerTurn = isPaused ? 0 : Speed;
        }

        if (speedText != null)
        {
            speedText.Text = Speed switch { 1 => "1x", 2 => "2x", _ => "4x" };
        }

        if (pauseText != null)
        {
            pauseText.Text = isPaused ? "PLAY" : "PAUSE";
        }
    }

    protected override void Update()
    {
        var round = RoundController.Instance;
        var game = GameController.Instance;
        if (round?.Tape is not { } tape || game == null)
        {
            return;
        }

        // The round's moments come at the frames the recording had them, asked for as the player did.
        int frame = round.SceneFrame;
        if (!started && game.GameState == GameState.Start && tape.StartStep >= 0 && frame >= tape.StartStep)
        {
            started = true;
            game.SetGameState(GameState.Game, ViewActionType.Switch, false);
        }
        else if (game.GameState == GameState.Revive && AdController.Instance?.IsAdPlaying() != true)
        {
            if (tape.ContinueStep >= 0 && frame >= tape.ContinueStep && !round.IsContinueUsed)
            {
                round.AdToContinue();
            }
            else if (tape.EndStep >= 0 && frame >= tape.EndStep && (tape.ContinueStep < 0 || round.IsContinueUsed))
            {
                round.SetLoseGameState();
            }
        }

        // P or the pad's North (Y) pauses and resumes, S or West (X) changes the speed (the pad's Start
        // pauses the round itself); a pad button the player bound to an action keeps doing that action.
        if (Input.GetKeyDown(Key.P) || PadDown(PauseButton))
        {
            TogglePause();
        }
        else if (Input.GetKeyDown(Key.S) || PadDown(SpeedButton))
        {
            ToggleSpeed();
        }
    }

    /// <summary>The pad's buttons for pausing and for the speed over a replay.</summary>
    public const PadButton PauseButton = PadButton.North;

    public const PadButton SpeedButton = PadButton.West;

    private bool PadDown(PadButton button)
    {
        if (!Input.GetPadDown(button))
        {
            return false;
        }

        var bindings = Input.Bindings;
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            if (bindings.PadOf((InputAction)a) == button)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The strip over a replay: "REPLAY", the speed and pause buttons.</summary>
    public static ReplayPlayer Create(Engine engine)
    {
        var player = engine.CreateObject("ReplayPlayer").AddComponent<ReplayPlayer>();
        if (engine.IsHeadless)
        {
            return player;
        }

        var canvas = Ui.CreateCanvas(engine, "ReplayStrip", sortOrder: 400);
        var strip = Ui.CreateImage(canvas.SceneObject, "Strip", UiSprites.Pill, Color.FromBytes(40, 26, 70).WithAlpha(0.85f));
        strip.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(860f, 130f), new Vector2(0.5f, 0f));
        var label = ScreenText.Label(strip.SceneObject, "Label", "<color=#FFE23D>REPLAY</color>", 64f);
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 4f), new Vector2(320f, 100f), new Vector2(0f, 0.5f));
        var speed = Ui.CreateButton(strip.SceneObject, "Speed", "1x", Color.FromBytes(60, 150, 255), fontSize: 56f);
        speed.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-290f, 0f), new Vector2(170f, 100f), new Vector2(1f, 0.5f));
        speed.OnClick.AddListener(player.ToggleSpeed);
        var pause = Ui.CreateButton(strip.SceneObject, "Pause", "PAUSE", Color.FromBytes(255, 112, 67), fontSize: 48f);
        pause.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(240f, 100f), new Vector2(1f, 0.5f));
        pause.OnClick.AddListener(player.TogglePause);
        player.speedText = speed.SceneObject.Find("Label")?.GetComponent<UiText>();
        player.pauseText = pause.SceneObject.Find("Label")?.GetComponent<UiText>();
        player.overlay = canvas.SceneObject;
        return player;
    }
}

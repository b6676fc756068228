using System.Globalization;
using System.Reflection;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The player-record editor (debug mode): a switch with − and + for every public field of
/// <see cref="GameData"/> in declaration order, opened by three fingers held still on the start
/// screen (F3 on the desktop) into the <see cref="GameState.Debug"/> state. It also shows or hides the
/// frame-rate overlay.
/// </summary>
public sealed class DebugController : ControllerBehaviour<DebugController>
{
    public SceneObject? debugSwitchParent;
    public DebugOverlayView? debugOverlayView;
    public bool isDebugMode = true;
    public SceneObject? debugSwitchTemplate;
    public bool ignoreFieldsContainingString;
    public List<string> ignoreStrings = new();
    public List<DebugSwitch> debugSwitches = new();
    public int minValue;
    public int maxValue = 100;
    public int changeInt = 1;
    public float changeFloat = 0.1f;

    /// <summary>The record's public fields in declaration order, numbered from 0.</summary>
    public static readonly FieldInfo[] RecordFields =
        typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    private static GameData? Record => GameController.Instance?.GameData ?? GameData.CurrentGameData;

    protected override void Awake()
    {
        base.Awake();
        if (debugSwitchParent == null || debugSwitchTemplate == null)
        {
            return;
        }

        var record = Record;
        for (int index = 0; index < RecordFields.Length; index++)
        {
            var field = RecordFields[index];
            if (IsIgnored(field.Name))
            {
                continue;
            }

            var copy = Engine.Instantiate(debugSwitchTemplate, debugSwitchParent);
            copy.Name = field.Name;
            var debugSwitch = copy.GetComponent<DebugSwitch>()!;
            debugSwitch.Setup(this, index, field.Name, record == null ? "" : FormatValue(field.GetValue(record)));
            debugSwitches.Add(debugSwitch);
        }
    }

    private bool IsIgnored(string name)
    {
        if (!ignoreFieldsContainingString)
        {
            return false;
        }

        string lower = name.ToLowerInvariant();
        return ignoreStrings.Any(s => !string.IsNullOrWhiteSpace(s) && lower.Contains(s.ToLowerInvariant()));
    }

    private static string FormatValue(object? value) => value switch
    {
        float f => f.ToString("F1", CultureInfo.InvariantCulture),
        null => "",
        System.Collections.ICollection list => "List (" + list.Count.ToString(CultureInfo.InvariantCulture) + ")",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Shows the frame-rate overlay when the tuning value asks for it, else hides it.</summary>
    public override void Initialize()
    {
        if (debugOverlayView == null)
        {
            return;
        }

        if (GameController.Instance is { ShowFPS: true })
        {
            debugOverlayView.Enable(true);
        }
        else
        {
            debugOverlayView.Disable(true);
        }
    }

    /// <summary>Changes the record field with that number by one step; returns the text it now shows.</summary>
    public string ChangeGameSetting(int index, int value)
    {
        var record = Record;
        if (record == null || index < 0 || index >= RecordFields.Length)
        {
            return "";
        }

        var field = RecordFields[index];
        switch (field.GetValue(record))
        {
            case bool b:
                field.SetValue(record, !b);
                return (!b).ToString();
            case int i:
            {
                int next = i + value * changeInt;
                if (next >= minValue && next <= maxValue)
                {
                    field.SetValue(record, next);
                    return next.ToString(CultureInfo.InvariantCulture);
                }

                return i.ToString(CultureInfo.InvariantCulture);
            }

            case float f:
            {
                float next = f + value * changeFloat;
                if (next >= minValue && next <= maxValue)
                {
                    field.SetValue(record, next);
                    f = next;
                }

                return f.ToString("F1", CultureInfo.InvariantCulture);
            }

            default:
                Log.Error("Non-supported field type!");
                return "";
        }
    }

    protected override void Update()
    {
        var game = GameController.Instance;
        if (!isDebugMode || game is not { GameState: GameState.Start } || Input.TouchCount != 3)
        {
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            if (Input.GetTouch(i).Phase != TouchPhase.Stationary)
            {
                return;
            }
        }

        game.SetGameState(GameState.Debug, ViewActionType.Switch, false);
    }
}

/// <summary>One line of the record editor: the field's name and value with − and + beside it.</summary>
public sealed class DebugSwitch : Component
{
    public UiText? selectionText;
    public UiButton? increaseButton;
    public UiButton? decreaseButton;
    public int debugSettingIndex;
    public string debugSettingName = "";

    private DebugController? owner;

    public void Setup(DebugController controller, int index, string name, string value)
    {
        owner = controller;
        debugSettingIndex = index;
        debugSettingName = name;
        Show(value);
        increaseButton?.OnClick.AddListener(Increase);
        decreaseButton?.OnClick.AddListener(Decrease);
    }

    public void Increase() => Show(owner?.ChangeGameSetting(debugSettingIndex, 1) ?? "");

    public void Decrease() => Show(owner?.ChangeGameSetting(debugSettingIndex, -1) ?? "");

    private void Show(string value)
    {
        if (selectionText != null)
        {
            selectionText.Text = debugSettingName + ": " + value;
        }
    }
}

/// <summary>The frame-rate overlay: this frame's rate and the running mean, rewritten every 0.2 s.</summary>
public sealed class DebugOverlayView : ViewBehaviour
{
    public UiText? textFPS;
    public int currentFPS;
    public float currentAverageFPS;
    public int quantity;
    public float updateViewDelay = 0.2f;

    private float sinceUpdate;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // A hair over the quotient, so that a frame of exactly 1/60 s reads 60 rather than 59.
        int f = dt > 0f ? (int)(1f / dt + 0.001f) : 0;
        currentFPS = f;
        currentAverageFPS += (f - currentAverageFPS) / (quantity + 1);
        quantity += 1;
        sinceUpdate += Time.DeltaTime;
        if (sinceUpdate >= updateViewDelay && textFPS != null)
        {
            sinceUpdate = 0f;
            textFPS.Text = currentFPS.ToString(CultureInfo.InvariantCulture) + "\n" +
                           currentAverageFPS.ToString("F1", CultureInfo.InvariantCulture);
        }
    }
}

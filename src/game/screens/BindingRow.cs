using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A control row of the settings screen: the action, its key and its pad input as pictures. A press
/// waits for the next key or pad input and binds it (for the keyboard or the pad, whichever it came
/// from); an input another action used is swapped, never shared. A click elsewhere or five seconds
/// without an input give up.
/// </summary>
public sealed class BindingRow : Component
{
    public const float WaitSeconds = 5f;
    public const string WaitText = "PRESS A KEY OR BUTTON";

    public InputAction action;
    public UiText? waitText;
    public InputPrompt? keyPicture;
    public InputPrompt? padPicture;

    private double waitStarted = -1;
    private long pressFrame;

    public bool IsWaiting => waitStarted >= 0;

    protected override void OnEnable() => Show();

    protected override void OnDisable()
    {
        if (IsWaiting)
        {
            Stop();
        }
    }

    /// <summary>The button's action: wait for the input to bind.</summary>
    public void Press()
    {
        if (IsWaiting)
        {
            return;
        }

        waitStarted = Time.UnscaledTime;
        pressFrame = Time.FrameCount;
        Input.BeginCapture();
        Show();
    }

    protected override void Update()
    {
        if (!IsWaiting || Time.FrameCount == pressFrame)
        {
            return;
        }

        var input = Input;
        var bindings = input.Bindings;
        if (input.CapturedKey != Key.None)
        {
            bindings.Bind(action, input.CapturedKey);
            Done();
        }
        else if (input.CapturedPad != PadButton.None)
        {
            bindings.Bind(action, input.CapturedPad);
            Done();
        }
        else if (input.DevicePointerPressed || Time.UnscaledTime - waitStarted > WaitSeconds)
        {
            Stop();
        }
    }

    private void Done()
    {
        Stop();
        GetComponentInParent<SettingsView>()?.MarkChanged();
        // Every row shows its pictures again: a swap changed another row too.
        foreach (var row in SceneObject.Parent?.GetComponentsInChildren<BindingRow>() ?? [])
        {
            row.Show();
        }
    }

    private void Stop()
    {
        waitStarted = -1;
        Input.EndCapture();
        Show();
    }

    public void Show()
    {
        bool waiting = IsWaiting;
        waitText?.SceneObject.SetActive(waiting);
        keyPicture?.SceneObject.SetActive(!waiting);
        padPicture?.SceneObject.SetActive(!waiting);
    }
}

using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Fades a view's UI group in and out in real time (so it also runs while the game is paused):
/// each frame closes a fixed fraction per second of the remaining gap, snapping at the end.
/// </summary>
public sealed class ViewFader : Component
{
    public UiGroup? uiGroup;
    public float fadeInSpeed = 7.5f;
    public float fadeOutSpeed = 7.5f;
    public float fadeAccuracy = 0.01f;

    private Fade fade;
    private bool disableWhenFadedOut;
    private long lastStepFrame = -1;

    public UiGroup? Group => uiGroup;

    protected override void Awake() => uiGroup ??= GetComponent<UiGroup>();

    public void FadeIn(bool startFadedOut, bool isInstant)
    {
        fade = Fade.None;
        if (uiGroup == null)
        {
            return;
        }

        if (startFadedOut)
        {
            uiGroup.Alpha = 0f;
        }

        if (isInstant)
        {
            uiGroup.Alpha = 1f;
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        uiGroup.Interactable = true;
        fade = Fade.In;
        StepFade();
    }

    public void FadeOut(bool startFadedIn, bool isInstant, bool disableAfterFadedOut)
    {
        fade = Fade.None;
        if (uiGroup == null)
        {
            return;
        }

        if (startFadedIn)
        {
            uiGroup.Alpha = 1f;
        }

        if (isInstant)
        {
            uiGroup.Alpha = 0f;
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        uiGroup.Interactable = false;
        fade = Fade.Out;
        disableWhenFadedOut = disableAfterFadedOut;
        StepFade();
    }

    // A fade runs frame by frame rather than as a timed sequence, so showing and hiding pages (the
    // steering hint leaving mid-round among them) allocates nothing. It takes its first step when
    // asked and one step in each later frame.
    protected override void Update()
    {
        if (fade != Fade.None && Time.FrameCount != lastStepFrame)
        {
            StepFade();
        }
    }

    // Deactivation ends a fade where it is, as it ends everything else the page was doing.
    protected override void OnDisable() => fade = Fade.None;

    private void StepFade()
    {
        var group = uiGroup!;
        lastStepFrame = Time.FrameCount;
        if (fade == Fade.In)
        {
            if (group.Alpha < 1f - fadeAccuracy)
            {
                group.Alpha = MathF.Min(1f, MathUtil.LerpUnclamped(group.Alpha, 1f, MathUtil.Clamp01(fadeInSpeed * Time.UnscaledDeltaTime)));
                return;
            }

            group.Alpha = 1f;
            fade = Fade.None;
            return;
        }

        if (group.Alpha > fadeAccuracy)
        {
            group.Alpha = MathF.Max(0f, MathUtil.LerpUnclamped(group.Alpha, 0f, MathUtil.Clamp01(fadeOutSpeed * Time.UnscaledDeltaTime)));
            return;
        }

        group.Alpha = 0f;
        fade = Fade.None;
        if (disableWhenFadedOut)
        {
            SceneObject.SetActive(false);
        }
    }

    private enum Fade
    {
        None,
        In,
        Out,
    }
}

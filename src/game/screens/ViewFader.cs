using System.Collections;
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

    public UiGroup? Group => uiGroup;

    protected override void Awake() => uiGroup ??= GetComponent<UiGroup>();

    public void FadeIn(bool startFadedOut, bool isInstant)
    {
        StopAllSequences();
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

        StartSequence(FadeInSteps(uiGroup));
    }

    public void FadeOut(bool startFadedIn, bool isInstant, bool disableAfterFadedOut)
    {
        StopAllSequences();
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

        StartSequence(FadeOutSteps(uiGroup, disableAfterFadedOut));
    }

    private IEnumerator FadeInSteps(UiGroup group)
    {
        group.Interactable = true;
        while (group.Alpha < 1f - fadeAccuracy)
        {
            group.Alpha = MathF.Min(1f, MathUtil.LerpUnclamped(group.Alpha, 1f, MathUtil.Clamp01(fadeInSpeed * Time.UnscaledDeltaTime)));
            yield return null;
        }

        group.Alpha = 1f;
    }

    private IEnumerator FadeOutSteps(UiGroup group, bool disableAfterFadedOut)
    {
        group.Interactable = false;
        while (group.Alpha > fadeAccuracy)
        {
            group.Alpha = MathF.Max(0f, MathUtil.LerpUnclamped(group.Alpha, 0f, MathUtil.Clamp01(fadeOutSpeed * Time.UnscaledDeltaTime)));
            yield return null;
        }

        group.Alpha = 0f;
        if (disableAfterFadedOut)
        {
            SceneObject.SetActive(false);
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The level number and the progress bar through the building; it zooms up on the win screen and
/// back on the mission screen after a round. It shows on every round screen and hides on the menus
/// (the mission screen opened from the start screen among them).
/// </summary>
public sealed class LevelProgressView : ViewBehaviour
{
    public UiText? levelNumber;
    public UiImage? progressFill;
    public SceneObject? container;
    public float fillAccuracy = 0.025f;
    public float containerTargetScale = 1.5f;
    public float transitionTime = 1f;

    private Action? stateChangedHandler;
    private Sequence? zoom;

    /// <summary>The fill shown for a progress: it lags in the upper half and leads in the lower one, reading full just before the finish.</summary>
    public static float FillFor(float progress, float bias) =>
        MathUtil.Clamp01(progress < 0.5f ? progress - bias : progress + bias);

    public float Fill => progressFill?.FillAmount ?? 0f;

    protected override void OnEnable()
    {
        ResetProgress();
        SetLevelNumber(RoundController.Instance?.LevelNumber ?? GameData.SaturatedSum(GameController.Instance?.GameData.TotalRoundAmount ?? 0, 1));
        stateChangedHandler ??= CheckZoomState;
        GameController.OnGameStateChanged += stateChangedHandler;
        CheckZoomState();
    }

    protected override void OnDisable() => GameController.OnGameStateChanged -= stateChangedHandler;

    public void UpdateProgress(float progress)
    {
        if (progressFill != null)
        {
            progressFill.FillAmount = FillFor(progress, fillAccuracy);
        }
    }

    public void ResetProgress()
    {
        if (progressFill != null)
        {
            progressFill.FillAmount = 0f;
        }
    }

    public void SetLevelNumber(int number)
    {
        if (levelNumber != null)
        {
            levelNumber.Text = "LEVEL " + number.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void CheckZoomState()
    {
        var state = GameController.Instance?.GameState ?? GameState.Loading;
        // The mission screen opened from the menu has no round behind it to show the progress of.
        bool afterRound = RoundController.Instance is { IsRoundOver: true };
        container?.SetActive(state is GameState.Game or GameState.Pause or GameState.Revive or GameState.Win
            or GameState.Lose or GameState.Tutorial || (state == GameState.Mission && afterRound));
        if (state == GameState.Win)
        {
            ZoomTo(containerTargetScale);
        }
        else if (state == GameState.Mission)
        {
            ZoomTo(1f);
        }
    }

    private void ZoomTo(float target)
    {
        if (container == null)
        {
            return;
        }

        StopSequence(zoom);
        zoom = StartSequence(Zoom(container.Transform, target));
    }

    private IEnumerator Zoom(Transform target, float scale)
    {
        float from = target.LocalScale.X;
        float progress = 0f;
        do
        {
            progress += Time.UnscaledDeltaTime / transitionTime;
            float s = from + (scale - from) * MathF.Min(progress, 1f);
            target.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        while (progress < 1f);
    }
}

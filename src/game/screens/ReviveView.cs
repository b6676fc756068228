/*
 * Runs the countdown as one fraction that OnEnable refills and Update drains in game time, drawing
 * both the bar and the seconds from it. While isTimerActive is false, Update does nothing. When
 * the fraction runs out, Update clears that flag and hands the round to RoundController as lost.
 */
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The continue offer laid over the game when the last zombie dies: a five-second countdown in game
/// time, the depth reached, a rewarded-advert button, and a give-up button that appears after a moment.
/// </summary>
public sealed class ReviveView : ViewBehaviour
{
    public UiImage? timerFill;
    public UiText? timerText;
    public UiText? levelProgressText;
    public UiButton? dismissButton;
    /// <summary>
    /// Share of the countdown left, not seconds: it starts at 1 and may end slightly below 0.
    /// </summary>
    public float timer;
    public bool isTimerActive;
    public bool isDismissButtonActive;
    public float dismissButtonAppearTime = 1.5f;
    public float timeSeconds = 5f;

    protected override void OnEnable()
    {
        timer = 1f;
        isTimerActive = true;
        SetFill(1f);
        ShowSeconds();
        float progress = RoundController.Instance?.GetPlayerLevelProgress() ?? 0f;
        if (levelProgressText != null)
        {
            int percent = (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);
            levelProgressText.Text = percent.ToString(CultureInfo.InvariantCulture) + "% Complete";
        }

        dismissButton?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!isTimerActive)
        {
            return;
        }

        // Tested before the subtraction, so the loss comes one update after the fraction crosses
        // zero; clearing the flag keeps it from repeating.
        if (timer <= 0f)
        {
            isTimerActive = false;
            SetFill(0f);
            if (timerText != null)
            {
                timerText.Text = "0";
            }

            RoundController.Instance?.SetLoseGameState();
            return;
        }

        timer -= Time.DeltaTime / timeSeconds;
        SetFill(timer);
        ShowSeconds();
        // With the defaults this passes once less than 3.5 of the 5 seconds remain, a timer below
        // 0.7.
        if (timer * timeSeconds < timeSeconds - dismissButtonAppearTime && !isDismissButtonActive)
        {
            isDismissButtonActive = true;
            dismissButton?.SceneObject.SetActive(true);
        }
    }

    private void SetFill(float amount)
    {
        if (timerFill != null)
        {
            timerFill.FillAmount = amount;
        }
    }

    private void ShowSeconds()
    {
        if (timerText != null)
        {
            // Rounds up, so 4.2 seconds left reads 5.
            timerText.Text = ((int)MathF.Ceiling(timer * timeSeconds)).ToString(CultureInfo.InvariantCulture);
        }
    }
}

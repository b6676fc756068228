using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Runs one round: activation, pause and resume, and the per-round flags and counters that the rest
/// of the game reads. A round lives as long as one load of the main scene.
/// </summary>
public sealed class RoundController : ControllerBehaviour<RoundController>
{
    private const float unpauseDelay = 0.1f;

    /// <summary>Depth of the finish line for each level number.</summary>
    public List<int> levelHeights = new();

    /// <summary>How the level numbers beyond the list cycle through its last entries.</summary>
    public int cycleLastLevelsAmount = 3;

    private Sequence? unpauseSequence;

    public bool IsGameActive { get; internal set; }

    public bool IsTutorialActive { get; internal set; }

    public bool IsTutorialRound { get; internal set; }

    public bool IsContinueUsed { get; internal set; }

    public bool IsPaused { get; internal set; }

    public bool IsRoundOver { get; internal set; }

    public bool IsRoundWon { get; internal set; }

    public bool IsContinueFreefall { get; set; }

    public int RoundBrainAmount { get; private set; }

    public int RoundElectrocutionAmount { get; private set; }

    public int RoundGlassBreakAmount { get; private set; }

    public int RoundSpringBounceAmount { get; private set; }

    public int RoundFreefallCrashAmount { get; private set; }

    /// <summary>Raised each time the round is activated.</summary>
    public static event Action? OnRoundStarted;

    /// <summary>The level depth for the current level number (rounds won + 1).</summary>
    public int GetCurrentLevelHeight()
    {
        int count = levelHeights.Count;
        if (count == 0)
        {
            return 0;
        }

        int n = (GameController.Instance?.GameData.TotalRoundAmount ?? 0) + 1;
        int a = n > count ? n % Math.Max(1, cycleLastLevelsAmount) : 0;
        return levelHeights[Math.Clamp(n - a, 0, count - 1)];
    }

    public void AddBrainAmount() => RoundBrainAmount++;

    public void AddElectrocutionAmount() => RoundElectrocutionAmount++;

    public void AddGlassBreakAmount() => RoundGlassBreakAmount++;

    public void AddSpringBounceAmount() => RoundSpringBounceAmount++;

    public void AddFreefallCrashAmount() => RoundFreefallCrashAmount++;

    /// <summary>Activates the round (state Game).</summary>
    public void SetGameActive() => SetGameActive(false);

    /// <summary>The activation steps: the music starts, the round goes live and the start is announced.</summary>
    public void SetGameActive(bool isContinue)
    {
        MusicController.Instance?.Play(MusicTrack.Game);
        IsGameActive = true;
        IsTutorialActive = false;
        OnRoundStarted?.Invoke();
    }

    /// <summary>Pauses an active, running round: time stops and the pause music plays.</summary>
    public void Pause()
    {
        if (IsPaused || Time.TimeScale < 1f || !IsGameActive)
        {
            return;
        }

        IsPaused = true;
        Time.TimeScale = 0f;
        MusicController.Instance?.Play(MusicTrack.Pause);
    }

    /// <summary>Clears the pause; the game music returns a moment later (real time).</summary>
    public void Unpause()
    {
        if (!IsPaused || Time.TimeScale >= 1f || !IsGameActive)
        {
            return;
        }

        IsPaused = false;
        StopSequence(unpauseSequence);
        unpauseSequence = StartSequence(ResumeAfterDelay());
    }

    private IEnumerator ResumeAfterDelay()
    {
        yield return new WaitRealSeconds(unpauseDelay);
        Time.TimeScale = 1f;
        MusicController.Instance?.Play(MusicTrack.Game);
    }

    internal static void ResetProcessState()
    {
        OnRoundStarted = null;
    }
}

using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The three mission slots: hands missions out from the catalogue in order, measures them from the
/// round's counters every half second of game time, shows a banner for each completion, pays the
/// reward of a claimed mission and replaces it with the next. The slots and their progress live
/// in the player record, so a restart brings them back into the same slots.
/// </summary>
public sealed class MissionController : ControllerBehaviour<MissionController>
{
    public const int MaxMissionAmount = 3;

    // Set in the scene: the catalogue by position; a skipped entry is null and is never handed out.
    public List<Mission?> Missions = new();
    public bool showMissionCompletionText = true;
    public Animator? MissionCompletionAnimator;
    public UiText? MissionCompletionText;
    public float missionCompletionCheckTime = 0.5f;

    private readonly Dictionary<int, Mission> missions = new();
    private readonly Dictionary<int, Mission> currentMissions = new();
    private int upcomingMissionIndex;
    private int catalogueLength;
    private bool isInitialized;

    /// <summary>Raised by every completion check in which a mission was completed.</summary>
    public static event Action? OnMissionCompleted;

    /// <summary>Raised whenever a mission's progress, completion, claim or slot changed.</summary>
    public static event Action? OnMissionAltered;

    /// <summary>Number of slots; all three are always open.</summary>
    public int AvailableMissionAmount { get; private set; }

    public bool IsInitialized => isInitialized;

    /// <summary>
    /// Whether a check of this scene (one round) moved a mission's progress or completed one: the
    /// result screen then leads to the mission screen.
    /// </summary>
    public bool IsProgressAlteredThisRound { get; private set; }

    internal static void ResetProcessState()
    {
        OnMissionCompleted = null;
        OnMissionAltered = null;
    }

    private static GameData Record => GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();

    protected override void Start() => Initialize();

    /// <summary>Fills the slots from the record (or the catalogue for a new player) and starts the periodic check.</summary>
    public override void Initialize()
    {
        var record = Record;
        AvailableMissionAmount = MaxMissionAmount;
        missions.Clear();
        catalogueLength = Missions.Count;
        for (int i = 0; i < Missions.Count; i++)
        {
            if (Missions[i] is not { } entry)
            {
                continue;
            }

            // Each scene works on its own copies, so progress never leaks into the catalogue.
            var mission = CopyOf(entry);
            mission.Index = i;
            missions[i] = mission;
        }

        currentMissions.Clear();
        upcomingMissionIndex = record.UpcomingMissionIndex;
        if (missions.Count == 0)
        {
            // No usable catalogue (its file is broken): the slots stay empty and the record is left as
            // it is, so the player's missions come back once the file is whole again.
            StartChecks();
            return;
        }

        RestoreSavedMissions(record.CurrentMissions);

        // Slots left empty (a new player, or a saved slot that could not be kept) take the next missions.
        for (int k = 0; k < AvailableMissionAmount; k++)
        {
            if (!currentMissions.ContainsKey(k) && GetNextMission() is { } next)
            {
                next.ViewIndex = k;
                currentMissions[k] = next;
            }
        }

        // The record holds the slots as restored and mended, and a hand-out position within the catalogue.
        SkipEmptyPositions();
        record.UpcomingMissionIndex = upcomingMissionIndex;
        WriteRecords();

        StartChecks();
    }

    private void StartChecks()
    {
        if (!isInitialized)
        {
            Repeat(CheckMissionCompletion, missionCompletionCheckTime, missionCompletionCheckTime);
        }

        isInitialized = true;
    }

    // The saved slots, checked against the catalogue: a slot naming a mission the catalogue does not hold
    // (or an emptied position), or one already in an earlier slot, is left for the next mission;
    // entries past the three slots are dropped; progress is kept within 0 and the target. Each mend is a
    // warning, and the record is written back mended.
    private void RestoreSavedMissions(List<Mission> saved)
    {
        if (saved.Count > MaxMissionAmount)
        {
            Log.Warning("Saved missions: " + saved.Count + " entries, only the first " + MaxMissionAmount + " are kept.");
        }

        for (int k = 0; k < Math.Min(saved.Count, MaxMissionAmount); k++)
        {
            var stored = saved[k];
            string? problem = stored == null ? "is empty"
                : !missions.TryGetValue(stored.Index, out var found) ? "names mission " + stored.Index + ", which the catalogue does not hold"
                : currentMissions.ContainsValue(found) ? "repeats mission " + stored.Index + " of an earlier slot"
                : null;
            if (problem != null)
            {
                Log.Warning("Saved missions: slot " + k + " " + problem + "; it takes the next mission.");
                continue;
            }

            var mission = missions[stored!.Index];
            if (stored.CurrentAmount < 0 || stored.CurrentAmount > mission.TargetAmount)
            {
                Log.Warning("Saved missions: slot " + k + " has progress " + stored.CurrentAmount + " of " + mission.TargetAmount +
                            "; it is kept within 0 and the target.");
            }

            mission.ViewIndex = k;
            mission.IsCompleted = stored.IsCompleted;
            mission.IsClaimed = stored.IsClaimed && stored.IsCompleted;
            mission.CurrentAmount = Math.Clamp(stored.CurrentAmount, 0, mission.TargetAmount);
            currentMissions[k] = mission;
            upcomingMissionIndex = Math.Max(upcomingMissionIndex, stored.Index + 1);
        }
    }

    public bool IsAnyMissionAvailable()
    {
        SkipEmptyPositions();
        return upcomingMissionIndex < catalogueLength;
    }

    // A position whose entry was skipped is passed over: it is never handed out.
    private void SkipEmptyPositions()
    {
        upcomingMissionIndex = Math.Clamp(upcomingMissionIndex, 0, catalogueLength);
        while (upcomingMissionIndex < catalogueLength && !missions.ContainsKey(upcomingMissionIndex))
        {
            upcomingMissionIndex++;
        }
    }

    /// <summary>The next mission of the catalogue (null when all were handed out); each is handed out once, in catalogue order.</summary>
    public Mission? GetNextMission()
    {
        if (!IsAnyMissionAvailable())
        {
            return null;
        }

        var mission = missions[upcomingMissionIndex];
        upcomingMissionIndex++;
        Record.UpcomingMissionIndex = upcomingMissionIndex;
        return mission;
    }

    /// <summary>A catalogue mission drawn uniformly from the usable entries.</summary>
    public Mission? GetRandomMission()
    {
        if (missions.Count == 0)
        {
            return null;
        }

        int pick = Random.Range(0, missions.Count - 1);
        foreach (var mission in missions.Values)
        {
            if (pick-- == 0)
            {
                return mission;
            }
        }

        return null;
    }

    /// <summary>The active missions by slot.</summary>
    public IReadOnlyDictionary<int, Mission> GetCurrentMissions() => currentMissions;

    /// <summary>The mission in a slot, or null for an empty slot.</summary>
    public Mission? GetMission(int viewIndex) => currentMissions.TryGetValue(viewIndex, out var mission) ? mission : null;

    public void SwitchMission(int missionViewIndex) =>
        ReplaceMission("Switch", missionViewIndex, GetMission(missionViewIndex)?.Index ?? -1);

    public void SkipMission(int missionViewIndex, int missionIndex) => ReplaceMission("Skip", missionViewIndex, missionIndex);

    private void ReplaceMission(string verb, int viewIndex, int missionIndex)
    {
        Log.Info("MissionController: " + verb + ": Mission view index: " + viewIndex + " / Mission index: " + missionIndex);
        if (!SlotAndMissionExist(viewIndex, missionIndex))
        {
            return;
        }

        currentMissions.Remove(viewIndex);
        if (GetNextMission() is { } next)
        {
            next.ViewIndex = viewIndex;
            currentMissions[viewIndex] = next;
        }

        // The record keeps the slot order (not "removed, new one at the end"), so a restart puts
        // every mission back into the slot it was shown in.
        WriteRecords();
        TriggerOnMissionAltered();
        SaveController.Save();
    }

    /// <summary>Pays a completed, unclaimed mission; it stays in its slot until the next check replaces it.</summary>
    public void ClaimMissionReward(int missionViewIndex, int missionIndex)
    {
        Log.Info("MissionController: Claim: Mission view index: " + missionViewIndex + " / Mission index: " + missionIndex);
        if (!SlotAndMissionExist(missionViewIndex, missionIndex))
        {
            return;
        }

        var mission = currentMissions[missionViewIndex];
        if (!mission.IsCompleted || mission.IsClaimed)
        {
            return;
        }

        mission.IsClaimed = true;
        var record = Record;
        GameData.AddSaturated(ref record.SoftCurrencyAmount, mission.Reward);

        // The claim reaches the file with the coins: a restart must not offer the reward again.
        WriteRecords();
        TriggerOnMissionAltered();
        SaveController.Save();
    }

    private bool SlotAndMissionExist(int viewIndex, int missionIndex)
    {
        if (!missions.ContainsKey(missionIndex))
        {
            Log.Warning("MissionController: Mission index does not exist! (" + missionIndex + ")");
            return false;
        }

        if (!currentMissions.ContainsKey(viewIndex))
        {
            Log.Warning("MissionController: Mission view index does not exist! (" + viewIndex + ")");
            return false;
        }

        return true;
    }

    public bool IsAnyMissionClaimable()
    {
        if (!isInitialized || !IsAnyMissionAvailable())
        {
            return false;
        }

        foreach (var mission in currentMissions.Values)
        {
            if (mission.IsCompleted && !mission.IsClaimed)
            {
                return true;
            }
        }

        return false;
    }

    public void CheckMissionCompletionInstantly() => CheckMissionCompletion();

    /// <summary>
    /// The periodic check: replaces claimed missions on the start screen and on the round's mission
    /// screen, and otherwise moves every open mission on by its measured value.
    /// </summary>
    public void CheckMissionCompletion()
    {
        var state = GameController.Instance?.GameState;
        var round = RoundController.Instance;
        bool roundOverOnMissionScreen = state == GameState.Mission && round is { IsRoundOver: true };
        if (roundOverOnMissionScreen || state == GameState.Start)
        {
            // Every slot is looked at, so a claimed mission behind an emptied slot is replaced too.
            for (int k = 0; k < MaxMissionAmount; k++)
            {
                if (currentMissions.TryGetValue(k, out var mission) && mission.IsCompleted && mission.IsClaimed)
                {
                    SwitchMission(k);
                    Log.Info("CheckMissionCompletion(): Switch mission " + k);
                }
            }
        }

        if (roundOverOnMissionScreen)
        {
            return;
        }

        bool isChanged = false;
        int completed = 0;
        var record = Record;
        for (int k = 0; k < MaxMissionAmount; k++)
        {
            if (!currentMissions.TryGetValue(k, out var mission) || mission.IsCompleted)
            {
                continue;
            }

            int value = GetMeasuredValue(mission.Category, mission.Type);
            bool isReached;
            if (mission.Category == MissionCategory.ReachRoundAmount)
            {
                isReached = value >= mission.TargetAmount;
                if (value > mission.CurrentAmount)
                {
                    mission.CurrentAmount = Math.Min(value, mission.TargetAmount);
                    isChanged = true;
                }
            }
            else
            {
                int increase = Math.Max(value - mission.LastCheckAmount, 0);
                mission.LastCheckAmount = value;
                isReached = false;
                if (increase >= 1)
                {
                    mission.CurrentAmount = Math.Min(mission.CurrentAmount + increase, mission.TargetAmount);
                    isChanged = true;
                    isReached = mission.CurrentAmount >= mission.TargetAmount;
                }
            }

            if (!isReached)
            {
                continue;
            }

            mission.IsCompleted = true;
            mission.LastCheckAmount = 0;
            GameData.AddSaturated(ref record.TotalMissionAmount, 1);
            if (showMissionCompletionText)
            {
                ShowMissionCompletionOverlay(mission.Name, completed);
            }

            completed++;
            Log.Info("Mission <b>" + mission.Name + "</b> is completed! Added " + mission.Reward + " reward!");
            AnalyticsController.Instance?.SendMissionCompleteAnalytics(AnalyticsEventType.MissionComplete, record.TotalMissionAmount,
                record.TotalSessionAmount);
        }

        if (!isChanged && completed == 0)
        {
            return;
        }

        IsProgressAlteredThisRound = true;
        WriteRecords();
        TriggerOnMissionAltered();
        if (completed > 0)
        {
            if (state != GameState.Start && GameController.Instance is { } game)
            {
                game.OpenMissionMenuRequest = false;
            }

            OnMissionCompleted?.Invoke();
        }
    }

    /// <summary>The round counter a mission of this kind reads now; 0 for kinds that never progress.</summary>
    public static int GetMeasuredValue(MissionCategory category, MissionType type)
    {
        if (!MissionCatalogue.CanProgress(category, type))
        {
            return 0;
        }

        var round = RoundController.Instance;
        var horde = PlayerController.Instance;
        return type switch
        {
            MissionType.CoinAmount => CurrencyController.Instance?.RoundCoinAmount ?? 0,
            MissionType.BrainAmount => round?.RoundBrainAmount ?? 0,
            MissionType.ContinueAmount => round is { IsContinueUsed: true } ? 1 : 0,
            MissionType.MultiplierAmount => horde?.PlayerEntitiesCount ?? 0,
            MissionType.ElectrocutionAmount => round?.RoundElectrocutionAmount ?? 0,
            MissionType.GlassBreakAmount => round?.RoundGlassBreakAmount ?? 0,
            MissionType.SpringBounceAmount => round?.RoundSpringBounceAmount ?? 0,
            MissionType.DeathAmount => horde?.RoundDeathAmount ?? 0,
            MissionType.DeathTopAmount => horde?.RoundDeathTopAmount ?? 0,
            MissionType.DeathBottomAmount => horde?.RoundDeathBottomAmount ?? 0,
            MissionType.FallDistanceAmount => horde == null ? 0
                : (int)MathF.Round(MathF.Abs(horde.GetPlayerMaxHeightVerticalPosition()), MidpointRounding.ToEven),
            MissionType.FreefallCrashAmount => round?.RoundFreefallCrashAmount ?? 0,
            // A continue reopens the round (IsRoundOver goes back to false) but it stays one round.
            MissionType.RoundAmount => round is { IsRoundOver: true } or { HasRoundEnded: true } ? 1 : 0,
            MissionType.RoundWinAmount => round is { IsRoundWon: true } ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>Starts the completion banner for a mission after <paramref name="delay"/> seconds of game time.</summary>
    public void ShowMissionCompletionOverlay(string missionName, float delay) => StartSequence(ShowCompletion(missionName, delay));

    private IEnumerator ShowCompletion(string missionName, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        if (MissionCompletionText != null)
        {
            MissionCompletionText.Text = missionName;
        }

        if (MissionCompletionAnimator != null)
        {
            MissionCompletionAnimator.ResetTrigger("Show");
            MissionCompletionAnimator.SetTrigger("Show");
        }

        AudioController.Instance?.Play(AudioController.AudioType.AllLetters);
    }

    public void TriggerOnMissionAltered() => OnMissionAltered?.Invoke();

    /// <summary>Asks for the mission menu to be opened (a button can call it).</summary>
    public void SetMissionViewRequest(bool toggle)
    {
        if (GameController.Instance is { } game)
        {
            game.OpenMissionMenuRequest = toggle;
        }
    }

    // The record's list holds the active missions in slot order; it is refilled in place, so the
    // check allocates nothing while coins roll in.
    private void WriteRecords()
    {
        var list = Record.CurrentMissions;
        list.Clear();
        for (int k = 0; k < MaxMissionAmount; k++)
        {
            if (currentMissions.TryGetValue(k, out var mission))
            {
                list.Add(mission);
            }
        }
    }

    private static Mission CopyOf(Mission m) => new()
    {
        Index = m.Index,
        Name = m.Name,
        Category = m.Category,
        Type = m.Type,
        TargetAmount = m.TargetAmount,
        Reward = m.Reward,
    };
}

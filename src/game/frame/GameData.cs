namespace Quorvel;

/// <summary>
/// The player's persistent record: coins, owned characters, missions, timers, lifetime totals,
/// tutorial and feature switches, and settings. Every part of the game reads and writes its fields
/// in place; the field names and their order are the keys and order of the save file.
/// Time fields are counts of 100-nanosecond ticks (a wait: a time span; a moment: UTC since year 1).
/// </summary>
public sealed class GameData
{
    /// <summary>The live record, the same object as the game controller's after every load, save or reset.</summary>
    public static GameData? CurrentGameData;

    public int SoftCurrencyAmount;
    public int CharacterIndex;
    public List<CharacterData> PurchasedCharacters = new();
    public int UpcomingMissionIndex;
    public List<Mission> CurrentMissions = new();
    public List<string> PastDailyWords = new();
    public string TargetDailyWord = "";
    public string CollectedDailyWord = "";
    public long DailyWordTime;
    public int DailyWordStreak;
    public int DailyWordRoundAmount;
    public int RewardOccasionAmount;
    public long RewardResetTime;
    public int DoubleCoinsAmount;
    public int GiftIntervalIndex;
    public long GiftTime;
    public long LastSessionTime;
    public long TotalPlayTime;
    public int TotalSessionAmount;
    public int TotalRoundAmount;
    public int TotalFallAmount;
    public int TotalCharacterAmount;
    public int TotalFallDistance;
    public int TotalBrainAmount;
    public int TotalPartyAmount;
    public int TotalDailyWordAmount;
    public int TotalDailyWordStreakAmount;
    public int TotalGiftAmount;
    public int TotalRewardAmount;
    public int TotalMissionAmount;
    public int TotalContinueAmount;
    public int TotalPurchasedHardCurrencyAmount;
    public int TotalPurchasedSoftCurrencyAmount;
    public int TotalElectrocutionAmount;
    public int TotalGlassBreakAmount;
    public int TotalSpringBounceAmount;
    public int TotalFreefallCrashAmount;
    public bool IsLevelUpRewardPending;
    public bool IsGameTutorialEnabled = true;
    public bool IsCharacterTutorialEnabled = true;
    public bool IsCharacterPurchaseTutorialEnabled = true;
    public bool IsDailyWordTutorialEnabled;
    public bool IsGiftTutorialEnabled;
    public bool IsMissionFeatureEnabled = true;
    public bool IsMissionMenuFeatureEnabled = true;
    public bool IsMissionSlot2Enabled = true;
    public bool IsMissionSlot3Enabled = true;
    public bool IsDailyWordFeatureEnabled;
    public bool IsGiftFeatureEnabled;
    public bool IsSoundEnabled = true;
    public bool IsMusicEnabled = true;
    public bool IsVibrationEnabled = true;
    public bool IsNotificationsEnabled = true;
    public bool IsTutorialEnabled = true;

    /// <summary>
    /// Adds to a counter of the record without wrapping: a sum beyond the range of an int stays at its
    /// end, so a rich player's coins never turn negative.
    /// </summary>
    public static void AddSaturated(ref int counter, int amount) =>
        counter = (int)Math.Clamp((long)counter + amount, int.MinValue, int.MaxValue);

    /// <summary>A sum of counters that stops at the ends of the int range instead of wrapping.</summary>
    public static int SaturatedSum(int counter, int amount) => (int)Math.Clamp((long)counter + amount, int.MinValue, int.MaxValue);

    /// <summary>A time sum that stops at the largest (or smallest) time span instead of throwing.</summary>
    public static TimeSpan SaturatedSum(TimeSpan time, TimeSpan amount) =>
        amount >= TimeSpan.Zero
            ? (time > TimeSpan.MaxValue - amount ? TimeSpan.MaxValue : time + amount)
            : (time < TimeSpan.MinValue - amount ? TimeSpan.MinValue : time + amount);

    /// <summary>
    /// Values no game could have written (negative coins, counts, indices and times) are set to 0,
    /// each with a warning; returns how many were.
    /// </summary>
    public int ClampImpossibleValues(Action<string> warn)
    {
        int clamped = 0;
        foreach (var field in typeof(GameData).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            object? value = field.GetValue(this);
            if (value is int i && i < 0 || value is long l && l < 0)
            {
                warn($"SaveController: {field.Name} was {value} in the save file, which no game writes; it is set to 0.");
                field.SetValue(this, field.FieldType == typeof(int) ? (object)0 : 0L);
                clamped++;
            }
        }

        return clamped;
    }

    /// <summary>Texts of the record are cut to this many characters at load.</summary>
    public const int MaxTextLength = 256;

    /// <summary>
    /// Entries no game could have written, mended each with a warning: owned characters outside the
    /// catalogue (<paramref name="isInCatalogue"/>, by type value), repeated or empty, are dropped; a
    /// worn character that is not owned or not in the catalogue falls back to Zombie (type 0, always
    /// owned); empty lists and texts longer than <see cref="MaxTextLength"/> are mended. Returns how
    /// many mends were made.
    /// </summary>
    public int MendImpossibleEntries(Func<int, bool> isInCatalogue, Action<string> warn)
    {
        int mended = 0;
        void Warn(string what)
        {
            warn("SaveController: " + what + ", which no game writes; it is mended.");
            mended++;
        }

        if (PurchasedCharacters == null || CurrentMissions == null || PastDailyWords == null)
        {
            Warn("a list of the save file is null");
            PurchasedCharacters ??= new List<CharacterData>();
            CurrentMissions ??= new List<Mission>();
            PastDailyWords ??= new List<string>();
        }

        var owned = new HashSet<int>();
        int dropped = PurchasedCharacters.RemoveAll(c => c == null || !isInCatalogue(c.CharacterIndex) || !owned.Add(c.CharacterIndex));
        if (dropped > 0)
        {
            Warn(dropped + " owned character entries are outside the catalogue, empty or repeated");
        }

        bool wornOwned = CharacterIndex == 0 || PurchasedCharacters.Exists(c => c.CharacterIndex == CharacterIndex && c.IsPurchased);
        if (!isInCatalogue(CharacterIndex) || !wornOwned)
        {
            Warn("the worn character " + CharacterIndex + " is " + (isInCatalogue(CharacterIndex) ? "not owned" : "outside the catalogue"));
            CharacterIndex = 0;
        }

        int cut = 0;
        string Cut(string? text)
        {
            if (text is { Length: > MaxTextLength })
            {
                cut++;
                return text[..MaxTextLength];
            }

            return text ?? "";
        }

        TargetDailyWord = Cut(TargetDailyWord);
        CollectedDailyWord = Cut(CollectedDailyWord);
        for (int i = 0; i < PastDailyWords.Count; i++)
        {
            PastDailyWords[i] = Cut(PastDailyWords[i]);
        }

        foreach (var mission in CurrentMissions)
        {
            if (mission != null)
            {
                mission.Name = Cut(mission.Name);
            }
        }

        if (cut > 0)
        {
            Warn(cut + " texts are longer than " + MaxTextLength + " characters");
        }

        return mended;
    }
}

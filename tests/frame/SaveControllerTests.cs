/*
 * Tests how the game record travels to and from Save.qv: the bytes of the container, the round
 * trip of the fields, older streams, damaged files, broken-off writes and the mending of
 * impossible values. A typical test opens an EngineHarness, puts bytes where the save belongs,
 * calls SaveController.Load and then looks at GameData.CurrentGameData, the log entries and the
 * files left behind. Load has to come before Save, because it installs the record that Save
 * writes. That record is static, so a test reads it only after a Load of its own. SaveKeepingTests
 * covers where a damaged file goes when its usual copy name is taken, and what is mended or cut at
 * load.
 */
using System.Reflection;
using System.Text;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

public class SaveControllerTests
{
    /// <summary>
    /// The exact text of a new record, with the keys in the order they are written.
    /// FirstLoadGivesANewRecordAndTheFirstSaveWritesIt compares it byte for byte, so a field that
    /// is added, renamed or moved, or that gets another default, has to be changed here too.
    /// DamagedFiles also uses it without its container, as a file that must be refused.
    /// </summary>
    private const string NewRecordJson =
        "{\"SoftCurrencyAmount\":0,\"CharacterIndex\":0,\"PurchasedCharacters\":[],\"UpcomingMissionIndex\":0," +
        "\"CurrentMissions\":[],\"PastDailyWords\":[],\"TargetDailyWord\":\"\",\"CollectedDailyWord\":\"\"," +
        "\"DailyWordTime\":0,\"DailyWordStreak\":0,\"DailyWordRoundAmount\":0,\"RewardOccasionAmount\":0," +
        "\"RewardResetTime\":0,\"DoubleCoinsAmount\":0,\"GiftIntervalIndex\":0,\"GiftTime\":0,\"LastSessionTime\":0," +
        "\"TotalPlayTime\":0,\"TotalSessionAmount\":0,\"TotalRoundAmount\":0,\"TotalFallAmount\":0," +
        "\"TotalCharacterAmount\":0,\"TotalFallDistance\":0,\"TotalBrainAmount\":0,\"TotalPartyAmount\":0," +
        "\"TotalDailyWordAmount\":0,\"TotalDailyWordStreakAmount\":0,\"TotalGiftAmount\":0,\"TotalRewardAmount\":0," +
        "\"TotalMissionAmount\":0,\"TotalContinueAmount\":0,\"TotalPurchasedHardCurrencyAmount\":0," +
        "\"TotalPurchasedSoftCurrencyAmount\":0,\"TotalElectrocutionAmount\":0,\"TotalGlassBreakAmount\":0," +
        "\"TotalSpringBounceAmount\":0,\"TotalFreefallCrashAmount\":0,\"IsLevelUpRewardPending\":false," +
        "\"IsGameTutorialEnabled\":true,\"IsCharacterTutorialEnabled\":true,\"IsCharacterPurchaseTutorialEnabled\":true," +
        "\"IsDailyWordTutorialEnabled\":false,\"IsGiftTutorialEnabled\":false,\"IsMissionFeatureEnabled\":true," +
        "\"IsMissionMenuFeatureEnabled\":true,\"IsMissionSlot2Enabled\":true,\"IsMissionSlot3Enabled\":true," +
        "\"IsDailyWordFeatureEnabled\":false,\"IsGiftFeatureEnabled\":false,\"IsSoundEnabled\":true," +
        "\"IsMusicEnabled\":true,\"IsVibrationEnabled\":true,\"IsNotificationsEnabled\":true,\"IsTutorialEnabled\":true}";

    private static string SavePath(EngineHarness h) => h.Engine.Storage.GetPath("Save.qv");

    /// <summary>
    /// Puts raw bytes in the save's place without going through SaveController, so they may be
    /// broken in whatever way a test needs. The folder is made first, because a new harness may not
    /// have one yet.
    /// </summary>
    private static void WriteSave(EngineHarness h, byte[] bytes)
    {
        h.Engine.Storage.EnsureDirectory();
        File.WriteAllBytes(SavePath(h), bytes);
    }

    private static IEnumerable<string> Messages(EngineHarness h) => h.LogEntries.Select(e => e.Message);

    [Fact]
    public void StreamLayoutMatchesTheFormatByteForByte()
    {
        byte[] expected =
        {
            0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, // header: root 1, header -1, version 1.0
            6, 1, 0, 0, 0, // object string, id 1
            7, (byte)'{', (byte)'"', (byte)'A', (byte)'"', (byte)':', (byte)'1', (byte)'}',
            11, // message end
        };
        Assert.Equal(expected, SaveFileFormat.WriteStringStream("{\"A\":1}"));

        // 200 bytes of text: the length takes two bytes, low seven bits first.
        byte[] longer = SaveFileFormat.WriteStringStream(new string('x', 200));
        // 200 is 1100 1000 in binary. Its low seven bits are 0x48, and with the top bit set to say
        // that more follows they become 0xC8; the bit left over gives 0x01. The length starts at
        // index 22, after 17 bytes of header and 5 that open the string.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, longer[22..24]);
        // The parts are 22 bytes before the length, 2 for the length, 200 of text and the single
        // end byte, 225 in all.
        Assert.Equal(22 + 2 + 200 + 1, longer.Length);

        // Text length is counted in UTF-8 bytes.
        byte[] accented = SaveFileFormat.WriteStringStream("é");
        // One character, but two bytes in UTF-8. A length taken from the string's Length would be
        // 1, and a reader would stop inside the letter.
        Assert.Equal(2, accented[22]);
    }

    [Fact]
    public void FirstLoadGivesANewRecordAndTheFirstSaveWritesIt()
    {
        using var h = new EngineHarness();
        // A missing file is the normal first start and no failure: Load returns true, installs a
        // new record and writes nothing to disk.
        Assert.True(SaveController.Load());
        Assert.Contains("SaveController: Save file was not found!", Messages(h));
        Assert.False(File.Exists(SavePath(h)));
        Assert.NotNull(GameData.CurrentGameData);
        Assert.True(GameData.CurrentGameData!.IsGameTutorialEnabled);

        SaveController.Save();
        Assert.Contains("SaveController: Saved game.", Messages(h));
        byte[] bytes = File.ReadAllBytes(SavePath(h));
        // Compares the whole file, so the container, the order of the keys and the defaults are
        // all held fixed at once.
        Assert.Equal(SaveFileFormat.WriteStringStream(NewRecordJson), bytes);
        Assert.False(File.Exists(SavePath(h) + ".tmp"));
    }

    [Fact]
    public void EveryFieldRoundTripsIncludingListElements()
    {
        using var h = new EngineHarness();
        SaveController.Load();
        var record = GameData.CurrentGameData!;
        int n = 1;
        // Reflection walks the public fields, so a number, flag or text added to GameData is
        // tested without a change here.
        foreach (var field in typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The values are picked so that a loss shows. The counter makes fields differ, so two
            // that were swapped would be noticed. A long is at least 10,000,000,000, more than an
            // int can hold, so a narrowed one would fail. A flag is turned from its default, so
            // one that was not saved would come back wrong. The texts hold a letter outside ASCII,
            // angle brackets, an ampersand and quotes, which test both escaping and UTF-8.
            object? value = field.FieldType switch
            {
                var t when t == typeof(int) => n++ * 7,
                var t when t == typeof(long) => n++ * 10_000_000_000L,
                var t when t == typeof(bool) => !(bool)field.GetValue(record)!,
                var t when t == typeof(string) => $"wörd <{n++}> & \"quoted\"",
                _ => null,
            };
            // The lists give null in the switch and are filled by hand below, where their elements
            // can be given known members.
            if (value != null)
            {
                field.SetValue(record, value);
            }
        }

        record.PurchasedCharacters.Add(new CharacterData(3, true));
        record.PurchasedCharacters.Add(new CharacterData(7, false));
        // The loop above left a multiple of 7 here. A worn character that is not owned is put back
        // to 0 at load, which would make the comparison of the fields fail.
        record.CharacterIndex = 3; // worn and owned, as a game writes it
        record.PastDailyWords.AddRange(new[] { "BRAIN", "" });
        record.CurrentMissions.Add(new Mission
        {
            Index = 4, ViewIndex = 2, IsCompleted = true, IsClaimed = false, CurrentAmount = 9, LastCheckAmount = 5,
            Name = "Break 10 glass panes", Category = MissionCategory.ReachTotalAmount, Type = MissionType.GlassBreakAmount,
            TargetAmount = 10, Reward = 250,
        });
        SaveController.Save();
        string json = SaveFileFormat.ReadRootString(File.ReadAllBytes(SavePath(h)));
        // The text has no LastCheckAmount, though the mission was given 5: that member is not
        // saved. The two enums are written as their numbers, 1 and 6.
        Assert.Contains("\"CurrentMissions\":[{\"Index\":4,\"ViewIndex\":2,\"IsCompleted\":true,\"IsClaimed\":false," +
                        "\"CurrentAmount\":9,\"Name\":\"Break 10 glass panes\",\"Category\":1,\"Type\":6,\"TargetAmount\":10,\"Reward\":250}]", json);
        Assert.Contains("\"PurchasedCharacters\":[{\"CharacterIndex\":3,\"IsPurchased\":true},{\"CharacterIndex\":7,\"IsPurchased\":false}]", json);

        // With the old record gone, what is compared below can only have come from the file.
        GameData.CurrentGameData = null;
        Assert.True(SaveController.Load());
        Assert.Contains("SaveController: Loaded game (primary).", Messages(h));
        var loaded = GameData.CurrentGameData!;
        Assert.NotSame(record, loaded);
        foreach (var field in typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The lists are left to the checks after the loop, which compare their elements member
            // by member, as loading builds new element objects.
            if (!field.FieldType.IsGenericType)
            {
                Assert.Equal(field.GetValue(record), field.GetValue(loaded));
            }
        }

        Assert.Equal(new[] { (3, true), (7, false) }, loaded.PurchasedCharacters.Select(c => (c.CharacterIndex, c.IsPurchased)));
        Assert.Equal(new[] { "BRAIN", "" }, loaded.PastDailyWords);
        var mission = Assert.Single(loaded.CurrentMissions);
        Assert.Equal((4, 2, true, false, 9, "Break 10 glass panes", MissionCategory.ReachTotalAmount, MissionType.GlassBreakAmount, 10, 250),
            (mission.Index, mission.ViewIndex, mission.IsCompleted, mission.IsClaimed, mission.CurrentAmount, mission.Name,
                mission.Category, mission.Type, mission.TargetAmount, mission.Reward));
        // Because it is not in the file, the 5 set above is lost and the member starts again at 0.
        Assert.Equal(0, mission.LastCheckAmount);
    }

    [Fact]
    public void MissingKeysKeepNewRecordValuesAndUnknownKeysAreIgnored()
    {
        using var h = new EngineHarness();
        // One save with several oddities: an unknown key, a text where a number belongs, a mission
        // with only two keys, and null for a text. The unknown key holds an object with a list in
        // it, so the reader has to step over a whole nested value and still find IsSoundEnabled
        // after it.
        WriteSave(h, SaveFileFormat.WriteStringStream(
            "{\"SoftCurrencyAmount\":55,\"FutureFeature\":{\"x\":[1,2]},\"IsSoundEnabled\":false,\"TotalRoundAmount\":\"three\"," +
            "\"CurrentMissions\":[{\"Index\":1,\"Name\":\"Old\"}],\"TargetDailyWord\":null}"));
        Assert.True(SaveController.Load());
        var loaded = GameData.CurrentGameData!;
        Assert.Equal(55, loaded.SoftCurrencyAmount);
        Assert.False(loaded.IsSoundEnabled);
        Assert.Equal(0, loaded.TotalRoundAmount); // a value of the wrong kind is treated as missing
        Assert.True(loaded.IsGameTutorialEnabled);
        Assert.True(loaded.IsMissionSlot3Enabled);
        Assert.Empty(loaded.PurchasedCharacters);
        // The null in the file must not reach the record, or code that asks for the word's length
        // would fail.
        Assert.Equal("", loaded.TargetDailyWord);
        var mission = Assert.Single(loaded.CurrentMissions);
        // The mission in the file has no Reward, so it gets the 10 of a new Mission, just as the
        // record's own missing keys keep their defaults.
        Assert.Equal(("Old", 10), (mission.Name, mission.Reward));
        Assert.Contains("SaveController: Loaded game (primary).", Messages(h));
    }

    [Fact]
    public void AnOlderStreamHoldingTheRecordItselfLoadsThroughTheFallback()
    {
        using var h = new EngineHarness();
        // The root of this stream is the record object with its members, not a string of JSON. The
        // usual reading cannot use it, so a second one takes over, and the word "secondary" in the
        // log shows which of the two succeeded.
        WriteSave(h, LegacyStreamWriter.ClassRecord("GameData",
            ("SoftCurrencyAmount", 1234), ("TotalRoundAmount", 6), ("GiftTime", 987654321012L),
            ("IsGameTutorialEnabled", false), ("TargetDailyWord", "ZOMBIE")));
        Assert.True(SaveController.Load());
        Assert.Contains("SaveController: Loaded game (secondary).", Messages(h));
        var loaded = GameData.CurrentGameData!;
        Assert.Equal((1234, 6, 987654321012L, false, "ZOMBIE"),
            (loaded.SoftCurrencyAmount, loaded.TotalRoundAmount, loaded.GiftTime, loaded.IsGameTutorialEnabled, loaded.TargetDailyWord));
        // The older stream did not hold this member, so it keeps the value of a new record, which
        // is true and not the false of an empty bool.
        Assert.True(loaded.IsSoundEnabled);
    }

    /// <summary>
    /// The rows fail at different depths: no bytes, no header, a good header with noise after it, a
    /// good stream with the wrong class, a good string that is not JSON, and JSON whose root is a
    /// list. The last row is the right text without its container. The first item of a row only
    /// names the case in test results.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "random bytes", RandomBytes(3000, 5) };
        // The first 17 bytes are the header alone, so the reader gets past it and meets the noise
        // where the string object should begin.
        yield return new object[] { "random bytes after a valid header", SaveFileFormat.WriteStringStream("x")[..17].Concat(RandomBytes(300, 6)).ToArray() };
        yield return new object[] { "root of another class", LegacyStreamWriter.ClassRecord("SomethingElse", ("SoftCurrencyAmount", 3)) };
        yield return new object[] { "string that is not JSON", SaveFileFormat.WriteStringStream("not json at all") };
        yield return new object[] { "JSON that is not an object", SaveFileFormat.WriteStringStream("[1,2,3]") };
        yield return new object[] { "plain JSON text without the container", Encoding.UTF8.GetBytes(NewRecordJson) };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFilesGiveANewRecordAndAWarning(string description, byte[] bytes)
    {
        using var h = new EngineHarness();
        WriteSave(h, bytes);
        // Load returns true for a damaged file as well, since a usable record is in place
        // afterwards. A caller that wants to know of the damage has to go by the log, not by this
        // result.
        Assert.True(SaveController.Load(), description);
        AssertResetAfterDamage(h, bytes);
    }

    [Fact]
    public void AFileTruncatedAtAnyLengthGivesANewRecord()
    {
        using var h = new EngineHarness();
        SaveController.Load();
        // Any amount but 0 will do: a cut file that was accepted would show 777, while a new
        // record shows 0.
        GameData.CurrentGameData!.SoftCurrencyAmount = 777;
        GameData.CurrentGameData.CurrentMissions.Add(new Mission { Name = "Collect 50 coins" });
        SaveController.Save();
        byte[] valid = File.ReadAllBytes(SavePath(h));
        // The loop ends one byte short of the whole file, so a save that lacks only its end byte
        // is refused too, even though its text is complete.
        for (int length = 0; length < valid.Length; length++)
        {
            // Cleared on each pass, so that the warning found below belongs to this length and not
            // to an earlier one.
            h.LogEntries.Clear();
            WriteSave(h, valid[..length]);
            Assert.True(SaveController.Load());
            Assert.True(GameData.CurrentGameData!.SoftCurrencyAmount == 0, $"a file cut at {length} of {valid.Length} bytes was accepted");
            Assert.Contains(h.LogEntries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("SaveController: Error with save file! "));
        }
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousSaveLoadable()
    {
        using var h = new EngineHarness();
        SaveController.Load();
        GameData.CurrentGameData!.SoftCurrencyAmount = 321;
        SaveController.Save();
        byte[] good = File.ReadAllBytes(SavePath(h));

        // Half of the bytes are written and then the disk seems to fail. The exception has to
        // reach the caller, the old save has to stay as it was, and the half-written temporary
        // file has to be gone. This works only if the bytes go to another file, which takes the
        // save's name once the writing has finished.
        Assert.Throws<IOException>(() => h.Engine.Storage.WriteAtomically("Save.qv", stream =>
        {
            stream.Write(good, 0, good.Length / 2);
            throw new IOException("disk full");
        }));
        Assert.Equal(good, File.ReadAllBytes(SavePath(h)));
        Assert.Empty(Directory.GetFiles(h.Engine.Storage.Directory, "*.tmp"));
        SaveController.Load();
        Assert.Equal(321, GameData.CurrentGameData!.SoftCurrencyAmount);
    }

    [Fact]
    public void ResetDeletesTheFileAndInstallsANewRecord()
    {
        using var h = new EngineHarness();
        SaveController.Load();
        GameData.CurrentGameData!.SoftCurrencyAmount = 5;
        SaveController.Save();
        SaveController.Reset();
        Assert.False(File.Exists(SavePath(h)));
        Assert.Equal(0, GameData.CurrentGameData!.SoftCurrencyAmount);
        // Both names must lead to the same object after a reset; with two records, a change made
        // through one would be missed through the other.
        Assert.Same(GameData.CurrentGameData, SaveController.LocalLoadedGameData);
        Assert.Contains("SaveController: Game reset successful.", Messages(h));
    }

    [Fact]
    public void CloudConversionsLogAndReturnNoneOnBadInput()
    {
        using var h = new EngineHarness();
        SaveController.Load();
        GameData.CurrentGameData!.TotalBrainAmount = 42;
        byte[] bytes = SaveController.SerializeCloudSaveData()!;
        var copy = SaveController.DeserializeCloudSaveData(bytes)!;
        Assert.Equal(42, copy.TotalBrainAmount);
        Assert.NotSame(GameData.CurrentGameData, copy); // returned, not installed

        // Bad input gives null and a log entry here, not an exception, so callers have to check
        // for null. The level depends on the case: an empty array is a warning, a stream that
        // cannot be read is an error followed by the cloud loader's own warning, and a null record
        // is an error.
        Assert.Null(SaveController.FromByteArray(Array.Empty<byte>()));
        Assert.Contains(h.LogEntries, e => e is { Level: LogLevel.Warning, Message: "Serialization of zero sized array!" });
        Assert.Null(SaveController.DeserializeCloudSaveData(RandomBytes(64, 1)));
        Assert.Contains(h.LogEntries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error when reading stream: "));
        Assert.Contains(h.LogEntries, e => e is { Level: LogLevel.Warning, Message: "Load cloud: Could not convert from byte array to game data!" });
        Assert.Null(SaveController.ToByteArray(null));
        Assert.Contains(h.LogEntries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error with stream: "));
    }

    /// <summary>
    /// What each damaged file must lead to: a single warning, the old bytes unchanged under the
    /// name with ".damaged", and a new record in memory. No Save.qv is left, because the new record
    /// is not written until the next save.
    /// </summary>
    private static void AssertResetAfterDamage(EngineHarness h, byte[] bytes)
    {
        var warning = Assert.Single(h.LogEntries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("SaveController: Error with save file! ", warning.Message);
        Assert.Contains("SaveController: Game reset successful.", Messages(h));
        Assert.False(File.Exists(SavePath(h)));
        Assert.Equal(bytes, File.ReadAllBytes(SavePath(h) + ".damaged"));
        Assert.Equal(0, GameData.CurrentGameData!.SoftCurrencyAmount);
        Assert.True(GameData.CurrentGameData.IsGameTutorialEnabled);
    }

    /// <summary>
    /// The same seed gives the same bytes, so a row that fails will fail again when the test is
    /// repeated.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}

/// <summary>A damaged or odd save never costs the player what the file held.</summary>
public class SaveKeepingTests
{
    private static string SavePath(EngineHarness h) => h.Engine.Storage.GetPath("Save.qv");

    /// <summary>
    /// Plain text with no container header, so that reading it as a save fails. Both tests that
    /// write it compare the kept file with it afterwards, so it must not be changed.
    /// </summary>
    private static readonly byte[] Damaged = Encoding.UTF8.GetBytes("not a save at all");

    [Fact]
    public void ADamagedSaveWhoseCopyNameIsTakenIsKeptUnderAFreeName()
    {
        using var h = new EngineHarness();
        h.Engine.Storage.EnsureDirectory();
        File.WriteAllBytes(SavePath(h), Damaged);
        // A folder with the copy's name stands in the way, since no file can take that name while
        // it exists. The numbered names are tried next, starting at 1.
        Directory.CreateDirectory(SavePath(h) + ".damaged");
        SaveController.Load();
        Assert.Equal(Damaged, File.ReadAllBytes(SavePath(h) + ".damaged.1"));
        Assert.Contains(h.LogEntries, e => e.Message.EndsWith("(it is kept as Save.qv.damaged.1)"));
        // The old bytes are kept under another name, so a new save overwrites nothing and the
        // storage may stay in use.
        Assert.True(h.Engine.Storage.IsUsable);
    }

    [Fact]
    public void ADamagedSaveThatCannotBeKeptAsideStaysAndNothingOverwritesIt()
    {
        using var h = new EngineHarness();
        h.Engine.Storage.EnsureDirectory();
        File.WriteAllBytes(SavePath(h), Damaged);
        Directory.CreateDirectory(SavePath(h) + ".damaged");
        // Takes the numbered names from 1 up to and including DamagedNames. The limit is read from
        // SaveController, so the test still blocks them all if that number changes.
        for (int i = 1; i <= SaveController.DamagedNames; i++)
        {
            Directory.CreateDirectory(SavePath(h) + ".damaged." + i);
        }

        SaveController.Load();
        Assert.Contains(h.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("it could not be kept aside, so it stays as it is"));
        GameData.CurrentGameData!.SoftCurrencyAmount = 50;
        // With no free name for a copy, writing would destroy the only one there is. Load has
        // therefore put the storage out of use, and this call returns without touching the file;
        // the 50 coins exist only in memory.
        SaveController.Save();
        Assert.Equal(Damaged, File.ReadAllBytes(SavePath(h)));
        Assert.False(h.Engine.Storage.IsUsable);
    }

    // A folder left where the save's temporary file goes used to block every save of every run.
    [Fact]
    public void AFolderNamedLikeTheTemporaryFileBlocksNoSave()
    {
        using var h = new EngineHarness();
        h.Engine.Storage.EnsureDirectory();
        Directory.CreateDirectory(SavePath(h) + ".tmp");
        SaveController.Load();
        Assert.True(h.Engine.Storage.IsUsable);
        GameData.CurrentGameData!.SoftCurrencyAmount = 64;
        SaveController.Save();
        // Load installs what it finds on disk, so the 64 below shows that the save was really
        // written; without a file the record would be new and hold 0.
        SaveController.Load();
        Assert.Equal(64, GameData.CurrentGameData!.SoftCurrencyAmount);
        // Not even a warning is logged, as the game can save without that name. The folder itself
        // is left where it was and not cleared away.
        Assert.DoesNotContain(h.LogEntries, e => e.Level != LogLevel.Info);
        Assert.True(Directory.Exists(SavePath(h) + ".tmp"));
    }

    // Values no game writes are mended at load with a warning; the rest of the record stays.
    [Theory]
    [InlineData("\"CharacterIndex\":5,\"PurchasedCharacters\":[]", 0, "", "the worn character 5 is not owned")]
    [InlineData("\"CharacterIndex\":999,\"PurchasedCharacters\":[{\"CharacterIndex\":999,\"IsPurchased\":true}]", 0, "", "outside the catalogue")]
    [InlineData("\"CharacterIndex\":5,\"PurchasedCharacters\":[{\"CharacterIndex\":5,\"IsPurchased\":true},{\"CharacterIndex\":5,\"IsPurchased\":true},{\"CharacterIndex\":-4,\"IsPurchased\":true},null]", 5, "5", "2 owned character entries are outside the catalogue, empty or repeated")]
    [InlineData("\"CharacterIndex\":5,\"PurchasedCharacters\":[{\"CharacterIndex\":5,\"IsPurchased\":true}]", 5, "5", null)]
    public void ImpossibleCharactersAreMendedAtLoad(string fields, int worn, string owned, string? warning)
    {
        using var h = new EngineHarness();
        h.Engine.Storage.EnsureDirectory();
        // A row gives only the fields between the braces. The 70 coins are added to each of them,
        // to show that mending the characters does not throw the rest away.
        File.WriteAllBytes(SavePath(h), SaveFileFormat.WriteStringStream("{\"SoftCurrencyAmount\":70," + fields + "}"));
        SaveController.Load();
        var record = GameData.CurrentGameData!;
        // In the third row four entries shrink to one: the second 5, the -4 and the null are
        // dropped, the first 5 stays, and so 5 may still be worn. In the second row 999 is dropped
        // as an owned character, so it cannot be worn either and the index falls back to 0.
        Assert.Equal((70, worn, owned), (record.SoftCurrencyAmount, record.CharacterIndex, string.Join(",", record.PurchasedCharacters.Select(c => c.CharacterIndex))));
        var warnings = h.LogEntries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // A row without a warning text is a legal save and has to load in silence. For the others
        // one matching entry is enough, since a save can have more than one thing mended.
        if (warning == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.True(warnings.Exists(w => w.Contains(warning)), string.Join("\n", warnings));
        }
    }

    [Fact]
    public void TextsOverTheirLengthAreCutAtLoad()
    {
        using var h = new EngineHarness();
        h.Engine.Storage.EnsureDirectory();
        string longText = new('w', 5000);
        // The long text stands at three depths: in the record itself, in a list of texts and in a
        // member of a mission. Each is cut from 5000 to 256 characters, and one message counts all
        // three.
        File.WriteAllBytes(SavePath(h), SaveFileFormat.WriteStringStream(
            "{\"TargetDailyWord\":\"" + longText + "\",\"PastDailyWords\":[\"" + longText + "\"],\"CurrentMissions\":[{\"Index\":0,\"Name\":\"" + longText + "\"}]}"));
        SaveController.Load();
        var record = GameData.CurrentGameData!;
        Assert.Equal(new[] { 256, 256, 256 }, new[] { record.TargetDailyWord.Length, record.PastDailyWords[0].Length, record.CurrentMissions[0].Name.Length });
        Assert.Contains(h.LogEntries, e => e.Message.Contains("3 texts are longer than 256 characters"));
    }
}

using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The player record's file, "Save.qv" in the data folder: read once at start-up, written whole at
/// the save points, deleted by a reset, and converted to and from bytes for an external copy.
/// A save replaces the file atomically, so a crash mid-write never leaves a broken file.
/// </summary>
public static class SaveController
{
    private const string filename = "Save";
    private const string fileExtension = ".qv";

    private static GameData? localLoadedGameData;

    /// <summary>The save file's path.</summary>
    public static string fullFilename => Storage.GetPath(filename + fileExtension);

    /// <summary>The record most recently produced by <see cref="Load"/> or <see cref="Reset"/>.</summary>
    internal static GameData? LocalLoadedGameData => localLoadedGameData;

    private static string FileName => filename + fileExtension;

    private static DataStorage Storage =>
        Engine.Current?.Storage ?? throw new InvalidOperationException("The save file needs a running engine.");

    internal static void ResetProcessState() => localLoadedGameData = null;

    /// <summary>Writes the live record; in a data folder that cannot be used, nothing (said once at start).</summary>
    public static void Save()
    {
        if (GameController.Instance is { IsPlayingBack: true })
        {
            return; // a replay saves nothing
        }

        var record = GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();
        GameData.CurrentGameData = record;
        var storage = Storage;
        if (!storage.IsUsable)
        {
            return;
        }

        byte[] bytes = Encode(record);
        try
        {
            storage.WriteAtomically(FileName, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Error, "SaveController: Could not save game! " + e.Message);
            return;
        }

        Report(LogLevel.Info, "SaveController: Saved game.");
    }

    /// <summary>
    /// The save of a crash: the live record is written only if it reads back the way a load would
    /// take it, with nothing for the load checks to mend, so a record caught half-way through a
    /// change never replaces a good save. Returns what was done, for the crash report.
    /// </summary>
    internal static string SaveIfSound()
    {
        var record = GameController.Instance?.GameData ?? GameData.CurrentGameData;
        var storage = Storage;
        if (record == null || !storage.IsUsable)
        {
            return record == null ? "none was loaded." : "not saved: the data folder cannot be used.";
        }

        byte[] bytes;
        try
        {
            bytes = Encode(record);
            string? fault = null;
            Checked(Decode(bytes), warning => fault ??= warning);
            if (fault != null)
            {
                return "not saved, the save file was kept: " + fault;
            }
        }
        catch (Exception e)
        {
            return "not saved, the save file was kept: it does not read back (" + e.Message + ").";
        }

        storage.WriteAtomically(FileName, stream => stream.Write(bytes));
        return "saved.";
    }

    /// <summary>
    /// Reads the file into a new live record. Never fails: a missing or unreadable file gives a new
    /// record, and a data folder that cannot be used gives one with saving switched off for the run.
    /// </summary>
    public static bool Load()
    {
        var storage = Storage;
        if (!storage.CheckUsable(out string reason, FileName) || Directory.Exists(fullFilename))
        {
            if (storage.IsUsable)
            {
                reason = $"{fullFilename} is a folder, not a save file";
                storage.MarkUnusable();
            }

            Install(new GameData());
            Report(LogLevel.Error, $"SaveController: The data folder cannot be used: {reason}. The game runs without saving.");
            return true;
        }

        if (!storage.Exists(FileName))
        {
            Install(new GameData());
            Report(LogLevel.Info, "SaveController: Save file was not found!");
            return true;
        }

        byte[] bytes;
        try
        {
            bytes = storage.ReadAllBytes(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailLoad(e);
            return true;
        }

        try
        {
            Install(Checked(Decode(bytes), Warn));
            Report(LogLevel.Info, "SaveController: Loaded game (primary).");
            return true;
        }
        catch (Exception primaryError)
        {
            try
            {
                var root = SaveFileFormat.ReadRoot(bytes);
                if (!LegacyRecordReader.IsGameDataRecord(root, out var record))
                {
                    throw new InvalidDataException($"The root object is a {root.RecordType}, not a player record.");
                }

                Install(Checked(LegacyRecordReader.Read(record), Warn));
                Report(LogLevel.Info, "SaveController: Loaded game (secondary).");
                return true;
            }
            catch (Exception fallbackError)
            {
                // Both readers often trip over the same byte: say it once.
                string why = primaryError.Message == fallbackError.Message
                    ? primaryError.Message
                    : $"{primaryError.Message} (read as an older save: {fallbackError.Message})";
                FailLoad(new InvalidDataException(why, fallbackError));
                return true;
            }
        }
    }

    /// <summary>Deletes the file and installs a new record.</summary>
    public static void Reset()
    {
        try
        {
            if (Storage.Exists(FileName))
            {
                Storage.Delete(FileName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Info, "SaveController: Could not delete save file!");
        }

        Install(new GameData());
        Report(LogLevel.Info, "SaveController: Game reset successful.");
    }

    /// <summary>The file's bytes for the live record, or none.</summary>
    public static byte[]? SerializeCloudSaveData()
    {
        byte[]? bytes = GameData.CurrentGameData == null ? null : ToByteArray(GameData.CurrentGameData);
        if (bytes == null)
        {
            Log.Warning("Save cloud: Could not convert game data to byte array!");
        }

        return bytes;
    }

    /// <summary>A record from bytes in the file format, returned and not installed; none on failure.</summary>
    public static GameData? DeserializeCloudSaveData(byte[]? bytes)
    {
        var record = FromByteArray(bytes);
        if (record == null)
        {
            Log.Warning("Load cloud: Could not convert from byte array to game data!");
        }

        return record;
    }

    public static byte[]? ToByteArray(GameData? record)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(record);
            return Encode(record);
        }
        catch (Exception e)
        {
            Log.Error("Error with stream: " + e.Message);
            return null;
        }
    }

    public static GameData? FromByteArray(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Log.Warning("Serialization of zero sized array!");
            return null;
        }

        try
        {
            return Decode(bytes);
        }
        catch (Exception e)
        {
            Log.Error("Error when reading stream: " + e.Message);
            return null;
        }
    }

    private static byte[] Encode(GameData record) => SaveFileFormat.WriteStringStream(RecordJson.Serialize(record));

    private static GameData Decode(byte[] bytes)
    {
        string json = SaveFileFormat.ReadRootString(bytes);
        if (!HoldsARecordKey(json))
        {
            // "{}" or every key misspelt: nothing of a record is in it, so it counts as unreadable.
            throw new InvalidDataException("The save holds none of the record's keys.");
        }

        return RecordJson.Deserialize<GameData>(json);
    }

    private static bool HoldsARecordKey(string json)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                return true; // the reader says what is wrong with it
            }

            var names = RecordJson.FieldsOf(typeof(GameData)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (names.Contains(property.Name))
                {
                    return true;
                }
            }

            return false;
        }
        catch (System.Text.Json.JsonException)
        {
            return true;
        }
    }

    private static void Warn(string message) => Report(LogLevel.Warning, message);

    // The checks of a record read from the file: values no game writes are mended, each with a line
    // on warn, rather than carried on. The load runs them on what it read, and the crash save on the
    // live record read back (a line there means the good save is kept), so the two cannot drift apart.
    private static GameData Checked(GameData record, Action<string> warn)
    {
        record.ClampImpossibleValues(warn);
        record.MendImpossibleEntries(IsInCharacterCatalogue(), warn);
        long now = (Engine.Current?.Time.UtcNow ?? DateTime.UtcNow).Ticks;
        if (record.LastSessionTime > now)
        {
            // A clock moved back must not grow a wait.
            warn("SaveController: LastSessionTime lies in the future (the clock was moved back); it counts as now.");
            record.LastSessionTime = now;
        }

        if (record.GiftTime > TimeController.CountdownFullLength.Ticks)
        {
            warn("SaveController: GiftTime was longer than a countdown can be, which no game writes; it is cut to seven days.");
            record.GiftTime = TimeController.CountdownFullLength.Ticks;
        }

        return record;
    }

    // The running game's character catalogue by type value; without one (a bare engine), the types the game knows.
    private static Func<int, bool> IsInCharacterCatalogue()
    {
        if (Engine.Current is { } engine && engine.Resources.Contains(CharacterCatalogue.Path) && CharacterCatalogue.Of(engine) is { } catalogue)
        {
            var types = catalogue.Characters.Select(c => (int)c.Type).ToHashSet();
            return types.Contains;
        }

        return value => value != (int)CharacterType.Random && Enum.IsDefined((CharacterType)value);
    }

    // A development run shows the save's messages on the screen log as well (which writes the log too).
    private static void Report(LogLevel level, string message)
    {
        if (ScreenLog.IsActive)
        {
            ScreenLog.Message(message, level);
        }
        else
        {
            Engine.Current?.Log.Write(level, message);
        }
    }

    private static void Install(GameData record)
    {
        GameData.CurrentGameData = record;
        var controller = GameController.Instance;
        if (controller != null)
        {
            controller.GameData = record;
        }

        localLoadedGameData = record;
    }

    /// <summary>How many other names ("Save.qv.damaged.1" ...) a damaged save may be kept under.</summary>
    public const int DamagedNames = 9;

    // An unreadable file is kept beside the new one as "Save.qv.damaged" (or the first free
    // "Save.qv.damaged.N"), so that nothing the player had is destroyed beyond recovery, then the save
    // is reset. A file that can be neither copied nor moved aside stays where it is, and the run goes
    // on without saving, so it is never overwritten.
    private static void FailLoad(Exception error)
    {
        if (KeepDamaged() is { } kept)
        {
            Report(LogLevel.Warning, "SaveController: Error with save file! " + error.Message + " (it is kept as " + Path.GetFileName(kept) + ")");
            Reset();
            return;
        }

        Report(LogLevel.Warning, "SaveController: Error with save file! " + error.Message + " (it could not be kept aside, so it stays as it is" +
                    " and the game runs without saving)");
        Storage.MarkUnusable();
        Install(new GameData());
    }

    private static string? KeepDamaged()
    {
        var names = Enumerable.Range(0, DamagedNames + 1).Select(i => fullFilename + ".damaged" + (i == 0 ? "" : "." + i)).ToList();
        foreach (string name in names)
        {
            try
            {
                if (!Directory.Exists(name))
                {
                    File.Copy(fullFilename, name, overwrite: true);
                    return name;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
            }
        }

        // No room for a copy: a rename needs none.
        foreach (string name in names)
        {
            try
            {
                if (!File.Exists(name) && !Directory.Exists(name))
                {
                    File.Move(fullFilename, name);
                    return name;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
            }
        }

        return null;
    }
}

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

    /// <summary>Writes the live record.</summary>
    public static void Save()
    {
        var record = GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();
        GameData.CurrentGameData = record;
        byte[] bytes = Encode(record);
        Storage.WriteAtomically(FileName, stream => stream.Write(bytes));
        Log.Info("SaveController: Saved game.");
    }

    /// <summary>Reads the file into a new live record. Never fails: a missing or unreadable file gives a new record.</summary>
    public static bool Load()
    {
        var storage = Storage;
        if (!storage.Exists(FileName))
        {
            Install(new GameData());
            Log.Info("SaveController: Save file was not found!");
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
            Install(Decode(bytes));
            Log.Info("SaveController: Loaded game (primary).");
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

                Install(LegacyRecordReader.Read(record));
                Log.Info("SaveController: Loaded game (secondary).");
                return true;
            }
            catch (Exception fallbackError)
            {
                FailLoad(new InvalidDataException($"{primaryError.Message} / {fallbackError.Message}", fallbackError));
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
            Log.Info("SaveController: Could not delete save file!");
        }

        Install(new GameData());
        Log.Info("SaveController: Game reset successful.");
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

    private static GameData Decode(byte[] bytes) => RecordJson.Deserialize<GameData>(SaveFileFormat.ReadRootString(bytes));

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

    // An unreadable file is kept beside the new one as "Save.qv.damaged", so that nothing the
    // player had is destroyed beyond recovery, then the save is reset.
    private static void FailLoad(Exception error)
    {
        Log.Warning("SaveController: Error with save file! " + error.Message);
        try
        {
            File.Copy(fullFilename, fullFilename + ".damaged", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        Reset();
    }
}

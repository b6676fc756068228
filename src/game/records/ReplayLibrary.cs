/*
 * Turns a committed round into a replay, keeps it in one folder under up to three names, and reads
 * such files back. Record only fills the object from the round and the live controllers; Keep
 * encodes it once and writes the same bytes under each name the round earns. TryLoad goes the
 * other way: read, decode, then compare version and content hash, giving a reason at whichever
 * step stops it. Nothing is held in memory, so the file names alone carry the rounds' order and
 * the daily date.
 */
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The replays in the data folder's "replays": the last <see cref="KeptRounds"/> rounds
/// ("round-….qvr"), the best round ("best.qvr") and today's best daily round ("daily-DATE.qvr").
/// Each is written to a temporary file and moved into place.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int KeptRounds = 20;
    public const string BestName = "best" + Replay.Extension;
    /// <summary>
    /// Both prefixes are also search patterns in Keep; files under a changed prefix would no longer
    /// be pruned.
    /// </summary>
    private const string RoundPrefix = "round-";
    private const string DailyPrefix = "daily-";

    /// <summary>The replay of a round that has just been committed.</summary>
    public static Replay Record(RoundController round, ThemeType theme, ReplayResult result) => new()
    {
        GameVersion = GameVersion.Current,
        ContentHash = GameController.Instance?.ContentHash ?? "",
        Seed = round.Plan.Seed,
        Clock = round.Plan.Clock,
        Character = (int)(CharacterController.Instance?.CurrentCharacterType ?? CharacterType.Zombie),
        Theme = theme,
        LevelNumber = round.LevelNumber,
        FinishDepth = (int)round.FinishLineDistance,
        LetterLevelDelay = LevelUtility.Instance?.LetterLevelDelay ?? 0,
        DailyKey = round.Plan.Daily?.Key ?? "",
        FrameTime = round.SteadyFrameTime,
        Result = result,
        Tape = round.Tape!,
    };

    /// <summary>Keeps a recorded round: among the last rounds, as the best when it is the deepest, as today's daily best.</summary>
    public static void Keep(DataStorage storage, Logger log, Replay replay, string? dailyKey, DateTime now)
    {
        if (!storage.IsUsable)
        {
            return;
        }

        try
        {
            string folder = storage.GetPath(FolderName);
            Directory.CreateDirectory(folder);
            byte[] bytes = replay.ToBytes();
            // Fixed-width time fields, largest unit first, make ordinal name order time order; the
            // seed separates rounds stamped in the same millisecond.
            string stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
                           replay.Seed.ToString(CultureInfo.InvariantCulture);
            Write(folder, RoundPrefix + stamp + Replay.Extension, bytes);
            var rounds = Directory.GetFiles(folder, RoundPrefix + "*" + Replay.Extension);
            Array.Sort(rounds, StringComparer.Ordinal);
            // The new round is already on disk and counted: with 22 files, indexes 0 and 1 go;
            // with 20 or fewer the bound is not positive and nothing does.
            for (int i = 0; i < rounds.Length - KeptRounds; i++)
            {
                File.Delete(rounds[i]);
            }

            if (Deeper(Path.Combine(folder, BestName), replay.Result.Depth))
            {
                Write(folder, BestName, bytes);
            }

            if (dailyKey != null)
            {
                string daily = DailyPrefix + dailyKey + Replay.Extension;
                // Dailies under another key go first, whether or not this round then beats the one
                // kept under its own key.
                foreach (string old in Directory.GetFiles(folder, DailyPrefix + "*" + Replay.Extension))
                {
                    if (Path.GetFileName(old) != daily)
                    {
                        File.Delete(old);
                    }
                }

                if (Deeper(Path.Combine(folder, daily), replay.Result.Depth))
                {
                    Write(folder, daily, bytes);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failure skips the remaining steps, but files already moved into place stay.
            log.Warning("Replays: the round could not be kept (" + e.Message + ").");
        }
    }

    /// <summary>The kept replay of the best round, or null.</summary>
    public static string? BestPath(DataStorage storage)
    {
        string path = Path.Combine(storage.GetPath(FolderName), BestName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Reads a replay file; the reason when it cannot be played by this game.</summary>
    public static bool TryLoad(string path, string contentHash, out Replay replay, out string error)
    {
        replay = new Replay();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "the replay could not be read (" + e.Message + ")";
            return false;
        }

        if (!Replay.TryRead(bytes, out replay, out error))
        {
            return false;
        }

        if (!replay.IsPlayableBy(GameVersion.Current, contentHash))
        {
            error = Replay.MismatchText;
            return false;
        }

        return true;
    }

    /// <summary>
    /// True when the file is missing, cannot be decoded or holds a shallower round. A tie keeps the
    /// earlier replay: against a kept 120, 120 gives false and 121 true.
    /// </summary>
    private static bool Deeper(string path, int depth)
    {
        if (!File.Exists(path))
        {
            return true;
        }

        return !Replay.TryRead(File.ReadAllBytes(path), out var kept, out _) || depth > kept.Result.Depth;
    }

    private static void Write(string folder, string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        string temporary = path + ".tmp";
        // The stream must be flushed and closed before the move, so the final name never points at
        // half-written bytes. A leftover temporary file is truncated here, and its ending keeps it
        // out of Keep's searches.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}

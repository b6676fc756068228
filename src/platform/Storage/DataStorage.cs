namespace Quorvel.Platform;

/// <summary>
/// The persistent data folder: $XDG_DATA_HOME/quorvel3d, else ~/.local/share/quorvel3d on Linux
/// (the local application-data folder elsewhere), or the folder given on the command line.
/// </summary>
public sealed class DataStorage
{
    public const string FolderName = "quorvel3d";

    public DataStorage(string? directory)
    {
        Directory = string.IsNullOrWhiteSpace(directory) ? DefaultDirectory() : Path.GetFullPath(directory);
    }

    public string Directory { get; }

    /// <summary>
    /// Whether files can be kept here: false once <see cref="CheckUsable"/> found the folder to be a
    /// file, impossible to create or read-only. Callers then run without saving.
    /// </summary>
    public bool IsUsable { get; private set; } = true;

    /// <summary>
    /// Makes the folder if needed and proves it writable with a probe file: the temporary file that
    /// <see cref="WriteAtomically"/> would use for <paramref name="fileName"/>, when one is given. On
    /// failure the folder is marked unusable and the reason is given in one plain sentence.
    /// </summary>
    public bool CheckUsable(out string reason, string? fileName = null)
    {
        reason = "";
        try
        {
            if (File.Exists(Directory))
            {
                reason = $"{Directory} is a file, not a folder";
            }
            else
            {
                EnsureDirectory();
                string probe = fileName == null ? GetPath(".probe-" + Environment.ProcessId) : TemporaryPathFor(GetPath(fileName));
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"{Directory} cannot be written ({e.Message})";
        }

        IsUsable = reason.Length == 0;
        return IsUsable;
    }

    /// <summary>Marks the folder unusable for this run (a file in it that is in the way, for instance).</summary>
    public void MarkUnusable() => IsUsable = false;

    /// <summary>The full path of a file in the data folder.</summary>
    public string GetPath(string fileName) => Path.Combine(Directory, fileName);

    public bool Exists(string fileName) => File.Exists(GetPath(fileName));

    public void Delete(string fileName) => File.Delete(GetPath(fileName));

    public byte[] ReadAllBytes(string fileName) => File.ReadAllBytes(GetPath(fileName));

    public void EnsureDirectory() => System.IO.Directory.CreateDirectory(Directory);

    /// <summary>
    /// Replaces a file so that a crash at any moment leaves either the old or the new content:
    /// the bytes go to a temporary file in the same folder, are flushed to disk, and the temporary
    /// file then takes the target's name in one rename.
    /// </summary>
    public void WriteAtomically(string fileName, Action<Stream> write)
    {
        EnsureDirectory();
        string target = GetPath(fileName);
        string temporary = TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096,
                       FileOptions.WriteThrough))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>How many other temporary names ("Save.qv.tmp1" ...) a write may try.</summary>
    public const int TemporaryNames = 9;

    /// <summary>
    /// "target.tmp", or the first of "target.tmp1" ... that is not a folder (something left in the
    /// way must not block every write for ever).
    /// </summary>
    public static string TemporaryPathFor(string target)
    {
        for (int i = 0; i <= TemporaryNames; i++)
        {
            string candidate = target + ".tmp" + (i == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!System.IO.Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return target + ".tmp";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public static string DefaultDirectory()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }

            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", FolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }
}

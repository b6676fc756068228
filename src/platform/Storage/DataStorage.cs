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
        string temporary = target + ".tmp";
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

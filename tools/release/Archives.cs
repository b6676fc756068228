/*
 * Writes a folder as a tar.gz or a zip whose entries all sit under one top folder named after it.
 * Both writers walk the same list from Entries, so names and order agree between the formats. They
 * read file modes through File.GetUnixFileMode, which is not supported on Windows, so packing has
 * to run on a Unix system.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Quorvel.Release;

/// <summary>
/// Packs a staged folder into the archive players download, the run bits kept: a tar.gz for Linux,
/// a zip (with Unix modes, which macOS's and Linux's unzip tools restore) for Windows and macOS.
/// </summary>
internal static class Archives
{
    /// <summary>
    /// Serves for directories as well, where the x bits allow entering them.
    /// </summary>
    public const UnixFileMode Executable = (UnixFileMode)0b111_101_101; // rwxr-xr-x
    public const UnixFileMode Plain = (UnixFileMode)0b110_100_100; // rw-r--r--

    /// <summary>Every file under <paramref name="root"/>, by its path inside the archive, in a fixed order.</summary>
    private static IEnumerable<(string Name, string Path, bool IsDirectory)> Entries(string root)
    {
        var folder = new DirectoryInfo(root);
        string top = folder.Name;
        yield return (top + "/", root, true);
        // Ordinal order does not depend on the machine's culture, and it puts a directory ahead of
        // its contents: for a root named Game, "Game/bin/" comes before "Game/bin/run".
        foreach (var info in folder.EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
                     .OrderBy(i => i.FullName, StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(root, info.FullName).Replace('\\', '/');
            bool isDirectory = info is DirectoryInfo;
            yield return (top + "/" + relative + (isDirectory ? "/" : ""), info.FullName, isDirectory);
        }
    }

    public static void WriteTarGz(string root, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        // Disposal runs in reverse order, so the tar's end is written before the gzip stream
        // closes, and that before the file.
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        foreach (var (name, path, isDirectory) in Entries(root))
        {
            var entry = new PaxTarEntry(isDirectory ? TarEntryType.Directory : TarEntryType.RegularFile, name)
            {
                Mode = isDirectory ? Executable : File.GetUnixFileMode(path),
                ModificationTime = File.GetLastWriteTimeUtc(path),
            };
            if (isDirectory)
            {
                tar.WriteEntry(entry);
                continue;
            }

            // Must stay open until WriteEntry has copied it; the using closes it at the end of
            // this pass.
            using var data = File.OpenRead(path);
            entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }

    public static void WriteZip(string root, string archive)
    {
        using var file = File.Create(archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, path, isDirectory) in Entries(root))
        {
            var entry = zip.CreateEntry(name, isDirectory ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
            const int regularFile = 0x8000, directory = 0x4000;
            int mode = isDirectory ? directory | (int)Executable : regularFile | (int)File.GetUnixFileMode(path);
            // The upper 16 bits hold the Unix type and mode, and 0x10 is the DOS directory flag. A
            // file with mode rwxr-xr-x gives 0x81ED0000, a directory 0x41ED0010.
            entry.ExternalAttributes = mode << 16 | (isDirectory ? 0x10 : 0);
            // Set before Open, because an entry in Create mode refuses a new time once it has been
            // opened for writing.
            entry.LastWriteTime = File.GetLastWriteTime(path);
            if (!isDirectory)
            {
                using var output = entry.Open();
                using var data = File.OpenRead(path);
                data.CopyTo(output);
            }
        }
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Quorvel;

/// <summary>
/// The game's own content files (levels, characters, missions, themes under Resources/) as the build
/// shipped them: the build embeds each file's hash, and a run compares the files it finds with
/// them. The content hash names the content a round was played with.
/// </summary>
public static class BuiltInContent
{
    private const string ManifestName = "ContentManifest.txt";
    private const string ResourcesPrefix = "Resources/";

    /// <summary>The files the build shipped, by path below Resources/ ("Levels/Mall/1/1_Balcony.json"), with their hashes.</summary>
    public static IReadOnlyDictionary<string, string> Shipped { get; } = ReadManifest();

    /// <summary>The files found below <paramref name="resourcesFolder"/>, with their hashes.</summary>
    public static SortedDictionary<string, string> Found(string resourcesFolder)
    {
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(resourcesFolder))
        {
            return found;
        }

        foreach (string file in Directory.GetFiles(resourcesFolder, "*", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(resourcesFolder, file).Replace('\\', '/');
            try
            {
                found[path] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                found[path] = "unreadable";
            }
        }

        return found;
    }

    /// <summary>
    /// Whether the content below <paramref name="resourcesFolder"/> is the build's own; otherwise
    /// <paramref name="changed"/> names the first file that differs (changed, added or missing).
    /// </summary>
    public static bool IsIntact(string resourcesFolder, out string changed)
    {
        var found = Found(resourcesFolder);
        foreach (var (path, hash) in found)
        {
            if (!Shipped.TryGetValue(path, out string? shipped) || shipped != hash)
            {
                changed = path;
                return false;
            }
        }

        foreach (string path in Shipped.Keys)
        {
            if (!found.ContainsKey(path))
            {
                changed = path;
                return false;
            }
        }

        changed = "";
        return true;
    }

    /// <summary>One hash over every content file found and its hash: changes when any file does.</summary>
    public static string Hash(string resourcesFolder)
    {
        var text = new StringBuilder();
        foreach (var (path, hash) in Found(resourcesFolder))
        {
            text.Append(path).Append(' ').Append(hash).Append('\n');
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    private static Dictionary<string, string> ReadManifest()
    {
        var shipped = new Dictionary<string, string>(StringComparer.Ordinal);
        using var stream = typeof(BuiltInContent).Assembly.GetManifestResourceStream(ManifestName);
        if (stream == null)
        {
            return shipped;
        }

        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            int space = line.LastIndexOf(' ');
            if (space > 0)
            {
                // Written by the build as the project's item paths ("Resources/Levels/...").
                string path = line[..space].Replace('\\', '/');
                path = path.StartsWith(ResourcesPrefix, StringComparison.Ordinal) ? path[ResourcesPrefix.Length..] : path;
                shipped[path] = line[(space + 1)..].ToLowerInvariant();
            }
        }

        return shipped;
    }
}

using System.Security.Cryptography;
using System.Text;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The content a round is played with: the game's own files and the player's pieces, as one hash.</summary>
public static class ReplayContent
{
    public static string Hash(Engine engine) => Hash(engine.Storage, engine.Options);

    /// <summary>The hash for a data folder and the options of a run (its --levels folder).</summary>
    public static string Hash(DataStorage storage, EngineOptions options)
    {
        var text = new StringBuilder(BuiltInContent.Hash(GameContent.ResourcesFolder));
        AddFolder(text, storage.GetPath(LevelFile.PlayerFolderName));
        if (options.FlagValues.TryGetValue(GameApp.LevelsFlag, out string? folder))
        {
            AddFolder(text, Path.GetFullPath(folder));
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    private static void AddFolder(StringBuilder text, string folder)
    {
        foreach (var (path, hash) in BuiltInContent.Found(folder))
        {
            if (path.EndsWith(".json", StringComparison.Ordinal))
            {
                text.Append('\n').Append(path).Append(' ').Append(hash);
            }
        }
    }
}

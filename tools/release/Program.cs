/*
 * Reads the options, finds the repository and runs one ReleaseBuild over the chosen targets in
 * turn. A target whose Build returns false is counted and the next one still runs, while an
 * exception ends the whole run. The exit code is 0 when all succeeded, 1 when a target failed and
 * 2 for bad options. RuntimeVersion serves ReleaseBuild, which calls it once a target is
 * published.
 */
using System.Diagnostics;
using System.Text.Json;

// The archives keep Unix run bits, which Windows' file system cannot give: release from Linux or macOS.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]

namespace Quorvel.Release;

/// <summary>
/// Builds the players' archives into artifacts/: the self-contained game for Linux, Windows and
/// macOS (Intel and Apple silicon), compiled ahead of time, with icons, read-me and notices.
/// Needs nothing but the .NET SDK: the runtime packs and raylib's native libraries come from NuGet.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Used as runtime identifiers for dotnet publish and as part of the archive names. The usage
    /// text repeats them by hand, and PlayerFiles and ReleaseChecks choose by the same strings.
    /// </summary>
    public static readonly string[] AllTargets = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    private const string Usage = """
        Usage: dotnet run --project tools/release -- [options]
          --rid RID        build only this target (linux-x64, win-x64, osx-arm64, osx-x64); may be repeated
          --trimmed        also trim unused framework code (for measuring: see README); names end in -trimmed
          --no-aot-compile leave out ReadyToRun compilation (for measuring start-up)
          --output DIR     write the archives to DIR instead of artifacts/
        """;

    private static int Main(string[] args)
    {
        var targets = new List<string>();
        bool trimmed = false, readyToRun = true;
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing or unknown value fails the guard and falls through to the error below.
                // The ++i takes the value, so after "--rid win-x64" the loop goes on with the
                // argument behind it.
                case "--rid" when i + 1 < args.Length && AllTargets.Contains(args[i + 1]):
                    targets.Add(args[++i]);
                    break;
                case "--trimmed":
                    trimmed = true;
                    break;
                case "--no-aot-compile":
                    readyToRun = false;
                    break;
                case "--output" when i + 1 < args.Length:
                    // Made absolute at once, against the folder the tool was started in.
                    output = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}");
                    Console.Error.Write(Usage);
                    return 2;
            }
        }

        string repository = FindRepository();
        var release = new ReleaseBuild(repository, output ?? Path.Combine(repository, "artifacts"), trimmed, readyToRun);
        var clock = Stopwatch.StartNew();
        int failures = 0;
        // No --rid means all targets; a target given twice is built twice.
        foreach (string rid in targets.Count > 0 ? targets.ToArray() : AllTargets)
        {
            failures += release.Build(rid) ? 0 : 1;
        }

        Console.WriteLine($"Release {GameVersion.Current}: {(failures == 0 ? "every archive built and checked" : $"{failures} target(s) failed")} " +
                          $"in {clock.Elapsed.TotalSeconds:F0} s.");
        return failures == 0 ? 0 : 1;
    }

    private static string FindRepository()
    {
        // Climbs from the current folder first, then from the tool's own, so starting it from
        // elsewhere still works if it was built inside the repository.
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                // Both files must be in the same folder; Directory.Build.props alone could belong
                // to some other tree.
                if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) &&
                    File.Exists(Path.Combine(dir.FullName, "src", "game", "Quorvel.csproj")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("Run the release tool inside the game's repository.");
    }

    /// <summary>The version of the .NET runtime a self-contained publish carries, from its runtime configuration.</summary>
    internal static string RuntimeVersion(string publishFolder)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(publishFolder, "Quorvel.runtimeconfig.json")));
        // A self-contained publish lists its frameworks under includedFrameworks; without that
        // property GetProperty throws.
        foreach (var framework in config.RootElement.GetProperty("runtimeOptions").GetProperty("includedFrameworks").EnumerateArray())
        {
            if (framework.GetProperty("name").GetString() == "Microsoft.NETCore.App")
            {
                return framework.GetProperty("version").GetString()!;
            }
        }

        throw new InvalidDataException("The publish names no .NET runtime.");
    }
}

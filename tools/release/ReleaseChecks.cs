/*
 * Inspects a staged folder and returns the problems found, where an empty list lets ReleaseBuild
 * pack it. Check works out where code and data lie for the target, tests that the needed files
 * exist, then looks inside some of them for the run bit, the icon or a valid signature. It changes
 * nothing on disk, and its paths must follow the layout that ReleaseBuild.Lay makes.
 */
namespace Quorvel.Release;

/// <summary>What a laid-out archive folder must hold before it is packed; each problem as a sentence.</summary>
internal static class ReleaseChecks
{
    public static List<string> Check(string rid, string stage, string version, byte[] icon256)
    {
        var problems = new List<string>();
        // Records a problem and carries on, so one run reports several. The condition is worked
        // out before the call, so it must not throw itself.
        void Need(bool condition, string problem)
        {
            if (!condition)
            {
                problems.Add(problem);
            }
        }

        // One and the same folder on Linux and Windows; the macOS branch below splits them.
        string code = stage, data = stage;
        string executable = rid.StartsWith("win", StringComparison.Ordinal) ? "Quorvel.exe" : "Quorvel";
        string raylib = rid switch
        {
            "win-x64" => "raylib.dll",
            "linux-x64" => "libraylib.so",
            _ => "libraylib.dylib",
        };
        if (rid.StartsWith("osx", StringComparison.Ordinal))
        {
            string contents = Path.Combine(stage, PlayerFiles.BundleName, "Contents");
            code = Path.Combine(contents, "MacOS");
            data = Path.Combine(contents, "Resources");
            string plist = Path.Combine(contents, "Info.plist");
            // Compares exact text, not parsed XML, so it depends on how PlayerFiles.InfoPlist
            // writes that line.
            Need(File.Exists(plist) && File.ReadAllText(plist).Contains($"<key>CFBundleShortVersionString</key><string>{version}</string>"),
                "Info.plist is missing or does not give the version");
            Need(File.Exists(Path.Combine(data, PlayerFiles.Id + ".icns")), "the .icns icon is missing");
        }

        string game = Path.Combine(code, executable);
        Need(File.Exists(game), $"{executable} is missing");
        Need(File.Exists(Path.Combine(code, raylib)), $"raylib's native library {raylib} is missing");
        Need(File.Exists(Path.Combine(code, "Quorvel.dll")), "Quorvel.dll is missing");
        Need(File.Exists(Path.Combine(data, "assets", "fonts", "Comfortaa-Bold.ttf")), "the font is missing");
        // The folder is tested first because enumerating a missing one throws. One .json at any
        // depth is enough.
        Need(Directory.Exists(Path.Combine(data, "Resources", "Levels")) &&
             Directory.EnumerateFiles(Path.Combine(data, "Resources", "Levels"), "*.json", SearchOption.AllDirectories).Any(),
            "the level files are missing");
        Need(File.Exists(Path.Combine(stage, "README.txt")), "README.txt is missing");
        Need(File.Exists(Path.Combine(stage, "THIRD-PARTY-NOTICES.txt")), "THIRD-PARTY-NOTICES.txt is missing");
        // The tests below open the executable and would throw without it, so what has been found
        // so far is returned.
        if (!File.Exists(game))
        {
            return problems;
        }

        // Windows programs carry no run bit; on the others, the copy starts with the plain mode
        // and only SetExecutable adds it.
        if (!rid.StartsWith("win", StringComparison.Ordinal))
        {
            Need(File.GetUnixFileMode(game).HasFlag(UnixFileMode.UserExecute), $"{executable} has no run bit");
        }

        if (rid.StartsWith("win", StringComparison.Ordinal))
        {
            // The icon's images are stored in the executable's resources as they are in the .ico.
            Need(File.ReadAllBytes(game).AsSpan().IndexOf(icon256) >= 0, "Quorvel.exe does not carry the game's icon");
        }

        if (rid.StartsWith("linux", StringComparison.Ordinal))
        {
            Need(File.Exists(Path.Combine(stage, PlayerFiles.Id + ".desktop")), "the desktop entry is missing");
            Need(File.Exists(Path.Combine(stage, PlayerFiles.Id + ".png")), "the PNG icon is missing");
        }

        if (rid == "osx-arm64")
        {
            // Apple silicon runs no unsigned code: every Mach-O file must carry a signature that holds.
            foreach (string file in Directory.EnumerateFiles(code))
            {
                byte[] bytes = File.ReadAllBytes(file);
                // Managed DLLs and other files that are not Mach-O are passed over. "ad-hoc" and
                // "signed" both pass, and the text is used only as the reason for a failure.
                if (MachOSignature.IsMachO(bytes) && !MachOSignature.TryVerify(bytes, out string why))
                {
                    problems.Add($"{Path.GetFileName(file)}: {why}");
                }
            }
        }

        return problems;
    }
}

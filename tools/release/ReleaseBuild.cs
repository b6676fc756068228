/*
 * Takes one target from source to finished archive and stops at the first step that fails. Build
 * clears the target's folder, has Publish run dotnet publish, lets Lay copy the result into a
 * stage, adds the texts, and packs the stage only if ReleaseChecks finds no problem. One instance
 * serves several targets in a row: they share the icon bytes and the .ico file, while each has its
 * own work folder.
 */
using System.Diagnostics;

namespace Quorvel.Release;

/// <summary>One run of the release: publishes each target, lays out its folder, checks it and packs it.</summary>
internal sealed class ReleaseBuild(string repository, string output, bool trimmed, bool readyToRun)
{
    /// <summary>
    /// Lies under the output folder, so --output moves the intermediate files along with the
    /// archives.
    /// </summary>
    private readonly string work = Path.Combine(output, "obj");
    private readonly string version = GameVersion.Current;
    /// <summary>
    /// Filled by the first Build and kept for later targets. Lay and ReleaseChecks use it, so it
    /// must be set before either runs.
    /// </summary>
    private byte[]? icon256;

    /// <summary>
    /// Follows NuGet's own rule: the variable if it is set and not empty, else the folder in the
    /// user's profile. The licence texts are read from here.
    /// </summary>
    private string NuGetPackages => Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } custom
        ? custom
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>
    /// Version 1.2.0 gives quorvel3d-1.2.0-linux-x64.tar.gz, or quorvel3d-1.2.0-osx-x64-trimmed.zip
    /// for a trimmed build. The ending has to agree with the packer that Build picks.
    /// </summary>
    public static string ArchiveName(string version, string rid, bool trimmed) =>
        $"{PlayerFiles.Id}-{version}-{rid}{(trimmed ? "-trimmed" : "")}{(rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}";

    /// <summary>
    /// Returns false after printing the reason when the publish or the checks fail; file errors are
    /// thrown to the caller.
    /// </summary>
    public bool Build(string rid)
    {
        var clock = Stopwatch.StartNew();
        string folder = Path.Combine(work, rid + (trimmed ? "-trimmed" : ""));
        // The stage must start empty: CopyFolder does not overwrite, so a file left by an earlier
        // run would make it throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        string icons = Path.Combine(work, "icons");
        Directory.CreateDirectory(icons);
        icon256 ??= IconFiles.Png(256);
        string ico = Path.Combine(icons, PlayerFiles.Id + ".ico");
        // Reused by later targets and runs once it exists; delete the icons folder to have it
        // drawn again.
        if (!File.Exists(ico))
        {
            File.WriteAllBytes(ico, IconFiles.Ico(16, 24, 32, 48, 64, 256));
        }

        string publish = Path.Combine(folder, "publish");
        if (!Publish(rid, publish, ico))
        {
            return false;
        }

        string top = $"{PlayerFiles.Id}-{version}-{rid}";
        string stage = Path.Combine(folder, "stage", top);
        // Needs the finished publish, whose runtime configuration gives the version.
        string notices = PlayerFiles.Notices(rid, NuGetPackages, Program.RuntimeVersion(publish),
            Path.Combine(repository, "src", "game", "assets", "fonts"));
        // Creates the stage folder, so it comes before the two texts. On macOS they end up beside
        // the .app, not in it.
        Lay(rid, publish, stage);
        File.WriteAllText(Path.Combine(stage, "README.txt"), PlayerFiles.ReadMe(rid, version));
        File.WriteAllText(Path.Combine(stage, "THIRD-PARTY-NOTICES.txt"), notices);

        var problems = ReleaseChecks.Check(rid, stage, version, icon256);
        foreach (string problem in problems)
        {
            Console.Error.WriteLine($"{rid}: {problem}");
        }

        if (problems.Count > 0)
        {
            return false;
        }

        Directory.CreateDirectory(output);
        string archive = Path.Combine(output, ArchiveName(version, rid, trimmed));
        if (rid.StartsWith("linux", StringComparison.Ordinal))
        {
            Archives.WriteTarGz(stage, archive);
        }
        else
        {
            Archives.WriteZip(stage, archive);
        }

        long unpacked = Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"{rid}: {Path.GetFileName(archive)} {Megabytes(new FileInfo(archive).Length)} " +
                          $"({Megabytes(unpacked)} unpacked) in {clock.Elapsed.TotalSeconds:F0} s");
        return true;
    }

    private static string Megabytes(long bytes) => $"{bytes / 1024.0 / 1024.0:F1} MB";

    private bool Publish(string rid, string publish, string ico)
    {
        // The .NET SDK sets DOTNET_HOST_PATH for programs it starts, so the publish uses the same
        // dotnet as this run; otherwise the one on the PATH is taken.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The bools are written as "True" and "False", which MSBuild compares without regard to
        // case.
        string[] arguments =
        [
            "publish", Path.Combine(repository, "src", "game", "Quorvel.csproj"), "-c", "Release", "-r", rid,
            "--self-contained", "true", "-o", publish, "-nologo",
            $"-p:PublishReadyToRun={readyToRun}",
            // One image of the game and the framework compiled together: their generic code across
            // assemblies is compiled ahead too, which starts the game about an eighth sooner.
            $"-p:PublishReadyToRunComposite={readyToRun}",
            $"-p:PublishTrimmed={trimmed}",
            // A trimmed build is for measuring: its warnings are listed, not fatal.
            .. trimmed ? new[] { "-p:TreatWarningsAsErrors=false", "-p:TrimmerSingleWarn=false" } : [],
            .. rid.StartsWith("win", StringComparison.Ordinal) ? new[] { $"-p:ApplicationIcon={ico}" } : [],
        ];
        // Added one by one, so a path with spaces stays a single argument.
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both pipes must be drained at the same time: if stderr were read only after stdout had
        // ended, a full stderr pipe would block the child and both processes would wait for ever.
        var errors = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        text += errors.Result;
        // MSBuild repeats warnings in its closing summary with other indentation, so lines are
        // trimmed before doubles are dropped.
        var warnings = text.Split('\n').Where(l => l.Contains(": warning ", StringComparison.Ordinal))
            .Select(l => l.Trim()).Distinct().ToList();
        if (trimmed)
        {
            Console.WriteLine($"{rid}: trimming left {warnings.Count} warning(s)");
        }

        foreach (string warning in warnings)
        {
            Console.WriteLine("  " + warning);
        }

        // Tested after the warnings are printed, so a failed publish lists them too.
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{rid}: dotnet publish failed:\n{text}");
            return false;
        }

        return true;
    }

    /// <summary>The published game in the layout its desktop expects, with the run bits set.</summary>
    private void Lay(string rid, string publish, string stage)
    {
        if (rid.StartsWith("osx", StringComparison.Ordinal))
        {
            string contents = Path.Combine(stage, PlayerFiles.BundleName, "Contents");
            string macOs = Path.Combine(contents, "MacOS");
            string resources = Path.Combine(contents, "Resources");
            // Code in Contents/MacOS, the game's data files in Contents/Resources (the game looks there).
            CopyFolder(publish, macOs, except: ["assets", "Resources"]);
            // The two folders left out above go here. The game's own Resources folder lands in
            // Contents/Resources/Resources, where ReleaseChecks expects the levels.
            CopyFolder(Path.Combine(publish, "assets"), Path.Combine(resources, "assets"));
            CopyFolder(Path.Combine(publish, "Resources"), Path.Combine(resources, "Resources"));
            File.WriteAllBytes(Path.Combine(resources, PlayerFiles.Id + ".icns"), IconFiles.Icns());
            File.WriteAllText(Path.Combine(contents, "Info.plist"), PlayerFiles.InfoPlist(version, "Quorvel"));
            File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
            // Must follow the copying, which gives every file the plain mode.
            SetExecutable(Path.Combine(macOs, "Quorvel"), Path.Combine(macOs, "createdump"));
            return;
        }

        // Linux and Windows keep the publish's flat layout. Windows needs nothing more, since its
        // icon went in during the publish.
        CopyFolder(publish, stage);
        if (rid.StartsWith("linux", StringComparison.Ordinal))
        {
            File.WriteAllBytes(Path.Combine(stage, PlayerFiles.Id + ".png"), icon256!);
            File.WriteAllText(Path.Combine(stage, PlayerFiles.Id + ".desktop"), PlayerFiles.DesktopEntry(version));
            File.WriteAllText(Path.Combine(stage, "install-desktop-entry.sh"), PlayerFiles.InstallDesktopEntry);
            SetExecutable(Path.Combine(stage, "Quorvel"), Path.Combine(stage, "createdump"),
                Path.Combine(stage, "install-desktop-entry.sh"), Path.Combine(stage, PlayerFiles.Id + ".desktop"));
        }
    }

    /// <summary>
    /// Names that do not exist are skipped, so a publish without createdump passes; ReleaseChecks
    /// reports a missing game.
    /// </summary>
    private static void SetExecutable(params string[] files)
    {
        foreach (string file in files.Where(File.Exists))
        {
            File.SetUnixFileMode(file, Archives.Executable);
        }
    }

    /// <summary>
    /// The names in except count at this level only: the recursive call does not pass them on, so a
    /// deeper folder called "assets" is still copied.
    /// </summary>
    private static void CopyFolder(string from, string to, string[]? except = null)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            string copy = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, copy);
            // File.Copy carries the source's mode over on Unix; setting it here makes the modes
            // independent of what the publish left.
            File.SetUnixFileMode(copy, Archives.Plain);
        }

        foreach (string dir in Directory.EnumerateDirectories(from))
        {
            if (except?.Contains(Path.GetFileName(dir)) != true)
            {
                CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
            }
        }
    }
}

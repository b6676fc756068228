/*
 * Composes the texts that go beside the game, as strings; ReleaseBuild writes them to disk. ReadMe
 * and Notices depend on the target and pass through Normalise at the end, so pieces with different
 * line ends come out alike. DesktopEntry, InstallDesktopEntry and InfoPlist are read by other
 * programs and are tied to file names that ReleaseBuild.Lay uses. The install script also rewrites
 * the shipped desktop entry, so those two must be changed together.
 */
using System.Security;
using System.Text;

namespace Quorvel.Release;

/// <summary>The files beside the game in each archive: the players' read-me, desktop entries, the bundle's property list, the notices.</summary>
internal static class PlayerFiles
{
    /// <summary>
    /// Shown to players, and also the stem of the macOS bundle's folder name, so changing it
    /// renames the .app that ReleaseBuild lays out and ReleaseChecks looks into.
    /// </summary>
    public const string AppName = "Quorvel 3D";
    public const string BundleName = AppName + ".app";
    /// <summary>
    /// Names the archives, the icons and the desktop file, and forms the bundle identifier. The
    /// desktop entry, the install script and the read-me spell the same word out, so a change here
    /// must be made there too.
    /// </summary>
    public const string Id = "quorvel3d";

    private const string Controls = """
        Controls
          Steer the horde   hold the left or right half of the window, Left / Right arrows or A / D,
                            a gamepad's left stick or d-pad
          Buttons           click them; or Tab / Up / Down to pick one and Enter / Space to press it
          Back              Escape (gamepad: B)
          Pause, resume     the pause button or Escape (gamepad: Start)
          Full screen       F11
        """;

    /// <summary>
    /// Builds the read-me from a start section and a save path chosen by target, placed in a shared
    /// frame. A target that is neither linux-x64 nor win-x64 gets the macOS wording.
    /// </summary>
    public static string ReadMe(string rid, string version)
    {
        // The raw strings lose their common indentation, so each section begins at column zero and
        // fits the frame below. In the last arm the + belongs to that arm alone: it adds the
        // processor note to the macOS text, with two spaces typed by hand to match the lines above
        // it.
        string start = rid switch
        {
            "linux-x64" => """
                Start
                  Unpack the archive anywhere and double-click "Quorvel" in its folder (or run ./Quorvel
                  in a terminal there). Nothing else needs to be installed.

                  To have the game in your desktop's menu, run ./install-desktop-entry.sh once from the
                  folder: it writes ~/.local/share/applications/quorvel3d.desktop (pointing at this
                  folder) and the icon. Move the folder afterwards? Run it again. To remove the entry,
                  delete that file and ~/.local/share/icons/hicolor/256x256/apps/quorvel3d.png.
                """,
            "win-x64" => """
                Start
                  Unpack the zip anywhere (right-click it, "Extract All...") and double-click Quorvel.exe in
                  the folder. Nothing else needs to be installed. Windows may say it protected your PC,
                  because the game is not signed: choose "More info", then "Run anyway".
                """,
            _ => $$"""
                Start
                  Unpack the zip (double-click it) and move "{{BundleName}}" to your Applications folder, if you
                  like. Nothing else needs to be installed.

                  The app is not notarised by Apple, so the first time macOS will refuse to open it by
                  double-click. Open it anyway: right-click (or Control-click) the app, choose Open, then
                  Open again in the dialog. On newer macOS versions: try to open it once, then go to
                  System Settings > Privacy & Security and press "Open Anyway". From a terminal this does
                  the same:   xattr -dr com.apple.quarantine "{{BundleName}}"
                """ + (rid == "osx-arm64"
                    ? "\n\n  This build is for Macs with Apple silicon (M1 and later); its code carries an ad-hoc signature.\n"
                    : "\n\n  This build is for Macs with an Intel processor (it also runs on Apple silicon under Rosetta).\n"),
        };
        // Goes into a line of the frame that is already indented by two spaces, so each value has
        // to stay a single line.
        string saves = rid switch
        {
            "linux-x64" => "~/.local/share/quorvel3d (or $XDG_DATA_HOME/quorvel3d when that is set)",
            "win-x64" => @"%LOCALAPPDATA%\quorvel3d (usually C:\Users\<you>\AppData\Local\quorvel3d)",
            _ => "~/Library/Application Support/quorvel3d",
        };
        // The macOS section ends in a line break and the others do not; trimming each section
        // leaves exactly one blank line before the next heading for every target.
        return Normalise($"""
            {AppName} {version}

            A falling-horde arcade game: steer a falling zombie down a tall building, bite the humans on its
            floors to grow your horde, collect coins and outrun the saw.

            {start.TrimEnd()}

            Where your progress lives
              {saves}
              The save file is Save.qv; settings, warnings and any crash reports (crash-<time>.txt) are kept
              beside it. If the game ever stops with an error, the report there tells us what happened.

            {Controls.TrimEnd()}

            Licences of the libraries and the font the game uses are in THIRD-PARTY-NOTICES.txt.
            """, rid);
    }

    /// <summary>
    /// The desktop entry shipped in the folder: started from the folder it runs the game beside it
    /// (%k is the entry's own path); the install script writes a copy with the folder's real path.
    /// </summary>
    public static string DesktopEntry(string version) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name={AppName}
        Comment=A falling-horde arcade game
        Exec=sh -c 'exec "$(dirname "$1")/Quorvel"' sh %k
        Icon=quorvel3d
        Terminal=false
        Categories=Game;ArcadeGame;
        X-Quorvel-Version={version}

        """;

    /// <summary>
    /// Being a plain raw string, it passes $ and braces to the shell untouched. The sed call needs
    /// a line starting with "Exec=" in the shipped entry: the first expression puts the folder's
    /// real path there, in quotes so that spaces survive, and the second still matches the changed
    /// line and adds Path after it. set -e stops at a failed copy, while the closing "|| true" lets
    /// the script finish where update-desktop-database is absent or fails. The read-me names the
    /// files written here for removal.
    /// </summary>
    public const string InstallDesktopEntry = """
        #!/bin/sh
        # Puts Quorvel 3D in the desktop's menu for this user, pointing at the folder this script is in.
        set -e
        here=$(cd "$(dirname "$0")" && pwd)
        apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
        icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
        mkdir -p "$apps" "$icons"
        cp "$here/quorvel3d.png" "$icons/quorvel3d.png"
        sed -e "s|^Exec=.*|Exec=\"$here/Quorvel\"|" -e "/^Exec=/a Path=$here" "$here/quorvel3d.desktop" > "$apps/quorvel3d.desktop"
        chmod +x "$apps/quorvel3d.desktop"
        command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" 2>/dev/null || true
        echo "Installed $apps/quorvel3d.desktop"

        """;

    /// <summary>
    /// The executable must be the name of the file in Contents/MacOS, and the icon name that of the
    /// .icns in Contents/Resources. Keep the short version's key and string together on one line:
    /// ReleaseChecks searches for that exact text.
    /// </summary>
    public static string InfoPlist(string version, string executable) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key><string>en</string>
          <key>CFBundleDisplayName</key><string>{AppName}</string>
          <key>CFBundleName</key><string>{AppName}</string>
          <key>CFBundleExecutable</key><string>{SecurityElement.Escape(executable)}</string>
          <key>CFBundleIconFile</key><string>{Id}.icns</string>
          <key>CFBundleIdentifier</key><string>org.{Id}.game</string>
          <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
          <key>LSMinimumSystemVersion</key><string>12.0</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;

    /// <summary>The licences, each from its package's own files (see licences/README.md for raylib's).</summary>
    public static string Notices(string rid, string nugetPackages, string runtimeVersion, string fontFolder)
    {
        // A missing licence file throws here and ends the run, so no archive is packed without its
        // notices.
        string Read(params string[] parts) => File.ReadAllText(Path.Combine(parts)).Trim();
        // Picked by target and by the version found in the publish itself, so the licence text
        // belongs to the runtime that is shipped.
        string runtimePack = Path.Combine(nugetPackages, $"microsoft.netcore.app.runtime.{rid}", runtimeVersion);
        string jitter = Directory.GetDirectories(Path.Combine(nugetPackages, "jitter2")).Max(StringComparer.Ordinal)!;
        // Looked up beside the running tool, not in the repository, so the licences folder has to
        // be in the tool's build output.
        string licences = Path.Combine(AppContext.BaseDirectory, "licences");
        // The order here is the order of both the opening list and the full texts.
        var sections = new (string Title, string Text)[]
        {
            ("raylib (the native window, drawing and sound library)", Read(licences, "raylib.txt")),
            ("Raylib-cs (the C# binding of raylib)", Read(licences, "raylib-cs.txt")),
            ($"Jitter2 {Path.GetFileName(jitter)} (physics)", Read(jitter, "LICENSE") + "\n\n" + Read(jitter, "THIRD-PARTY-NOTICES.txt")),
            ("The Comfortaa font (assets/fonts)", Read(fontFolder, "Comfortaa-OFL.txt")),
            ($".NET runtime {runtimeVersion}", Read(runtimePack, "LICENSE.TXT") + "\n\n" + Read(runtimePack, "THIRD-PARTY-NOTICES.TXT")),
        };
        var text = new StringBuilder($"{AppName} uses the following software and font. Their licences follow.\n\n");
        foreach (var (title, _) in sections)
        {
            text.Append("  - ").Append(title).Append('\n');
        }

        foreach (var (title, body) in sections)
        {
            // Each title stands between two bars of 78 signs, and its licence text is brought to
            // "\n" to match the rest of the builder.
            text.Append("\n\n").Append(new string('=', 78)).Append('\n').Append(title).Append('\n')
                .Append(new string('=', 78)).Append("\n\n").Append(body.ReplaceLineEndings("\n")).Append('\n');
        }

        // Turns the "\n" used above into the target's line ends; for win-x64 each becomes "\r\n".
        return Normalise(text.ToString(), rid);
    }

    /// <summary>Windows players read text files in Notepad: they get Windows line ends.</summary>
    public static string Normalise(string text, string rid) =>
        rid.StartsWith("win", StringComparison.Ordinal) ? text.ReplaceLineEndings("\r\n") : text.ReplaceLineEndings("\n");
}

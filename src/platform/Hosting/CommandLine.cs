/*
 * Turns the argument array into an EngineOptions and builds the help text. TryParse walks the
 * arguments once from left to right, and its switch matches built-in names exactly before it looks
 * at the game's own flags. Options that need a value fetch it through TryValue, which moves the
 * loop's index past it; TryFullPath, TrySize, InputScript.TryParse or int.TryParse then checks the
 * text. The first failure ends the walk with a message. No state is kept between calls.
 */
using System.Globalization;

namespace Quorvel.Platform;

/// <summary>The command line of the game: development and test options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in TryParse, so an option added or changed there has to
    /// be written here too. The help column starts after 22 characters (two spaces, two dashes, 18
    /// for the name), which UsageWith matches with its padding.
    /// </summary>
    public const string Usage =
        "Usage: Quorvel [options]\n" +
        "  --headless          run without a window or sound, at a fixed frame time\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   write the last frame to a PNG file\n" +
        "  --screenshot-every N  with --screenshot: also write every N-th frame (PATH-000120.png)\n" +
        "  --data-dir DIR      keep the save file and other data in DIR\n" +
        "  --window WxH        open the window at W by H pixels\n" +
        "  --input-script S    scripted clicks, keys and screenshots by frame (see README)\n" +
        "  --seed S            seed the random numbers with the integer S\n" +
        "  --debug             development mode: log output and debug tools\n" +
        "  --frame-stats       print frame times and collections at exit\n" +
        "  --help              show this text\n";

    /// <summary>
    /// Reads the options. Returns false with a message for unknown options or bad values.
    /// <paramref name="extraFlags"/> are switches the game adds (written without dashes).
    /// </summary>
    public static bool TryParse(string[] args, IReadOnlyCollection<string> extraFlags, out EngineOptions options,
        out string? error)
    {
        // On a false return this object still holds whatever was read before the failing argument.
        options = new EngineOptions();
        error = null;
        // The index also moves inside the body: for "--frames 120 --debug", TryValue steps i from
        // 0 to 1 and the loop's own step brings it to 2, so 120 is not read as an option. When a
        // built-in option is repeated, the last value wins.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--debug":
                    options.Debug = true;
                    break;
                case "--frame-stats":
                    options.PrintFrameStats = true;
                    break;
                case "--help":
                case "-h":
                    // Help comes back as a failure whose message is just this word, so a caller
                    // has to compare for it before printing the message as an error. Arguments
                    // after it are not looked at.
                    error = "help";
                    return false;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail in the
                    // parse, as does a number too large for an int; the comparison with zero is
                    // left to catch "0".
                    if (!TryValue(args, ref i, out string frames) ||
                        !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return false;
                    }

                    options.Frames = n;
                    break;
                case "--screenshot-every":
                    if (!TryValue(args, ref i, out string every) ||
                        !int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out int e) || e <= 0)
                    {
                        error = "--screenshot-every needs a positive whole number.";
                        return false;
                    }

                    options.ScreenshotEvery = e;
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out string seed) ||
                        !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        error = "--seed needs a whole number.";
                        return false;
                    }

                    options.Seed = s;
                    // Records that a seed was given whatever its number, 0 included.
                    options.SeedGiven = true;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string path) || !TryFullPath(path, out string shot))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }

                    options.ScreenshotPath = shot;
                    break;
                case "--window":
                    if (!TryValue(args, ref i, out string size) || !TrySize(size, out int width, out int height))
                    {
                        error = "--window needs a size of at least 180x320, written WxH, such as 1080x1200.";
                        return false;
                    }

                    options.WindowWidth = width;
                    options.WindowHeight = height;
                    break;
                case "--input-script":
                    if (!TryValue(args, ref i, out string script) || !InputScript.TryParse(script, out var parsed, out error))
                    {
                        // A script that fails to parse keeps the message InputScript gave; the
                        // general one fills in when there was none, as when the value is missing.
                        error ??= "--input-script needs a script.";
                        return false;
                    }

                    options.InputScript = parsed;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out string dir) || !TryFullPath(dir, out string folder))
                    {
                        error = "--data-dir needs a folder.";
                        return false;
                    }

                    options.DataDirectory = folder;
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal) && extraFlags.Contains(arg[2..]))
                    {
                        options.Flags.Add(arg[2..]);
                        // A game flag's value is optional: the next argument is taken unless it
                        // starts with two dashes. So "--name -h" stores "-h" as the value of
                        // "name" and does not ask for help.
                        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            options.FlagValues[arg[2..]] = args[++i];
                        }

                        break;
                    }

                    // Stray words land here too: in "--frames 10 20" the 20 is read as an option,
                    // and "--frames=10" is a single unknown name.
                    error = $"Unknown option: {arg}";
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Only describes the flags, in the dictionary's order; TryParse accepts a flag only if its own
    /// extraFlags holds the name.
    /// </summary>
    public static string UsageWith(IReadOnlyDictionary<string, string> extraFlags)
    {
        var text = Usage;
        foreach (var (flag, help) in extraFlags)
        {
            // A name longer than the column still keeps a space before its help.
            text += "  --" + flag.PadRight(18) + (flag.Length >= 18 ? " " : "") + help + "\n";
        }

        return text;
    }

    // An empty or blank value is no path (it would make a folder named " " or throw).
    private static bool TryFullPath(string text, out string path)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0'))
        {
            return false;
        }

        try
        {
            // A relative path is resolved against the current directory at this moment, so a later
            // change of directory does not move it. The file or folder need not exist.
            path = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Needs exactly two digit-only parts around a lower-case x: "180x320" is the smallest size to
    /// pass, while "1080X1200" and "1x2x3" fail on the part count. The limits are repeated in the
    /// --window message in TryParse.
    /// </summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        // Both are set first because the checks below stop at the first failure and may never
        // reach height.
        width = height = 0;
        string[] parts = text.Split('x');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) && width >= 180 &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) && height >= 320;
    }

    /// <summary>
    /// Takes the argument after the option and leaves i on it; with none left, or one starting with
    /// two dashes, i stays put. A single dash passes, which lets "--seed -5" work.
    /// </summary>
    private static bool TryValue(string[] args, ref int i, out string value)
    {
        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }

        value = "";
        return false;
    }
}

/*
 * Turns marked-up text into plain text plus style runs in one left-to-right pass. Parse copies
 * ordinary characters and treats each recognised tag as a change of style, calling Flush first so
 * that the characters since the last change become a run. TryTag only checks that a tag has the
 * right shape; Parse decides whether it is known, and unknown tags stay in the text as written.
 * Run positions count characters of the returned plain text, not of the marked-up input.
 */
using System.Text;

namespace Quorvel.Platform;

/// <summary>A stretch of plain text with one style: bold or not, and a colour (none: the text's own).</summary>
public readonly record struct UiTextRun(int Start, int Length, bool Bold, Color? Color);

/// <summary>Reads the "&lt;b&gt;" and "&lt;color=…&gt;" markup of texts and log messages.</summary>
public static class UiRichText
{
    /// <summary>The text without markup; the style runs are added to <paramref name="runs"/>.</summary>
    public static string Parse(string text, List<UiTextRun> runs)
    {
        var plain = new StringBuilder(text.Length);
        // Used as a stack: the last entry is the current colour, and closing a tag brings back the
        // one before. Bold needs only a depth count, so in "<b>a<b>b</b>c</b>" the "c" is still
        // bold.
        var colors = new List<Color>();
        int bold = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag, out var value))
            {
                bool known = true;
                Color parsedColor = default;
                switch (tag)
                {
                    case "b":
                    case "/b":
                    case "/color":
                        break;
                    case "color":
                        // An unreadable colour makes the tag unknown, so it is shown as text.
                        known = TryParseColor(value, out parsedColor);
                        break;
                    default:
                        known = false;
                        break;
                }

                if (known)
                {
                    // Must run before the style changes, because the pending characters belong to
                    // the old style. "a<b>c</b>" gives "ac" with runs (0, 1, plain) and (1, 1,
                    // bold).
                    Flush(runs, plain.Length, ref runStart, bold > 0, colors);
                    switch (tag)
                    {
                        case "b":
                            bold++;
                            break;
                        case "/b":
                            // Stops at zero, since a stray "</b>" would otherwise cancel a later
                            // "<b>".
                            bold = Math.Max(0, bold - 1);
                            break;
                        case "color":
                            colors.Add(parsedColor);
                            break;
                        default:
                            if (colors.Count > 0)
                            {
                                colors.RemoveAt(colors.Count - 1);
                            }

                            break;
                    }

                    i = end + 1;
                    continue;
                }
            }

            // A rejected "<" advances by one character only, so in "< <b>x" the real tag after it
            // is still found.
            plain.Append(text[i]);
            i++;
        }

        Flush(runs, plain.Length, ref runStart, bold > 0, colors);
        // Gives an empty list one zero-length run, so the caller can rely on a first entry. The
        // list is not cleared here.
        if (runs.Count == 0)
        {
            runs.Add(new UiTextRun(0, 0, false, null));
        }

        return plain.ToString();
    }

    /// <summary>A colour by name (red, green, blue, yellow, cyan, magenta, orange, white, black, grey, lime, purple, brown) or "#RRGGBB[AA]".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim('"');
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // The parse only checks the digits; its number is dropped.
            if ((hex.Length == 6 || hex.Length == 8) &&
                uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out _))
            {
                color = Color.FromHex(hex.ToString());
                return true;
            }

            color = default;
            return false;
        }

        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "red" => Color.FromBytes(255, 0, 0),
            "green" => Color.FromBytes(0, 128, 0),
            "blue" => Color.FromBytes(0, 0, 255),
            "yellow" => Color.FromBytes(255, 255, 0),
            "cyan" or "aqua" => Color.FromBytes(0, 255, 255),
            "magenta" or "fuchsia" => Color.FromBytes(255, 0, 255),
            "orange" => Color.FromBytes(255, 165, 0),
            "white" => Color.White,
            "black" => Color.Black,
            "grey" or "gray" => Color.FromBytes(128, 128, 128),
            "lime" => Color.FromBytes(0, 255, 0),
            "purple" => Color.FromBytes(128, 0, 128),
            "brown" => Color.FromBytes(165, 42, 42),
            _ => null,
        };
        color = named ?? default;
        return named.HasValue;
    }

    private static bool TryTag(string text, int start, out int end, out string tag, out ReadOnlySpan<char> value)
    {
        // A "<" at the very end is fine: searching from the text's length returns -1.
        end = text.IndexOf('>', start + 1);
        tag = "";
        value = default;
        // Allows up to 39 characters between the brackets.
        if (end < 0 || end - start > 40)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        int equals = body.IndexOf('=');
        // Spaces and case are ignored in the name: "<COLOR = red>" gives "color" and the value "
        // red", which TryParseColor trims.
        tag = (equals >= 0 ? body[..equals] : body).Trim().ToString().ToLowerInvariant();
        value = equals >= 0 ? body[(equals + 1)..] : default;
        return tag.Length > 0;
    }

    private static void Flush(List<UiTextRun> runs, int length, ref int runStart, bool bold, List<Color> colors)
    {
        // Adjacent tags with no text between them add no run.
        if (length > runStart)
        {
            Color? color = colors.Count > 0 ? colors[^1] : null;
            // Extends the previous run if it touches this one and looks the same: "a<b></b>c"
            // yields a single run of length 2.
            if (runs.Count > 0 && runs[^1] is var last && last.Start + last.Length == runStart && last.Bold == bold && last.Color == color)
            {
                runs[^1] = last with { Length = last.Length + length - runStart };
            }
            else
            {
                runs.Add(new UiTextRun(runStart, length - runStart, bold, color));
            }
        }

        runStart = length;
    }
}

namespace Quorvel.Platform;

public enum UiTextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A font by file name in the assets' fonts folder; <see cref="Default"/> is the game's bundled font.</summary>
public sealed record UiFont(string? FileName)
{
    public static readonly UiFont Default = new((string?)null);
}

/// <summary>
/// A text drawn in its rect. With <see cref="RichText"/> on, "&lt;b&gt;…&lt;/b&gt;" (bold) and
/// "&lt;color=name or #RRGGBB&gt;…&lt;/color&gt;" are rendered and never shown as characters; other
/// tags are plain text. Sizes are canvas units. Texts do not catch the pointer unless told to.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly List<UiTextRun> runs = new();
    private string text = "";
    private string plainText = "";
    private bool richText = true;
    private bool parsed = true;

    public UiText()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value)
            {
                return;
            }

            text = value;
            Changed();
        }
    }

    /// <summary>
    /// Shows a whole number in plain digits. Counts that change during play (coins, the horde) stay in
    /// the range of ready-made digit strings, so updating them allocates nothing.
    /// </summary>
    public void SetNumber(int value) => Text = NumberStrings.Of(value);

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                Changed();
            }
        }
    }

    public UiFont Font { get; set; } = UiFont.Default;

    /// <summary>Height of a line of capitals and descenders, in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public UiTextAlign Alignment { get; set; } = UiTextAlign.Center;

    /// <summary>Break lines between words at the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Make the size smaller (down to <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 16f;

    /// <summary>Every character bold (markup can make parts bold too).</summary>
    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Width of the outline around the letters in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Distance between lines as a multiple of the font size's natural line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>The text without its markup, as drawn.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return plainText;
        }
    }

    /// <summary>Stretches of <see cref="PlainText"/> with their style.</summary>
    public IReadOnlyList<UiTextRun> Runs
    {
        get
        {
            Parse();
            return runs;
        }
    }

    /// <summary>Counts changes of the text, so cached layouts know when to rebuild.</summary>
    internal int Version { get; private set; }

    /// <summary>The drawer's line layout of this text, kept between frames (a copy of the text gets its own).</summary>
    internal UiTextLayout Layout { get; } = new();

    /// <summary>The size the text was last drawn at (after the text size and any shrinking to fit); 0 before it is drawn.</summary>
    public float LaidOutFontSize => Layout.FontSize;

    private void Changed()
    {
        parsed = false;
        Version++;
    }

    private void Parse()
    {
        if (parsed)
        {
            return;
        }

        parsed = true;
        runs.Clear();
        if (richText)
        {
            plainText = UiRichText.Parse(text, runs);
        }
        else
        {
            plainText = text;
            runs.Add(new UiTextRun(0, text.Length, false, null));
        }
    }
}

/// <summary>Decimal strings of the small whole numbers, made once, for texts that count during play.</summary>
public static class NumberStrings
{
    /// <summary>Numbers from 0 up to this (exclusive) come ready-made.</summary>
    public const int ReadyCount = 2048;

    private static readonly string[] Ready = MakeReady();

    /// <summary>The number in invariant decimal digits; ready-made for 0 to <see cref="ReadyCount"/> − 1.</summary>
    public static string Of(int value) =>
        (uint)value < ReadyCount ? Ready[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeReady()
    {
        var ready = new string[ReadyCount];
        for (int i = 0; i < ready.Length; i++)
        {
            ready[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return ready;
    }
}

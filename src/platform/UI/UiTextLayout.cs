using System.Text;

namespace Quorvel.Platform;

/// <summary>Widths of a font's characters, which the drawer knows and tests can make up.</summary>
public interface IUiGlyphMetrics
{
    /// <summary>How far the pen moves after the character at this font size (canvas units).</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between two lines at this font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>One placed character: pen position (x from the rect's left, y of the line's top, down from the rect's top).</summary>
public readonly record struct UiGlyph(int Codepoint, float X, float Y, float Advance, int Run);

/// <summary>
/// The lines of a text inside a rect: words wrap at the width when asked, lines align as the text
/// says, and the size shrinks to fit when asked. Built again only when the text, its size or the rect
/// change; building reuses its lists.
/// </summary>
public sealed class UiTextLayout
{
    private readonly List<UiGlyph> glyphs = new();
    private readonly List<(int Start, int Count, float Width)> lines = new();
    private (int Version, float Width, float Height, float Size, UiTextAlign Align, bool Wrap, bool Shrink, float Spacing, float LineSpacing, bool Bold) key;

    public IReadOnlyList<UiGlyph> Glyphs => glyphs;

    public int LineCount => lines.Count;

    /// <summary>The font size the text was laid out at (smaller than asked after shrinking).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Lays the text out in a rect of the given size, unless nothing changed since the last time. The
    /// player's text size (<paramref name="scale"/>) grows the text as far as its rect has room: a text
    /// that would no longer fit comes back towards its own size (and below it only when it shrinks to fit).
    /// </summary>
    public void Build(UiText text, IUiGlyphMetrics metrics, float width, float height, float scale = 1f)
    {
        var newKey = (text.Version, width, height, text.FontSize * scale, text.Alignment, text.Wrap, text.ShrinkToFit, text.CharacterSpacing,
            text.LineSpacing, text.Bold);
        if (newKey == key && FontSize > 0f)
        {
            return;
        }

        key = newKey;
        float size = text.FontSize * MathF.Max(1f, scale);
        float floor = text.ShrinkToFit ? MathF.Min(text.MinFontSize, text.FontSize) : text.FontSize;
        while (true)
        {
            LayOut(text, metrics, size, width, height);
            bool fits = Width <= width * 1.001f + 0.01f && Height <= height * 1.001f + 0.01f;
            if (fits || size <= floor)
            {
                break;
            }

            size = MathF.Max(floor, size * 0.92f);
        }
    }

    private void LayOut(UiText text, IUiGlyphMetrics metrics, float size, float maxWidth, float rectHeight)
    {
        glyphs.Clear();
        lines.Clear();
        FontSize = size;
        string plain = text.PlainText;
        var runs = text.Runs;
        int run = 0;
        float x = 0f;
        int lineStart = 0;
        int lastSpace = -1;
        float boldExtra = size * 0.04f;
        int index = 0;
        foreach (Rune rune in plain.EnumerateRunes())
        {
            while (run < runs.Count - 1 && index >= runs[run].Start + runs[run].Length)
            {
                run++;
            }

            index += rune.Utf16SequenceLength;
            int codepoint = rune.Value;
            if (codepoint == '\n')
            {
                EndLine(lineStart, glyphs.Count);
                lineStart = glyphs.Count;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            bool bold = text.Bold || runs[run].Bold;
            float advance = metrics.Advance(codepoint, size) + text.CharacterSpacing + (bold ? boldExtra : 0f);
            if (text.Wrap && codepoint != ' ' && x > 0f && x + advance > maxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space: the word begun since moves to a new line.
                    EndLine(lineStart, lastSpace + 1);
                    float shift = glyphs[lastSpace].X + glyphs[lastSpace].Advance;
                    for (int g = lastSpace + 1; g < glyphs.Count; g++)
                    {
                        glyphs[g] = glyphs[g] with { X = glyphs[g].X - shift };
                    }

                    lineStart = lastSpace + 1;
                    x -= shift;
                }
                else
                {
                    EndLine(lineStart, glyphs.Count);
                    lineStart = glyphs.Count;
                    x = 0f;
                }

                lastSpace = -1;
            }

            glyphs.Add(new UiGlyph(codepoint, x, 0f, advance, run));
            if (codepoint == ' ')
            {
                lastSpace = glyphs.Count - 1;
            }

            x += advance;
        }

        EndLine(lineStart, glyphs.Count);
        Align(text.Alignment, metrics.LineHeight(size) * text.LineSpacing, maxWidth, rectHeight);
    }

    // A line ends before glyph 'end'; trailing spaces do not count towards its width.
    private void EndLine(int start, int end)
    {
        int last = end - 1;
        while (last >= start && glyphs[last].Codepoint == ' ')
        {
            last--;
        }

        float width = last >= start ? glyphs[last].X + glyphs[last].Advance : 0f;
        lines.Add((start, end - start, width));
    }

    private void Align(UiTextAlign align, float lineHeight, float width, float height)
    {
        int column = (int)align % 3;
        int row = (int)align / 3;
        Height = lines.Count * lineHeight;
        Width = 0f;
        float top = row switch
        {
            0 => 0f,
            1 => (height - Height) * 0.5f,
            _ => height - Height,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, count, lineWidth) = lines[l];
            Width = MathF.Max(Width, lineWidth);
            float left = column switch
            {
                0 => 0f,
                1 => (width - lineWidth) * 0.5f,
                _ => width - lineWidth,
            };
            float y = top + l * lineHeight;
            for (int g = start; g < start + count; g++)
            {
                glyphs[g] = glyphs[g] with { X = glyphs[g].X + left, Y = y };
            }
        }
    }
}

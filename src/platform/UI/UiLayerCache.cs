using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.Platform;

/// <summary>
/// Which graphics of the UI are drawn from kept pictures (layers) and when those must be painted
/// again. A software rasterizer pays for every pixel of every panel, shadow, outline and dim backdrop
/// each frame, and a result page is several screens of them; most of it does not change from one
/// frame to the next. Every frame each graphic gets a signature of everything its drawing reads
/// (<see cref="Signature"/>); one that has kept its signature for <see cref="SteadyFramesToKeep"/>
/// frames is steady. The order of overlapping graphics always stays: steady graphics that no graphic
/// drawn directly before them overlaps go into the layer drawn first (<see cref="Under"/>); of the
/// rest, steady graphics that no graphic drawn directly after them overlaps go into the layer drawn
/// last (<see cref="Over"/>); the others are drawn directly, between the two, in order. A layer must
/// be painted again when what it holds, or any signature in it, has changed since it was last painted
/// (<see cref="KeptLayer.MarkPainted"/>): a change shows on the very next frame. A layer is used only
/// where it saves drawing: when the graphics it holds cover at least <see cref="MinimumOverdraw"/>
/// times its own area, and it covers a good part of the screen (<see cref="MinimumAreaShare"/>).
/// Pure logic: the drawer paints.
/// </summary>
internal sealed class UiLayerCache
{
    /// <summary>Frames a graphic must keep its signature before it goes into the layer (so a count or a
    /// fade, changing every frame, does not repaint the layer every frame).</summary>
    public const int SteadyFramesToKeep = 20;

    /// <summary>The layer costs one pass over its bounds; it must save more than that.</summary>
    public const float MinimumOverdraw = 1.5f;

    /// <summary>
    /// Share of the game area a layer must cover: painting it and switching to its texture cost about
    /// as much as a small strip of graphics (the round's top bar), which is drawn as it always was.
    /// </summary>
    public const float MinimumAreaShare = 0.15f;

    private readonly List<Entry> entries = new();
    private readonly List<UiGraphic> direct = new();

    /// <summary>The layer drawn before the direct graphics: what lies under them.</summary>
    public KeptLayer Under { get; } = new();

    /// <summary>The layer drawn after the direct graphics: steady graphics over them (a page over a moving bar).</summary>
    public KeptLayer Over { get; } = new();

    /// <summary>Graphics drawn directly, between the layers, in drawing order.</summary>
    public IReadOnlyList<UiGraphic> Direct => direct;

    /// <summary>How many frames have drawn a layer.</summary>
    public int FramesWithLayer { get; private set; }

    /// <summary>Times either layer was painted (for figures).</summary>
    public int Paints => Under.Paints + Over.Paints;

    private enum Place : byte
    {
        Direct,
        Under,
        Over,
    }

    private struct Entry(UiGraphic graphic, ScreenRect bounds, bool steady, ulong signature)
    {
        public readonly UiGraphic Graphic = graphic;
        public readonly ScreenRect Bounds = bounds;
        public readonly bool Steady = steady;
        public readonly ulong Signature = signature;
        public Place Place;
    }

    /// <summary>
    /// Plans a frame: signs every graphic of <paramref name="list"/> (drawn in a game area at
    /// <paramref name="gameArea"/>, window pixels), splits them into the layers and direct, and says
    /// whether each layer is used and must be painted. Call once a frame, after the layout.
    /// </summary>
    public void Plan(IReadOnlyList<UiGraphic> list, ScreenRect gameArea, float textScale)
    {
        entries.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var graphic = list[i];
            ulong signature = Signature(graphic, textScale);
            if (signature == graphic.DrawSignature)
            {
                graphic.SteadyFrames++;
            }
            else
            {
                graphic.DrawSignature = signature;
                graphic.SteadyFrames = 0;
            }

            var bounds = Bounds(graphic, gameArea);
            if (bounds.Width > 0f && bounds.Height > 0f)
            {
                // What paints nothing (out of the game area, or invisible) is left out.
                entries.Add(new Entry(graphic, bounds, graphic.SteadyFrames >= SteadyFramesToKeep, signature));
            }
        }

        // Under: steady graphics that no graphic drawn directly before them overlaps.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            entries[i] = e with { Place = e.Steady && !Overlaps(e.Bounds, 0, i, Place.Direct) ? Place.Under : Place.Direct };
        }

        if (!Settle(Under, Place.Under, gameArea))
        {
            Reset(Place.Under);
        }

        // Over: steady graphics left that no graphic drawn directly after them overlaps.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Place == Place.Direct && e.Steady && !Overlaps(e.Bounds, i + 1, entries.Count, Place.Direct))
            {
                entries[i] = e with { Place = Place.Over };
            }
        }

        if (!Settle(Over, Place.Over, gameArea))
        {
            Reset(Place.Over);
        }

        direct.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Place == Place.Direct)
            {
                direct.Add(entries[i].Graphic);
            }
        }

        FramesWithLayer += Under.Used || Over.Used ? 1 : 0;
    }

    private void Reset(Place place)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Place == place)
            {
                entries[i] = entries[i] with { Place = Place.Direct };
            }
        }
    }

    private bool Overlaps(ScreenRect b, int from, int to, Place place)
    {
        for (int i = from; i < to; i++)
        {
            var e = entries[i];
            if (e.Place != place)
            {
                continue;
            }

            var d = e.Bounds;
            if (b.X < d.X + d.Width && d.X < b.X + b.Width && b.Y < d.Y + d.Height && d.Y < b.Y + b.Height)
            {
                return true;
            }
        }

        return false;
    }

    // Gathers a layer's graphics, bounds and key; false when it would save nothing (it then holds none).
    private bool Settle(KeptLayer layer, Place place, ScreenRect gameArea)
    {
        layer.graphics.Clear();
        layer.Used = false;
        layer.MustPaint = false;
        float area = 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var key = new Mix();
        key.Add(gameArea.X);
        key.Add(gameArea.Y);
        key.Add(gameArea.Width);
        key.Add(gameArea.Height);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Place != place)
            {
                continue;
            }

            layer.graphics.Add(e.Graphic);
            key.Add(e.Signature);
            var b = e.Bounds;
            area += b.Width * b.Height * Passes(e.Graphic);
            minX = MathF.Min(minX, b.X);
            minY = MathF.Min(minY, b.Y);
            maxX = MathF.Max(maxX, b.X + b.Width);
            maxY = MathF.Max(maxY, b.Y + b.Height);
        }

        if (layer.graphics.Count == 0)
        {
            return false;
        }

        var bounds = new ScreenRect(MathF.Floor(minX), MathF.Floor(minY), MathF.Ceiling(maxX) - MathF.Floor(minX),
            MathF.Ceiling(maxY) - MathF.Floor(minY));
        if (area < MinimumOverdraw * bounds.Width * bounds.Height ||
            bounds.Width * bounds.Height < MinimumAreaShare * gameArea.Width * gameArea.Height)
        {
            layer.graphics.Clear();
            return false;
        }

        layer.Used = true;
        layer.Bounds = bounds;
        layer.plannedKey = key.Value;
        layer.MustPaint = !layer.painted || layer.plannedKey != layer.paintedKey;
        return true;
    }

    // Rough cost of a graphic's drawing in passes over its bounds: a shadow and an outline are each a pass more.
    private static float Passes(UiGraphic graphic) =>
        1f + (graphic.ShadowColor.A > 0f ? 1f : 0f) + (graphic is UiText { OutlineWidth: > 0f } ? 1f : 0f);

    /// <summary>
    /// Everything the drawing of a graphic reads, folded into 64 bits: its place and shape on the
    /// screen, colours and opacity, picture and its version, fill, text and its style, shadow, outline
    /// and clipping. Two frames with one signature draw the same pixels.
    /// </summary>
    public static ulong Signature(UiGraphic graphic, float textScale)
    {
        var m = new Mix();
        m.Add(RuntimeHelpers.GetHashCode(graphic));
        var rect = graphic.Rect;
        var matrix = rect.LocalToScreen;
        m.Add(matrix.M11);
        m.Add(matrix.M12);
        m.Add(matrix.M21);
        m.Add(matrix.M22);
        m.Add(matrix.M31);
        m.Add(matrix.M32);
        m.Add(rect.LaidOutRect);
        m.Add(graphic.DrawColor);
        m.Add(graphic.ShadowColor);
        m.Add(graphic.ShadowOffset.X);
        m.Add(graphic.ShadowOffset.Y);
        m.Add(rect.Canvas?.Scale ?? 1f);
        if (rect.ClipRect is { } clip)
        {
            m.Add(clip.X);
            m.Add(clip.Y);
            m.Add(clip.Width);
            m.Add(clip.Height);
        }
        else
        {
            m.Add(-1f);
        }

        switch (graphic)
        {
            case UiImage image:
                m.Add(1);
                if (image.Sprite is { } sprite)
                {
                    m.Add(RuntimeHelpers.GetHashCode(sprite));
                    m.Add(sprite.Version);
                }

                m.Add((int)image.FillMethod);
                m.Add(image.FillAmount);
                m.Add(image.FillOrigin);
                m.Add(image.FillClockwise ? 1 : 0);
                m.Add(image.PreserveAspect ? 1 : 0);
                m.Add(image.SliceScale);
                break;
            case UiText text:
                m.Add(2);
                m.Add(text.Version);
                m.Add(text.RichText ? 1 : 0);
                m.Add(text.Font.FileName?.GetHashCode(StringComparison.Ordinal) ?? 0);
                m.Add(text.FontSize);
                m.Add(textScale);
                m.Add((int)text.Alignment);
                m.Add(text.Wrap ? 1 : 0);
                m.Add(text.ShrinkToFit ? 1 : 0);
                m.Add(text.MinFontSize);
                m.Add(text.Bold ? 1 : 0);
                m.Add(text.OutlineColor);
                m.Add(text.OutlineWidth);
                m.Add(text.LineSpacing);
                m.Add(text.CharacterSpacing);
                // Coloured runs are drawn in their colour times the control's tint and the text's own opacity.
                m.Add(text.StateTint);
                m.Add(text.Color.A);
                m.Add(rect.EffectiveAlpha);
                break;
        }

        return m.Value;
    }

    /// <summary>
    /// The window pixels a graphic may paint, shadow, outline and letters beyond its rect included,
    /// cut to the game area; empty when it paints nothing.
    /// </summary>
    public static ScreenRect Bounds(UiGraphic graphic, ScreenRect gameArea)
    {
        if (graphic.DrawColor.A <= 0.002f || graphic is UiText { PlainText.Length: 0 })
        {
            return default;
        }

        var rect = graphic.Rect;
        var local = graphic is UiImage image ? image.DrawnRect() : rect.LaidOutRect;
        if (graphic is UiText text)
        {
            local = TextBounds(text, local);
        }

        var matrix = rect.LocalToScreen;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector2> corners = [local.Min, new Vector2(local.X + local.Width, local.Y), local.Max, new Vector2(local.X, local.Y + local.Height)];
        foreach (var corner in corners)
        {
            var p = Vector2.Transform(corner, matrix);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        if (graphic.ShadowColor.A > 0f)
        {
            // The shadow is the graphic again, moved on the screen.
            float scale = rect.Canvas?.Scale ?? 1f;
            float dx = graphic.ShadowOffset.X * scale, dy = -graphic.ShadowOffset.Y * scale;
            minX = MathF.Min(minX, minX + dx);
            maxX = MathF.Max(maxX, maxX + dx);
            minY = MathF.Min(minY, minY + dy);
            maxY = MathF.Max(maxY, maxY + dy);
        }

        // One pixel more all round for filtering, then into window pixels and cut to the game area.
        float x0 = MathF.Max(gameArea.X, gameArea.X + minX - 1f), y0 = MathF.Max(gameArea.Y, gameArea.Y + minY - 1f);
        float x1 = MathF.Min(gameArea.X + gameArea.Width, gameArea.X + maxX + 1f);
        float y1 = MathF.Min(gameArea.Y + gameArea.Height, gameArea.Y + maxY + 1f);
        return x1 <= x0 || y1 <= y0 ? default : new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    // The letters' box in the rect's units (y up), from the last layout: every glyph's pen box, grown by
    // what a letter's picture reaches past it (its padding, a bold copy, the outline). Before the first
    // layout (or after the text changed: it is not steady then) the rect grown by a font size.
    private static CanvasRect TextBounds(UiText text, CanvasRect local)
    {
        var layout = text.Layout;
        var glyphs = layout.Glyphs;
        float size = layout.FontSize;
        float grow = MathF.Max(text.FontSize, size) * 0.35f + text.OutlineWidth * 1.5f + 4f;
        if (size <= 0f || glyphs.Count == 0)
        {
            grow += MathF.Max(text.FontSize, size);
            return new CanvasRect(local.X - grow, local.Y - grow, local.Width + 2f * grow, local.Height + 2f * grow);
        }

        float lineHeight = size * 1.2f * text.LineSpacing;
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            left = MathF.Min(left, g.X);
            right = MathF.Max(right, g.X + MathF.Max(g.Advance, size));
            top = MathF.Min(top, g.Y);
            bottom = MathF.Max(bottom, g.Y + lineHeight);
        }

        // Glyph y runs down from the rect's top.
        float yTop = local.Y + local.Height - top, yBottom = local.Y + local.Height - bottom;
        return new CanvasRect(local.X + left - grow, yBottom - grow, right - left + 2f * grow, yTop - yBottom + 2f * grow);
    }

    /// <summary>A 64-bit fold of values (FNV-1a over their bits, then a final mix).</summary>
    private struct Mix()
    {
        private ulong hash = 14695981039346656037UL;

        public void Add(int value)
        {
            hash ^= (uint)value;
            hash *= 1099511628211UL;
            hash ^= hash >> 29;
        }

        public void Add(ulong value)
        {
            Add((int)value);
            Add((int)(value >> 32));
        }

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Color c)
        {
            Add(c.R);
            Add(c.G);
            Add(c.B);
            Add(c.A);
        }

        public void Add(CanvasRect r)
        {
            Add(r.X);
            Add(r.Y);
            Add(r.Width);
            Add(r.Height);
        }

        public readonly ulong Value => hash ^ (hash >> 31);
    }

    /// <summary>One kept layer: the graphics it holds this frame, whether it is drawn and must be painted first.</summary>
    internal sealed class KeptLayer
    {
        internal readonly List<UiGraphic> graphics = new();
        internal ulong paintedKey;
        internal ulong plannedKey;
        internal bool painted;

        /// <summary>Graphics drawn from this layer, in drawing order (empty when it is not used).</summary>
        public IReadOnlyList<UiGraphic> Graphics => graphics;

        /// <summary>Whether this frame draws the layer.</summary>
        public bool Used { get; internal set; }

        /// <summary>Whether the layer must be painted again this frame before it is drawn.</summary>
        public bool MustPaint { get; internal set; }

        /// <summary>The window pixels its graphics cover (whole pixels, inside the game area).</summary>
        public ScreenRect Bounds { get; internal set; }

        /// <summary>How many times the layer has been painted.</summary>
        public int Paints { get; private set; }

        /// <summary>The drawer painted the layer as planned: it holds this frame's graphics until they change.</summary>
        public void MarkPainted()
        {
            paintedKey = plannedKey;
            painted = true;
            MustPaint = false;
            Paints++;
        }

        /// <summary>The painted picture is gone (its texture was made again): paint it before it is next drawn.</summary>
        public void Forget()
        {
            painted = false;
            MustPaint = Used;
        }
    }
}

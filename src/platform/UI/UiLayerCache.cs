using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.Platform;

/// <summary>
/// Which graphics of the UI are drawn from a kept picture (the layer) and when that picture must be
/// painted again. A software rasterizer pays for every pixel of every panel, shadow, outline and dim
/// backdrop each frame, and a result page is several screens of them; most of it does not change from
/// one frame to the next. Every frame each graphic gets a signature of everything its drawing reads
/// (<see cref="Signature"/>); one that has kept its signature for <see cref="SteadyFramesToKeep"/>
/// frames is steady. Steady graphics go into the layer unless they overlap a graphic drawn directly
/// before them (then they are drawn directly too, after it, so the order of overlapping graphics
/// stays). The layer must be painted again when what it holds, or any signature in it, changes since
/// it was last painted (<see cref="MarkPainted"/>): a change shows on the very next frame. It is used only where it saves drawing: when the graphics it holds
/// cover at least <see cref="MinimumOverdraw"/> times its own area. Pure logic: the drawer paints.
/// </summary>
internal sealed class UiLayerCache
{
    /// <summary>Frames a graphic must keep its signature before it goes into the layer (so a count or a
    /// fade, changing every frame, does not repaint the layer every frame).</summary>
    public const int SteadyFramesToKeep = 20;

    /// <summary>The layer costs one pass over its bounds; it must save more than that.</summary>
    public const float MinimumOverdraw = 1.5f;

    private readonly List<UiGraphic> kept = new();
    private readonly List<UiGraphic> direct = new();
    private readonly List<ScreenRect> directBounds = new();
    private ulong layerKey;
    private ulong plannedKey;
    private bool painted;

    /// <summary>Graphics drawn from the layer, in drawing order (empty when the layer is not used).</summary>
    public IReadOnlyList<UiGraphic> Kept => kept;

    /// <summary>Graphics drawn directly, after the layer, in drawing order.</summary>
    public IReadOnlyList<UiGraphic> Direct => direct;

    /// <summary>Whether this frame draws the layer.</summary>
    public bool UsesLayer { get; private set; }

    /// <summary>Whether the layer must be painted again this frame before it is drawn.</summary>
    public bool MustPaint { get; private set; }

    /// <summary>The window pixels the kept graphics cover (whole pixels, inside the game area).</summary>
    public ScreenRect LayerBounds { get; private set; }

    /// <summary>How many times the layer has been painted (<see cref="MarkPainted"/>; for tests and figures).</summary>
    public int Paints { get; private set; }

    /// <summary>How many frames have drawn the layer.</summary>
    public int FramesWithLayer { get; private set; }

    /// <summary>The painted picture is gone (its texture was made again): paint it on next use.</summary>
    public void Forget() => painted = false;

    /// <summary>
    /// Plans a frame: signs every graphic of <paramref name="list"/> (drawn in a game area at
    /// <paramref name="gameArea"/>, window pixels), splits them into kept and direct, and says whether
    /// the layer is used and must be painted. Call once a frame, after the layout.
    /// </summary>
    public void Plan(IReadOnlyList<UiGraphic> list, ScreenRect gameArea, float textScale)
    {
        kept.Clear();
        direct.Clear();
        directBounds.Clear();
        float keptArea = 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var key = new Mix();
        key.Add(gameArea.X);
        key.Add(gameArea.Y);
        key.Add(gameArea.Width);
        key.Add(gameArea.Height);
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
            if (bounds.Width <= 0f || bounds.Height <= 0f)
            {
                continue; // nothing shows (out of the game area, or invisible)
            }

            bool steady = graphic.SteadyFrames >= SteadyFramesToKeep;
            if (!steady || OverlapsDirect(bounds))
            {
                direct.Add(graphic);
                directBounds.Add(bounds);
                continue;
            }

            kept.Add(graphic);
            key.Add(signature);
            keptArea += bounds.Width * bounds.Height * Passes(graphic);
            minX = MathF.Min(minX, bounds.X);
            minY = MathF.Min(minY, bounds.Y);
            maxX = MathF.Max(maxX, bounds.X + bounds.Width);
            maxY = MathF.Max(maxY, bounds.Y + bounds.Height);
        }

        UsesLayer = false;
        MustPaint = false;
        if (kept.Count > 0)
        {
            var layer = new ScreenRect(MathF.Floor(minX), MathF.Floor(minY), MathF.Ceiling(maxX) - MathF.Floor(minX),
                MathF.Ceiling(maxY) - MathF.Floor(minY));
            UsesLayer = keptArea >= MinimumOverdraw * layer.Width * layer.Height;
            LayerBounds = layer;
        }

        if (!UsesLayer)
        {
            // Everything is drawn directly, in order.
            direct.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                direct.Add(list[i]);
            }

            kept.Clear();
            return;
        }

        FramesWithLayer++;
        plannedKey = key.Value;
        MustPaint = !painted || plannedKey != layerKey;
    }

    /// <summary>The drawer painted the layer as planned: it holds this frame's kept graphics until they change.</summary>
    public void MarkPainted()
    {
        layerKey = plannedKey;
        painted = true;
        MustPaint = false;
        Paints++;
    }

    private bool OverlapsDirect(ScreenRect b)
    {
        for (int i = 0; i < directBounds.Count; i++)
        {
            var d = directBounds[i];
            if (b.X < d.X + d.Width && d.X < b.X + b.Width && b.Y < d.Y + d.Height && d.Y < b.Y + b.Height)
            {
                return true;
            }
        }

        return false;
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
}

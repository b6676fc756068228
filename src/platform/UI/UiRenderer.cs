using System.Numerics;
using Raylib_cs;

namespace Quorvel.Platform;

using RlTexture = Raylib_cs.Texture2D;
using RlFilter = Raylib_cs.TextureFilter;
using RlWrap = Raylib_cs.TextureWrap;

/// <summary>
/// Draws the UI through raylib at the UI layer of the window's frame. Sprites are painted into
/// textures and the font is loaded on the first frame (the window exists by then); everything is
/// drawn as textured quads in element space, so scale and rotation apply to images and texts alike.
/// </summary>
internal sealed class UiRenderer(UiSystem system) : IFrameDrawer
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;

    /// <summary>Pixel size the font atlas is made at: large, so that text stays crisp on a 1080 × 1920 board.</summary>
    private const int FontAtlasSize = 112;

    private readonly Dictionary<UiSprite, RlTexture> textures = new();
    private readonly Dictionary<UiSprite, int> textureVersions = new();
    // Pictures to have on the GPU before they first show, the version of each asked of the baker,
    // and what the baker has painted and is not uploaded yet.
    private readonly List<UiSprite> prepared = new();
    private readonly HashSet<UiSprite> preparedSet = new();
    private readonly Dictionary<UiSprite, int> requestedVersions = new();
    private readonly Dictionary<UiSprite, BakedSprite> baked = new();
    private UiSpriteBaker? baker;
    private readonly Dictionary<string, FontFace> fonts = new(StringComparer.Ordinal);
    private readonly Vector2[] radialPoints = new Vector2[8];
    private RlTexture white;
    // Draws images and letters as raylib's own program does, and outlines and shadows from a font's
    // outline field when a quad's normal says so; null where it does not compile.
    private Shader? textShader;
    private bool loaded;
    private FontFace? defaultFont;
    private readonly UiLayerCache layers = new();
    private RenderTexture2D? underTarget;
    private RenderTexture2D? overTarget;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    public int DrawLayer => DrawLayers.Ui;

    internal UiLayerCache Layers => layers;

    public void DrawFrame(ScreenRect gameArea)
    {
        if (!loaded)
        {
            Load();
        }

        KeepPreparedWarm();
        // Lay out again: animators may have moved transforms since the input step's layout.
        system.Refresh();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (textShader is { } shader)
        {
            Raylib.BeginShaderMode(shader);
        }

        Rlgl.Normal3f(0f, 0f, 1f);
        var list = system.DrawList;
        layers.Plan(list, gameArea, system.TextScale);
        bool keep = system.KeepsLayer && !layerUnavailable && (layers.Under.Used || layers.Over.Used);
        if (keep)
        {
            // Both textures first: where one cannot be made, this frame is drawn whole already.
            _ = layers.Under.Used && EnsureTarget(ref underTarget, layers.Under, gameArea);
            _ = layers.Over.Used && EnsureTarget(ref overTarget, layers.Over, gameArea);
            keep = !layerUnavailable;
        }

        if (keep && layers.Under.Used)
        {
            DrawKept(layers.Under, ref underTarget, gameArea);
        }

        // Nothing of the UI shows on the letterbox bars, not even a banner parked off the screen.
        DrawGraphics(keep ? layers.Direct : list, gameArea);
        if (keep && layers.Over.Used)
        {
            DrawKept(layers.Over, ref overTarget, gameArea);
        }

        if (system.IsFocusVisible && system.FocusedButton is { IsActiveAndEnabled: true } focused)
        {
            SetClip(focused.Rect.ClipRect, gameArea);
            DrawFocusRing(focused, Matrix3x2.CreateTranslation(gameArea.X, gameArea.Y));
            SetClip(null, gameArea);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        if (textShader != null)
        {
            Raylib.EndShaderMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    // The graphics in order, each cut to its clip and all to the game area, then the clip left at the game area.
    private void DrawGraphics(IReadOnlyList<UiGraphic> list, ScreenRect gameArea)
    {
        SetClip(null, gameArea);
        var toWindow = Matrix3x2.CreateTranslation(gameArea.X, gameArea.Y);
        ScreenRect? clip = null;
        for (int i = 0; i < list.Count; i++)
        {
            var wanted = list[i].Rect.ClipRect;
            if (wanted != clip)
            {
                clip = wanted;
                SetClip(clip, gameArea);
            }

            switch (list[i])
            {
                case UiImage image:
                    DrawImage(image, toWindow);
                    break;
                case UiText text:
                    DrawText(text, toWindow);
                    break;
            }
        }

        if (clip != null)
        {
            SetClip(null, gameArea);
        }
    }

    // ----- the kept layers (see UiLayerCache)

    // A layer (its texture made): painted first when it changed or its texture is new, then drawn.
    private void DrawKept(UiLayerCache.KeptLayer layer, ref RenderTexture2D? target, ScreenRect gameArea)
    {
        if (layer.MustPaint)
        {
            PaintLayer(layer, target!.Value, gameArea);
        }

        DrawLayerPicture(layer, target!.Value, gameArea);
    }

    // A texture of the game area's size for a layer; false when it was (re)made and holds nothing yet.
    private bool EnsureTarget(ref RenderTexture2D? target, UiLayerCache.KeptLayer layer, ScreenRect gameArea)
    {
        int width = (int)gameArea.Width, height = (int)gameArea.Height;
        if (target is { } existing && existing.Texture.Width == width && existing.Texture.Height == height)
        {
            return true;
        }

        if (target is { } old)
        {
            Raylib.UnloadRenderTexture(old);
        }

        target = Raylib.LoadRenderTexture(width, height);
        layer.Forget();
        if (!Raylib.IsRenderTextureValid(target.Value))
        {
            // Without render textures every graphic is drawn every frame, as it always can be.
            system.Engine.Log.Info("UI: no render texture for the kept layers; the UI is drawn whole every frame");
            layerUnavailable = true;
        }

        return false;
    }

    private bool layerUnavailable;

    // Paints a layer's graphics into its texture as they would be drawn on the screen, with their
    // colour premultiplied by their coverage and the coverage added up in alpha, so that drawing the
    // layer gives what drawing them one by one would.
    private void PaintLayer(UiLayerCache.KeptLayer layer, RenderTexture2D target, ScreenRect gameArea)
    {
        if (layerUnavailable)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        DrawGraphics(layer.Graphics, new ScreenRect(0f, 0f, gameArea.Width, gameArea.Height));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        layer.MarkPainted();
    }

    // The layer's part that holds anything, pixel for pixel over the game area, through raylib's own
    // program (the UI's reads the outline field's derivatives at every pixel, which a pass over most
    // of the screen does not need).
    private void DrawLayerPicture(UiLayerCache.KeptLayer layer, RenderTexture2D target, ScreenRect gameArea)
    {
        var b = layer.Bounds;
        float x = b.X - gameArea.X, y = b.Y - gameArea.Y;
        SetClip(null, gameArea);
        if (textShader != null)
        {
            Raylib.EndShaderMode();
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // The texture's rows run from the bottom up.
        var source = new Rectangle(x, target.Texture.Height - y - b.Height, b.Width, -b.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(b.X, b.Y, b.Width, b.Height), Vector2.Zero, 0f,
            new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        if (textShader is { } shader)
        {
            Raylib.BeginShaderMode(shader);
        }

        Rlgl.Normal3f(0f, 0f, 1f);
    }

    // Scroll views cut their content to their viewport, and everything is cut to the game area: a
    // scissor in window pixels.
    private static void SetClip(ScreenRect? clip, ScreenRect gameArea)
    {
        Rlgl.DrawRenderBatchActive();
        var c = clip ?? new ScreenRect(0f, 0f, gameArea.Width, gameArea.Height);
        Raylib.BeginScissorMode((int)MathF.Floor(gameArea.X + c.X), (int)MathF.Floor(gameArea.Y + c.Y), (int)MathF.Ceiling(c.Width),
            (int)MathF.Ceiling(c.Height));
    }

    // ----- images

    private void DrawImage(UiImage image, Matrix3x2 toWindow)
    {
        var color = image.DrawColor;
        if (color.A <= 0.002f)
        {
            return;
        }

        var rect = image.Rect;
        var matrix = rect.LocalToScreen * toWindow;
        var texture = image.Sprite != null ? TextureOf(image.Sprite) : white;
        if (image.ShadowColor.A > 0f)
        {
            var shadow = image.ShadowColor.WithAlpha(image.ShadowColor.A * color.A);
            DrawImageShape(image, texture, matrix * ShadowShift(rect, image.ShadowOffset), shadow);
        }

        DrawImageShape(image, texture, matrix, color);
    }

    private void DrawImageShape(UiImage image, RlTexture texture, Matrix3x2 matrix, Color color)
    {
        var drawn = image.DrawnRect();
        var clip = FillClip(image, drawn);
        if (image.FillMethod == UiFillMethod.Radial)
        {
            if (image.FillAmount > 0f)
            {
                DrawRadial(texture, drawn, matrix, color, image.FillAmount, image.FillOrigin, image.FillClockwise);
            }

            return;
        }

        if (image.IsSliced)
        {
            DrawSliced(texture, image.Sprite!, drawn, image.SliceScale, matrix, color, clip);
        }
        else
        {
            BeginQuads(texture, color, 1);
            EmitQuad(drawn, new Vector4(0f, 0f, 1f, 1f), clip, matrix);
            EndQuads();
        }
    }

    private static CanvasRect FillClip(UiImage image, CanvasRect r)
    {
        float fill = image.FillAmount;
        return image.FillMethod switch
        {
            UiFillMethod.Horizontal when image.FillOrigin == 1 => r with { X = r.X + r.Width * (1f - fill), Width = r.Width * fill },
            UiFillMethod.Horizontal => r with { Width = r.Width * fill },
            UiFillMethod.Vertical when image.FillOrigin == 1 => r with { Y = r.Y + r.Height * (1f - fill), Height = r.Height * fill },
            UiFillMethod.Vertical => r with { Height = r.Height * fill },
            _ => r,
        };
    }

    private void DrawSliced(RlTexture texture, UiSprite sprite, CanvasRect r, float sliceScale, Matrix3x2 matrix, Color color, CanvasRect clip)
    {
        var b = sprite.Border;
        float left = b.Left * sliceScale, right = b.Right * sliceScale, bottom = b.Bottom * sliceScale, top = b.Top * sliceScale;
        if (left + right > r.Width && left + right > 0f)
        {
            float k = r.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > r.Height && bottom + top > 0f)
        {
            float k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = [r.X, r.X + left, r.X + r.Width - right, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + bottom, r.Y + r.Height - top, r.Y + r.Height];
        Span<float> us = [0f, b.Left / sprite.Width, 1f - b.Right / sprite.Width, 1f];
        Span<float> vs = [1f, 1f - b.Bottom / sprite.Height, b.Top / sprite.Height, 0f];
        BeginQuads(texture, color, 9);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var cell = new CanvasRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (cell.Width <= 0f || cell.Height <= 0f)
                {
                    continue;
                }

                EmitQuad(cell, new Vector4(us[col], vs[row + 1], us[col + 1], vs[row]), clip, matrix);
            }
        }

        EndQuads();
    }

    private void DrawRadial(RlTexture texture, CanvasRect r, Matrix3x2 matrix, Color color, float fill, int origin, bool clockwise)
    {
        int count = UiGeometry.RadialFan(r, fill, origin, clockwise, radialPoints);
        var center = r.Center;
        Rlgl.CheckRenderBatchLimit(3 * count);
        Begin(RlTriangles, texture.Id);
        SetColor(color);
        for (int i = 0; i < count - 1; i++)
        {
            EmitVertex(center, r, matrix);
            EmitVertex(radialPoints[i], r, matrix);
            EmitVertex(radialPoints[i + 1], r, matrix);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void EmitVertex(Vector2 local, CanvasRect r, Matrix3x2 matrix)
    {
        float u = r.Width > 0f ? (local.X - r.X) / r.Width : 0f;
        float v = r.Height > 0f ? 1f - (local.Y - r.Y) / r.Height : 0f;
        var screen = Vector2.Transform(local, matrix);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private void DrawFocusRing(UiButton button, Matrix3x2 toWindow)
    {
        var rect = button.Rect;
        var r = rect.LaidOutRect;
        const float grow = 16f;
        var ring = new CanvasRect(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
        float pulse = 0.65f + 0.35f * MathF.Sin((float)system.Engine.Time.UnscaledTime * 6f);
        var color = new Color(1f, 0.95f, 0.35f, pulse * rect.EffectiveAlpha);
        DrawSliced(TextureOf(UiSprites.Frame), UiSprites.Frame, ring, 1f, rect.LocalToScreen * toWindow, color, ring);
    }

    private static Matrix3x2 ShadowShift(UiRect rect, Vector2 canvasOffset)
    {
        float scale = rect.Canvas?.Scale ?? 1f;
        return Matrix3x2.CreateTranslation(canvasOffset.X * scale, -canvasOffset.Y * scale);
    }

    // ----- texts

    private void DrawText(UiText text, Matrix3x2 toWindow)
    {
        var baseColor = text.DrawColor;
        if (baseColor.A <= 0.002f || text.PlainText.Length == 0)
        {
            return;
        }

        var face = FontOf(text.Font);
        var rect = text.Rect;
        var local = rect.LaidOutRect;
        var layout = text.Layout;
        layout.Build(text, face, local.Width, local.Height, system.TextScale);
        var matrix = rect.LocalToScreen * toWindow;
        float alpha = baseColor.A;
        if (text.ShadowColor.A > 0f)
        {
            var shadow = text.ShadowColor.WithAlpha(text.ShadowColor.A * alpha);
            DrawGlyphs(text, face, layout, local, matrix * ShadowShift(rect, text.ShadowOffset), shadow, true, text.OutlineWidth);
        }

        if (text.OutlineWidth > 0f)
        {
            var outline = text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha);
            DrawGlyphs(text, face, layout, local, matrix, outline, true, text.OutlineWidth);
        }

        DrawGlyphs(text, face, layout, local, matrix, baseColor, false, 0f);
    }

    // One pass over the glyphs: the letters in their colours, or (fixed colour) an outline or shadow ring around them.
    private void DrawGlyphs(UiText text, FontFace face, UiTextLayout layout, CanvasRect local, Matrix3x2 matrix, Color color,
        bool fixedColor, float spread)
    {
        var glyphs = layout.Glyphs;
        var runs = text.Runs;
        float size = layout.FontSize;
        float scale = size / face.Font.BaseSize;
        float lineHeight = face.LineHeight(size) * text.LineSpacing;
        float topPad = (lineHeight - size) * 0.5f;
        float boldShift = size * 0.04f;
        if (spread > 0f && textShader != null && face.Outline is { } outline && spread / scale <= UiOutlineField.Reach - 1)
        {
            DrawGrownGlyphs(text, face, outline, layout, local, matrix, color, spread, scale, topPad, boldShift);
            return;
        }

        int rings = spread <= 0f ? 1 : spread * (text.Rect.Canvas?.Scale ?? 0.5f) > 2.5f ? 16 : 8;
        var tint = text.StateTint;
        float alpha = text.Rect.EffectiveAlpha;
        for (int g = 0; g < glyphs.Count; g++)
        {
            var glyph = glyphs[g];
            if (glyph.Codepoint == ' ')
            {
                continue;
            }

            int index = face.GlyphIndex(glyph.Codepoint);
            var rec = face.Rec(index);
            var info = face.Info(index);
            float pad = face.Font.GlyphPadding;
            var (x, top) = GlyphCorner(glyph, info, local, pad, scale, topPad);
            float w = (rec.Width + 2f * pad) * scale;
            float h = (rec.Height + 2f * pad) * scale;
            var uv = new Vector4((rec.X - pad) / face.Font.Texture.Width, (rec.Y - pad) / face.Font.Texture.Height,
                (rec.X + rec.Width + pad) / face.Font.Texture.Width, (rec.Y + rec.Height + pad) / face.Font.Texture.Height);
            var run = runs[Math.Min(glyph.Run, runs.Count - 1)];
            bool bold = text.Bold || run.Bold;
            var glyphColor = color;
            if (!fixedColor && run.Color is { } runColor)
            {
                glyphColor = (runColor * tint).WithAlpha(runColor.A * tint.A * text.Color.A * alpha);
            }

            Rlgl.CheckRenderBatchLimit(4 * rings * 2);
            Begin(RlQuads, face.Font.Texture.Id);
            SetColor(glyphColor);
            for (int k = 0; k < rings; k++)
            {
                Vector2 shift = Vector2.Zero;
                if (spread > 0f)
                {
                    float angle = MathF.Tau * k / rings;
                    shift = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * spread;
                }

                var quad = new CanvasRect(x + shift.X, top - h + shift.Y, w, h);
                EmitQuad(quad, uv, quad, matrix);
                if (bold)
                {
                    EmitQuad(quad with { X = quad.X + boldShift }, uv, quad with { X = quad.X + boldShift }, matrix);
                }
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    // An outline or shadow in one pass: each glyph's cell of the outline field, cut at the threshold
    // of the spread. The threshold travels in the quad's normal (x over y, y marking the mode), which
    // the UI program reads; raylib may scale a normal to unit length, and the ratio survives that.
    private void DrawGrownGlyphs(UiText text, FontFace face, OutlineField outline, UiTextLayout layout, CanvasRect local, Matrix3x2 matrix,
        Color color, float spread, float scale, float topPad, float boldShift)
    {
        var glyphs = layout.Glyphs;
        float threshold = UiOutlineField.Threshold(spread / scale);
        var runs = text.Runs;
        Rlgl.CheckRenderBatchLimit(8 * Math.Max(1, glyphs.Count));
        Begin(RlQuads, outline.Texture.Id);
        SetColor(color);
        Rlgl.Normal3f(threshold, 1f, 0f);
        for (int g = 0; g < glyphs.Count; g++)
        {
            var glyph = glyphs[g];
            if (glyph.Codepoint == ' ')
            {
                continue;
            }

            int index = face.GlyphIndex(glyph.Codepoint);
            var info = face.Info(index);
            var cell = outline.Cells[index];
            var (x, top) = GlyphCorner(glyph, info, local, UiOutlineField.Reach, scale, topPad);
            var quad = new CanvasRect(x, top - cell.Height * scale, cell.Width * scale, cell.Height * scale);
            var uv = new Vector4((float)cell.X / outline.Width, (float)cell.Y / outline.Height,
                (float)(cell.X + cell.Width) / outline.Width, (float)(cell.Y + cell.Height) / outline.Height);
            EmitQuad(quad, uv, quad, matrix);
            if (text.Bold || runs[Math.Min(glyph.Run, runs.Count - 1)].Bold)
            {
                var shifted = quad with { X = quad.X + boldShift };
                EmitQuad(shifted, uv, shifted, matrix);
            }
        }

        Rlgl.End();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    // The left and top (element space, y up) of a glyph's picture drawn with `margin` atlas pixels around the letter.
    private static (float X, float Top) GlyphCorner(UiGlyph glyph, GlyphInfo info, CanvasRect local, float margin, float scale, float topPad) =>
        (local.X + glyph.X + (info.OffsetX - margin) * scale, local.Y + local.Height - glyph.Y - topPad - (info.OffsetY - margin) * scale);

    // ----- quads

    private static void BeginQuads(RlTexture texture, Color color, int quads)
    {
        Rlgl.CheckRenderBatchLimit(4 * quads);
        Begin(RlQuads, texture.Id);
        SetColor(color);
    }

    // rlgl gives a draw call whose mode changes the default texture, and a draw call split by a new
    // texture an unknown mode: setting the texture on both sides of the mode makes each draw right.
    private static void Begin(int mode, uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad over <paramref name="r"/> (y up) cut to <paramref name="clip"/>; uv is (left, top, right, bottom).</summary>
    private static void EmitQuad(CanvasRect r, Vector4 uv, CanvasRect clip, Matrix3x2 matrix)
    {
        float x0 = MathF.Max(r.X, clip.X), x1 = MathF.Min(r.X + r.Width, clip.X + clip.Width);
        float y0 = MathF.Max(r.Y, clip.Y), y1 = MathF.Min(r.Y + r.Height, clip.Y + clip.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        float U(float x) => uv.X + (uv.Z - uv.X) * (x - r.X) / r.Width;
        float V(float y) => uv.W + (uv.Y - uv.W) * (y - r.Y) / r.Height;
        Corner(x0, y1, U(x0), V(y1), matrix);
        Corner(x0, y0, U(x0), V(y0), matrix);
        Corner(x1, y0, U(x1), V(y0), matrix);
        Corner(x1, y1, U(x1), V(y1), matrix);
    }

    private static void Corner(float x, float y, float u, float v, Matrix3x2 matrix)
    {
        var p = Vector2.Transform(new Vector2(x, y), matrix);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void SetColor(Color c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ----- resources

    /// <summary>Has the picture painted in the background and uploaded before it first shows.</summary>
    public void Prepare(UiSprite sprite)
    {
        if (preparedSet.Add(sprite))
        {
            prepared.Add(sprite);
        }
    }

    private bool IsCurrent(UiSprite sprite) =>
        textures.ContainsKey(sprite) && textureVersions.TryGetValue(sprite, out int version) && version == sprite.Version;

    // Once a frame: collects what the baker painted, asks it for pictures that are missing or were
    // replaced, and uploads one of them. An upload takes about a millisecond, painting many more.
    private void KeepPreparedWarm()
    {
        if (baker == null)
        {
            return;
        }

        while (baker.TryTake(out var picture))
        {
            if (picture.Version == picture.Sprite.Version)
            {
                baked[picture.Sprite] = picture;
            }
        }

        bool uploaded = false;
        for (int i = 0; i < prepared.Count; i++)
        {
            var sprite = prepared[i];
            if (IsCurrent(sprite))
            {
                continue;
            }

            if (baked.ContainsKey(sprite))
            {
                if (!uploaded)
                {
                    TextureOf(sprite);
                    uploaded = true;
                }
            }
            else if (!requestedVersions.TryGetValue(sprite, out int asked) || asked != sprite.Version)
            {
                requestedVersions[sprite] = sprite.Version;
                baker.Request(sprite);
            }
        }
    }

    private RlTexture TextureOf(UiSprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            if (textureVersions.TryGetValue(sprite, out int version) && version == sprite.Version)
            {
                return texture;
            }

            // The picture was replaced (a rendered portrait arrived).
            Raylib.UnloadTexture(texture);
        }

        // Painted ahead in the background when it was prepared; otherwise painted now.
        if (!baked.Remove(sprite, out var picture) || picture.Version != sprite.Version)
        {
            picture = UiSpriteBaker.Bake(sprite);
        }

        texture = Upload(picture.Levels, sprite.Width, sprite.Height, picture.LevelCount);
        textures[sprite] = texture;
        textureVersions[sprite] = picture.Version;

        return texture;
    }

    private static unsafe RlTexture Upload(byte[] levels, int width, int height, int levelCount)
    {
        fixed (byte* data = levels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, RlFilter.Trilinear);
            Raylib.SetTextureWrap(texture, RlWrap.Clamp);
            return texture;
        }
    }

    private void Load()
    {
        loaded = true;
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        var levels = UiSpriteBaker.WithMipmaps(pixels, 4, 4, out int levelCount);
        white = Upload(levels, 4, 4, levelCount);
        baker ??= new UiSpriteBaker();
        var shader = Raylib.LoadShaderFromMemory(UiTextProgram.Vertex, UiTextProgram.Fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            textShader = shader;
        }
        else
        {
            system.Engine.Log.Warning("UI: the text program did not compile; outlines are drawn as rings of letters");
        }
        foreach (var sprite in UiSprites.All)
        {
            Prepare(sprite);
        }
    }

    private FontFace FontOf(UiFont font)
    {
        if (font.FileName == null)
        {
            return defaultFont ??= LoadDefaultFont();
        }

        if (!fonts.TryGetValue(font.FileName, out var face))
        {
            string path = Path.Combine(system.Engine.Options.AssetDirectory, "fonts", font.FileName);
            face = File.Exists(path) ? LoadFont(path) : FontOf(UiFont.Default);
            fonts[font.FileName] = face;
        }

        return face;
    }

    private FontFace LoadDefaultFont()
    {
        string folder = Path.Combine(system.Engine.Options.AssetDirectory, "fonts");
        string? path = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.ttf").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (path != null)
        {
            return LoadFont(path);
        }

        system.Engine.Log.Warning("UI: font not found, using the built-in font");
        var builtIn = Raylib.GetFontDefault();
        return new FontFace(builtIn, owned: false);
    }

    private static FontFace LoadFont(string path)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605]);
        var font = Raylib.LoadFontEx(path, FontAtlasSize, codepoints.ToArray(), codepoints.Count);
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, RlFilter.Trilinear);
        font.Texture = texture;
        return new FontFace(font, owned: true) { Outline = OutlineField.Of(font) };
    }

    public void Unload()
    {
        if (!loaded)
        {
            return;
        }

        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        textures.Clear();
        textureVersions.Clear();
        baked.Clear();
        requestedVersions.Clear();
        baker?.Dispose();
        baker = null;
        Raylib.UnloadTexture(white);
        foreach (var target in new[] { underTarget, overTarget })
        {
            if (target is { } made)
            {
                Raylib.UnloadRenderTexture(made);
            }
        }

        underTarget = overTarget = null;

        if (textShader is { } program)
        {
            Raylib.UnloadShader(program);
            textShader = null;
        }

        var faces = new HashSet<FontFace>(fonts.Values);
        if (defaultFont != null)
        {
            faces.Add(defaultFont);
        }

        foreach (var face in faces)
        {
            face.Unload();
        }

        fonts.Clear();
        defaultFont = null;
        loaded = false;
    }

    /// <summary>A loaded font with a quick look-up from character to glyph.</summary>
    private sealed class FontFace : IUiGlyphMetrics
    {
        private readonly int[] lowGlyphs = new int[512];
        private readonly bool owned;

        public FontFace(Font font, bool owned)
        {
            Font = font;
            this.owned = owned;
            for (int c = 0; c < lowGlyphs.Length; c++)
            {
                lowGlyphs[c] = Raylib.GetGlyphIndex(font, c);
            }

            if (!owned)
            {
                Raylib.SetTextureFilter(font.Texture, RlFilter.Point);
            }
        }

        public Font Font { get; }

        public int GlyphIndex(int codepoint) =>
            codepoint >= 0 && codepoint < lowGlyphs.Length ? lowGlyphs[codepoint] : Raylib.GetGlyphIndex(Font, codepoint);

        public unsafe Rectangle Rec(int index) => Font.Recs[index];

        public unsafe GlyphInfo Info(int index) => Font.Glyphs[index];

        public float Advance(int codepoint, float fontSize)
        {
            int index = GlyphIndex(codepoint);
            var info = Info(index);
            float advance = info.AdvanceX != 0 ? info.AdvanceX : Rec(index).Width;
            return advance * fontSize / Font.BaseSize;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;

        /// <summary>The glyphs' outline field (null for the built-in font, or where the glyph bitmaps are in another format).</summary>
        public OutlineField? Outline { get; init; }

        public void Unload()
        {
            if (owned)
            {
                Raylib.UnloadFont(Font);
            }

            if (Outline != null)
            {
                Raylib.UnloadTexture(Outline.Texture);
            }
        }
    }
}

/// <summary>A font's outline field on the GPU: the texture and each glyph's cell in it, by glyph index.</summary>
internal sealed class OutlineField(RlTexture texture, int width, int height, OutlineCell[] cells)
{
    public RlTexture Texture { get; } = texture;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public OutlineCell[] Cells { get; } = cells;

    /// <summary>
    /// Collects every glyph's coverage in glyph order, has the cells packed on the CPU and uploads
    /// them as one grey texture. Returns null on an unexpected bitmap format, and outlines then use
    /// the rings of copies.
    /// </summary>
    public static unsafe OutlineField? Of(Font font)
    {
        var glyphs = new List<(byte[] Coverage, int Width, int Height)>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
            {
                // A blank glyph keeps its place so that cells and glyph indices stay in step; it
                // costs an empty cell of 48 × 48, the reach on both sides.
                glyphs.Add((Array.Empty<byte>(), 0, 0));
                continue;
            }

            // Glyph bitmaps are cut from the atlas (grey and alpha, the coverage in alpha) or kept as drawn (grey).
            var coverage = new byte[image.Width * image.Height];
            var bytes = (byte*)image.Data;
            if (image.Format == PixelFormat.UncompressedGrayAlpha)
            {
                for (int p = 0; p < coverage.Length; p++)
                {
                    // Two bytes a pixel, grey then alpha: the coverage of pixel 3 is byte 7.
                    coverage[p] = bytes[2 * p + 1];
                }
            }
            else if (image.Format == PixelFormat.UncompressedGrayscale)
            {
                new ReadOnlySpan<byte>(bytes, coverage.Length).CopyTo(coverage);
            }
            else
            {
                return null;
            }

            glyphs.Add((coverage, image.Width, image.Height));
        }

        var atlas = UiOutlineField.Build(glyphs);
        fixed (byte* data = atlas.Pixels)
        {
            var picture = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var texture = Raylib.LoadTextureFromImage(picture);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, RlFilter.Trilinear);
            Raylib.SetTextureWrap(texture, RlWrap.Clamp);
            return new OutlineField(texture, atlas.Width, atlas.Height, atlas.Cells);
        }
    }
}

/// <summary>
/// The UI's program: raylib's own for images and letters; for a quad whose normal's y is set, an
/// outline or shadow read from an outline field (alpha where the field is above the threshold).
/// </summary>
internal static class UiTextProgram
{
    /// <summary>
    /// The attribute and uniform names are those raylib binds by default, so they must not be
    /// renamed. The normal is passed on untransformed because it carries data, not a direction.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A normal of (0.5, 1, 0), or the same at unit length (0.447, 0.894, 0), gives a threshold of
    /// 0.5. The edge is softened over about a pixel through fwidth, with 0.004, roughly one byte
    /// step, as the least width so that smoothstep's two bounds stay apart.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // Derivatives are taken outside the branch, where every pixel of a block runs them.
            float edge = max(fwidth(texel.r) * 0.7, 0.004);
            if (fragNormal.y > 0.5)
            {
                float threshold = fragNormal.x / fragNormal.y;
                float alpha = smoothstep(threshold - edge, threshold + edge, texel.r);
                finalColor = vec4(fragColor.rgb, fragColor.a * alpha) * colDiffuse;
            }
            else
            {
                finalColor = texel * colDiffuse * fragColor;
            }
        }
        """;
}

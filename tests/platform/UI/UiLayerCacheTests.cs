using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

/// <summary>
/// The UI's kept layer: which graphics it holds, and that a change to any of them is drawn on the
/// very next frame (the layer is painted again without it, and it is drawn directly until steady).
/// </summary>
public class UiLayerCacheTests
{
    private static readonly ScreenRect Area = new(0f, 0f, 540f, 960f);

    /// <summary>
    /// A result page in miniature: a dim backdrop over the board, a large panel with a shadow, a tag
    /// (its own picture, in a group of its own) and a count on the panel, and a small badge apart.
    /// </summary>
    private sealed class Page : IDisposable
    {
        public EngineHarness Harness = null!;
        public UiImage Backdrop = null!, Panel = null!, Tag = null!, Badge = null!;
        public readonly UiSprite TagSprite = new("Tag", 16, 16, UiSpriteBorder.All(4f));
        public UiText Count = null!;
        public UiGroup Group = null!;
        public readonly UiLayerCache Layers = new();

        public UiSystem System => UiSystem.For(Harness.Engine);

        /// <summary>A frame: the engine steps, the UI lays out and the drawer plans, as in the window.</summary>
        public void Frame(int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                Harness.Step();
                System.Refresh();
                Layers.Plan(System.DrawList, Area, 1f);
                foreach (var layer in new[] { Layers.Under, Layers.Over })
                {
                    if (layer.Used && layer.MustPaint)
                    {
                        layer.MarkPainted(); // as the drawer does when it paints
                    }
                }
            }
        }

        public void Dispose() => Harness.Dispose();
    }

    private static Page Build()
    {
        var page = new Page { Harness = new EngineHarness() };
        page.Harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            page.Backdrop = Ui.CreateImage(canvas.SceneObject, "Backdrop", null, new Color(0f, 0f, 0f, 0.6f));
            page.Panel = Ui.CreateImage(canvas.SceneObject, "Panel", UiSprites.Panel, Color.White);
            page.Panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1500f));
            page.Panel.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
            page.Tag = Ui.CreateImage(page.Panel.SceneObject, "Tag", page.TagSprite, Color.White);
            page.Tag.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(300f, 120f));
            page.Group = page.Tag.SceneObject.AddComponent<UiGroup>();
            page.Count = Ui.CreateText(page.Panel.SceneObject, "Count", "0", 96f, Color.White);
            page.Count.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
            page.Badge = Ui.CreateImage(canvas.SceneObject, "Badge", UiSprites.Coin, Color.White);
            page.Badge.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(100f, 100f));
        });
        page.Harness.Engine.Input.SetScreenSize(540, 960);
        return page;
    }

    private static Page Settled()
    {
        var page = Build();
        page.Frame(UiLayerCache.SteadyFramesToKeep + 1);
        Assert.True(page.Layers.Under.Used);
        Assert.Equal(5, page.Layers.Under.Graphics.Count);
        Assert.Empty(page.Layers.Direct);
        return page;
    }

    public static TheoryData<string> Changes => new()
    {
        "move", "scale", "turn", "colour", "group alpha", "shadow", "sprite", "new pixels", "fill", "text", "text colour", "outline",
        "font size", "hidden",
    };

    private static void Apply(Page page, string change)
    {
        var panel = page.Tag;
        var text = page.Count;
        switch (change)
        {
            case "move": panel.Rect.AnchoredPosition = new Vector2(0f, 4f); break;
            case "scale": panel.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f); break;
            case "turn": panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 3f); break;
            case "colour": panel.Color = new Color(1f, 0.9f, 0.9f); break;
            case "group alpha": page.Group.Alpha = 0.9f; break;
            case "shadow": panel.ShadowOffset = new Vector2(0f, -20f); break;
            case "sprite": panel.Sprite = UiSprites.Pill; break;
            case "new pixels": page.TagSprite.SetPixels(new byte[16 * 16 * 4]); break;
            case "fill":
                panel.FillMethod = UiFillMethod.Horizontal;
                panel.FillAmount = 0.5f;
                break;
            case "text": text.Text = "1"; break;
            case "text colour": text.Color = Color.FromBytes(255, 226, 61); break;
            case "outline": text.OutlineWidth = 6f; break;
            case "font size": text.FontSize = 90f; break;
            case "hidden": panel.SceneObject.SetActive(false); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeInTheLayerShowsOnTheNextFrame(string change)
    {
        using var page = Settled();
        // Steady frames do not paint the layer again.
        int paints = page.Layers.Paints;
        page.Frame(5);
        Assert.Equal(paints, page.Layers.Paints);

        Apply(page, change);
        page.Frame();

        // The next frame paints the layer again, and what changed is not in it: it is drawn directly, on top.
        Assert.Equal(paints + 1, page.Layers.Paints);
        var changed = change is "text" or "text colour" or "outline" or "font size" ? (UiGraphic)page.Count : page.Tag;
        Assert.True(page.Layers.Under.Used);
        Assert.DoesNotContain(changed, page.Layers.Under.Graphics);
        Assert.Equal(change == "hidden" ? [] : new[] { changed }, page.Layers.Direct);
        Assert.Contains(page.Panel, page.Layers.Under.Graphics);

        // Once steady again it goes back into the layer, painted once more, and stays.
        page.Frame(UiLayerCache.SteadyFramesToKeep + 1);
        int settled = page.Layers.Paints;
        page.Frame(5);
        Assert.Equal(settled, page.Layers.Paints);
        if (change != "hidden")
        {
            Assert.True(page.Layers.Under.Used);
            Assert.Contains(changed, page.Layers.Under.Graphics);
        }
    }

    [Fact]
    public void UnchangedGraphicsKeepTheirSignatureAndAnEqualCopyOfOneDoesNot()
    {
        using var page = Build();
        page.Frame();
        ulong before = UiLayerCache.Signature(page.Panel, 1f);
        page.Frame(3);
        Assert.Equal(before, UiLayerCache.Signature(page.Panel, 1f));
        // The player's text size changes what a text draws.
        Assert.NotEqual(UiLayerCache.Signature(page.Count, 1f), UiLayerCache.Signature(page.Count, 1.2f));
        // Two graphics are never taken for one another, even drawn alike.
        Assert.NotEqual(UiLayerCache.Signature(page.Backdrop, 1f), UiLayerCache.Signature(page.Panel, 1f));

        // Planning, as the drawer does every frame, allocates nothing once its lists have grown (a new
        // text is parsed when it is next read, drawn or planned: that is the text's cost, not the plan's).
        page.Frame(UiLayerCache.SteadyFramesToKeep + 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            page.Tag.Color = new Color(1f, 1f, i / 50f);
            page.Layers.Plan(page.System.DrawList, Area, 1f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    [Fact]
    public void WhatOverlapsAGraphicThatKeepsChangingIsDrawnAfterItAndTheRestStaysInTheLayer()
    {
        using var page = Settled();
        // The count goes up every frame, like a result screen's coins.
        for (int i = 1; i <= UiLayerCache.SteadyFramesToKeep * 2; i++)
        {
            page.Count.SetNumber(i);
            page.Frame();
        }

        // The count is drawn directly; the backdrop and panel under it stay in the layer, drawn before it;
        // the badge, apart from it, stays too; and the layer is not painted again for every count.
        Assert.True(page.Layers.Under.Used);
        Assert.Equal(new UiGraphic[] { page.Count }, page.Layers.Direct);
        Assert.Equal(new UiGraphic[] { page.Backdrop, page.Panel, page.Tag, page.Badge }, page.Layers.Under.Graphics);
        int paints = page.Layers.Paints;
        page.Count.SetNumber(1000);
        page.Frame();
        Assert.Equal(paints, page.Layers.Paints);

        // A steady graphic drawn after the changing one, over it, must be drawn after it too: not from the layer.
        var cover = Ui.CreateImage(page.Panel.SceneObject, "Cover", null, new Color(1f, 0f, 0f, 0.5f));
        cover.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        for (int i = 0; i <= UiLayerCache.SteadyFramesToKeep; i++)
        {
            page.Count.SetNumber(2000 + i);
            page.Frame();
        }

        Assert.Equal(new UiGraphic[] { page.Count, cover }, page.Layers.Direct);
        Assert.DoesNotContain(cover, page.Layers.Under.Graphics);
        // (Alone over the count it would save nothing in the layer drawn last either.)
        Assert.False(page.Layers.Over.Used);
    }

    [Fact]
    public void AGraphicThatKeepsChangingUnderThePageLeavesThePageInTheLayerDrawnOverIt()
    {
        using var page = Settled();
        // The backdrop under everything changes every frame (as a bar moving under a result page would).
        for (int i = 0; i <= UiLayerCache.SteadyFramesToKeep; i++)
        {
            page.Backdrop.Color = new Color(0f, 0f, 0f, 0.3f + 0.01f * i);
            page.Frame();
        }

        Assert.False(page.Layers.Under.Used);
        Assert.Equal(new UiGraphic[] { page.Backdrop }, page.Layers.Direct);
        Assert.Equal(new UiGraphic[] { page.Panel, page.Tag, page.Count, page.Badge }, page.Layers.Over.Graphics);
        int paints = page.Layers.Over.Paints;
        page.Backdrop.Color = new Color(0f, 0f, 0f, 0.9f);
        page.Frame();
        Assert.Equal(paints, page.Layers.Over.Paints);

        // A change on the page shows on the next frame: drawn directly, the layer painted again without it.
        page.Badge.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        page.Frame();
        Assert.Equal(new UiGraphic[] { page.Backdrop, page.Badge }, page.Layers.Direct);
        Assert.Equal(new UiGraphic[] { page.Panel, page.Tag, page.Count }, page.Layers.Over.Graphics);
        Assert.Equal(paints + 1, page.Layers.Over.Paints);
    }

    [Fact]
    public void ALayerThatWouldSaveNothingIsNotUsedAndANewGameAreaPaintsItAgain()
    {
        using var page = Settled();
        // Without the backdrop and the panel (and what is on it), the badge alone costs less to draw than the layer's pass over it.
        page.Backdrop.SceneObject.SetActive(false);
        page.Panel.SceneObject.SetActive(false);
        page.Frame(UiLayerCache.SteadyFramesToKeep + 1);
        Assert.False(page.Layers.Under.Used);
        Assert.Equal(new UiGraphic[] { page.Badge }, page.Layers.Direct);

        // Nor does a slim top bar of pills on pills: over and over again, but a small strip of the screen.
        page.Badge.SceneObject.SetActive(false);
        var bar = Ui.CreateRect(page.Backdrop.SceneObject.Parent!, "Bar");
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1040f, 100f), new Vector2(0.5f, 1f));
        for (int i = 0; i < 3; i++)
        {
            var pill = Ui.CreateImage(bar.SceneObject, "Pill" + i, UiSprites.Pill, Color.White);
            pill.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        }

        page.Frame(UiLayerCache.SteadyFramesToKeep + 1);
        Assert.False(page.Layers.Under.Used);
        Assert.False(page.Layers.Over.Used);
        Assert.Equal(3, page.Layers.Direct.Count);
        bar.SceneObject.SetActive(false);
        page.Badge.SceneObject.SetActive(true);

        page.Backdrop.SceneObject.SetActive(true);
        page.Panel.SceneObject.SetActive(true);
        page.Frame(UiLayerCache.SteadyFramesToKeep + 1);
        Assert.True(page.Layers.Under.Used);
        int paints = page.Layers.Paints;
        page.Layers.Plan(page.System.DrawList, Area with { X = 10f }, 1f);
        Assert.True(page.Layers.Under.MustPaint);
        Assert.Equal(10f, page.Layers.Under.Bounds.X);

        // A frame that plans a change but does not paint it (the layer switched off) leaves it to paint
        // on the next; back to what was painted, nothing is to paint.
        page.Layers.Plan(page.System.DrawList, Area with { X = 10f }, 1f);
        Assert.True(page.Layers.Under.MustPaint);
        page.Layers.Under.MarkPainted();
        page.Layers.Plan(page.System.DrawList, Area with { X = 10f }, 1f);
        Assert.False(page.Layers.Under.MustPaint);
        page.Layers.Plan(page.System.DrawList, Area, 1f);
        Assert.True(page.Layers.Under.MustPaint);
        page.Layers.Under.MarkPainted();
        page.Layers.Plan(page.System.DrawList, Area, 1f);
        Assert.False(page.Layers.Under.MustPaint);
        Assert.Equal(paints + 2, page.Layers.Paints);
    }
}

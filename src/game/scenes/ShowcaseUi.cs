/*
 * Lays out a demonstration interface from code on a single canvas and hands nothing back. Build
 * makes the canvas, then passes a parent object to one helper per section, and each helper fills
 * in its own children. The large cards hang from the parent's top centre at fixed offsets on a
 * 1080 by 1920 layout, so their places don't depend on the order of the calls. What stays live
 * afterwards is held by the objects themselves: a looping animator on the ring, and listeners on
 * the slider and the button that rewrite a nearby text.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A panel that shows the UI toolkit off: a title panel with markup, a PLAY button that counts its
/// clicks, a radial fill turned by an animator, a fill bar, a slider and a row of icons.
/// </summary>
internal static class ShowcaseUi
{
    private static readonly Color Ink = new(0.1f, 0.08f, 0.16f);
    private static readonly Color Shadow = new(0f, 0f, 0.05f, 0.4f);

    /// <summary>
    /// The full panel; <paramref name="compact"/> keeps the counters at the top and shrinks the
    /// fill, the slider and the button into the bottom quarter, so the world stays visible.
    /// </summary>
    public static void Build(Engine engine, bool compact = false)
    {
        var canvas = Ui.CreateCanvas(engine, "Showcase UI", sortOrder: 10);
        var root = canvas.SceneObject;
        if (compact)
        {
            // Small counters in the corners leave the world's title between them; the controls sit in
            // the bottom right corner, clear of the figures on the lowest floor.
            BuildCounters(root, 0.7f);
            // The holder keeps the full 1080 by 1920 layout size, so the helpers can use the same
            // offsets as in the full panel, and the 0.42 scale shrinks the whole to about 454 by
            // 806 units. The highest card starts 850 below the holder's top, so the visible part
            // is (1920 - 850) * 0.42, about 449 units tall. Anchor and pivot share the bottom
            // right corner, which keeps the block 10 units from both edges.
            var panel = Ui.CreateRect(root, "Compact");
            panel.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(1080f, 1920f), new Vector2(1f, 0f));
            panel.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1f);
            BuildProgress(panel.SceneObject);
            BuildSlider(panel.SceneObject);
            BuildPlayButton(panel.SceneObject);
            // Returning here leaves out the title and the icons, and stops the full-size cards
            // from being added on top of the small ones.
            return;
        }

        BuildCounters(root);
        BuildTitle(root);
        BuildIcons(root);
        BuildProgress(root);
        BuildSlider(root);
        BuildPlayButton(root);
    }

    private static void BuildCounters(SceneObject root, float scale = 1f)
    {
        var coins = Counter(root, "Coins", UiSprites.Coin, "1,250", new Vector2(0f, 1f), new Vector2(30f, -30f));
        // Counter places the pill without naming a pivot. Matching the pivot to the anchor corner
        // makes the 30 unit inset run from the pill's own corner, so it stays the same at a
        // smaller scale.
        coins.Rect.Pivot = new Vector2(0f, 1f);
        coins.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var hearts = Counter(root, "Hearts", UiSprites.Heart, "3", new Vector2(1f, 1f), new Vector2(-30f, -30f));
        hearts.Rect.Pivot = new Vector2(1f, 1f);
        hearts.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static UiImage Counter(SceneObject root, string name, UiSprite icon, string value, Vector2 anchor, Vector2 position)
    {
        var pill = Ui.CreateImage(root, name, UiSprites.Pill, Color.FromBytes(40, 26, 70));
        pill.Rect.Place(anchor, position, new Vector2(330f, 110f));
        pill.ShadowColor = Shadow;
        var image = Ui.CreateImage(pill.SceneObject, "Icon", icon, Color.White);
        image.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-22f, 4f), new Vector2(140f, 140f), new Vector2(0f, 0.5f));
        image.PreserveAspect = true;
        var text = Ui.CreateText(pill.SceneObject, "Value", value, 64f, Color.White);
        text.Rect.Stretch();
        // The text fills the pill less 150 units, 180 of 330, and is moved 55 to the right. With a
        // centred pivot it spans 130 to 310, clear of the icon, which ends at 118 (-22 + 140).
        text.Rect.SizeDelta = new Vector2(-150f, 0f);
        text.Rect.AnchoredPosition = new Vector2(55f, 4f);
        text.Bold = true;
        text.OutlineWidth = 5f;
        text.OutlineColor = Ink;
        return pill;
    }

    private static void BuildTitle(SceneObject root)
    {
        var panel = Ui.CreateImage(root, "Title", UiSprites.Panel, Color.FromBytes(255, 112, 67));
        panel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(920f, 300f), new Vector2(0.5f, 1f));
        panel.ShadowColor = Shadow;
        panel.ShadowOffset = new Vector2(0f, -16f);
        var band = Ui.CreateImage(panel.SceneObject, "Band", UiSprites.PanelFlat, Color.FromBytes(255, 160, 110));
        band.Rect.Stretch(26f);
        // Raising the lower anchor to the middle turns the stretched band into a highlight on the
        // panel's upper half. It is 150 - 26 = 124 units high, and the shift of -13 puts the whole
        // 26 unit gap at the top, so the band's lower edge meets the panel's middle.
        band.Rect.AnchorMin = new Vector2(0f, 0.5f);
        band.Rect.SizeDelta = new Vector2(-52f, -26f);
        band.Rect.AnchoredPosition = new Vector2(0f, -13f);
        band.RaycastTarget = false;
        var title = Ui.CreateText(panel.SceneObject, "Text", "<b>QUORVEL</b> <color=#FFE23D>UI</color>", 128f, Color.White);
        title.Rect.Stretch();
        title.Rect.SizeDelta = new Vector2(-40f, -90f);
        title.Rect.AnchoredPosition = new Vector2(0f, 36f);
        title.OutlineWidth = 9f;
        title.OutlineColor = Ink;
        title.ShadowColor = Shadow;
        title.ShadowOffset = new Vector2(0f, -10f);
        var subtitle = Ui.CreateText(panel.SceneObject, "Subtitle", "bold <color=#3DFFB0>rounded</color> casual", 56f, Color.White);
        subtitle.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(840f, 80f), new Vector2(0.5f, 0f));
        subtitle.OutlineWidth = 5f;
        subtitle.OutlineColor = Ink;
    }

    private static void BuildIcons(SceneObject root)
    {
        var row = Ui.CreateImage(root, "Icons", UiSprites.Panel, Color.FromBytes(66, 48, 120));
        row.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -570f), new Vector2(920f, 220f), new Vector2(0.5f, 1f));
        row.ShadowColor = Shadow;
        UiSprite[] icons = [UiSprites.Coin, UiSprites.Heart, UiSprites.Lock, UiSprites.Star, UiSprites.Gear, UiSprites.Hand, UiSprites.Arrow];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Ui.CreateImage(row.SceneObject, icons[i].Name, icons[i], Color.White);
            // Centres run from 95 to 95 + 6 * 122 = 827, which leaves nearly equal margins in the
            // 920 wide row. An eighth icon would be centred at 949, outside it, so a longer list
            // needs a smaller step.
            icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(95f + i * 122f, 0f), new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
            icon.PreserveAspect = true;
        }

        // The lookup relies on the loop above having named each object after its sprite, so the
        // coin sprite's Name must be "Coin". The ! only quiets the compiler and does not check the
        // result.
        var badge = Ui.CreateImage(row.SceneObject.Find("Coin")!, "Badge", UiSprites.CircleOutlined, Color.FromBytes(255, 60, 90));
        badge.Rect.Place(new Vector2(1f, 1f), new Vector2(-12f, -10f), new Vector2(66f, 66f), new Vector2(0.5f, 0.5f));
        var count = Ui.CreateText(badge.SceneObject, "Count", "12", 34f, Color.White);
        count.Bold = true;
        count.OutlineWidth = 3f;
        count.OutlineColor = Ink;
    }

    private static void BuildProgress(SceneObject root)
    {
        var card = Ui.CreateImage(root, "Progress", UiSprites.Panel, Color.FromBytes(44, 160, 255));
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(920f, 340f), new Vector2(0.5f, 1f));
        card.ShadowColor = Shadow;

        var ringBack = Ui.CreateImage(card.SceneObject, "RingBack", UiSprites.Ring, Color.FromBytes(20, 70, 140));
        ringBack.Rect.Place(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(250f, 250f), new Vector2(0f, 0.5f));
        var ring = Ui.CreateImage(ringBack.SceneObject, "Ring", UiSprites.Ring, Color.FromBytes(255, 226, 61));
        ring.FillMethod = UiFillMethod.Radial;
        ring.FillAmount = 0.7f;
        var star = Ui.CreateImage(ringBack.SceneObject, "Star", UiSprites.Star, Color.White);
        star.Rect.Stretch(62f);
        star.PreserveAspect = true;
        // The animator sits on the ring's backing, and the clip addresses the children by the
        // names "Ring" and "Star", so renaming either object means changing the clip too.
        var animator = ringBack.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController();
        // One pass takes 2.4 seconds: the ring fills from 0 to 1 in the first 2, then stays full
        // while the star swells to 1.25 at 2.2 and settles back to 1. The loop then starts again
        // from an empty ring.
        controller.AddState("Filling", "Loop", new AnimationClip("Fill", 2.4f, AnimationWrap.Loop)
            .Fill("Ring", AnimationKey.At(0f, 0f), AnimationKey.At(2f, 1f, Ease.InOutSine), AnimationKey.At(2.4f, 1f))
            .Scale("Star", AnimationKey.At(0f, Vector3.One), AnimationKey.At(2f, Vector3.One),
                AnimationKey.At(2.2f, new Vector3(1.25f, 1.25f, 1f), Ease.OutQuad), AnimationKey.At(2.4f, Vector3.One, Ease.InQuad)));
        animator.Controller = controller;

        var label = Ui.CreateText(card.SceneObject, "Label", "<b>LEVEL 7</b>", 64f, Color.White);
        label.Rect.Place(new Vector2(0f, 1f), new Vector2(340f, -40f), new Vector2(520f, 90f), new Vector2(0f, 1f));
        label.Alignment = UiTextAlign.Left;
        label.OutlineWidth = 6f;
        label.OutlineColor = Ink;

        var bar = Ui.CreateImage(card.SceneObject, "Bar", UiSprites.Pill, Color.FromBytes(20, 50, 110));
        bar.Rect.Place(new Vector2(0f, 0f), new Vector2(340f, 70f), new Vector2(520f, 90f), new Vector2(0f, 0f));
        // The inset of 11 on every side leaves a 498 by 68 area inside the 520 by 90 bar, so the
        // bar's edge shows as a rim around the fill.
        var fillArea = Ui.CreateRect(bar.SceneObject, "FillArea").Stretch(11f);
        var fill = Ui.CreateImage(fillArea.SceneObject, "Fill", UiSprites.PillFill, Color.FromBytes(120, 240, 60));
        fill.FillMethod = UiFillMethod.Horizontal;
        // The fill and the "650 / 1000" text are separate literals with nothing linking them, so
        // change them together.
        fill.FillAmount = 0.65f;
        var xp = Ui.CreateText(bar.SceneObject, "Value", "650 / 1000", 42f, Color.White);
        xp.Bold = true;
        xp.OutlineWidth = 4f;
        xp.OutlineColor = Ink;
    }

    private static void BuildSlider(SceneObject root)
    {
        var card = Ui.CreateImage(root, "Volume", UiSprites.Panel, Color.FromBytes(190, 90, 255));
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -1250f), new Vector2(920f, 220f), new Vector2(0.5f, 1f));
        card.ShadowColor = Shadow;
        var label = Ui.CreateText(card.SceneObject, "Label", "MUSIC", 56f, Color.White);
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(220f, 80f), new Vector2(0f, 0.5f));
        label.Alignment = UiTextAlign.Left;
        label.Bold = true;
        label.OutlineWidth = 5f;
        label.OutlineColor = Ink;
        var slider = Ui.CreateSlider(card.SceneObject, "Slider", Color.FromBytes(70, 30, 110), Color.FromBytes(255, 210, 60), Color.White);
        slider.Rect.Place(new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(430f, 64f), new Vector2(0f, 0.5f));
        var value = Ui.CreateText(card.SceneObject, "Value", "60%", 52f, Color.White);
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(150f, 80f), new Vector2(1f, 0.5f));
        value.Alignment = UiTextAlign.Right;
        value.Bold = true;
        value.OutlineWidth = 5f;
        value.OutlineColor = Ink;
        // The slider value is turned into a whole percentage, so 0.6 becomes "60%". The text was
        // created with that same wording, so it agrees with the starting value below whether or
        // not setting it raises the event.
        slider.OnValueChanged.AddListener(v => value.Text = $"{MathUtil.RoundToInt(v * 100f)}%");
        slider.Value = 0.6f;
    }

    private static void BuildPlayButton(SceneObject root)
    {
        var play = Ui.CreateButton(root, "Play", "PLAY", Color.FromBytes(80, 220, 70), fontSize: 120f);
        play.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -1540f), new Vector2(640f, 230f), new Vector2(0.5f, 1f));
        var clicks = Ui.CreateText(root, "Clicks", "Clicks: <b>0</b>", 56f, Color.White);
        clicks.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -1800f), new Vector2(800f, 80f), new Vector2(0.5f, 1f));
        clicks.OutlineWidth = 5f;
        clicks.OutlineColor = Ink;
        // The count is a local captured by the listener, so each built panel has its own and
        // starts again at 0. The increment comes before the value is read, so the first click
        // shows 1.
        int count = 0;
        play.OnClick.AddListener(() => clicks.Text = $"Clicks: <b>{++count}</b>");
        // The UI system is looked up through the root's engine, so the root must already belong to
        // one. Both callers pass an object made under the canvas.
        UiSystem.For(root.Engine!).SetFocus(play);
    }
}

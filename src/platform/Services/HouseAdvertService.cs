using System.Globalization;
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// The desktop's advertisement service: a full-screen card inside the game window that presents
/// something of the game's own (the game supplies it through <see cref="ContentProvider"/>) for
/// <see cref="Duration"/> seconds of real time with a countdown and a close button. While it shows,
/// the game is frozen (time scale 0, given back before the result is reported) and its canvas is
/// modal, so presses and keys reach only the card. It ends Finished when the countdown runs out,
/// Skipped when closed early, and Failed when it cannot be shown (one is already up, or the game
/// has nothing to present).
/// </summary>
public sealed class HouseAdvertService(Engine engine) : IAdvertisementService
{
    /// <summary>Draws above every other canvas.</summary>
    public const int CardSortOrder = 1000;

    private HouseAdvertCard? card;

    /// <summary>Real seconds a card runs before it counts as watched.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>What the next card presents; null when there is nothing to show.</summary>
    public Func<string, HouseAdvert?>? ContentProvider { get; set; }

    public bool IsShowing => card is { IsShowing: true } && Component.Exists(card);

    public bool IsReady(string placementId) => !IsShowing && ContentProvider != null;

    public void Show(string placementId, Action<AdvertResult>? onResult)
    {
        var content = IsShowing ? null : ContentProvider?.Invoke(placementId);
        if (content == null)
        {
            onResult?.Invoke(AdvertResult.Failed);
            return;
        }

        if (card == null || !Component.Exists(card))
        {
            card = HouseAdvertCard.Create(engine);
        }

        card.Open(content, Duration, onResult);
    }
}

/// <summary>The card of a house advert, on a canvas of its own that survives scene loads.</summary>
public sealed class HouseAdvertCard : Component
{
    private UiCanvas canvas = null!;
    private UiText heading = null!;
    private UiText title = null!;
    private UiText line = null!;
    private UiText countdown = null!;
    private UiImage timerFill = null!;
    private UiImage accentPanel = null!;
    private UiImage picture = null!;
    private UiButton closeButton = null!;
    private Action<AdvertResult>? onResult;
    private float duration;
    private float remaining;
    private float timeScaleBefore = 1f;
    private int lastShownSecond = -1;

    public bool IsShowing { get; private set; }

    /// <summary>Seconds the card still runs.</summary>
    public float Remaining => remaining;

    public UiButton CloseButton => closeButton;

    internal static HouseAdvertCard Create(Engine engine)
    {
        var canvas = Ui.CreateCanvas(engine, "HouseAdvert", HouseAdvertService.CardSortOrder);
        engine.KeepAcrossScenes(canvas.SceneObject);
        var root = canvas.SceneObject;
        var card = root.AddComponent<HouseAdvertCard>();
        card.canvas = canvas;
        card.Build(root);
        root.SetActive(false);
        return card;
    }

    private static readonly Color Ink = new(0.08f, 0.06f, 0.14f);
    private static readonly Color Shadow = new(0f, 0f, 0.05f, 0.45f);

    private void Build(SceneObject root)
    {
        var backdrop = Ui.CreateImage(root, "Backdrop", null, new Color(0.04f, 0.02f, 0.09f, 0.94f));
        backdrop.Rect.Stretch();

        var tag = Ui.CreateImage(root, "Tag", UiSprites.Pill, new Color(1f, 1f, 1f, 0.16f));
        tag.Rect.Place(new Vector2(0f, 1f), new Vector2(48f, -56f), new Vector2(250f, 84f), new Vector2(0f, 1f));
        tag.RaycastTarget = false;
        var tagText = Text(tag.SceneObject, "Text", "ADVERT", 46f, Color.White);
        tagText.Rect.Stretch();

        accentPanel = Ui.CreateImage(root, "Card", UiSprites.Panel, Color.White);
        accentPanel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(920f, 1400f), new Vector2(0.5f, 0.5f));
        accentPanel.ShadowColor = Shadow;
        accentPanel.ShadowOffset = new Vector2(0f, -20f);
        var cardObject = accentPanel.SceneObject;

        heading = Text(cardObject, "Heading", "", 58f, new Color(1f, 0.9f, 0.25f));
        heading.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(820f, 90f), new Vector2(0.5f, 1f));

        var halo = Ui.CreateImage(cardObject, "Halo", UiSprites.Circle, new Color(1f, 1f, 1f, 0.22f));
        halo.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(480f, 480f), new Vector2(0.5f, 1f));
        halo.RaycastTarget = false;
        picture = Ui.CreateImage(halo.SceneObject, "Picture", UiSprites.Star, Color.White);
        picture.Rect.Stretch(60f);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        title = Text(cardObject, "Title", "", 104f, Color.White);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(840f, 140f), new Vector2(0.5f, 1f));
        title.ShrinkToFit = true;
        line = Text(cardObject, "Line", "", 50f, Color.White);
        line.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -830f), new Vector2(800f, 200f), new Vector2(0.5f, 1f));
        line.Wrap = true;
        line.OutlineWidth = 4f;

        var ringBack = Ui.CreateImage(cardObject, "TimerBack", UiSprites.Ring, new Color(0f, 0f, 0f, 0.3f));
        ringBack.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(170f, 170f), new Vector2(0.5f, 0f));
        ringBack.RaycastTarget = false;
        timerFill = Ui.CreateImage(ringBack.SceneObject, "TimerFill", UiSprites.Ring, Color.White);
        timerFill.Rect.Stretch();
        timerFill.FillMethod = UiFillMethod.Radial;
        timerFill.RaycastTarget = false;
        countdown = Text(ringBack.SceneObject, "Seconds", "5", 84f, Color.White);
        countdown.Rect.Stretch();

        closeButton = Ui.CreateButton(root, "Close", "X", new Color(0.92f, 0.3f, 0.3f), UiSprites.CircleOutlined, 64f);
        closeButton.Rect.Place(new Vector2(1f, 1f), new Vector2(-44f, -44f), new Vector2(120f, 120f), new Vector2(1f, 1f));
        closeButton.OnClick.AddListener(Close);
    }

    private static UiText Text(SceneObject parent, string name, string text, float size, Color colour)
    {
        var label = Ui.CreateText(parent, name, text, size, colour);
        label.Bold = true;
        label.OutlineWidth = 6f;
        label.OutlineColor = Ink;
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(0f, -5f);
        label.RaycastTarget = false;
        return label;
    }

    internal void Open(HouseAdvert content, float seconds, Action<AdvertResult>? callback)
    {
        heading.Text = content.Heading;
        title.Text = content.Title;
        line.Text = content.Line;
        accentPanel.Color = content.Accent;
        picture.Sprite = content.Picture ?? UiSprites.Star;
        picture.Color = content.PictureColor ?? Color.White;
        onResult = callback;
        duration = MathF.Max(0.1f, seconds);
        remaining = duration;
        lastShownSecond = -1;
        ShowTime();
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        IsShowing = true;
        canvas.IsModal = true;
        SceneObject.SetActive(true);
        UiSystem.For(Engine).SetFocus(closeButton);
    }

    protected internal override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        remaining -= Time.UnscaledDeltaTime;
        ShowTime();
        if (remaining <= 0f)
        {
            End(AdvertResult.Finished);
        }
    }

    private void ShowTime()
    {
        timerFill.FillAmount = Math.Clamp(remaining / duration, 0f, 1f);
        int second = (int)MathF.Ceiling(MathF.Max(0f, remaining));
        if (second != lastShownSecond)
        {
            lastShownSecond = second;
            countdown.Text = second.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The close button: early it skips, at the end it counts as watched.</summary>
    public void Close() => End(remaining > 0f ? AdvertResult.Skipped : AdvertResult.Finished);

    private void End(AdvertResult result)
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        canvas.IsModal = false;
        SceneObject.SetActive(false);
        Time.TimeScale = timeScaleBefore;
        var callback = onResult;
        onResult = null;
        callback?.Invoke(result);
    }
}

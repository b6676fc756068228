using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Darkens the screen around one point with a pulsing ring, shows a tip and, after a moment, an OK
/// button; the game is frozen (time scale 0) until the button is pressed.
/// </summary>
public sealed class TutorialHighlighter : Component
{
    /// <summary>Where the tip text sits: its vertical offset from the middle of the screen, in UI units.</summary>
    public enum TutorialTextLocation
    {
        bottom = -450,
        middle = 0,
        top = 450,
    }

    /// <summary>How long a tip that could not be shown as a highlight keeps its text on screen.</summary>
    public const float RefusedTipSeconds = 3f;

    public static TutorialHighlighter? Instance { get; private set; }

    public bool Allowed = true;
    public UiRect? Overlay;
    public UiText? TipText;
    public UiButton? OkButton;
    public SceneObject? Finger;
    public SceneObject? Arrow;
    public List<UiImage> FadeSprites = new();
    public float AlphaMin = 0.7f;
    public float AlphaMax = 0.9f;
    public Vector3 initialScale = Vector3.One;
    public bool animateScale;

    private Sequence? refusedTip;

    /// <summary>A highlight is up (the overlay shows and the game waits for OK).</summary>
    public bool IsHighlighting => Overlay != null && Overlay.SceneObject.ActiveSelf;

    protected override void Awake()
    {
        if (Overlay != null)
        {
            initialScale = Overlay.Transform.LocalScale;
        }

        if (TipText != null)
        {
            TipText.Text = "";
        }

        if (Instance != null && Exists(Instance) && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void SetupOverlay(Vector2 position, string? text, TutorialTextLocation textLocation, float delay, float buttonDelay,
        float[]? targetScales, bool finger, bool rightSide, bool arrow)
    {
        if (!Allowed)
        {
            Log.Info("Highlighter Allowed = FALSE");
            return;
        }

        targetScales ??= new[] { 0.65f, 1f };
        OkButton?.SceneObject.SetActive(false);
        TipText?.SceneObject.SetActive(false);
        if (text != null && TipText != null)
        {
            TipText.SceneObject.SetActive(true);
            TipText.Text = text;
            var at = TipText.Rect.AnchoredPosition;
            TipText.Rect.AnchoredPosition = new Vector2(at.X, (int)textLocation);
        }

        if (arrow)
        {
            Arrow?.SetActive(true);
        }

        if (delay > 0f)
        {
            Log.Info("Tutorial highlighter: a tip with a delay is not frozen in slow motion; it is shown briefly instead.");
            // Nothing is frozen, so nothing would clear the tip: it leaves after a moment instead of staying for good.
            refusedTip?.Stop();
            refusedTip = StartSequence(ClearRefusedTip());
            return;
        }

        refusedTip?.Stop();
        EnableAndPosition(position);
        StartSequence(EnableButton(buttonDelay));
        animateScale = true;
        StartSequence(AnimateScale(0f, targetScales, true));
    }

    private IEnumerator ClearRefusedTip()
    {
        yield return new WaitRealSeconds(RefusedTipSeconds);
        if (!IsHighlighting && TipText != null)
        {
            TipText.Text = "";
            TipText.SceneObject.SetActive(false);
        }

        Arrow?.SetActive(false);
    }

    public void EnableAndPosition(Vector2 position)
    {
        Time.TimeScale = 0f;
        if (Overlay != null)
        {
            Overlay.AnchorMin = position;
            Overlay.AnchorMax = position;
            Overlay.SceneObject.SetActive(true);
        }

        if (TipText != null && TipText.Text.Length > 0)
        {
            TipText.SceneObject.SetActive(true);
        }
    }

    public IEnumerator EnableButton(float delay)
    {
        yield return new WaitRealSeconds(delay);
        if (OkButton != null)
        {
            OkButton.SceneObject.SetActive(true);
            UiSystem.For(Engine).SetFocus(OkButton);
        }
    }

    /// <summary>Pulses the overlay between the two scales (a second up, a second down) while <see cref="animateScale"/> holds.</summary>
    public IEnumerator AnimateScale(float loopDuration, float[] targetScales, bool fade)
    {
        var a = initialScale * targetScales[0];
        var b = initialScale * targetScales[1];
        var colour = FadeSprites.Count > 0 ? FadeSprites[0].Color : Color.Black;
        while (animateScale)
        {
            float p = 0f;
            do
            {
                p += Time.UnscaledDeltaTime;
                float k = MathF.Min(p, 1f);
                SetScale(a + (b - a) * k);
                if (fade)
                {
                    foreach (var image in FadeSprites)
                    {
                        image.Color = colour.WithAlpha(AlphaMin + (AlphaMax - AlphaMin) * k);
                    }
                }

                yield return null;
            }
            while (p <= 1f);

            fade = false;
            do
            {
                p -= Time.UnscaledDeltaTime;
                SetScale(a + (b - a) * MathF.Max(p, 0f));
                yield return null;
            }
            while (p >= 0f);
        }
    }

    private void SetScale(Vector3 scale)
    {
        if (Overlay != null)
        {
            Overlay.Transform.LocalScale = scale;
        }
    }

    /// <summary>The OK button: the game runs again and the highlight goes.</summary>
    public void DisableOverlay()
    {
        Time.TimeScale = 1f;
        animateScale = false;
        if (TipText != null)
        {
            TipText.Text = "";
            TipText.SceneObject.SetActive(false);
        }

        Overlay?.SceneObject.SetActive(false);
        OkButton?.SceneObject.SetActive(false);
        Finger?.SetActive(false);
        Arrow?.SetActive(false);
    }
}

/// <summary>The view of the tutorial state; it adds nothing to the base.</summary>
public sealed class TutorialView : ViewBehaviour
{
}

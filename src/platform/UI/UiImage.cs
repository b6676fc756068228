using System.Numerics;

namespace Quorvel.Platform;

public enum UiFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part of the width, from <see cref="UiImage.FillOrigin"/> 0 (left) or 1 (right).</summary>
    Horizontal,

    /// <summary>A part of the height, from origin 0 (bottom) or 1 (top).</summary>
    Vertical,

    /// <summary>A sector around the centre, starting at origin 0 (top), 1 (right), 2 (bottom) or 3 (left).</summary>
    Radial,
}

/// <summary>
/// A sprite (or a plain colour without one) drawn in its rect, tinted by <see cref="UiGraphic.Color"/>.
/// A sprite with slice borders is drawn nine-sliced (corners keep their size) unless it is filled.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public UiSprite? Sprite { get; set; }

    public UiFillMethod FillMethod { get; set; }

    /// <summary>The part shown, from 0 to 1, when a fill method is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Where the fill starts; see <see cref="UiFillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills grow clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's proportions, centred inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel for the borders of a sliced sprite.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>Whether the image is drawn nine-sliced.</summary>
    public bool IsSliced => Sprite is { HasBorder: true } && FillMethod == UiFillMethod.None && !PreserveAspect;

    /// <summary>Sizes the rect to the sprite's pixels (canvas units at a scale of 1).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            Rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
        }
    }

    /// <summary>The part of the rect the sprite covers once its proportions are kept, in the rect's units.</summary>
    public CanvasRect DrawnRect()
    {
        var rect = Rect.LaidOutRect;
        if (!PreserveAspect || Sprite == null || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        float aspect = (float)Sprite.Width / Sprite.Height;
        float width = rect.Width;
        float height = width / aspect;
        if (height > rect.Height)
        {
            height = rect.Height;
            width = height * aspect;
        }

        return new CanvasRect(rect.X + (rect.Width - width) * 0.5f, rect.Y + (rect.Height - height) * 0.5f, width, height);
    }
}

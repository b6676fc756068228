using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Something drawn in a UI rect: an image or a text. Graphics draw in tree order (a parent before
/// its children, siblings in order), and the pointer hits them in reverse, so the last drawn is on top.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (and so hides what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A drop shadow: the graphic drawn again behind itself, offset in canvas units (y up) and in this colour.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    /// <summary>Colour factor of the control that owns the graphic (a pressed or disabled button).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>The colour it is drawn in: its own, the control's tint and the opacity of the groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            return c.WithAlpha(c.A * Rect.EffectiveAlpha);
        }
    }

    /// <summary>The drawer's signature of how the graphic was last drawn, and for how many frames it has kept it (see <see cref="UiLayerCache"/>).</summary>
    internal ulong DrawSignature;

    internal int SteadyFrames;

    protected internal override void OnEnable() => SceneObject.Engine?.GetSystem<UiSystem>()?.MarkDirty();

    protected internal override void OnDisable() => SceneObject.Engine?.GetSystem<UiSystem>()?.MarkDirty();
}

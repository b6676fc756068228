using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Slides the glass texture sideways as the camera falls. The material is shared, so every pane
/// using it scrolls together.
/// </summary>
public sealed class GlassTextureChanger : Component
{
    public Material? GlassMaterial;
    public MeshRenderer? PaneRenderer;
    public float ScrollSpeedMultiplier = 0.1f;

    private Transform? mainCamera;

    protected override void Start()
    {
        mainCamera = Camera.Main?.Transform;
        if (PaneRenderer != null && GlassMaterial != null)
        {
            PaneRenderer.SharedMaterial = GlassMaterial;
        }

        if (GlassMaterial != null)
        {
            GlassMaterial.TextureOffset = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        if (GlassMaterial != null && mainCamera != null)
        {
            GlassMaterial.TextureOffset = new Vector2(mainCamera.Position.Y * ScrollSpeedMultiplier, 0f);
        }
    }
}

using Quorvel.Platform;

namespace Quorvel;

/// <summary>The building looks a theme can dress the level in.</summary>
public enum SurfaceType
{
    Mall = 0,
    America = 1,
    Ninja = 2,
    Fifties = 3,
    Adventure = 4,
    Motorsport = 5,
    Vacation = 6,
    Sports = 7,
}

/// <summary>
/// One building look: floor and wall textures, the roof sign and the sky colour, and the textures
/// of the building's other shared surfaces (moving floors, backdrops, windows) with the words and
/// colour of its shop signs.
/// </summary>
public sealed class Surface
{
    public SurfaceType Type;
    public Texture2D? Floor;
    public Texture2D? Wall;

    /// <summary>The sign on the roof.</summary>
    public Texture2D? Mall;

    /// <summary>The camera's clear colour.</summary>
    public Color Sky = Color.Black;

    public Texture2D? MovingFloor;
    public Texture2D? Backdrop;
    public Texture2D? BackdropAlt;
    public Texture2D? Window;

    /// <summary>Textures of the further backdrop materials, by their place in <see cref="SurfaceController.BackdropMaterials"/>.</summary>
    public List<Texture2D> Backdrops = new();

    /// <summary>The words the backgrounds' shop signs show.</summary>
    public string[] SignWords = Array.Empty<string>();

    public Color SignColor = Color.White;
}

/// <summary>
/// Dresses the building in a surface set: the floors, walls and moving floors share three materials,
/// so one call re-skins every piece in the scene, built or not.
/// </summary>
public sealed class SurfaceController : ControllerBehaviour<SurfaceController>
{
    public SurfaceType CurrentSurfaceType { get; private set; } = SurfaceType.Mall;

    public Material? FloorMaterial;
    public Material? WallMaterial;
    public Material? MovingFloorMaterial;

    /// <summary>The backgrounds' shared backdrop and window materials.</summary>
    public Material? BackdropMaterial;
    public Material? BackdropAltMaterial;
    public Material? WindowMaterial;

    /// <summary>The further backdrops of the backgrounds (shop fronts, cinema, parking…), re-textured by place.</summary>
    public List<Material> BackdropMaterials = new();

    public List<Surface> Surfaces = new();

    private Dictionary<SurfaceType, Surface>? surfaces;

    // The map is built at creation rather than at the first frame, so that the roof sign, whose first
    // frame may come before this controller's, finds its surface.
    protected override void Awake()
    {
        base.Awake();
        surfaces = new Dictionary<SurfaceType, Surface>();
        foreach (var surface in Surfaces)
        {
            if (!surfaces.TryAdd(surface.Type, surface))
            {
                Log.Warning("SurfaceController: Surface type: " + surface.Type + " is listed twice; the first is used.");
            }
        }
    }

    /// <summary>Applies a surface set to the shared materials and the camera.</summary>
    public void SetAllSurfaces(SurfaceType surfaceType)
    {
        if (surfaces == null || !surfaces.TryGetValue(surfaceType, out var surface))
        {
            Log.Warning("SurfaceController: Surface type: " + surfaceType + " could not be set!");
            return;
        }

        CurrentSurfaceType = surfaceType;
        Retexture(FloorMaterial, surface.Floor);
        Retexture(WallMaterial, surface.Wall);
        Retexture(MovingFloorMaterial, surface.MovingFloor);
        Retexture(BackdropMaterial, surface.Backdrop);
        Retexture(BackdropAltMaterial, surface.BackdropAlt);
        Retexture(WindowMaterial, surface.Window);
        for (int i = 0; i < BackdropMaterials.Count && i < surface.Backdrops.Count; i++)
        {
            Retexture(BackdropMaterials[i], surface.Backdrops[i]);
        }

        if (CameraController.Instance?.Camera is { } camera)
        {
            camera.BackgroundColor = surface.Sky;
        }
    }

    // A surface set without a texture for a material leaves that material as it is.
    private static void Retexture(Material? material, Texture2D? texture)
    {
        if (material != null && texture != null)
        {
            material.MainTexture = texture;
        }
    }

    /// <summary>The surface set of a type, or none (with a warning) when the scene has none for it.</summary>
    public Surface? GetSurface(SurfaceType surfaceType)
    {
        if (surfaces != null && surfaces.TryGetValue(surfaceType, out var surface))
        {
            return surface;
        }

        Log.Warning("SurfaceController: Surface type: " + surfaceType + " could not be found!");
        return null;
    }
}

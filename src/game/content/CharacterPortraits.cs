using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Takes the catalogue's portraits in a window: every character's figure is set up far from the
/// building in front of a camera of its own, drawn once into a picture, and the picture replaces the
/// painted stand-in of the character's icon. Runs once per game run; headless the stand-ins stay.
/// </summary>
public sealed class CharacterPortraits : Component
{
    /// <summary>A layer of its own, so that the portrait cameras see nothing else.</summary>
    public const int PortraitLayer = 20;

    private const float Spacing = 4f;
    private static readonly Vector3 studio = new(2000f, -2000f, 0f);

    public CharacterCatalogue? Catalogue;

    private SceneObject? studioRoot;
    private int pending;
    private int waitFrames;

    protected override void Start()
    {
        var renderer = Engine.GetSystem<WorldRenderer>();
        if (Catalogue == null || Catalogue.HasPortraits || Engine.IsHeadless || renderer == null)
        {
            Destroy(SceneObject);
            return;
        }

        Catalogue.HasPortraits = true;
        var ui = UiSystem.For(Engine);
        studioRoot = Engine.CreateObject("PortraitStudio");
        studioRoot.Transform.Position = studio;
        for (int i = 0; i < Catalogue.Characters.Count; i++)
        {
            var character = Catalogue.Characters[i];
            if (character.BackgroundIcon != null)
            {
                ui.Prepare(character.BackgroundIcon);
            }

            var icon = character.CharacterIcon;
            if (icon == null)
            {
                continue;
            }

            var spot = Engine.CreateObject("Portrait" + i, studioRoot);
            spot.Transform.LocalPosition = new Vector3(i * Spacing, 0f, 0f);
            var figure = Instantiate(Catalogue.FigureTemplates[i], spot);
            figure.Transform.LocalRotation = MathUtil.Euler(0f, -18f, 0f);
            var cameraObject = Engine.CreateObject("Camera", spot);
            cameraObject.Transform.LocalPosition = new Vector3(0.05f, 0.8f, -2.1f);
            cameraObject.Transform.LocalRotation = MathUtil.Euler(4f, 0f, 0f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 26f;
            camera.NearClipPlane = 0.1f;
            camera.FarClipPlane = 10f;
            camera.BackgroundColor = Color.Clear;
            camera.CullingMask = 1 << PortraitLayer;
            SetLayer(figure, PortraitLayer);
            pending++;
            renderer.RequestPicture(camera, icon.Width, icon.Height, pixels =>
            {
                icon.SetPixels(pixels);
                ui.Prepare(icon);
                pending--;
            });
        }
    }

    protected override void Update()
    {
        // The pictures are drawn in the frame after the studio went up; then it is taken down.
        if (studioRoot != null && (pending <= 0 || ++waitFrames > 10))
        {
            Destroy(studioRoot);
            studioRoot = null;
            Destroy(SceneObject);
        }
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
        {
            SetLayer(child, layer);
        }
    }
}

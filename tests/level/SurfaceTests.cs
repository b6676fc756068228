/*
 * Checks the parts that dress the building: SurfaceController, RoofHandler, GlassTextureChanger
 * and SkyScroller. Each test builds the nested Scene, which loads a camera rig and a
 * SurfaceController over two known materials and steps once before the test adds objects of its
 * own. Results are read from the shared materials, the camera's background colour, renderers,
 * particle systems and the warning log. Surface changes reach the materials at once, while the
 * roof sign waits for ThemeController's announcement.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

/// <summary>The building's surface set, the roof sign that follows it, the glass scroll and the sky.</summary>
public class SurfaceTests
{
    /// <summary>
    /// Textures the materials start with. The tests compare by reference, so finding the same
    /// object again proves that a material was left alone.
    /// </summary>
    private static readonly Texture2D OldFloor = new(2, 2, "OldFloor");
    private static readonly Texture2D OldWall = new(2, 2, "OldWall");

    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so Harness, Floor and Wall already exist
        /// when the callback uses them. Rig and Surfaces are filled in by the callback, and the
        /// step lets the new components run once before a test touches them.
        /// </summary>
        public Scene(params Surface[] surfaces)
        {
            Harness.LoadScene(e =>
            {
                Rig = LevelSceneRig(e);
                Surfaces = e.CreateObject("SurfaceController").AddComponent<SurfaceController>();
                Surfaces.FloorMaterial = Floor;
                Surfaces.WallMaterial = Wall;
                Surfaces.Surfaces.AddRange(surfaces);
            });
            Harness.Step();
        }

        public EngineHarness Harness { get; } = new(seed: 3);

        public Material Floor { get; } = new(Color.White, OldFloor);

        public Material Wall { get; } = new(Color.White, OldWall);

        public SurfaceController Surfaces { get; private set; } = null!;

        public CameraController Rig { get; private set; } = null!;

        /// <summary>
        /// Evaluated afresh on each read, so a warning logged after the scene was built is seen by
        /// the next assertion.
        /// </summary>
        public IEnumerable<string> Warnings => Harness.LogEntries.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

        public void Dispose() => Harness.Dispose();

        private static CameraController LevelSceneRig(Engine e)
        {
            var rig = e.CreateObject("CameraRig").AddComponent<CameraController>();
            var camera = e.CreateObject("Camera", rig.SceneObject);
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
            rig.Camera = camera.AddComponent<Camera>();
            // Black differs from the sky colours used in the tests, so a sky that was not applied
            // would show.
            rig.Camera.BackgroundColor = Color.Black;
            return rig;
        }
    }

    [Fact]
    public void SettingASurfaceReskinsTheSharedMaterialsAndTheSkyButAMissingOneChangesNothing()
    {
        var mallFloor = new Texture2D(2, 2, "MallFloor");
        var ninjaWall = new Texture2D(2, 2, "NinjaWall");
        using var scene = new Scene(
            new Surface { Type = SurfaceType.Mall, Floor = mallFloor, Sky = Color.Blue },
            new Surface { Type = SurfaceType.Vacation, Wall = ninjaWall, Sky = Color.Green });

        scene.Surfaces.SetAllSurfaces(SurfaceType.Vacation);
        Assert.Equal(SurfaceType.Vacation, scene.Surfaces.CurrentSurfaceType);
        // Mall has a floor texture and is in the list, so this also shows that it was not painted
        // on when the scene started.
        Assert.Same(OldFloor, scene.Floor.MainTexture); // a surface without a floor texture leaves the floor
        Assert.Same(ninjaWall, scene.Wall.MainTexture);
        Assert.Equal(Color.Green, scene.Rig.Camera!.BackgroundColor);

        // Ninja is not among the two surfaces given. The failed call must leave type, wall and sky
        // as Vacation set them, with a warning as its only trace.
        scene.Surfaces.SetAllSurfaces(SurfaceType.Ninja);
        Assert.Contains("SurfaceController: Surface type: Ninja could not be set!", scene.Warnings);
        Assert.Equal(SurfaceType.Vacation, scene.Surfaces.CurrentSurfaceType);
        Assert.Same(ninjaWall, scene.Wall.MainTexture);
        Assert.Equal(Color.Green, scene.Rig.Camera.BackgroundColor);

        // A lookup that fails returns null and logs its own wording, "found" where the setter says
        // "set".
        Assert.Null(scene.Surfaces.GetSurface(SurfaceType.Sports));
        Assert.Contains("SurfaceController: Surface type: Sports could not be found!", scene.Warnings);
    }

    [Fact]
    public void TheRoofSignShowsTheCurrentSurfacesSignAndFollowsThemeChangesOnlyWhileEnabled()
    {
        var mallSign = new Texture2D(2, 2, "MallSign");
        var vacationSign = new Texture2D(2, 2, "VacationSign");
        using var scene = new Scene(
            new Surface { Type = SurfaceType.Mall, Mall = mallSign },
            new Surface { Type = SurfaceType.Vacation, Mall = vacationSign });
        var sign = scene.Harness.Engine.CreateObject("Sign");
        var board = sign.AddComponent<SpriteRenderer>();
        sign.AddComponent<RoofHandler>().SignRenderer = board;
        scene.Harness.Step();
        // No surface has been set yet, and the board already shows the Mall sign after one step.
        Assert.Same(mallSign, board.Texture);

        scene.Surfaces.SetAllSurfaces(SurfaceType.Vacation);
        Assert.Same(mallSign, board.Texture); // the sign changes with the theme's announcement, not before
        ThemeController.RaiseThemeChanged();
        Assert.Same(vacationSign, board.Texture);

        // An inactive sign must miss the announcement. The surface does go back to Mall, so a sign
        // still listening would show mallSign.
        sign.SetActive(false);
        scene.Surfaces.SetAllSurfaces(SurfaceType.Mall);
        ThemeController.RaiseThemeChanged();
        Assert.Same(vacationSign, board.Texture);
    }

    [Fact]
    public void GlassScrollsWithTheCameraHeightOnTheSharedMaterial()
    {
        using var scene = new Scene();
        // The offset starts at (3, 3) so that the test can tell an offset that is set from one
        // that is added to, and a Y that is cleared from one never touched.
        var shared = new Material(Color.White) { TextureOffset = new Vector2(3f, 3f) };
        var panes = new List<MeshRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var pane = scene.Harness.Engine.CreateObject("Pane" + i);
            var renderer = pane.AddComponent<MeshRenderer>();
            // Each pane gets a material of its own first, to prove that the changer replaces it
            // with the shared one.
            renderer.SharedMaterial = new Material(Color.Red);
            var scroll = pane.AddComponent<GlassTextureChanger>();
            scroll.GlassMaterial = shared;
            scroll.PaneRenderer = renderer;
            panes.Add(renderer);
        }

        scene.Harness.Step();
        Assert.All(panes, p => Assert.Same(shared, p.SharedMaterial));
        scene.Rig.Transform.Position = new Vector3(0f, -42f, 0f);
        scene.Harness.Step();
        // A tenth of the camera height: -42 gives -4.2. Two panes write to the same material, so
        // adding instead of setting would count the movement twice.
        Assert.Equal(-4.2f, shared.TextureOffset.X, 4);
        Assert.Equal(0f, shared.TextureOffset.Y);
    }

    [Fact]
    public void DisablingTheSkyStopsItsEffectsAndLetsTheirParticlesFinish()
    {
        using var scene = new Scene();
        var skyObject = scene.Harness.Engine.CreateObject("Sky");
        RoundTemplates.SkyClouds(skyObject, 0f);
        var sky = skyObject.AddComponent<SkyScroller>();
        // A few frames are needed for the effects to have live particles; without them the last
        // assertion would have nothing to find.
        scene.Harness.Step(3);
        var systems = skyObject.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.All(systems, s => Assert.True(s.IsEmitting && s.ParticleCount > 0));

        sky.DisableSky();
        sky.DisableSky(); // twice is harmless
        scene.Harness.Step();
        Assert.False(sky.IsSkyEnabled);
        Assert.True(skyObject.ActiveSelf);
        Assert.All(systems, s => Assert.False(s.IsEmitting));
        // Some particles must outlive the switch-off by a frame. One system with particles left is
        // enough, since others may have run out.
        Assert.Contains(systems, s => s.ParticleCount > 0);
    }
}

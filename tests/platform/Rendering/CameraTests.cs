/*
 * Checks a camera's conversions against positions worked out by hand, against each other and
 * against the matrices used for drawing. Most tests go through MakeCamera, which sets the
 * harness's screen size and then adds a tagged camera, so expected widths must come from that same
 * width and height. Viewport points run from 0 to 1 with Y up, screen points are in pixels with Y
 * down, and the Z of both is the depth in camera space. The shake tests also step the harness,
 * since they judge the view after frames have run.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>
/// The camera's conversions between screen, viewport and world, checked against the building's
/// geometry: a camera at distance d with field of view 2·atan(7.5 / d) sees 15 units of height at
/// z = 0, and as much width as the window's aspect gives.
/// </summary>
public class CameraTests : IDisposable
{
    private const float Distance = 20f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with its own
    /// engine; the null check at the start of the main-camera test relies on finding no tagged
    /// camera there.
    /// </summary>
    private readonly EngineHarness harness = new();

    public void Dispose() => harness.Dispose();

    private Camera MakeCamera(int width, int height, Vector3 position, Quaternion? rotation = null)
    {
        harness.Engine.Input.SetScreenSize(width, height);
        var obj = harness.Engine.CreateObject("Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var camera = obj.AddComponent<Camera>();
        // Atan gives radians and the property takes degrees: 2 · atan(7.5 / 20) is about 41.1
        // degrees.
        camera.FieldOfView = 2f * MathF.Atan(7.5f / Distance) * MathUtil.Rad2Deg;
        return camera;
    }

    /// <summary>
    /// A NaN in either vector fails too, because the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void RayThroughScreenPointMeetsTheBuildingPlaneWhereTheViewSaysItShould(int width, int height)
    {
        var eye = new Vector3(1.5f, -40f, -Distance);
        var camera = MakeCamera(width, height, eye);
        float halfHeight = 7.5f;
        // The float comes first, so no integer division cuts the aspect: 7.5 * 540 / 960 =
        // 4.21875, and 800 × 600 gives 10.
        float halfWidth = halfHeight * width / height;
        // Screen Y grows downwards, so (0, 0) is the upper left corner and pairs with eye.Y +
        // halfHeight. The last case lies halfway from the centre to the right and upper edges,
        // hence half of each extent.
        var cases = new (Vector2 Screen, Vector3 World)[]
        {
            (new Vector2(width / 2f, height / 2f), new Vector3(eye.X, eye.Y, 0f)),
            (new Vector2(0f, 0f), new Vector3(eye.X - halfWidth, eye.Y + halfHeight, 0f)),
            (new Vector2(width, height), new Vector3(eye.X + halfWidth, eye.Y - halfHeight, 0f)),
            (new Vector2(width * 0.75f, height * 0.25f), new Vector3(eye.X + halfWidth / 2f, eye.Y + halfHeight / 2f, 0f)),
        };
        foreach (var (screen, world) in cases)
        {
            var ray = camera.ScreenPointToRay(screen);
            Assert.True(ray.TryIntersectPlane(Vector3.Zero, Vector3.UnitZ, out _, out var hit));
            AssertNear(world, hit);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The ray starts on the near plane.
            Assert.Equal(camera.NearClipPlane, camera.WorldToCameraSpace(ray.Origin).Z, 3);
        }

        // And the other way: the corner of the view on the plane is the viewport's corner.
        AssertNear(new Vector3(1f, 0f, Distance), camera.WorldToViewportPoint(new Vector3(eye.X + halfWidth, eye.Y - halfHeight, 0f)));
        // The tolerance is in pixels here, so it is wider than for viewport values, which stay
        // near 1 while these reach 1920.
        AssertNear(new Vector3(0f, height, Distance), camera.WorldToScreenPoint(new Vector3(eye.X - halfWidth, eye.Y - halfHeight, 0f)), 0.05f);
    }

    /// <summary>
    /// Window width and height, then the angles handed to MathUtil.Euler. The first row is the
    /// unturned camera, a baseline for telling a rotation error from a projection error.
    /// </summary>
    public static TheoryData<int, int, Vector3> Poses => new()
    {
        { 540, 960, new Vector3(0f, 0f, 0f) },
        { 1080, 1920, new Vector3(10f, 35f, -5f) },
        { 720, 1280, new Vector3(-20f, 90f, 12f) },
        { 1000, 700, new Vector3(5f, -15f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenAndWorldPointsRoundTripForTurnedCameras(int width, int height, Vector3 euler)
    {
        var camera = MakeCamera(width, height, new Vector3(2f, -7f, -Distance), MathUtil.Euler(euler));
        var worldPoints = new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, -10f, 1f), new Vector3(-2.5f, -4f, -3f) };
        foreach (var world in worldPoints)
        {
            // Z carries the depth, which is what makes the way back possible: without it a pixel
            // stands for a whole line of world points.
            Vector3 screen = camera.WorldToScreenPoint(world);
            AssertNear(world, camera.ScreenToWorldPoint(screen));
            Vector3 viewport = camera.WorldToViewportPoint(world);
            AssertNear(world, camera.ViewportToWorldPoint(viewport));
            Assert.Equal(camera.WorldToCameraSpace(world).Z, viewport.Z, 4);
        }

        // Two opposite corners and a point between them, at depths 5, 18 and 40 from the camera.
        var screenPoints = new[] { new Vector3(0f, 0f, 5f), new Vector3(width * 0.3f, height * 0.8f, 18f), new Vector3(width, height, 40f) };
        foreach (var screen in screenPoints)
        {
            Vector3 world = camera.ScreenToWorldPoint(screen);
            AssertNear(screen, camera.WorldToScreenPoint(world), 0.02f);
            // The ray through the same pixel passes through that world point.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The depths above must differ from the near plane's, where the ray starts; otherwise
            // this vector has no length and cannot be normalised.
            Vector3 toPoint = world - ray.Origin;
            // For two unit vectors the length of the cross product is the sine of the angle
            // between them, so near zero means the point lies on the ray's line.
            Assert.True(Vector3.Cross(Vector3.Normalize(toPoint), ray.Direction).Length() < 1e-4f);
        }
    }

    [Fact]
    public void ShakingTheChildCameraMovesTheViewOnlyInTheRigsSpace()
    {
        var rig = harness.Engine.CreateObject("Rig");
        rig.Transform.Position = new Vector3(0f, -30f, -Distance);
        var cameraObject = harness.Engine.CreateObject("Main Camera", rig);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        var shake = cameraObject.AddComponent<CameraShake>();

        shake.Shake(0.1f, 0.004f);
        harness.Step();
        // The rig is neither turned nor scaled, so this world difference equals the child's local
        // offset.
        Vector3 offset = cameraObject.Transform.Position - rig.Transform.Position;
        Assert.InRange(offset.Length(), 0f, 0.1f + 1e-5f);
        Assert.True(shake.IsShaking);

        harness.Step(30);
        Assert.False(shake.IsShaking);
        // Exact equality, not nearness: once the shake has ended the child must be back at its
        // resting pose, with no remainder left to add up over later shakes.
        Assert.Equal(rig.Transform.Position, cameraObject.Transform.Position);
        Assert.Equal(Quaternion.Identity, cameraObject.Transform.LocalRotation);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void TheSteadyViewLeavesTheShakeOut()
    {
        // Play reads the view through the steady conversions, so a shake (a look) never moves what
        // counts as in view or where a swipe points.
        var rig = harness.Engine.CreateObject("Rig");
        rig.Transform.Position = new Vector3(1f, -40f, -Distance);
        var camera = MakeCamera(540, 960, Vector3.Zero);
        // The local pose is kept, so the camera at zero lands on the rig at (1, -40, -20). Keeping
        // the world pose would leave it at the origin, in the plane of the point tested below.
        camera.SceneObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        var shake = camera.SceneObject.AddComponent<CameraShake>();
        var world = new Vector3(3f, -36f, 0f);
        var screen = new Vector2(400f, 200f);
        // Both resting readings have to be taken after the parenting and before the shake. The
        // point is 2 right of and 4 above the camera, so its viewport position is about (0.74,
        // 0.77) at depth 20.
        Vector3 restViewport = camera.WorldToViewportPoint(world);
        Ray restRay = camera.ScreenPointToRay(screen);

        shake.Shake(0.15f, 0.002f);
        harness.Step();
        Assert.True(shake.IsShaking);
        // Proves that the shake did something; without this the steady checks below would also
        // pass for a shake that moved nothing.
        Assert.True(Vector3.Distance(restViewport, camera.WorldToViewportPoint(world)) > 1e-4f, "the shake should move the drawn view");
        AssertNear(restViewport, camera.SteadyWorldToViewportPoint(world), 1e-5f);
        Ray steady = camera.SteadyScreenPointToRay(screen);
        AssertNear(restRay.Origin, steady.Origin, 1e-4f);
        AssertNear(restRay.Direction, steady.Direction, 1e-5f);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var engine = harness.Engine;
        Assert.Null(Camera.GetMain(engine));
        // Made before the tagged ones, so a search that went by age alone would return it and
        // fail.
        var untagged = engine.CreateObject("Untagged").AddComponent<Camera>();
        var first = MakeCamera(540, 960, Vector3.Zero);
        var second = MakeCamera(540, 960, Vector3.One);
        Assert.Same(first, Camera.GetMain(engine));
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.GetMain(engine));
        // An inactive object rules its camera out just as a disabled component does, and the
        // untagged camera is no fallback.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.GetMain(engine));
        first.Enabled = true;
        Assert.Same(first, Camera.GetMain(engine));
        Assert.NotSame(untagged, Camera.GetMain(engine));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheMatricesSentToTheGpuPutPointsWhereTheCameraSaysTheyAre(int width, int height, Vector3 euler)
    {
        var camera = MakeCamera(width, height, new Vector3(-1f, 4f, -Distance), MathUtil.Euler(euler));
        Matrix4x4 view = RaylibFrame.View(camera.Transform.Position, camera.Transform.Rotation);
        Matrix4x4 projection = RaylibFrame.Projection(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        // A box placed in the world: its corner drawn through the model matrix from the mirrored mesh.
        var box = harness.Engine.CreateObject("Box");
        // Position, turn and uneven scale together, so that a wrong order or a missed mirroring
        // shows in the result.
        box.Transform.Position = new Vector3(1f, 2f, 3f);
        box.Transform.Rotation = MathUtil.Euler(20f, 30f, 40f);
        box.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        Matrix4x4 model = RaylibFrame.ToRaylib(box.Transform.LocalToWorldMatrix);
        var corner = new Vector3(0.5f, 0.5f, -0.5f);

        // System.Numerics multiplies row vectors from the left, so the model matrix applies first
        // and the projection last. The corner is converted as well, to match the converted model
        // matrix.
        Vector4 clip = Vector4.Transform(new Vector4(RaylibFrame.ToRaylib(corner), 1f), model * view * projection);
        // Dividing by W gives -1 to 1 across the view, moved here to the viewport's 0 to 1: 0
        // becomes 0.5.
        var drawnAt = new Vector2((clip.X / clip.W + 1f) / 2f, (clip.Y / clip.W + 1f) / 2f);
        Vector3 expected = camera.WorldToViewportPoint(box.Transform.TransformPoint(corner));
        Assert.Equal(expected.X, drawnAt.X, 3);
        Assert.Equal(expected.Y, drawnAt.Y, 3);
        // W of the clip position is the depth before the camera, the same value the viewport point
        // holds in Z.
        Assert.Equal(expected.Z, clip.W, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void SpheresJustOutsideTheViewAreSkippedAndThoseTouchingItAreKept(int width, int height)
    {
        var camera = MakeCamera(width, height, new Vector3(0f, 0f, -Distance));
        float halfWidth = 7.5f * width / height;
        float tanHalf = camera.TanHalfFov;
        // The sphere test works in camera space, so the centre is converted first; the radius can
        // stay as it is because the camera is not scaled.
        bool Visible(Vector3 world, float radius) => Camera.SphereInView(camera.WorldToCameraSpace(world), radius, tanHalf,
            camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);

        // The side plane is slanted, so a sphere on the plane z = 0 may reach a little past the edge.
        Assert.True(Visible(new Vector3(halfWidth + 0.45f, 0f, 0f), 0.5f));
        // What counts is the distance square to the slanted plane. At 800 × 600 its factor is 20 /
        // √(20² + 10²), about 0.894: 0.45 past the edge is 0.40 from the plane and kept, 0.6 is
        // 0.54 and skipped.
        Assert.False(Visible(new Vector3(halfWidth + 0.6f, 0f, 0f), 0.5f));
        Assert.True(Visible(new Vector3(0f, -7.5f - 0.45f, 0f), 0.5f));
        Assert.False(Visible(new Vector3(0f, 7.5f + 0.6f, 0f), 0.5f));
        // One unit behind the camera with radius 0.5, so wholly behind it; the next sphere is 20
        // units beyond the far plane, as world z = 0 is already at depth 20.
        Assert.False(Visible(new Vector3(0f, 0f, -Distance - 1f), 0.5f));
        Assert.False(Visible(new Vector3(0f, 0f, camera.FarClipPlane), 0.5f));
        Assert.True(Visible(new Vector3(0f, 0f, 0f), 0.01f));
    }
}

using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A half-line: a start point and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets a plane, ahead of its origin; false when it runs parallel or away.</summary>
    public bool TryIntersectPlane(Vector3 planePoint, Vector3 planeNormal, out float distance, out Vector3 point)
    {
        float denominator = Vector3.Dot(Direction, planeNormal);
        distance = 0f;
        point = default;
        if (MathF.Abs(denominator) < 1e-8f)
        {
            return false;
        }

        distance = Vector3.Dot(planePoint - Origin, planeNormal) / denominator;
        if (distance < 0f)
        {
            return false;
        }

        point = GetPoint(distance);
        return true;
    }
}

/// <summary>
/// A perspective view of the world from its object's position, looking along the object's forward
/// axis (+z) with its up axis (+y) up. The view fills the game area, whose size is the screen size
/// (<see cref="InputState.ScreenWidth"/> × <see cref="InputState.ScreenHeight"/>).
/// Coordinates: screen points are pixels with y down from the top of the game area; viewport points
/// run 0..1 from left to right and bottom to top; their z is the distance in front of the camera
/// along its view axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The colour the game area is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit per object layer drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// The first enabled camera tagged "MainCamera" in the running engine, in the order cameras were
    /// enabled; none when there is no running engine or no such camera.
    /// </summary>
    public static Camera? Main => Engine.Current is { } engine ? GetMain(engine) : null;

    public static Camera? GetMain(Engine engine) => engine.GetSystem<WorldRenderer>()?.FindMainCamera();

    public int PixelWidth => Engine.Input.ScreenWidth;

    public int PixelHeight => Engine.Input.ScreenHeight;

    public float Aspect => PixelWidth / (float)PixelHeight;

    protected internal override void OnEnable() => WorldRenderer.Of(Engine).AddCamera(this);

    protected internal override void OnDisable() => Engine.GetSystem<WorldRenderer>()?.RemoveCamera(this);

    // ----- conversions (pure math: the same with or without a window)

    /// <summary>A world point as viewport x, y (0..1) and its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = WorldToCameraSpace(world);
        float tanHalf = TanHalfFov;
        float x = local.X / (local.Z * tanHalf * Aspect);
        float y = local.Y / (local.Z * tanHalf);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, local.Z);
    }

    /// <summary>A world point as screen pixels (y down) and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z,
            (viewport.Y * 2f - 1f) * tanHalf * viewport.Z, viewport.Z);
        return CameraToWorldSpace(local);
    }

    /// <summary>The world point under screen pixel (x, y down) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / PixelWidth, 1f - screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen pixel (y down from the top).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / PixelWidth, 1f - screen.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * Aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    // ----- the steady view: the camera's pose without its shake. Play reads the view through these
    // (what is in view, where a swipe points), so that a shake, which is only a look and draws from
    // the looks stream, never changes what happens in a round.

    /// <summary>Like <see cref="WorldToViewportPoint"/>, for the camera at rest (its shake left out).</summary>
    public Vector3 SteadyWorldToViewportPoint(Vector3 world)
    {
        SteadyPose(out var position, out var rotation);
        Vector3 local = Vector3.Transform(world - position, Quaternion.Conjugate(rotation));
        float tanHalf = TanHalfFov;
        float x = local.X / (local.Z * tanHalf * Aspect);
        float y = local.Y / (local.Z * tanHalf);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, local.Z);
    }

    /// <summary>Like <see cref="ScreenPointToRay(Vector2)"/>, for the camera at rest (its shake left out).</summary>
    public Ray SteadyScreenPointToRay(Vector2 screen)
    {
        SteadyPose(out var position, out var rotation);
        float tanHalf = TanHalfFov;
        var local = new Vector3((screen.X / PixelWidth * 2f - 1f) * tanHalf * Aspect, (1f - screen.Y / PixelHeight) * 2f * tanHalf - tanHalf, 1f);
        Vector3 origin = position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>The camera's world pose with the shake's offset taken out (its own pose when it has no shake).</summary>
    public void SteadyPose(out Vector3 position, out Quaternion rotation)
    {
        shake ??= SceneObject.GetComponent<CameraShake>();
        if (shake == null || !shake.IsShaking)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }

        var parent = Transform.Parent;
        position = parent == null ? shake.RestPosition : parent.TransformPoint(shake.RestPosition);
        rotation = parent == null ? shake.RestRotation : Quaternion.Normalize(parent.Rotation * shake.RestRotation);
    }

    private CameraShake? shake;

    /// <summary>A world point in the camera's frame: x right, y up, z ahead (scale ignored).</summary>
    public Vector3 WorldToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    public Vector3 CameraToWorldSpace(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    internal float TanHalfFov => MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);

    /// <summary>
    /// Whether a sphere can be seen at all: inside the near and far planes and the four sides
    /// (a conservative test, for skipping what is surely off screen).
    /// </summary>
    internal static bool SphereInView(Vector3 local, float radius, float tanHalf, float aspect, float near, float far)
    {
        if (local.Z + radius < near || local.Z - radius > far)
        {
            return false;
        }

        float tanX = tanHalf * aspect;
        float scaleX = 1f / MathF.Sqrt(1f + tanX * tanX);
        float scaleY = 1f / MathF.Sqrt(1f + tanHalf * tanHalf);
        if ((MathF.Abs(local.X) - local.Z * tanX) * scaleX > radius)
        {
            return false;
        }

        return (MathF.Abs(local.Y) - local.Z * tanHalf) * scaleY <= radius;
    }
}

/// <summary>
/// Shakes its object (a camera under a rig that the game moves) in local space: each frame the
/// local position is the rest position plus a random point in the unit sphere times the intensity,
/// and each rotation component is nudged by up to a tenth of it; the intensity then drops by the
/// decay, given per sixtieth of a second and taken by the frame's real time, so a shake lasts as
/// long at any frame rate. <see cref="Strength"/> scales what shows (the player's shake setting)
/// without changing which random numbers are drawn. The rest pose is the local pose when the
/// component was created.
/// </summary>
public sealed class CameraShake : Component
{
    public Vector3 RestPosition { get; set; }

    public Quaternion RestRotation { get; set; } = Quaternion.Identity;

    /// <summary>Current strength in world units; 0 when still.</summary>
    public float Intensity { get; private set; }

    /// <summary>Taken off the intensity every frame.</summary>
    public float Decay { get; private set; }

    public bool IsShaking => Intensity > 0f;

    /// <summary>How much of the shake shows, 0 to 1.</summary>
    public float Strength { get; set; } = 1f;

    protected internal override void Awake()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
    }

    /// <summary>Starts a shake, replacing the running one.</summary>
    public void Shake(float intensity, float decayPerFrame)
    {
        Intensity = MathF.Max(0f, intensity);
        Decay = MathF.Max(1e-6f, decayPerFrame);
    }

    public void StopShake()
    {
        Intensity = 0f;
        Transform.LocalPosition = RestPosition;
        Transform.LocalRotation = RestRotation;
    }

    protected internal override void LateUpdate()
    {
        if (Intensity <= 0f)
        {
            return;
        }

        var random = LooksRandom;
        float shown = Intensity * Math.Clamp(Strength, 0f, 1f);
        Transform.LocalPosition = RestPosition + random.InsideUnitSphere() * shown;
        float k = 0.1f * shown;
        var r = RestRotation;
        Transform.LocalRotation = Quaternion.Normalize(new Quaternion(r.X + random.Range(-1f, 1f) * k, r.Y + random.Range(-1f, 1f) * k,
            r.Z + random.Range(-1f, 1f) * k, r.W + random.Range(-1f, 1f) * k));
        Intensity -= Decay * (Time.UnscaledDeltaTime * 60f);
        if (Intensity <= 0f)
        {
            StopShake();
        }
    }
}

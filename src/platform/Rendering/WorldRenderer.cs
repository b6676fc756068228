using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorvel.Platform;

/// <summary>What the world renderer drew in its last frame.</summary>
public readonly record struct RenderStats(int Meshes, int Outlines, int SeeThrough, int Texts, int Culled, int MeshDrawCalls);

/// <summary>
/// The one renderer of the world. Renderer components register while enabled; each frame it draws
/// them as the main camera sees them into the letterboxed game area: opaque meshes with toon
/// lighting, their outlines, then see-through things back to front (glass, sprites, lines, trails,
/// particles, decals), then, in a later drawing layer, the world texts. Game code never sees how:
/// the world's left-handed frame is mirrored into raylib's here. Without a window it draws nothing
/// and makes no GPU resources; the cameras and renderers still work.
/// </summary>
public sealed unsafe partial class WorldRenderer : EngineSystem, IFrameDrawer
{
    /// <summary>
    /// The way the light travels (down and away along +Z), used with DefaultAmbient when no
    /// registered light is enabled; SetToonUniforms negates it for the shader.
    /// </summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -0.62f, 0.64f));
    private static readonly Color DefaultAmbient = new(0.42f, 0.42f, 0.52f);

    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly DrawList opaque = new();
    private readonly DrawList seeThrough = new();
    private readonly DrawList texts = new();
    private readonly Material defaultMaterial = new() { Name = "Default" };
    /// <summary>
    /// The second drawer handed to the presenter; it holds no state and calls back into
    /// DrawWorldTexts.
    /// </summary>
    private readonly TextLayer textLayer;
    /// <summary>
    /// One scratch buffer for lines and trails alike, so a ribbon has to be drawn before the next
    /// one is filled in.
    /// </summary>
    private readonly RibbonBuffer ribbon = new();
    private GpuResources? gpu;
    private bool attached;
    /// <summary>
    /// Set once when making the GPU resources throws; DrawFrame then returns early, so the failure
    /// is reported once and not on each frame.
    /// </summary>
    private bool gpuFailed;
    /// <summary>
    /// The camera being drawn, written by PrepareView and read by collecting, drawing and the later
    /// text layer. Its Valid flag tells the text layer whether this frame's world was drawn.
    /// </summary>
    private View view;
    /// <summary>
    /// Raylib's own matrices, kept while the world's are in place. There is a single pair, so
    /// passes cannot be nested: each must restore before the next one saves.
    /// </summary>
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelview;
    /// <summary>
    /// Mirrors the blend mode last set through SetAdditive, which uses it to skip needless
    /// switches; changing raylib's blend mode elsewhere during a pass would make it wrong.
    /// </summary>
    private bool additiveBlend;
    /// <summary>
    /// The opaque items of this frame whose renderer wants an outline, gathered by PrepareInstances
    /// and re-sorted by mesh alone, since outlines use no texture.
    /// </summary>
    private readonly DrawList outlined = new();
    private readonly GroupList opaqueGroups = new();
    private readonly GroupList outlineGroups = new();
    /// <summary>
    /// Per-view counters: Collect zeroes them and the draw methods add to them as they go.
    /// </summary>
    private int meshCount, outlineCount, seeThroughCount, textCount, culledCount, meshDrawCalls;

    internal WorldRenderer()
    {
        textLayer = new TextLayer(this);
    }

    public int DrawLayer => DrawLayers.World;

    /// <summary>Renderer components enabled on active objects.</summary>
    public int RendererCount => renderers.Count;

    public RenderStats LastFrameStats { get; private set; }

    /// <summary>
    /// The engine's world renderer, made if needed and hooked into the window's frame when there is
    /// one (the world at <see cref="DrawLayers.World"/>, world texts at <see cref="DrawLayers.WorldText"/>).
    /// </summary>
    public static WorldRenderer Attach(Engine engine)
    {
        // The renderer is made even without a window presenter. It then stays unattached, so a
        // later call can still hook it in once a presenter exists; the attached flag keeps its two
        // drawers from being added twice.
        var renderer = Of(engine);
        if (!renderer.attached && engine.GetSystem<WindowPresenter>() is { } presenter)
        {
            presenter.AddDrawer(renderer);
            presenter.AddDrawer(renderer.textLayer);
            renderer.attached = true;
        }

        return renderer;
    }

    /// <summary>
    /// Finds or makes the system without hooking it into the window; Attach does that part.
    /// </summary>
    internal static WorldRenderer Of(Engine engine) => engine.GetSystem<WorldRenderer>() ?? engine.AddSystem(new WorldRenderer());

    // ----- registration

    internal void AddRenderer(Renderer renderer)
    {
        // An index of zero or more means already registered, so adding twice changes nothing.
        // Slot.Index is the renderer's position in the list, which lets RemoveRenderer find it
        // without a search.
        if (renderer.Slot.Index >= 0)
        {
            return;
        }

        renderer.Slot.Index = renderers.Count;
        renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        int index = renderer.Slot.Index;
        // The slot must point at this very renderer; a stale, foreign or unset index (-1) makes
        // the call do nothing.
        if (index < 0 || index >= renderers.Count || renderers[index] != renderer)
        {
            return;
        }

        // Fills the gap with the last entry instead of shifting the rest, so the list keeps no
        // order. Removing B from A, B, C, D leaves A, D, C, and D's index becomes 1.
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[index] = moved;
        moved.Slot.Index = index;
        renderers.RemoveAt(last);
        // Has to come after the moved entry's index is written: when the removed renderer is
        // itself the last one, both are the same object and -1 must win.
        renderer.Slot.Index = -1;
    }

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddLight(DirectionalLight light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void RemoveLight(DirectionalLight light) => lights.Remove(light);

    internal Camera? FindMainCamera()
    {
        // The first match in registration order wins when several enabled cameras carry the main
        // camera tag.
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsActiveAndEnabled && camera.CompareTag(Camera.MainCameraTag))
            {
                return camera;
            }
        }

        return null;
    }

    // ----- the frame

    public void DrawFrame(ScreenRect gameArea)
    {
        view.Valid = false;
        if (Engine.IsHeadless || gpuFailed || gameArea.Width < 1f || gameArea.Height < 1f)
        {
            return;
        }

        var camera = FindMainCamera();
        if (camera == null || !EnsureGpu())
        {
            return;
        }

        gpu!.BeginFrame();
        if (gpu.Meshes.SweepDue)
        {
            KeepHeldMeshes(gpu.Meshes);
            gpu.Meshes.Sweep();
        }

        UploadPending(gpu.Meshes);

        DrawPictures();
        PrepareView(camera, gameArea);
        Collect();
        PrepareInstances();
        BeginPass(gameArea, camera.BackgroundColor, clear: true);
        SetLight();
        DrawOpaque();
        // Hand the opaque pass to the GPU now: a software rasterizer starts shading it on its worker
        // threads while the outlines are still being sent.
        gpu.Flush();
        DrawOutlines();
        DrawSeeThrough();
        EndPass();
        LastFrameStats = new RenderStats(meshCount, outlineCount, seeThroughCount, textCount, culledCount, meshDrawCalls);
    }

    /// <summary>The world clears the whole game area to the camera's background before it draws.</summary>
    public bool PaintsGameArea(ScreenRect gameArea) =>
        !Engine.IsHeadless && !gpuFailed && gameArea.Width >= 1f && gameArea.Height >= 1f && FindMainCamera() != null;

    /// <summary>
    /// Marks every mesh an enabled renderer or a static batch holds (drawn or culled, a put-away
    /// piece's too) as in use, so that only meshes nothing holds any more lose their uploaded copy.
    /// </summary>
    internal void KeepHeldMeshes<T>(MeshUploads<T> uploads)
        where T : struct
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer meshRenderer)
            {
                uploads.KeepInUse(meshRenderer.Mesh);
            }
        }

        for (int b = 0; b < batches.Count; b++)
        {
            for (int g = 0; g < batches[b].DrawGroupCount; g++)
            {
                batches[b].GetDrawGroup(g, out var mesh, out _, out _, out _);
                uploads.KeepInUse(mesh);
            }
        }
    }

    /// <summary>
    /// Requests wait here because drawing is only done inside the window's frame; DrawPictures
    /// empties the list.
    /// </summary>
    private readonly List<PictureRequest> pictureRequests = new();

    private readonly record struct PictureRequest(Camera Camera, int Width, int Height, Action<byte[]> Done);

    /// <summary>Pictures asked for and not drawn yet (each is drawn in the next window frame).</summary>
    public int PendingPictureCount => pictureRequests.Count;

    /// <summary>
    /// Draws what <paramref name="camera"/> sees (meshes, outlines and see-through things, no world
    /// texts) into an offscreen picture of the given size at the next window frame, and hands its RGBA
    /// pixels, top row first, to <paramref name="done"/>. The camera's background colour fills the
    /// rest (a clear one leaves it transparent). Headless nothing is drawn and nothing is handed over.
    /// </summary>
    public void RequestPicture(Camera camera, int width, int height, Action<byte[]> done)
    {
        // A request with a width or height of zero or less is dropped silently, and its callback
        // is not called.
        if (!Engine.IsHeadless && width > 0 && height > 0)
        {
            pictureRequests.Add(new PictureRequest(camera, width, height, done));
        }
    }

    private void DrawPictures()
    {
        for (int i = 0; i < pictureRequests.Count; i++)
        {
            var request = pictureRequests[i];
            // A camera that has gone since the request was made has nothing to draw from; the
            // request is dropped without calling back.
            if (!Component.Exists(request.Camera))
            {
                continue;
            }

            var target = Raylib.LoadRenderTexture(request.Width, request.Height);
            Raylib.BeginTextureMode(target);
            PrepareView(request.Camera, new ScreenRect(0f, 0f, request.Width, request.Height));
            Collect();
            PrepareInstances();
            // Sends whatever raylib still has queued before its matrices are replaced, as queued
            // vertices are transformed by the matrices in force when the batch is drawn.
            Rlgl.DrawRenderBatchActive();
            savedProjection = Rlgl.GetMatrixProjection();
            savedModelview = Rlgl.GetMatrixModelview();
            Raylib.ClearBackground(ToRaylib(request.Camera.BackgroundColor));
            BeginView(0, 0, request.Width, request.Height);
            SetLight();
            DrawOpaque();
            DrawOutlines();
            DrawSeeThrough();
            // The last quads must reach the picture while its matrices and its target are still
            // bound; only then is the state put back.
            Rlgl.DrawRenderBatchActive();
            SetAdditive(false);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render targets are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            // Forces four bytes per pixel, which the size of the copy below relies on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[request.Width * request.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            // The image and the render target are released before the callback runs, so a callback
            // that throws leaves no GPU or native memory behind.
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            try
            {
                // Game code runs here. Its exceptions are reported against the camera and the loop
                // goes on to the next picture, except for a ComponentException, which passes
                // through.
                request.Done(pixels);
            }
            catch (Exception e) when (e is not ComponentException)
            {
                Engine.ReportException(e, request.Camera, "picture");
            }
        }

        pictureRequests.Clear();
        // The view still describes the last picture's camera; it counts as invalid until
        // PrepareView sets it for the window.
        view.Valid = false;
    }

    private void DrawWorldTexts(ScreenRect gameArea)
    {
        // Uses the view and the sorted list of this frame's world pass, so it depends on DrawFrame
        // having run first and succeeded.
        if (!view.Valid || texts.Count == 0)
        {
            return;
        }

        // Keeps colour and depth, so texts are tested against the depth already there. The
        // background value is unused when nothing is cleared.
        BeginPass(gameArea, default, clear: false);
        // Letters and their outline copies lie in one plane and overlap; with depth writes on,
        // they would compete with each other instead of layering in drawing order.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var items = texts.Items;
        for (int i = 0; i < texts.Count; i++)
        {
            if (items[i].Renderer is TextMesh textMesh)
            {
                DrawTextMesh(textMesh);
            }
            else
            {
                DrawTextParticles((ParticleSystem)items[i].Renderer);
            }
        }

        EndPass();
    }

    private bool EnsureGpu()
    {
        // Made on the first frame that needs it and kept afterwards.
        if (gpu != null)
        {
            return true;
        }

        try
        {
            gpu = new GpuResources(Engine);
            return true;
        }
        catch (Exception e)
        {
            // Remembered so that DrawFrame does not try again. The message goes to the engine's
            // log, or to the error stream when that log is off, so that it is not lost.
            gpuFailed = true;
            string message = $"WorldRenderer: the world cannot be drawn: {e.Message}";
            if (Engine.Log.Enabled)
            {
                Engine.Log.Error(message);
            }
            else
            {
                Console.Error.WriteLine(message);
            }

            return false;
        }
    }

    // The last frame's lists would hold the old scene's renderers until the next frame is drawn.
    protected internal override void SceneUnloading()
    {
        opaque.Clear();
        seeThrough.Clear();
        texts.Clear();
        outlined.Clear();
        opaqueGroups.Clear();
        outlineGroups.Clear();
        pendingUploads.Clear();
    }

    protected internal override void Shutdown()
    {
        gpu?.Dispose();
        gpu = null;
    }

    // ----- view and collection

    private void PrepareView(Camera camera, ScreenRect area)
    {
        var t = camera.Transform;
        view.Position = t.Position;
        view.Rotation = t.Rotation;
        // For a unit rotation the conjugate is the inverse, which turns world directions into the
        // camera's frame.
        view.Inverse = Quaternion.Conjugate(view.Rotation);
        view.Right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        view.Up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        view.Aspect = area.Width / area.Height;
        view.PixelHeight = area.Height;
        // Tangent of half the field of view; with the depth it gives the visible height at a
        // distance, which culling and the choice of font size both use.
        view.TanHalf = camera.TanHalfFov;
        view.Near = camera.NearClipPlane;
        view.Far = camera.FarClipPlane;
        view.Mask = camera.CullingMask;
        view.ViewMatrix = RaylibFrame.View(view.Position, view.Rotation);
        view.Projection = RaylibFrame.Projection(camera.FieldOfView, view.Aspect, view.Near, view.Far);
        view.Valid = true;
    }

    /// <summary>
    /// Distance along the camera's forward axis (+Z), not the straight-line distance. With an
    /// unturned camera at (0, 0, -10), the point (3, 0, 0) has depth 10; points behind the camera
    /// are negative.
    /// </summary>
    private float DepthOf(Vector3 world) => Vector3.Transform(world - view.Position, view.Inverse).Z;

    private bool InView(Vector3 world, float radius, out float depth)
    {
        // The same turn into camera space as DepthOf, kept whole because the sphere test also
        // needs the sideways and vertical parts.
        Vector3 local = Vector3.Transform(world - view.Position, view.Inverse);
        depth = local.Z;
        return Camera.SphereInView(local, radius, view.TanHalf, view.Aspect, view.Near, view.Far);
    }

    private void Collect()
    {
        opaque.Clear();
        seeThrough.Clear();
        texts.Clear();
        meshCount = outlineCount = seeThroughCount = textCount = culledCount = meshDrawCalls = 0;
        CollectBatches();
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || (view.Mask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }

            switch (renderer.Kind)
            {
                case RendererKind.Mesh:
                    // Parts merged into a static batch are drawn with it.
                    if (((MeshRenderer)renderer).BatchSlot.Owner == null)
                    {
                        CollectMesh((MeshRenderer)renderer);
                    }

                    break;
                case RendererKind.Text:
                    if (!string.IsNullOrEmpty(((TextMesh)renderer).Text))
                    {
                        texts.Add(new DrawItem(renderer, null, null, DepthOf(renderer.Transform.Position), renderer.SortingOrder, default));
                    }

                    break;
                case RendererKind.Particles:
                {
                    var system = (ParticleSystem)renderer;
                    if (system.ParticleCount > 0)
                    {
                        var item = new DrawItem(renderer, null, null, DepthOf(renderer.Transform.Position), renderer.SortingOrder, default);
                        (system.IsText ? texts : seeThrough).Add(item);
                    }

                    break;
                }

                case RendererKind.Trail:
                    if (((TrailRenderer)renderer).PointCount > 0)
                    {
                        if (TrailInView((TrailRenderer)renderer))
                        {
                            AddSeeThrough(renderer, renderer.Transform.Position);
                        }
                        else
                        {
                            culledCount++;
                        }
                    }

                    break;
                case RendererKind.Line:
                {
                    var line = (LineRenderer)renderer;
                    if (line.PositionCount >= 2)
                    {
                        AddSeeThrough(renderer, (line.WorldPosition(0) + line.WorldPosition(line.PositionCount - 1)) * 0.5f);
                    }

                    break;
                }

                case RendererKind.Sprite:
                {
                    var sprite = (SpriteRenderer)renderer;
                    Vector3 scale = sprite.Transform.LossyScale;
                    float radius = MathF.Max(sprite.Size.X * MathF.Abs(scale.X), sprite.Size.Y * MathF.Abs(scale.Y));
                    if (InView(sprite.Transform.Position, radius, out float depth))
                    {
                        seeThrough.Add(new DrawItem(renderer, null, null, depth, renderer.SortingOrder, default));
                    }
                    else
                    {
                        culledCount++;
                    }

                    break;
                }

                default:
                    AddSeeThrough(renderer, renderer.Transform.Position);
                    break;
            }
        }

        opaque.SortByMeshTextureAndDepth();
        seeThrough.SortBackToFront();
        texts.SortBackToFront();
    }

    private void AddSeeThrough(Renderer renderer, Vector3 position) =>
        seeThrough.Add(new DrawItem(renderer, null, null, DepthOf(position), renderer.SortingOrder, default));

    /// <summary>
    /// How many pixels across a sphere of <paramref name="radius"/> shows at <paramref name="depth"/>
    /// before the camera, in a view <paramref name="pixelHeight"/> pixels tall whose half field of view
    /// has tangent <paramref name="tanHalf"/>: what picks a mesh's level of detail.
    /// </summary>
    internal static float ScreenDiameter(float radius, float depth, float pixelHeight, float tanHalf) =>
        radius * pixelHeight / (MathF.Max(depth, 1e-4f) * MathF.Max(tanHalf, 1e-6f));

    private void CollectMesh(MeshRenderer renderer)
    {
        if (!PlaceMesh(renderer, out var mesh, out var world, out float depth))
        {
            if (mesh != null)
            {
                culledCount++;
            }

            return;
        }

        var material = renderer.SharedMaterial ?? defaultMaterial;
        var item = new DrawItem(renderer, mesh!, material, depth, renderer.SortingOrder, world);
        (material.IsTransparent ? seeThrough : opaque).Add(item);
    }

    /// <summary>
    /// Where a mesh renderer is drawn in the prepared view: its world matrix, its depth and the mesh
    /// for its size on screen; false when it has no mesh or lies wholly outside the view (then
    /// <paramref name="mesh"/> is its mesh, or null when it has none).
    /// </summary>
    private bool PlaceMesh(MeshRenderer renderer, out Mesh? mesh, out Matrix4x4 world, out float depth)
    {
        mesh = renderer.Mesh;
        world = default;
        depth = 0f;
        if (mesh == null || mesh.VertexCount == 0)
        {
            mesh = null;
            return false;
        }

        var transform = renderer.Transform;
        world = transform.LocalToWorldMatrix;
        Vector3 scale = transform.LossyScale;
        float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float bodyRadius = mesh.BoundsRadius * maxScale;
        float radius = bodyRadius + (renderer.Outline ? renderer.OutlineWidth : 0f);
        if (!InView(Vector3.Transform(mesh.BoundsCenter, world), radius, out depth))
        {
            return false;
        }

        if (mesh.LowDetail != null)
        {
            mesh = mesh.ForScreenSize(ScreenDiameter(bodyRadius, depth, view.PixelHeight, view.TanHalf));
        }

        return true;
    }

    /// <summary>
    /// Whether any of a trail's ribbon can show: it lies within half its widest width of the path
    /// through its head and its points. Every zombie drags a trail, so a horde mostly out of view
    /// would otherwise build ribbons no one sees.
    /// </summary>
    private bool TrailInView(TrailRenderer trail)
    {
        var points = trail.Points;
        Vector3 min = points.HeadPosition, max = min;
        float lifetime = MathF.Max(0.0001f, trail.Lifetime);
        double now = Engine.Time.Time;
        float widest = MathF.Abs(trail.WidthAt(0f));
        for (int i = 0; i < points.Count; i++)
        {
            var (position, time) = points[i];
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
            widest = MathF.Max(widest, MathF.Abs(trail.WidthAt(MathUtil.Clamp01((float)((now - time) / lifetime)))));
        }

        float half = widest * 0.5f;
        if (!InView((min + max) * 0.5f, (max - min).Length() * 0.5f + half, out _))
        {
            return false;
        }

        // A long trail's bounds are loose: its pieces, each from one point to the next, are tried in turn.
        Vector3 previous = points.HeadPosition;
        for (int i = points.Count - 1; i >= 0; i--)
        {
            Vector3 position = points[i].Position;
            if (InView((previous + position) * 0.5f, Vector3.Distance(previous, position) * 0.5f + half, out _))
            {
                return true;
            }

            previous = position;
        }

        return InView(previous, half, out _);
    }

    /// <summary>For tests, without a window: whether <paramref name="camera"/> would draw a trail into a game area of the given size.</summary>
    internal bool TrailShown(TrailRenderer trail, Camera camera, float width, float height)
    {
        PrepareView(camera, new ScreenRect(0f, 0f, width, height));
        bool shown = trail.PointCount > 0 && TrailInView(trail);
        view.Valid = false;
        return shown;
    }

    /// <summary>
    /// For tests, without a window: the mesh <paramref name="renderer"/> would be drawn with if
    /// <paramref name="camera"/> drew into a game area of the given size, or null when it would be culled.
    /// </summary>
    internal Mesh? MeshShown(MeshRenderer renderer, Camera camera, float width, float height)
    {
        PrepareView(camera, new ScreenRect(0f, 0f, width, height));
        bool shown = PlaceMesh(renderer, out var mesh, out _, out _);
        view.Valid = false;
        return shown ? mesh : null;
    }

    // ----- passes

    private void BeginPass(ScreenRect area, Color background, bool clear)
    {
        // Flushes queued drawing under the old matrices, then saves them for EndPass.
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelview = Rlgl.GetMatrixModelview();
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        Raylib.BeginScissorMode(x, y, w, h);
        if (clear)
        {
            // Clears colour and depth inside the scissor only: the letterbox bars stay.
            Raylib.ClearBackground(ToRaylib(background));
        }

        // The area counts from the top of the window but the viewport from the bottom. With a
        // render height of 720, an area at y 40 and 600 high starts at 720 - 640 = 80.
        BeginView(x, Raylib.GetRenderHeight() - (y + h), w, h);
    }

    // The viewport (in the target's pixels, from its bottom), the view's matrices and the depth and
    // culling state the world is drawn with.
    private void BeginView(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(RaylibFrame.ToGpu(view.Projection));
        Rlgl.SetMatrixModelView(RaylibFrame.ToGpu(view.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    private void EndPass()
    {
        // Queued quads must go out before the depth, blend and matrix state below is put back, or
        // they would be drawn with the state meant for other drawers.
        Rlgl.DrawRenderBatchActive();
        SetAdditive(false);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// These values follow rlgl's own numbering of the cull faces.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Writes this frame's mesh instances: the opaque ones in runs of one mesh and texture, the
    /// outlined ones in runs of one mesh, then the see-through ones in drawing order; one upload.
    /// </summary>
    private void PrepareInstances()
    {
        var instances = gpu!.Instances;
        instances.Clear();
        opaqueGroups.Clear();
        outlineGroups.Clear();
        outlined.Clear();
        var items = opaque.Items;
        for (int i = 0; i < opaque.Count; i++)
        {
            ref readonly var item = ref items[i];
            var material = item.Material!;
            ref var instance = ref instances.Add();
            if (!instance.SetPlacement(item.World))
            {
                instances.RemoveLast();
                continue;
            }

            SetMaterial(ref instance, material);
            opaqueGroups.Append(item.Mesh!, material.MainTexture, instances.Count - 1, item.Depth);
            if (((MeshRenderer)item.Renderer).Outline)
            {
                outlined.Add(item);
            }
        }

        outlined.SortByMesh();
        var outlinedItems = outlined.Items;
        for (int i = 0; i < outlined.Count; i++)
        {
            ref readonly var item = ref outlinedItems[i];
            var renderer = (MeshRenderer)item.Renderer;
            ref var instance = ref instances.Add();
            instance.SetPlacement(item.World);
            instance.NormalRow0.W = renderer.OutlineWidth;
            instance.Color = renderer.OutlineColor.ToVector4();
            // The shell shows only as a thin band around the body, whose edge keeps the body's
            // roundness: it is drawn from the next coarser copy where there is one.
            outlineGroups.Append(item.Mesh!.LowDetail ?? item.Mesh, null, instances.Count - 1, item.Depth);
        }

        // Runs nearest first, so that what is hidden behind is rejected by the depth test before shading.
        opaqueGroups.SortNearestFirst();

        var seeThroughItems = seeThrough.Items;
        for (int i = 0; i < seeThrough.Count; i++)
        {
            ref readonly var item = ref seeThroughItems[i];
            if (item.Mesh == null)
            {
                continue;
            }

            // A flat (unplaceable) instance is kept so that see-through meshes match their slots; it draws nothing.
            ref var instance = ref instances.Add();
            if (!instance.SetPlacement(item.World))
            {
                instance = default;
            }

            SetMaterial(ref instance, item.Material!);
        }

        instances.Upload();
    }

    private static void SetMaterial(ref MeshInstance instance, Material material)
    {
        instance.Color = material.Color.ToVector4();
        // Packed as the vertex shader reads it: uv × zw + xy. An offset of 0.25 with a scale of
        // 0.5 maps u = 1 to 0.75.
        instance.UvTransform = new Vector4(material.TextureOffset.X, material.TextureOffset.Y, material.TextureScale.X, material.TextureScale.Y);
        // The unused fourth components of the normal rows carry greyscale amount, emission and lit
        // amount to the fragment shader. Lit 0 shows the plain base colour plus emission; 1
        // applies the light fully.
        instance.NormalRow0.W = material.EffectAmount;
        instance.NormalRow1.W = material.Emission;
        instance.NormalRow2.W = material.Lit ? 1f : 0f;
    }

    private void SetLight()
    {
        DirectionalLight? light = null;
        // Only one sun is supported: the first enabled light in registration order. Without one,
        // the default direction, white light and default ambient are used.
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled)
            {
                light = lights[i];
                break;
            }
        }

        Vector3 direction = light != null ? light.Transform.Forward : DefaultLightDirection;
        Color color = light != null ? light.Color * light.Intensity : Color.White;
        Color ambient = light?.AmbientColor ?? DefaultAmbient;
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        Matrix4x4 viewProjection = RaylibFrame.ToGpu(view.ViewMatrix * view.Projection);
        SetToonUniforms(gpu!.Toon, gpu.ToonLocations, direction, color, ambient, viewProjection);
        SetToonUniforms(gpu.ToonUntextured, gpu.ToonUntexturedLocations, direction, color, ambient, viewProjection);
        // A uniform is written to the program in use, so the outline program has to be bound
        // first.
        Rlgl.EnableShader(gpu.Outline.Id);
        Rlgl.SetUniformMatrix(gpu.OutlineViewProjection, viewProjection);
        Rlgl.DisableShader();
    }

    private void SetToonUniforms(Shader shader, ToonUniforms loc, Vector3 direction, Color color, Color ambient, Matrix4x4 viewProjection)
    {
        // Negated because the shader wants the direction towards the light. Light shining straight
        // down, (0, -1, 0), becomes (0, 1, 0), and an upward normal then gets the full value of 1.
        Raylib.SetShaderValue(shader, loc.LightDirection, RaylibFrame.ToRaylib(-Vector3.Normalize(direction)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.LightColor, new Vector3(color.R, color.G, color.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.ViewPosition, RaylibFrame.ToRaylib(view.Position), ShaderUniformDataType.Vec3);
        // Writes to the program in use, which the SetShaderValue calls above have made this
        // shader; it has to stay after them.
        Rlgl.SetUniformMatrix(loc.ViewProjection, viewProjection);
    }

    /// <summary>Binds the toon program for a texture (or the untextured one) and the texture itself.</summary>
    private void UseToon(Texture2D? texture)
    {
        var gpuResources = gpu!;
        // The untextured program has no texture lookup, so no texture is bound for it.
        if (texture == null)
        {
            Rlgl.EnableShader(gpuResources.ToonUntextured.Id);
            return;
        }

        Rlgl.EnableShader(gpuResources.Toon.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(gpuResources.GetTexture(texture).Id);
    }

    private void DrawOpaque()
    {
        var gpuResources = gpu!;
        var groups = opaqueGroups.Items;
        for (int i = 0; i < opaqueGroups.Count; i++)
        {
            ref readonly var group = ref groups[i];
            // Each run has a single texture, so program and texture are set once and every
            // instance of the run is drawn in one call.
            UseToon(group.Texture);
            gpuResources.Instances.Draw(gpuResources.GetMesh(group.Mesh), group.First, group.Count);
            meshCount += group.Count;
            meshDrawCalls++;
        }

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawOutlines()
    {
        var gpuResources = gpu!;
        // Only the far side of the swollen mesh is drawn. Where the mesh itself is in front, the
        // depth left by the opaque pass hides it, and just the rim stays visible; this is why
        // outlines come after the opaque meshes.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableShader(gpuResources.Outline.Id);
        var groups = outlineGroups.Items;
        for (int i = 0; i < outlineGroups.Count; i++)
        {
            ref readonly var group = ref groups[i];
            gpuResources.Instances.Draw(gpuResources.GetMesh(group.Mesh), group.First, group.Count);
            outlineCount += group.Count;
            meshDrawCalls++;
        }

        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
    }

    private void DrawSeeThrough()
    {
        // See-through things are still tested against opaque depth but do not write their own, so
        // they cannot hide one another; the sorted order does the layering. Culling is off so that
        // flat quads show from both sides.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // See-through mesh instances follow the opaque and outline ones, in this order.
        int nextInstance = opaqueGroups.InstanceCount + outlineGroups.InstanceCount;
        var items = seeThrough.Items;
        for (int i = 0; i < seeThrough.Count; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Renderer.Kind)
            {
                case RendererKind.Mesh:
                    // Steps the counter for meshes only, matching the slots PrepareInstances wrote
                    // from this same list; re-sorting the list between the two would give meshes
                    // each other's placement.
                    DrawSeeThroughMesh(in item, nextInstance++);
                    break;
                case RendererKind.Sprite:
                    DrawSprite((SpriteRenderer)item.Renderer);
                    break;
                case RendererKind.Particles:
                    DrawParticles((ParticleSystem)item.Renderer);
                    break;
                case RendererKind.Line:
                    DrawLine((LineRenderer)item.Renderer);
                    break;
                case RendererKind.Trail:
                    DrawTrail((TrailRenderer)item.Renderer);
                    break;
                case RendererKind.Decal:
                    DrawDecal((Decal)item.Renderer);
                    break;
            }

            seeThroughCount++;
        }

        // The queued quads must be drawn while depth writes and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSeeThroughMesh(in DrawItem item, int instance)
    {
        var gpuResources = gpu!;
        // Quads queued so far lie behind this mesh in drawing order, but the mesh is drawn at
        // once; without the flush they would land on top of it.
        Rlgl.DrawRenderBatchActive();
        SetAdditive(false);
        // Closed meshes show their front faces only, unlike the quads around them, so culling is
        // on just for this call.
        Rlgl.EnableBackfaceCulling();
        UseToon(item.Material!.MainTexture);
        gpuResources.Instances.Draw(gpuResources.GetMesh(item.Mesh!), instance, 1);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableBackfaceCulling();
        meshCount++;
        meshDrawCalls++;
    }

    // ----- quads through raylib's batch (positions given in the world frame)

    private void BeginQuads(Texture2D? texture, bool additive) => BeginQuads(gpu!.GetTexture(texture).Id, additive);

    private void BeginQuads(uint textureId, bool additive)
    {
        // Set before the quads begin, because a change of blend mode sends the queued batch.
        SetAdditive(additive);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetAdditive(bool additive)
    {
        if (additive != additiveBlend)
        {
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            additiveBlend = additive;
        }
    }

    /// <summary>Corners in order around the quad, with their texture coordinates and colours.</summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvC, RColor colorAb, RColor colorCd)
    {
        // Makes room for all four corners beforehand, so a full batch is sent between quads and
        // not in the middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        // The first two corners share one u and one colour, the last two the other, so a ribbon
        // can blend its colour along its length while v runs across it.
        Vertex(a, uvA.X, uvA.Y, colorAb);
        Vertex(b, uvA.X, uvC.Y, colorAb);
        Vertex(c, uvC.X, uvC.Y, colorCd);
        Vertex(d, uvC.X, uvA.Y, colorCd);
    }

    private static void Vertex(Vector3 world, float u, float v, RColor color)
    {
        // Raylib attaches the current colour and texture coordinate to a vertex when its position
        // is given, so the position comes last.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        // The negated z mirrors the left-handed world frame into raylib's; quad positions must
        // stay in the world frame up to here.
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }

    private void Rectangle(Vector3 center, Vector3 halfRight, Vector3 halfUp, Vector2 uvMin, Vector2 uvMax, RColor color) =>
        Quad(center - halfRight - halfUp, center - halfRight + halfUp, center + halfRight + halfUp, center + halfRight - halfUp,
            uvMin, uvMax, color, color);

    private void DrawSprite(SpriteRenderer sprite)
    {
        var t = sprite.Transform;
        Vector3 scale = t.LossyScale;
        float w = sprite.Size.X * scale.X, h = sprite.Size.Y * scale.Y;
        Vector3 right = sprite.FaceCamera ? view.Right : t.Right;
        Vector3 up = sprite.FaceCamera ? view.Up : t.Up;
        // Moves from the pivot to the middle of the sprite. With a width of 2 and a pivot x of 0,
        // the centre lies 1 to the right, so the left edge sits on the object's position.
        Vector3 center = t.Position + right * (w * (0.5f - sprite.Pivot.X)) + up * (h * (0.5f - sprite.Pivot.Y));
        Vector2 uvMin = sprite.UvOffset, uvMax = sprite.UvOffset + sprite.UvScale;
        // Flipping swaps the u range and leaves the corners alone, so the sprite stays in place
        // whatever its pivot.
        if (sprite.FlipX)
        {
            (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        }

        BeginQuads(sprite.Texture, sprite.Additive);
        Rectangle(center, right * (w * 0.5f), up * (h * 0.5f), uvMin, uvMax, ToRaylib(sprite.Color));
        EndQuads();
    }

    private void DrawDecal(Decal decal)
    {
        var t = decal.Transform;
        Vector3 scale = t.LossyScale;
        var material = decal.Material ?? defaultMaterial;
        var color = material.Color;
        // The fade scales a local colour, so the material, which other renderers may share, keeps
        // its own.
        color = color.WithAlpha(color.A * decal.Fade);
        // Raises the decal off its surface, against its forward direction, so that it does not
        // fight with the surface in the depth test.
        Vector3 center = t.Position - t.Forward * decal.SurfaceOffset;
        Vector2 uvMin = material.TextureOffset, uvMax = material.TextureOffset + material.TextureScale;
        BeginQuads(material.MainTexture, false);
        Rectangle(center, t.Right * (decal.Size.X * scale.X * 0.5f), t.Up * (decal.Size.Y * scale.Y * 0.5f), uvMin, uvMax,
            ToRaylib(color));
        EndQuads();
    }

    private void DrawParticles(ParticleSystem system)
    {
        var state = system.State;
        BeginQuads(system.Texture ?? gpu!.SoftDot, system.Additive);
        for (int i = 0; i < state.Count; i++)
        {
            ref readonly var p = ref state.Particles[i];
            if (!ParticleInView(system, p, out Vector3 position, out float half))
            {
                continue;
            }

            float angle = p.Rotation * MathUtil.Deg2Rad;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            Vector3 right = (view.Right * cos + view.Up * sin) * half;
            Vector3 up = (view.Up * cos - view.Right * sin) * half;
            Rectangle(position, right, up, Vector2.Zero, Vector2.One, ToRaylib(system.ColorOf(p)));
        }

        EndQuads();
    }

    /// <summary>
    /// Whether a particle's quad (half its size each way from its centre, turned any way) reaches
    /// into the view: the zombies' trail and fall particles mostly follow zombies out of view, and
    /// each quad drawn costs a dozen calls into the library.
    /// </summary>
    private bool ParticleInView(ParticleSystem system, in Particle particle, out Vector3 position, out float half)
    {
        half = system.SizeOf(particle) * 0.5f;
        position = system.WorldPosition(particle);
        return half > 0f && InView(position, half * 1.4143f, out _);
    }

    /// <summary>For tests, without a window: how many of a system's particles <paramref name="camera"/> would draw into a game area of the given size.</summary>
    internal int ParticlesShown(ParticleSystem system, Camera camera, float width, float height)
    {
        PrepareView(camera, new ScreenRect(0f, 0f, width, height));
        int shown = 0;
        var state = system.State;
        for (int i = 0; i < state.Count; i++)
        {
            shown += ParticleInView(system, state.Particles[i], out _, out _) ? 1 : 0;
        }

        view.Valid = false;
        return shown;
    }

    private void DrawLine(LineRenderer line)
    {
        int count = line.PositionCount;
        // A loop repeats its first point at the end. Three points give four entries, 0, 1, 2, 0,
        // at t = 0, 1/3, 2/3 and 1.
        int total = line.Loop ? count + 1 : count;
        ribbon.Ensure(total);
        for (int i = 0; i < total; i++)
        {
            float t = total == 1 ? 0f : i / (float)(total - 1);
            ribbon.Points[i] = line.WorldPosition(i % count);
            // Width, colour and u follow the point's index and not the distance covered, so
            // unevenly spaced points stretch the blend and the texture.
            ribbon.Widths[i] = MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t);
            ribbon.Colors[i] = Color.Lerp(line.StartColor, line.EndColor, t);
            ribbon.Us[i] = t;
        }

        DrawRibbon(total, line.Texture, line.Additive);
    }

    private void DrawTrail(TrailRenderer trail)
    {
        var points = trail.Points;
        double now = Engine.Time.Time;
        // Keeps the age division below away from zero.
        float lifetime = MathF.Max(0.0001f, trail.Lifetime);
        // One more than the recorded points, for the head.
        ribbon.Ensure(points.Count + 1);
        int n = 0;
        // From the object back along its path: the head, then the recorded points newest first.
        Vector3 previous = points.HeadPosition;
        AddTrailPoint(trail, ref n, points.HeadPosition, 0f);
        for (int i = points.Count - 1; i >= 0; i--)
        {
            var (position, time) = points[i];
            // Skips points closer than 0.0001 units (1e-8 squared) to the last one kept, such as a
            // point recorded where the object still is; they would give the ribbon no direction.
            if (Vector3.DistanceSquared(position, previous) < 1e-8f)
            {
                continue;
            }

            // Age runs from 0 at the head to 1 at the end of the lifetime: a point recorded 0.5
            // seconds ago with a lifetime of 2 gets 0.25. Width, colour and u all come from it.
            AddTrailPoint(trail, ref n, position, MathUtil.Clamp01((float)((now - time) / lifetime)));
            previous = position;
        }

        if (n >= 2)
        {
            DrawRibbon(n, trail.Texture, trail.Additive);
        }
    }

    private void AddTrailPoint(TrailRenderer trail, ref int n, Vector3 position, float age)
    {
        ribbon.Points[n] = position;
        ribbon.Widths[n] = trail.WidthAt(age);
        ribbon.Colors[n] = trail.ColorAt(age);
        ribbon.Us[n] = age;
        n++;
    }

    /// <summary>A strip through the ribbon buffer's points, each widened across the line of sight.</summary>
    private void DrawRibbon(int count, Texture2D? texture, bool additive)
    {
        var points = ribbon.Points;
        var sides = ribbon.Sides;
        // Used when the first point has no usable direction of its own.
        Vector3 lastSide = view.Up;
        for (int i = 0; i < count; i++)
        {
            // Direction from the previous point to the next, which smooths the corners; the index
            // limits make the end points use their single neighbour.
            Vector3 tangent = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
            // Perpendicular to both the path and the line to the eye, so the strip turns its flat
            // side to the camera.
            Vector3 side = Vector3.Cross(tangent, view.Position - points[i]);
            float length = side.Length();
            // A path pointing straight at the eye, or repeated points, give a cross product near
            // zero; the previous side is reused to avoid dividing by it.
            side = length > 1e-6f ? side / length : lastSide;
            lastSide = side;
            sides[i] = side * (ribbon.Widths[i] * 0.5f);
        }

        BeginQuads(texture, additive);
        for (int i = 0; i + 1 < count; i++)
        {
            Vector3 p0 = points[i], p1 = points[i + 1];
            Vector3 s0 = sides[i], s1 = sides[i + 1];
            Quad(p0 - s0, p0 + s0, p1 + s1, p1 - s1, new Vector2(ribbon.Us[i], 0f), new Vector2(ribbon.Us[i + 1], 1f),
                ToRaylib(ribbon.Colors[i]), ToRaylib(ribbon.Colors[i + 1]));
        }

        EndQuads();
    }

    // ----- texts

    private void DrawTextMesh(TextMesh text)
    {
        var t = text.Transform;
        // Only the vertical scale counts, so letters keep their proportions under uneven scaling.
        float size = text.CharacterSize * MathF.Abs(t.LossyScale.Y);
        Vector3 right = text.FaceCamera ? view.Right : t.Right;
        Vector3 up = text.FaceCamera ? view.Up : t.Up;
        var color = text.Color;
        // Outline width and letter spacing are fractions of the letter size and are turned into
        // world units here. Line spacing is passed on as a plain factor, as EmitGlyphs multiplies
        // it by the size.
        DrawText(text.Text, t.Position, right, up, size, color, text.Alignment, text.OutlineWidth * size,
            text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A), text.LetterSpacing * size, text.LineSpacing);
        textCount++;
    }

    private void DrawTextParticles(ParticleSystem system)
    {
        var state = system.State;
        string word = system.Text!;
        for (int i = 0; i < state.Count; i++)
        {
            ref readonly var p = ref state.Particles[i];
            float size = system.SizeOf(p);
            if (size <= 0f)
            {
                continue;
            }

            var color = system.ColorOf(p);
            // The outline's alpha is multiplied by the particle's, so both fade together.
            var outline = system.TextOutlineColor;
            DrawText(word, system.WorldPosition(p), view.Right, view.Up, size, color, TextAlignment.Center,
                system.TextOutlineWidth * size, outline.WithAlpha(outline.A * color.A), 0f, 1f);
            textCount++;
        }
    }

    // Eight directions around a letter for its outline copies.
    private static ReadOnlySpan<float> OutlineDirections => new[]
    {
        1f, 0f, 0.7071f, 0.7071f, 0f, 1f, -0.7071f, 0.7071f, -1f, 0f, -0.7071f, -0.7071f, 0f, -1f, 0.7071f, -0.7071f,
    };

    private void DrawText(string text, Vector3 anchor, Vector3 right, Vector3 up, float size, Color color,
        TextAlignment alignment, float outline, Color outlineColor, float letterSpacing, float lineSpacing)
    {
        // A text nearer than the near plane, or behind the camera, counts as being on that plane,
        // which keeps the division below from giving a negative or huge size.
        float depth = MathF.Max(view.Near, DepthOf(anchor));
        // The letter's height in screen pixels decides the font. A size of 0.5 at depth 10 in a
        // view 720 high with a half-angle tangent of 0.5 gives 0.5 × 720 / (2 × 10 × 0.5) = 36
        // pixels.
        var font = gpu!.FontFor(size * view.PixelHeight / (2f * depth * view.TanHalf));
        BeginQuads(font.Texture.Id, false);
        if (outline > 0f)
        {
            var directions = OutlineDirections;
            var rayOutline = ToRaylib(outlineColor);
            for (int d = 0; d < directions.Length; d += 2)
            {
                // The directions come in x, y pairs of about length 1, so all eight copies lie at
                // the same distance. They are emitted before the letters, which then cover their
                // middles.
                Vector3 offset = (right * directions[d] + up * directions[d + 1]) * outline;
                EmitGlyphs(font, text, anchor + offset, right, up, size, rayOutline, alignment, letterSpacing, lineSpacing);
            }
        }

        EmitGlyphs(font, text, anchor, right, up, size, ToRaylib(color), alignment, letterSpacing, lineSpacing);
        EndQuads();
    }

    private void EmitGlyphs(in Font font, string text, Vector3 anchor, Vector3 right, Vector3 up, float size, RColor color,
        TextAlignment alignment, float letterSpacing, float lineSpacing)
    {
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float textureWidth = font.Texture.Width, textureHeight = font.Texture.Height;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        // Centres the whole block on the anchor. Two lines of size 1 with spacing 1.2 start at
        // (1.2 + 1) / 2 = 1.1; the second line spans -0.1 to -1.1.
        float lineTop = ((lines - 1) * size * lineSpacing + size) * 0.5f;
        int start = 0;
        // The equality lets a text that ends in a line break have its empty last line, matching
        // the line count above; the last pass sets start past the length and ends the loop.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            float width = MeasureLine(font, text, start, end, scale, letterSpacing);
            float pen = alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            for (int i = start; i < end; i++)
            {
                int index = gpu!.GlyphIndex(text[i]);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rec.Width > 0f && text[i] != ' ')
                {
                    // The quad grows by the font's padding on all sides, and the texture rectangle
                    // below grows by the same amount, so the letter keeps its size while its soft
                    // border is not cut off.
                    float left = pen + (glyph.OffsetX - pad) * scale;
                    float top = lineTop - (glyph.OffsetY - pad) * scale;
                    float w = (rec.Width + 2f * pad) * scale;
                    float h = (rec.Height + 2f * pad) * scale;
                    Vector3 topLeft = anchor + right * left + up * top;
                    var uvTopLeft = new Vector2((rec.X - pad) / textureWidth, (rec.Y - pad) / textureHeight);
                    var uvBottomRight = new Vector2((rec.X + rec.Width + pad) / textureWidth, (rec.Y + rec.Height + pad) / textureHeight);
                    // Corners: top left, bottom left, bottom right, top right (font atlases run top down).
                    Quad(topLeft, topLeft - up * h, topLeft - up * h + right * w, topLeft + right * w,
                        uvTopLeft, uvBottomRight, color, color);
                }

                // Spaces and empty glyphs draw nothing but still move the pen.
                pen += Advance(glyph, rec) * scale + letterSpacing;
            }

            lineTop -= size * lineSpacing;
            start = end + 1;
        }
    }

    private float MeasureLine(in Font font, string text, int start, int end, float scale, float letterSpacing)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            int index = gpu!.GlyphIndex(text[i]);
            // Spacing counts between letters only. Three letters advancing 1 each with a spacing
            // of 0.5 measure 4, so a trailing gap does not shift centred or right-aligned lines.
            width += Advance(font.Glyphs[index], font.Recs[index]) * scale + (i + 1 < end ? letterSpacing : 0f);
        }

        return width;
    }

    /// <summary>
    /// Some glyphs carry no advance; the width of their atlas rectangle stands in. The result is in
    /// font pixels, and callers scale it.
    /// </summary>
    private static float Advance(in GlyphInfo glyph, in Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding a half before truncating rounds to the nearest byte: 0.5 becomes 127.5 + 0.5 = 128.
    /// Clamping first keeps values above 1 from wrapping around.
    /// </summary>
    private static byte ToByte(float value) => (byte)(MathUtil.Clamp01(value) * 255f + 0.5f);

    // ----- helpers

    private struct View
    {
        public bool Valid;
        public Vector3 Position;
        public Quaternion Rotation;
        public Quaternion Inverse;
        public Vector3 Right;
        public Vector3 Up;
        public float Aspect;
        public float PixelHeight;
        public float TanHalf;
        public float Near;
        public float Far;
        public int Mask;
        public Matrix4x4 ViewMatrix;
        public Matrix4x4 Projection;
    }

    internal readonly record struct DrawItem(Renderer Renderer, Mesh? Mesh, Material? Material, float Depth, int Order, Matrix4x4 World);

    private readonly record struct MeshGroup(Mesh Mesh, Texture2D? Texture, int First, int Count, float Nearest);

    /// <summary>Runs of consecutive instances drawn with one call, kept from frame to frame.</summary>
    private sealed class GroupList
    {
        public MeshGroup[] Items = new MeshGroup[64];

        public int Count;

        /// <summary>
        /// Instances over all runs, which is also the number of slots this block fills;
        /// DrawSeeThrough adds two of these to find its first slot.
        /// </summary>
        public int InstanceCount;

        public void Clear()
        {
            // Drops the references as well as the count, so meshes and textures no longer in use
            // are not kept alive by old entries.
            Array.Clear(Items, 0, Count);
            Count = 0;
            InstanceCount = 0;
        }

        /// <summary>Adds an instance: to the last run when mesh and texture match, else as a new run.</summary>
        public void Append(Mesh mesh, Texture2D? texture, int instance, float depth)
        {
            InstanceCount++;
            if (Count > 0)
            {
                ref var last = ref Items[Count - 1];
                // A run is one draw call over neighbouring slots, so the instance must also come
                // straight after it: a run with First 4 and Count 3 accepts only instance 7.
                if (last.Mesh == mesh && last.Texture == texture && last.First + last.Count == instance)
                {
                    last = last with { Count = last.Count + 1, Nearest = MathF.Min(last.Nearest, depth) };
                    return;
                }
            }

            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }

            Items[Count++] = new MeshGroup(mesh, texture, instance, 1, depth);
        }

        public void SortNearestFirst() => Items.AsSpan(0, Count).Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
    }

    /// <summary>
    /// A list of draw items that keeps its storage from frame to frame. Its sorts order plain keys and
    /// indices and then move each item once, in place: comparing whole items moved each of them many
    /// times, which with a horde in view was a good part of collecting.
    /// </summary>
    internal sealed class DrawList
    {
        public DrawItem[] Items = new DrawItem[256];

        public int Count;

        private long[] keys = new long[256];
        private float[] depths = new float[256];
        private int[] order = new int[256];

        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
        }

        public void Add(in DrawItem item)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }

            Items[Count++] = item;
        }

        /// <summary>Opaque order: runs of one mesh and one texture (by identity), nearest first within a run.</summary>
        public void SortByMeshTextureAndDepth()
        {
            int n = Prepare();
            for (int i = 0; i < n; i++)
            {
                ref readonly var item = ref Items[i];
                keys[i] = ((long)RuntimeHelpers.GetHashCode(item.Mesh) << 32) | (uint)RuntimeHelpers.GetHashCode(item.Material?.MainTexture);
            }

            Array.Sort(keys, order, 0, n);
            for (int start = 0, end; start < n; start = end)
            {
                for (end = start + 1; end < n && keys[end] == keys[start]; end++)
                {
                }

                if (end - start > 1)
                {
                    for (int j = start; j < end; j++)
                    {
                        depths[j] = Items[order[j]].Depth;
                    }

                    Array.Sort(depths, order, start, end - start);
                }
            }

            Reorder(n);
        }

        /// <summary>Runs of one mesh (by identity), in no particular order within a run.</summary>
        public void SortByMesh()
        {
            int n = Prepare();
            for (int i = 0; i < n; i++)
            {
                keys[i] = RuntimeHelpers.GetHashCode(Items[i].Mesh);
            }

            Array.Sort(keys, order, 0, n);
            Reorder(n);
        }

        /// <summary>See-through order: by sorting order, then farthest first.</summary>
        public void SortBackToFront()
        {
            int n = Prepare();
            for (int i = 0; i < n; i++)
            {
                ref readonly var item = ref Items[i];
                keys[i] = ((long)item.Order << 32) | ~AscendingBits(item.Depth);
            }

            Array.Sort(keys, order, 0, n);
            Reorder(n);
        }

        // The bits of a float as an unsigned number that sorts as the float does.
        private static uint AscendingBits(float value)
        {
            uint bits = (uint)BitConverter.SingleToInt32Bits(value);
            return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        }

        private int Prepare()
        {
            int n = Count;
            if (keys.Length < n)
            {
                int size = Items.Length;
                keys = new long[size];
                depths = new float[size];
                order = new int[size];
            }

            for (int i = 0; i < n; i++)
            {
                order[i] = i;
            }

            return n;
        }

        // Moves the items into the sorted order (item i becomes the one at order[i]) in place, one
        // cycle of the permutation at a time; a finished entry of the order is marked with -1.
        private void Reorder(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (order[i] < 0)
                {
                    continue;
                }

                var first = Items[i];
                for (int j = i; ;)
                {
                    int k = order[j];
                    order[j] = -1;
                    if (k == i)
                    {
                        Items[j] = first;
                        break;
                    }

                    Items[j] = Items[k];
                    j = k;
                }
            }
        }
    }

    /// <summary>Points of the line or trail being drawn.</summary>
    private sealed class RibbonBuffer
    {
        public Vector3[] Points = new Vector3[64];
        public Vector3[] Sides = new Vector3[64];
        public float[] Widths = new float[64];
        public float[] Us = new float[64];
        public Color[] Colors = new Color[64];

        public void Ensure(int count)
        {
            if (count <= Points.Length)
            {
                return;
            }

            // At least doubles, so growing ribbons seldom reallocate: 65 points give 128 places,
            // 300 give 300. Old contents are not copied, so Ensure must come before filling, and
            // array references taken earlier are stale.
            int size = Math.Max(count, Points.Length * 2);
            Points = new Vector3[size];
            Sides = new Vector3[size];
            Widths = new float[size];
            Us = new float[size];
            Colors = new Color[size];
        }
    }

    /// <summary>The world texts, drawn in their own layer above the world and below the UI.</summary>
    private sealed class TextLayer(WorldRenderer owner) : IFrameDrawer
    {
        public int DrawLayer => DrawLayers.WorldText;

        public void DrawFrame(ScreenRect gameArea) => owner.DrawWorldTexts(gameArea);
    }
}

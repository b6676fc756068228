using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The catalogue gallery (--gallery): every piece of the Mall built at once, top to bottom, with
/// its name shown; the mouse wheel and the arrow keys scroll through it.
/// </summary>
internal static class GalleryScene
{
    public const int BuildIndex = 3;
    public const string Name = "Gallery";

    public static void Build(Engine engine)
    {
        var rig = LevelScene.BuildCameraRig(engine, 4f);
        LevelScene.BuildSun(engine);
        var scroller = rig.SceneObject.AddComponent<GalleryScroller>();
        if (engine.Options.FlagValues.TryGetValue(GameApp.GalleryDepthFlag, out string? depth) &&
            float.TryParse(depth, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float d))
        {
            scroller.StartDepth = d;
        }
        var utility = LevelScene.BuildLevel(engine, LevelUtility.LoadOrderType.AllSequential);
        utility.ShowLevelNumber = true;
        LevelScene.BuildItems(engine);
    }
}

/// <summary>Scrolls the gallery's camera: wheel, Up/Down (held), Page-like jumps with Left/Right.</summary>
internal sealed class GalleryScroller : Component
{
    public float Speed = 18f;

    /// <summary>A scripted position for screenshots: the camera starts this far down.</summary>
    public float StartDepth;

    protected override void Start()
    {
        if (StartDepth != 0f)
        {
            Transform.Position += new Vector3(0f, -StartDepth, 0f);
        }
    }

    protected override void Update()
    {
        float dy = Input.WheelDelta * 3f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W))
        {
            dy += Speed * Time.UnscaledDeltaTime;
        }

        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S))
        {
            dy -= Speed * Time.UnscaledDeltaTime;
        }

        if (Input.GetKeyDown(Key.Left))
        {
            dy += 12f;
        }

        if (Input.GetKeyDown(Key.Right))
        {
            dy -= 12f;
        }

        if (dy != 0f)
        {
            Transform.Position += new Vector3(0f, dy, 0f);
        }
    }
}

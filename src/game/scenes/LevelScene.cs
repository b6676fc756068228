using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The level assembly of a scene: the level controller with its generator, the item registry, and a camera rig to stream against.</summary>
internal static class LevelScene
{
    public const float CameraDistance = 20f;

    /// <summary>The level controller and generator, streaming the Mall.</summary>
    public static LevelUtility BuildLevel(Engine engine, LevelUtility.LoadOrderType loadOrder = LevelUtility.LoadOrderType.Normal)
    {
        var level = engine.CreateObject("LevelController");
        var utility = level.AddComponent<LevelUtility>();
        utility.LevelName = "Mall";
        utility.SpawnMask = Layers.SpawnIgnored;
        utility.LoadOrder = loadOrder;
        level.AddComponent<LevelGenerator>();
        return utility;
    }

    /// <summary>The item registry with the pickup templates.</summary>
    public static ItemController BuildItems(Engine engine)
    {
        var items = engine.CreateObject("ItemController").AddComponent<ItemController>();
        var resources = engine.Resources;
        items.CoinItem = resources.Load(MallItems.Folder + "Coin");
        items.MegaCoinItem = resources.Load(MallItems.Folder + "MegaCoin");
        items.HardCurrencyItem = resources.Load(MallItems.Folder + "HardCurrency");
        items.LetterItem = resources.Load(MallItems.Folder + "Letter");
        items.WoodBoxItem = resources.Load(MallProps.Objects + "Box");
        items.BrainItem = resources.Load(MallProps.Objects + "Brain");
        items.BalloonItem = resources.Load(MallProps.Objects + "Balloon");
        return items;
    }

    /// <summary>
    /// The camera rig (moved by the game) at a height, with the camera below it 20 in front of the
    /// building, seeing 15 units of height at z = 0.
    /// </summary>
    public static CameraController BuildCameraRig(Engine engine, float height)
    {
        var rig = engine.CreateObject("CameraRig");
        rig.Transform.Position = new Vector3(0f, height, 0f);
        var controller = rig.AddComponent<CameraController>();
        var camera = BuildCamera(engine, rig, MallSurfaces.Sky);
        controller.Camera = camera;
        controller.CameraShake = camera.SceneObject.AddComponent<CameraShake>();
        return controller;
    }

    /// <summary>The main camera below a parent (or at the root), 20 in front of the building, seeing 15 units of height at z = 0.</summary>
    public static Camera BuildCamera(Engine engine, SceneObject? parent, Color background)
    {
        var cameraObject = engine.CreateObject("Camera", parent);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = ShowcaseScene.FieldOfViewFor(CameraDistance);
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 80f;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>The sun: one warm directional light with a cool ambient.</summary>
    public static DirectionalLight BuildSun(Engine engine)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = ShowcaseScene.LookRotation(new Vector3(0.5f, -0.6f, 0.62f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF0D8");
        light.Intensity = 1.02f;
        light.AmbientColor = Color.FromHex("#5F5A84");
        return light;
    }
}

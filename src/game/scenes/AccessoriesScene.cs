using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The accessory gallery (--accessories): every accessory of the catalogue on a zombie of its own,
/// named below it, in a grid over a piece of wall; the figures turn slowly to show each from the side.
/// </summary>
internal static class AccessoriesScene
{
    public const int BuildIndex = 5;
    public const string Name = "Accessories";
    private const int Columns = 4;

    public static void Build(Engine engine)
    {
        var rig = engine.CreateObject("CameraRig");
        LevelScene.BuildCamera(engine, rig, Color.FromHex("#2B1D5C"));
        LevelScene.BuildSun(engine);

        var kit = new MallKit();
        var wall = engine.CreateObject("Wall");
        kit.Box(wall, "BackWall", new Vector3(0f, 0f, 1.6f), new Vector3(9f, 16f, 0.2f), kit.BackdropAlt, outline: false);

        var accessories = engine.CreateObject("AccessoryController").AddComponent<AccessoryController>();
        accessories.accessories = AccessoryModels.Catalogue(engine.Resources);
        var figures = new FigureKit();
        var looks = new[] { Figures.Teal, Figures.Purple, Figures.Orange };
        int count = accessories.accessories.Count;
        int rows = (count + Columns - 1) / Columns;
        for (int i = 0; i < count; i++)
        {
            var accessory = accessories.accessories[i];
            var cell = new Vector3((i % Columns - (Columns - 1) * 0.5f) * 2.05f, 6f - (i / Columns) * (11.2f / (rows - 1)), 0f);
            var root = engine.CreateObject(accessory.Name);
            root.Transform.Position = cell + new Vector3(0f, -0.9f, 0f);
            root.Transform.LocalScale = new Vector3(1.45f);
            var figure = Figures.Build(root, figures, looks[i % looks.Length]);
            AccessorySlots.Attach(root, figure.Body, AccessorySlots.Zombie, isRandomAccessorySet: false);
            root.AddComponent<AccessoryShowcase>().Accessory = accessory;

            var label = engine.CreateObject("Label" + i).AddComponent<TextMesh>();
            label.Transform.Position = cell + new Vector3(0f, -1.1f, -1.3f);
            label.CharacterSize = 0.26f;
            label.Color = Color.White;
            label.OutlineWidth = 0.12f;
            label.Text = accessory.Name;
        }
    }
}

/// <summary>Puts one accessory on its gallery figure and turns the figure slowly to and fro.</summary>
internal sealed class AccessoryShowcase : Component
{
    public Accessory? Accessory;

    private float age;

    protected override void Start() => GetComponent<CharacterAccessory>()?.ChangeAccessory(Accessory, false);

    protected override void Update()
    {
        age += Time.UnscaledDeltaTime;
        Transform.LocalRotation = MathUtil.Euler(0f, 35f * MathF.Sin(age * 0.8f + Transform.Position.X), 0f);
    }
}

/*
 * Builds a running level scene for the level tests and supplies the templates it is made of. The
 * constructor fills the engine's resources, loads the scene in one callback and runs a frame, so a
 * test receives objects that have already been through a step. Tests then move the rig and step
 * the harness, directly or through StreamOne, and read the state held by Utility and Generator.
 * The static template builders also serve tests that hand pieces straight to the pool. Disposing
 * the fixture disposes the harness.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

/// <summary>
/// A small catalogue in code ("Levels/Test/..."), pieces 10 units tall, and a scene with the level
/// controller and generator, a camera rig, the round and the item registry.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float PieceHeight = 10f;

    /// <summary>
    /// GameData.CurrentGameData is static, so each fixture installs a new one, and does so before
    /// the scene is loaded. With buildCatalogue false nothing is registered under "Levels/Test/",
    /// which suits tests that pass their own templates.
    /// </summary>
    public LevelFixture(bool tutorial = false, int totalRounds = 0, Action<LevelUtility>? configure = null,
        int levelHeight = 300, bool buildCatalogue = true)
    {
        Harness = new EngineHarness(seed: 11);
        GameData.CurrentGameData = new GameData { IsTutorialEnabled = tutorial, TotalRoundAmount = totalRounds };
        if (buildCatalogue)
        {
            RegisterCatalogue(Harness.Engine.Resources);
        }

        Harness.LoadScene(e =>
        {
            Rig = e.CreateObject("CameraRig").AddComponent<CameraController>();
            var round = e.CreateObject("RoundController").AddComponent<RoundController>();
            round.levelHeights = new List<int> { levelHeight, levelHeight };
            Items = e.CreateObject("ItemController").AddComponent<ItemController>();
            Items.CoinItem = ItemTemplate<Coin>("Coin");
            Items.MegaCoinItem = ItemTemplate<Coin>("MegaCoin");
            Items.HardCurrencyItem = ItemTemplate<HardCurrency>("HardCurrency");
            Items.LetterItem = ItemTemplate<Letter>("Letter");
            var level = e.CreateObject("LevelController");
            Utility = level.AddComponent<LevelUtility>();
            Utility.LevelName = "Test";
            // Runs after LevelName is set, so it can override it, and before LevelGenerator is
            // added, so the generator is never attached to an unconfigured utility.
            configure?.Invoke(Utility);
            Generator = level.AddComponent<LevelGenerator>();
        });
        Harness.Step();
    }

    public EngineHarness Harness { get; }

    public CameraController Rig { get; private set; } = null!;

    public ItemController Items { get; private set; } = null!;

    public LevelUtility Utility { get; private set; } = null!;

    public LevelGenerator Generator { get; private set; } = null!;

    /// <summary>
    /// A lazy query: each enumeration reads the pieces in use at that moment. Copy it to a list
    /// before stepping if old and new names are to be compared.
    /// </summary>
    public IEnumerable<string> CurrentNames => Utility.CurrentLevels.Select(l => l.SceneObject.Name);

    public void MoveCamera(float height) => Rig.Transform.Position = new Vector3(0f, height, 0f);

    /// <summary>Moves the camera below the second piece in use and runs one frame.</summary>
    public void StreamOne()
    {
        // Needs at least two pieces in use and a Target on the second. With that Target at y = -20
        // the camera goes to -20.1, just past the piece's lower end.
        MoveCamera(Utility.CurrentLevels[1].Target!.Position.Y - 0.1f);
        Harness.Step();
    }

    public static void RegisterCatalogue(ResourceRegistry resources)
    {
        for (int d = 1; d <= 5; d++)
        {
            for (int i = 0; i < 2; i++)
            {
                // Declared inside the loop, so each factory captures its own name; d = 3, i = 1
                // gives "Levels/Test/3/3_Piece1".
                string name = $"{d}_Piece{i}";
                resources.Register($"Levels/Test/{d}/{name}", () => Piece(name, "Coin", "Human", "MegaCoin"));
            }
        }

        foreach (var (folder, names) in new[]
                 {
                     ("Start", new[] { "Start0", "Start1", "Start2" }),
                     ("Tutorial", new[] { "Tutorial0", "Tutorial1", "Tutorial2", "Tutorial3", "Tutorial4" }),
                     ("0", new[] { "0_Shaft" }),
                     ("Continue", new[] { "Continue0" }),
                     ("Empty", new[] { "Empty0" }),
                 })
        {
            foreach (string name in names)
            {
                resources.Register($"Levels/Test/{folder}/{name}", () => Piece(name, "Coin"));
            }
        }

        resources.Register("Levels/Test/Walls/Wall", () => Prop("Wall"));
        resources.Register("Levels/Test/Backgrounds/Background", () => Prop("Background"));
        resources.Register("Levels/Test/Humans/Human", () =>
        {
            var human = SceneObject.CreateTemplate("Human");
            human.AddComponent<Human>();
            return human;
        });
    }

    /// <summary>A piece: root with handler, Linker, Target 10 below, and one marker per tag.</summary>
    public static SceneObject Piece(string name, params string[] markerTags)
    {
        var root = SceneObject.CreateTemplate(name);
        var linker = root.CreateChild("Linker");
        var target = linker.CreateChild("Target");
        target.Transform.LocalPosition = new Vector3(0f, -PieceHeight, 0f);
        for (int i = 0; i < markerTags.Length; i++)
        {
            var marker = linker.CreateChild("Marker" + i);
            marker.Tag = markerTags[i];
            // Markers sit halfway down the piece, one unit apart from x = -1: three tags land at
            // -1, 0 and 1.
            marker.Transform.LocalPosition = new Vector3(i - 1f, -5f, 0f);
        }

        // Attached last, when Linker, Target and the markers are already in place.
        root.AddComponent<LevelHandler>();
        return root;
    }

    private static SceneObject Prop(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var linker = root.CreateChild("Linker");
        linker.CreateChild("Panel");
        linker.CreateChild("Trim");
        return root;
    }

    private static SceneObject ItemTemplate<T>(string name) where T : Item, new()
    {
        var template = SceneObject.CreateTemplate(name);
        var item = template.AddComponent<T>();
        // Both coin templates carry a Coin component, so the name decides which becomes the mega
        // coin; the flag and the item type are set together to agree.
        if (item is Coin coin && name == "MegaCoin")
        {
            coin.IsMegaCoin = true;
            coin.ItemType = ItemType.MegaCoin;
        }

        return template;
    }

    public void Dispose() => Harness.Dispose();
}

/*
 * Covers accessories at two levels. The first class uses a small scene built by its Fixture, with
 * one slotted figure, to check the catalogue, slot filling, dimming, preview cards and the random
 * pick. The second starts the main scene from a prepared save and follows accessories from humans
 * to zombies and from the worn character to the horde. Both judge the outcome by what a figure
 * shows, through ShownSlots and SlotRenderer, and by the set it reports in CurrentAccessorySet.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

/// <summary>The accessory catalogue, a figure's six slots and the hand-over from a bitten human to its zombie.</summary>
public class AccessoryTests
{
    /// <summary>
    /// A scene with the game's accessory catalogue, a character catalogue holding a rare character
    /// with a top hat, a rare one without an accessory and a common one, and one zombie figure with slots.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The initialiser of Game runs before this body, so the harness already exists here.
        /// Controller and Figure are filled by the scene builder and stay null until the scene has
        /// loaded, which is why the constructor loads it and steps once before a test can use them.
        /// </summary>
        public Fixture()
        {
            Game.Engine.Scenes.Register(9, "Accessories", e =>
            {
                var characters = e.CreateObject("CharacterController").AddComponent<CharacterController>();
                characters.Characters.Add(new Character { Type = CharacterType.Zombie });
                characters.Characters.Add(new Character { Type = CharacterType.King, IsRare = true, AccessoryType = AccessoryType.TopHat });
                characters.Characters.Add(new Character { Type = CharacterType.Robot, IsRare = true });
                Controller = e.CreateObject("AccessoryController").AddComponent<AccessoryController>();
                Controller.accessories = AccessoryModels.Catalogue(e.Resources);
                var root = e.CreateObject("Figure");
                var figure = Figures.Build(root, new FigureKit(), Figures.Teal);
                Figure = AccessorySlots.Attach(root, figure.Body, AccessorySlots.Zombie, isRandomAccessorySet: false);
            });
            Game.Engine.Scenes.LoadSceneNow(9);
            Game.Step();
        }

        public GameHarness Game { get; } = new(startGame: false);

        public AccessoryController Controller { get; private set; } = null!;

        public CharacterAccessory Figure { get; private set; } = null!;

        public Accessory Get(AccessoryType type) => Controller.GetAccessory(type)!;

        /// <summary>
        /// A lazy query: each enumeration reads the log afresh, so it includes warnings logged
        /// since the last one, in log order.
        /// </summary>
        public IEnumerable<string> Warnings => Game.LogEntries.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TheCatalogueHoldsEveryTypeInOrderEachShowableInItsOwnSlot()
    {
        using var f = new Fixture();
        var catalogue = f.Controller.Accessories;
        // Entry i must have type value i, from 0 to 21, which rules out gaps, duplicates and a
        // changed order in one comparison.
        Assert.Equal(Enumerable.Range(0, 22), catalogue.Select(a => (int)a.Type));
        Assert.All(catalogue, a => Assert.True(a.IsShowable && a.Name.Length > 0 && a.Description.Length > 0, a.Type.ToString()));
        Assert.Equal(22, catalogue.Select(a => a.Mesh).Distinct().Count());
        Assert.Equal(AccessoryCategory.Eyewear, f.Get(AccessoryType.NerdGlasses).Category);
        Assert.Equal(AccessoryCategory.Back, f.Get(AccessoryType.Backpack).Category);
    }

    [Fact]
    public void RareModeShowsOnlyARareCharactersSignatureAccessory()
    {
        using var f = new Fixture();
        // The bread is put on first so that the change to the King has something to clear. The
        // mesh check below then tells his top hat from any other headwear.
        f.Figure.ChangeAccessory(f.Get(AccessoryType.Bread), true);
        f.Figure.ChangeAccessory(CharacterType.King);
        Assert.Equal(new[] { AccessoryCategory.Headwear }, f.Figure.ShownSlots());
        Assert.Same(f.Get(AccessoryType.TopHat).Mesh, f.Figure.SlotRenderer(AccessoryCategory.Headwear)!.Mesh);

        f.Figure.ChangeAccessory(CharacterType.Zombie);
        Assert.Empty(f.Figure.ShownSlots());

        // A rare character without an accessory does not keep the previous character's.
        f.Figure.ChangeAccessory(CharacterType.King);
        f.Figure.ChangeAccessory(CharacterType.Robot);
        Assert.Empty(f.Figure.ShownSlots());
        // Looking up the type None logs a warning, as TheRandomPickAndItsWarnings shows, so an
        // empty log means that characters without an accessory are handled without such a failed
        // lookup.
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void ASetFillsOnlyTheSlotsItCoversAndOneAccessoryAloneClearsTheOthers()
    {
        using var f = new Fixture();
        f.Figure.ChangeAccessory(f.Get(AccessoryType.Fedora), false);
        // Only the back entry is given. The entries left at their defaults must not clear the
        // fedora already in the headwear slot.
        f.Figure.ChangeAccessorySet(new AccessorySet { BackAccessory = f.Get(AccessoryType.Backpack) });
        Assert.Equal(new[] { AccessoryCategory.Headwear, AccessoryCategory.Back }, f.Figure.ShownSlots());
        Assert.Same(f.Get(AccessoryType.Fedora).Mesh, f.Figure.SlotRenderer(AccessoryCategory.Headwear)!.Mesh);
        Assert.Equal(AccessoryType.Backpack, f.Figure.CurrentAccessorySet.BackAccessory.Type);

        // The second argument decides what happens to the other slots: true keeps them, so the
        // phone makes three with the fedora and the backpack, while false empties them, so the
        // ukulele is left alone in front.
        f.Figure.ChangeAccessory(f.Get(AccessoryType.Phone), true);
        Assert.Equal(3, f.Figure.ShownSlots().Count());
        f.Figure.ChangeAccessory(f.Get(AccessoryType.Ukulele), false);
        Assert.Equal(new[] { AccessoryCategory.Front }, f.Figure.ShownSlots());

        // Unusable requests are ignored.
        f.Figure.ChangeAccessory(new Accessory(), false);
        f.Figure.ChangeAccessory(null, false);
        f.Figure.ChangeAccessorySet(null);
        // Passing false would clear the other slots for a usable accessory, so the ukulele still
        // showing proves that the ignored calls changed nothing at all.
        Assert.Equal(new[] { AccessoryCategory.Front }, f.Figure.ShownSlots());
        f.Figure.RemoveAccessories();
        Assert.Empty(f.Figure.ShownSlots());
    }

    [Fact]
    public void GreyingOutAndBackLeavesWhiteAndNoGreyscale()
    {
        using var f = new Fixture();
        f.Figure.ChangeAccessory(f.Get(AccessoryType.Sombrero), true);
        f.Figure.ChangeAccessory(f.Get(AccessoryType.VikingSword), true);
        var hat = f.Figure.SlotRenderer(AccessoryCategory.Headwear)!;
        var sword = f.Figure.SlotRenderer(AccessoryCategory.RightHand)!;
        // Taken before dimming, to check later that the figure's slots are tinted through a
        // material other than the catalogue's. Were it shared, one greyed figure would grey the
        // accessory wherever that material is used.
        var shared = f.Get(AccessoryType.Sombrero).Renderer!.SharedMaterial!;

        // Dimming sets two things, a half-grey colour with full alpha and an effect amount of 0.5.
        // Both have to be undone, or the accessory would stay dark or partly grey after unlocking.
        f.Figure.DimAccessories(true);
        Assert.All(new[] { hat, sword }, r =>
        {
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), r.SharedMaterial!.Color);
            Assert.Equal(0.5f, r.SharedMaterial.GetFloat(Material.EffectAmountProperty));
        });
        Assert.Equal(Color.White, shared.Color); // the catalogue's material is not touched

        f.Figure.DimAccessories(false);
        Assert.All(new[] { hat, sword }, r =>
        {
            Assert.Equal(Color.White, r.SharedMaterial!.Color);
            Assert.Equal(0f, r.SharedMaterial.GetFloat(Material.EffectAmountProperty));
        });
    }

    [Fact]
    public void APreviewCardWearsItsRareCharactersAccessoryGreyedOutWhileLocked()
    {
        using var f = new Fixture();
        // The card sits on the figure's own object, so its character changes and its locking show
        // in that figure's slots.
        var card = f.Figure.SceneObject.AddComponent<CharacterGUI>();
        card.Initialize(CharacterType.King, CharacterPhysiqueType.DefaultMale, isRare: true);
        card.LockCharacter();
        var hat = f.Figure.SlotRenderer(AccessoryCategory.Headwear)!;
        Assert.Equal(new[] { AccessoryCategory.Headwear }, f.Figure.ShownSlots());
        Assert.Equal(0.5f, hat.SharedMaterial!.GetFloat(Material.EffectAmountProperty));
        Assert.Equal(0.5f, hat.SharedMaterial.Color.R);

        card.UnlockCharacter();
        Assert.Equal(Color.White, hat.SharedMaterial.Color);
        Assert.Equal(0f, hat.SharedMaterial.GetFloat(Material.EffectAmountProperty));
        card.ChangeCharacter(CharacterType.Zombie, CharacterPhysiqueType.DefaultMale);
        Assert.Empty(f.Figure.ShownSlots());
    }

    [Fact]
    public void TheRandomPickAndItsWarnings()
    {
        using var f = new Fixture();
        f.Controller.forceSingleAccessory = true;
        // 40 lies outside the catalogue's 0 to 21. A forced pick then falls back to BillHat, and
        // does so without a warning, as the list at the end of the test confirms.
        f.Controller.forceSingleAccessoryType = (AccessoryType)40;
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(AccessoryType.BillHat, f.Controller.GetRandomAccessory()!.Type));

        f.Controller.forceSingleAccessory = false;
        // 200 draws over 22 types come to about nine for each, so every type is expected to turn
        // up.
        var drawn = Enumerable.Range(0, 200).Select(_ => f.Controller.GetRandomAccessory()!.Type).ToHashSet();
        Assert.Equal(22, drawn.Count);

        // This lookup returns null and logs the first of the three warnings expected below.
        Assert.Null(f.Controller.GetAccessory(AccessoryType.None));

        // A catalogue with a gap: picks that land in it find nothing.
        var holder = f.Game.Engine.CreateObject("Gappy");
        // The object stays inactive while its list and forced type are set, so that both are in
        // place when the component is activated.
        holder.SetActive(false);
        var gappy = holder.AddComponent<AccessoryController>();
        gappy.accessories = f.Controller.accessories.Where(a => a.Type != AccessoryType.Phone).ToList();
        gappy.forceSingleAccessory = true;
        gappy.forceSingleAccessoryType = AccessoryType.Phone;
        holder.SetActive(true);
        Assert.Null(gappy.GetRandomAccessory());
        gappy.forceSingleAccessory = false;
        // Draws until one lands in the gap. The loop ends at the first null, so it adds exactly
        // one warning however many draws it takes.
        while (gappy.GetRandomAccessory() != null)
        {
        }

        // Text and order are compared exactly: the lookup of None, the forced pick, then the
        // unforced one. The two Phone messages differ, which tells the two paths apart.
        Assert.Equal(new[]
        {
            "GetAccessory: No accessory of type: None found!",
            "GetRandomAccessory: No accessory of type: Phone found!",
            "GetRandomAccessory: No accessory of typePhone found!",
        }, f.Warnings);
    }
}

/// <summary>Accessories in a round: bitten humans pass theirs on in the random mode, and nothing passes in the others.</summary>
public class AccessoryRoundTests
{
    /// <summary>
    /// Starts a game from a save that has the tutorials off and the worn character both selected
    /// and purchased, and returns it in a fresh round played in the given mode. The mode can be set
    /// only once GameController exists, and by then the main scene has started, so the scene is
    /// loaded a second time to build a round under that mode. The caller owns the game and deletes
    /// its data folder.
    /// </summary>
    private static GameHarness RoundIn(AccessoryMode mode, CharacterType worn = CharacterType.Zombie)
    {
        string folder = TempFolder.Create();
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false, CharacterIndex = (int)worn };
        record.PurchasedCharacters.Add(new CharacterData((int)worn, true));
        File.WriteAllBytes(Path.Combine(folder, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        var game = new GameHarness(dataDirectory: folder);
        game.StartMainScene();
        GameController.Instance!.AccessoryMode = mode;
        // The old round is remembered because Instance may still refer to it while the reload is
        // pending. The wait below needs a different round with one player entity in it.
        var firstRound = RoundController.Instance;
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(game.Host.RunUntil(() => RoundController.Instance != firstRound && PlayerController.Instance is { PlayerEntitiesCount: 1 }, 20));
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The pool also holds humans that are not in play, hence the filter. ToList takes a snapshot,
    /// so infecting one human does not shift the others in the list.
    /// </summary>
    private static List<Infect> StandingHumans() =>
        LevelUtility.Instance!.PooledHumans.Select(h => h.GetComponent<Infect>()!).Where(h => h.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Lists the six slots in a fixed order, with None for an empty one, so that two sets can be
    /// compared entry by entry by type.
    /// </summary>
    private static AccessoryType[] Types(AccessorySet set) => new[]
    {
        set.HeadwearAccessory.Type, set.EyewearAccessory.Type, set.BackAccessory.Type,
        set.FrontAccessory.Type, set.LeftHandAccessory.Type, set.RightHandAccessory.Type,
    };

    [Fact]
    public void InRandomModeEachNewZombieWearsTheSetOfTheHumanItWas()
    {
        using var game = RoundIn(AccessoryMode.Random);
        var humans = StandingHumans();
        Assert.True(humans.Count >= 2, "fewer than two humans in the first pieces");
        var first = humans[0];
        // The types are copied before the bite, because the human draws a new accessory afterwards
        // and its current set could no longer serve as the expected value.
        var firstSet = Types(first.GetComponent<CharacterAccessory>()!.CurrentAccessorySet);
        Assert.Contains(firstSet, t => t != AccessoryType.None);
        // The second human must wear a different set. With equal sets, a zombie wrongly given the
        // first human's set again would go unnoticed.
        var second = humans.First(h => !Types(h.GetComponent<CharacterAccessory>()!.CurrentAccessorySet).SequenceEqual(firstSet));
        var secondSet = Types(second.GetComponent<CharacterAccessory>()!.CurrentAccessorySet);

        var horde = PlayerController.Instance!;
        first.InfectHuman();
        // A new zombie joins at the end of the list, so the last entity is the human just bitten.
        var firstZombie = horde.PlayerEntities[^1].GetComponent<CharacterAccessory>()!;
        Assert.Equal(firstSet, Types(firstZombie.CurrentAccessorySet));
        // The set alone is not enough: each entry other than None must also be visible in a slot.
        Assert.Equal(firstSet.Count(t => t != AccessoryType.None), firstZombie.ShownSlots().Count());

        second.InfectHuman();
        var secondZombie = horde.PlayerEntities[^1].GetComponent<CharacterAccessory>()!;
        Assert.Equal(secondSet, Types(secondZombie.CurrentAccessorySet));
        // Checked again after the second bite, since the first zombie would change too if both
        // held the same set object.
        Assert.Equal(firstSet, Types(firstZombie.CurrentAccessorySet));
        // The bitten human drew a new accessory for when it is met again.
        Assert.True(first.GetComponent<CharacterAccessory>()!.ShownSlots().Any());
        TempFolder.Delete(game.DataDirectory);
    }

    [Fact]
    public void InRareModeHumansWearNothingAndInfectionPassesNothing()
    {
        using var game = RoundIn(AccessoryMode.Rare);
        var humans = StandingHumans();
        Assert.NotEmpty(humans);
        Assert.All(humans, h => Assert.Empty(h.GetComponent<CharacterAccessory>()!.ShownSlots()));
        humans[0].InfectHuman();
        // The set recorded for the hand-over must be empty as well, not just the new zombie's
        // slots.
        Assert.All(Types(AccessoryController.Instance!.LastInfectionAccessorySet), t => Assert.Equal(AccessoryType.None, t));
        Assert.Empty(PlayerController.Instance!.PlayerEntities[^1].GetComponent<CharacterAccessory>()!.ShownSlots());
        TempFolder.Delete(game.DataDirectory);
    }

    [Fact]
    public void AWornRareCharacterDressesTheHordeAndALockedOneIsPreviewedGreyedOut()
    {
        using var game = RoundIn(AccessoryMode.Rare, worn: CharacterType.UncleSam);
        var horde = PlayerController.Instance!;
        var striped = AccessoryController.Instance!.GetAccessory(AccessoryType.TopHatUncleSam)!;
        // Adds a second zombie directly, so the check covers one that joins during the round as
        // well as the one it began with.
        horde.CreatePlayerEntity(new Vector3(1f, -2f, 0f), Quaternion.Identity, false);
        game.Step();
        Assert.All(horde.PlayerEntities, p =>
        {
            var worn = p.GetComponent<CharacterAccessory>()!;
            Assert.Equal(new[] { AccessoryCategory.Headwear }, worn.ShownSlots());
            Assert.Same(striped.Mesh, worn.SlotRenderer(AccessoryCategory.Headwear)!.Mesh);
            Assert.Equal(Color.White, worn.SlotRenderer(AccessoryCategory.Headwear)!.SharedMaterial!.Color);
        });

        var figure = horde.PlayerEntities[0].GetComponent<CharacterAccessory>()!;
        var hat = figure.SlotRenderer(AccessoryCategory.Headwear)!;
        // RoundIn adds only the worn character to the purchases, so this one is previewed as
        // locked. The same renderer is reused: hat now carries the other mesh, dimmed.
        CharacterController.Instance!.ChangePreviewCharacter(CharacterType.JuizMonopoly);
        Assert.Same(AccessoryController.Instance.GetAccessory(AccessoryType.TopHat)!.Mesh, hat.Mesh);
        Assert.Equal(0.5f, hat.SharedMaterial!.Color.R);
        Assert.Equal(0.5f, hat.SharedMaterial.GetFloat(Material.EffectAmountProperty));

        CharacterController.Instance.ChangePreviewCharacter(CharacterType.Zombie);
        Assert.Empty(figure.ShownSlots());
        // Going back to the owned character must also lift the dimming left by the locked preview.
        CharacterController.Instance.ChangePreviewCharacter(CharacterType.UncleSam);
        Assert.Equal(Color.White, hat.SharedMaterial!.Color);
        TempFolder.Delete(game.DataDirectory);
    }
}

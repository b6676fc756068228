/*
 * Checks how the character catalogue and the saved purchases combine into the list of characters
 * the controller offers: its order, its theme groups, what is locked, the answers for types it
 * cannot find, random body shapes and previews. Each test builds its own CharacterFixture, in one
 * case with a callback that edits the save record, and disposes of it at the end. The tests
 * question the controller in f.Characters and compare its answers with the record, the logged
 * messages and the zombie's renderer. Messages are compared as whole strings, so rewording one in
 * the controller fails a test here.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

public class CharacterCatalogueTests
{
    [Fact]
    public void AFreshSaveOwnsOnlyTheZombieOfACatalogueOfFortyOfferedInFullThemeRunsAndEveryTypeHasALook()
    {
        using var f = new CharacterFixture();
        var c = f.Characters;
        Assert.Equal(1, f.Record.TotalCharacterAmount);
        Assert.Equal((1, 39), (c.UnlockedCharacterAmount, c.LockedCharacterAmount));
        Assert.Equal(40, c.TotalCharacterAmount);
        Assert.False(c.IsCharacterLocked(CharacterType.Zombie));
        // Skip(1) passes over the zombie only because it is sorted first, which is asserted
        // further down.
        Assert.All(c.SortedCharacters.Skip(1), character => Assert.True(c.IsCharacterLocked(character.Type)));
        // The rarity lines must add up to this one: 29 common and 11 rare make 40, and 28 and 11
        // locked make 39.
        Assert.Contains("Unlocked characters: 1 of 40 (Locked characters: 39)", f.Game.Messages);
        Assert.Contains("Unlocked common characters: 1 of 29 (Locked common characters: 28)", f.Game.Messages);
        Assert.Contains("Unlocked rare characters: 0 of 11 (Locked rare characters: 11)", f.Game.Messages);

        // Runs of five, one per theme, in the themes' order; the Mall first, led by the zombie.
        Assert.Equal(CharacterType.Zombie, c.GetCharacterTypeByOrder(0));
        // Takes the first character of each run, at orders 0, 5, up to 35. The check over all 40
        // then compares the rest with it: order 7 gives 7 / 5 = 1, so it must be an America
        // character.
        var themes = Enumerable.Range(0, 8).Select(g => c.GetSortedCharacter(g * 5)!.ThemeType).ToList();
        Assert.Equal(new[] { ThemeType.Mall, ThemeType.America, ThemeType.Ninja, ThemeType.Fifties, ThemeType.Adventure,
            ThemeType.Motorsport, ThemeType.Vacation, ThemeType.Sports }, themes);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(themes[i / 5], c.GetSortedCharacter(i)!.ThemeType));
        Assert.Equal(ThemeType.Ninja, c.GetCharacterThemeType(CharacterType.NinjaGuy));
        Assert.All(themes, theme => Assert.Contains(c.GetThemeCharacterTypes(theme), c.IsRareCharacter));

        // Every type has its own entry: name, description, shirt and the parts of its look.
        var catalogue = CharacterCatalogue.Of(f.Engine)!;
        // Random is a member of the enum but has no catalogue entry, so it is left out before
        // counting.
        var types = Enum.GetValues<CharacterType>().Where(t => t != CharacterType.Random).ToList();
        Assert.Equal(types.Count, catalogue.Characters.Select(e => e.Type).Distinct().Count());
        // The full catalogue is larger than the offer: 63 types have an entry while a fresh save
        // is offered 40.
        Assert.Equal(63, types.Count);
        Assert.Equal(63, catalogue.Characters.Select(e => e.Name).Distinct().Count());
        Assert.All(catalogue.Characters, e => Assert.False(string.IsNullOrWhiteSpace(e.Description)));
        // 63 different materials and 63 different skull meshes mean that no two types share
        // either, so a copied entry that kept its source's look would fail here.
        Assert.Equal(63, catalogue.Characters.Select(e => e.OutlineMaterial).Distinct().Count());
        Assert.Equal(63, catalogue.Characters.Select(e => e.PartMeshes!["Skull"]).Distinct().Count());
        Assert.DoesNotContain(f.Game.LogEntries, e => e.Message.StartsWith("Characters:"));
    }

    [Fact]
    public void AnOwnedCharacterOfAHiddenThemeIsShownLastInAGroupOfItsOwnAndUnknownOrUnboughtRecordsAreIgnored()
    {
        using var f = new CharacterFixture(record =>
        {
            // Three kinds of record: an owned character whose theme is not offered, a number that
            // matches no type, and an offered character whose purchase flag is false.
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.King, true));
            record.PurchasedCharacters.Add(new CharacterData(500, true));
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Ninja, false));
        });
        var c = f.Characters;
        // The 40 offered characters plus the King. He takes order 40, behind the themed runs, and
        // the record numbered 500 adds nothing.
        Assert.Equal(41, c.TotalCharacterAmount);
        Assert.Equal(CharacterType.Zombie, c.GetCharacterTypeByOrder(0));
        Assert.Equal(CharacterType.King, c.GetCharacterTypeByOrder(40));
        // Eight themed groups of five cover orders 0 to 39, and the King makes the ninth group
        // without counting as a themed one.
        Assert.Equal((9, 8), (c.GroupCount, c.ThemedGroupCount));
        // Every run of five keeps its theme.
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(c.GetSortedCharacter(i / 5 * 5)!.ThemeType, c.GetSortedCharacter(i)!.ThemeType));
        Assert.True(c.IsRareCharacter(CharacterType.King));
        Assert.True(c.IsCharacterLocked(CharacterType.Ninja));
        // Zombie and King. The save's own total agrees, although the record was given three
        // purchases.
        Assert.Equal((2, 2), (c.UnlockedCharacterAmount, f.Record.TotalCharacterAmount));
    }

    [Fact]
    public void LookUpsOfTypesWithoutAnEntryAnswerTheDefaultsAndWarn()
    {
        using var f = new CharacterFixture();
        var c = f.Characters;
        // Drops the lines logged while the fixture started, as the comparison at the end expects
        // exactly the messages of the look-ups below, in the order of the calls.
        f.Game.LogEntries.Clear();
        Assert.Equal(ThemeType.Adventure, c.GetCharacterThemeType(CharacterType.Random));
        Assert.Equal(ThemeType.Adventure, c.GetCharacterThemeType(CharacterType.King)); // not offered
        Assert.Equal(CharacterPhysiqueType.DefaultMale, c.GetPhysiqueType(CharacterType.Random));
        Assert.Equal(AccessoryType.None, c.GetCharacterAccessoryType(CharacterType.Random));
        Assert.Equal(AccessoryType.NinjaSwords, c.GetCharacterAccessoryType(CharacterType.NinjaGuy));
        Assert.Equal(CharacterGender.Male, CharacterController.GetGender((CharacterPhysiqueType)7));
        Assert.Equal(CharacterGender.Female, CharacterController.GetGender(CharacterPhysiqueType.FatFemale));
        Assert.Equal(-1, c.GetCharacterOrderByType(CharacterType.Random));
        // Orders run from 0 to 39 here, so 40 is the first one past the end. The answer is a cast
        // -1, which callers have to check for before using it as a type.
        Assert.Equal((CharacterType)(-1), c.GetCharacterTypeByOrder(40));
        Assert.Equal(-1, c.GetThemeOrderByCharacterType(CharacterType.King));
        // Counted from 0 in the theme order: Mall, America, Ninja.
        Assert.Equal(2, c.GetThemeOrderByCharacterType(CharacterType.Ninja));
        Assert.Null(c.GetSortedCharacter(-1));
        Assert.Equal(CharacterType.King, c.GetCharacter(CharacterType.King)!.Type); // from the full catalogue
        Assert.Null(c.GetCharacter(CharacterType.Random));
        // Only four of the look-ups leave a line. The theme, physique and accessory defaults, the
        // null for order -1 and the null for Random come back without one.
        Assert.Equal(new[]
        {
            "CharacterController: Character (Random) order could not be fetched",
            "CharacterController: Character (40) type could not be fetched",
            "CharacterController: Theme (King) order could not be fetched",
            "Returned a character from 'allCharacters' collection: King",
        }, f.Game.Messages);
    }

    [Fact]
    public void RandomBodyShapesKeepToTheGender()
    {
        using var f = new CharacterFixture();
        var c = f.Characters;
        // This query is lazy: the 200 draws happen when the assertion reads it, and reading it
        // again would draw anew. With three shapes drawn evenly, the chance that one never turns
        // up is about 3 × (2/3)^200, so the test does not fail by luck. Order sorts by enum value,
        // which is why the expected arrays must list the shapes in that order.
        var female = Enumerable.Range(0, 200).Select(_ => c.GetRandomPhysiqueType(CharacterGender.Female)).Distinct().Order();
        var male = Enumerable.Range(0, 200).Select(_ => c.GetRandomPhysiqueType(CharacterGender.Male)).Distinct().Order();
        var any = Enumerable.Range(0, 400).Select(_ => c.GetRandomPhysiqueType(CharacterGender.Any)).Distinct().Count();
        Assert.Equal(new[] { CharacterPhysiqueType.DefaultFemale, CharacterPhysiqueType.SkinnyFemale, CharacterPhysiqueType.FatFemale }, female);
        Assert.Equal(new[] { CharacterPhysiqueType.DefaultMale, CharacterPhysiqueType.SkinnyMale, CharacterPhysiqueType.FatMale }, male);
        // Three female and three male shapes, so Any has to draw from both sets.
        Assert.Equal(6, any);
        Assert.Equal(new[] { CharacterGender.Male, CharacterGender.Female },
            Enumerable.Range(0, 100).Select(_ => c.GetRandomGender()).Distinct().Order());
    }

    [Fact]
    public void APreviewedLockedCharacterIsShownButNotWornAndTheStartScreenPutsTheWornOneBackAndSaves()
    {
        using var f = new CharacterFixture();
        var c = f.Characters;
        // This one renderer is looked at before and after each change, so a look has to be put on
        // by swapping its material and mesh, not by building a new figure. Passing true also
        // searches inactive objects.
        var zombieTorso = f.Zombie.SceneObject.GetComponentsInChildren<MeshRenderer>(true).First(r => r.CompareTag(Figures.BodyTag));
        f.SetState(GameState.Character, ViewActionType.Stack);
        f.Game.Step();
        // Counted after the step, so that a save made on entering the character screen is not
        // taken for one made by the preview.
        int saves = f.SavesWritten;

        c.ChangeCharacter(CharacterType.Wrestler); // locked: a preview
        Assert.Equal(CharacterType.Zombie, c.CurrentCharacterType);
        Assert.Equal(0, f.Record.CharacterIndex);
        Assert.Equal(saves, f.SavesWritten);
        var wrestler = c.GetCharacter(CharacterType.Wrestler)!;
        Assert.Same(wrestler.OutlineMaterial, zombieTorso.SharedMaterial);
        // In the menu the zombie wears the character's own body shape.
        Assert.Same(c.GetPhysiqueMesh(CharacterPhysiqueType.FatMale), zombieTorso.Mesh);
        // The collider has to follow the mesh, or the figure would look fat and still collide with
        // another shape's radius.
        Assert.Equal(c.GetPhysiqueColliderSize(CharacterPhysiqueType.FatMale), f.Zombie.TorsoCollider!.Radius);

        // The preview never changed the current type, so the start screen can still tell which
        // look to put back. It does so without a further step, and writes exactly one save.
        f.SetState(GameState.Start);
        Assert.Equal(CharacterType.Zombie, c.CurrentCharacterType);
        Assert.Same(c.GetCharacter(CharacterType.Zombie)!.OutlineMaterial, zombieTorso.SharedMaterial);
        Assert.Contains("Changed to default character: Zombie", f.Game.Messages);
        Assert.Equal(saves + 1, f.SavesWritten);
    }
}

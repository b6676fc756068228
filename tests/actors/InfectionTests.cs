/*
 * Checks what happens when a zombie touches a human: infection, fright, and the reuse of a bitten
 * human. ActorsFixture places the human and drops zombies onto it, the next physics steps report
 * the contacts, and the results are read from the horde, the round's brain count and the human's
 * animator. The last test leaves the round unstarted and asks HumanController for random skins.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Actors;

public sealed class InfectionTests
{
    [Fact]
    public void TwoBodyPartsTouchedInOneStepMakeOneZombieAtTheHumansPlace()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var spot = ActorsFixture.Spot(f);
        var human = ActorsFixture.PlaceHuman(f, spot);
        int before = f.Horde.PlayerEntitiesCount;

        // One zombie in the torso, one in the head, entering in the same step.
        ActorsFixture.DropZombie(f, spot + new Vector3(0f, -0.3f, 0f));
        ActorsFixture.DropZombie(f, spot + new Vector3(0f, 0.12f, 0f));
        f.Steps(2);

        // The two dropped zombies and the converted human make three. Two separate infections
        // would give four, and a brain count of 2.
        Assert.Equal(before + 3, f.Horde.PlayerEntitiesCount);
        Assert.Equal(1, f.Round.RoundBrainAmount);
        Assert.False(human.SceneObject.ActiveSelf);
        Assert.True(human.GetComponent<Infect>()!.IsInfected);
        var newest = f.Horde.PlayerEntities[^1];
        Assert.Equal(spot.X, newest.Transform.Position.X, 2);
        Assert.Equal(1, ParticleController.Instance!.EmitCount(ParticleType.Infection));
        Assert.Equal(human.PhysiqueType, f.Horde.LastInfectedPhysiqueType);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void OnlyALivingZombieInAnActiveRoundInfectsButEveryZombieFrightens(bool roundActive, bool zombieAlive, bool infected)
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var spot = ActorsFixture.Spot(f);
        var human = ActorsFixture.PlaceHuman(f, spot);
        f.Round.IsGameActive = roundActive;
        // With the tutorial flag cleared, IsGameActive is the only round state that differs
        // between the cases.
        f.Round.IsTutorialActive = false;

        var zombie = ActorsFixture.DropZombie(f, spot + new Vector3(0f, -0.3f, 0f));
        if (!zombieAlive)
        {
            // An electrocuted zombie keeps its skeleton for a moment; it must not bite.
            zombie.Kill(Player.DeathType.Electric);
        }

        f.Steps(3);

        // The zombie must still be there, or the cases without infection would pass merely because
        // nothing touched the human.
        Assert.True(zombie.SceneObject.ActiveSelf);
        Assert.Equal(infected, !human.SceneObject.ActiveSelf);
        Assert.Equal(infected ? 1 : 0, f.Round.RoundBrainAmount);
        if (!infected)
        {
            Assert.True(human.HasJumped, "the fright plays in any state");
            Assert.Equal("Scare", human.Animator!.CurrentStateTag);
            Assert.InRange(human.Animator.GetInteger("ScareAnimation"), 1, 3);
            Assert.False(human.Animator.GetBool("Idle"));
        }
    }

    [Fact]
    public void AReusedHumanStandsAgainInANewLookAndCanBeBittenAgain()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var spot = ActorsFixture.Spot(f);
        var human = ActorsFixture.PlaceHuman(f, spot);
        var humans = HumanController.Instance!;
        var scares = new HashSet<int>();
        var looks = new HashSet<HumanCharacterType>();
        // If the three scares are drawn evenly, 30 rounds miss one of them about once in 64,000
        // runs, since 3 × (2/3)^30 is roughly 0.000016.
        for (int round = 0; round < 30; round++)
        {
            human.ResetHuman(spot);
            f.Steps();
            Assert.Equal("Idle", human.Animator!.CurrentStateTag);
            Assert.False(human.HasJumped);
            // The skin must come from the list of the human's current gender, and the physique
            // must agree with that gender, so the three values have to change together on each
            // reset.
            var skins = human.Gender == CharacterGender.Female ? humans.FemaleCharacterTypes : humans.MaleCharacterTypes;
            Assert.Contains(human.CharacterType, skins);
            Assert.Equal(human.Gender, CharacterController.GetGender(human.PhysiqueType));
            looks.Add(human.CharacterType);

            human.Scare(f.First.TorsoCollider!);
            scares.Add(human.Animator.GetInteger("ScareAnimation"));
            // Leaves the human inactive, as a bite does, so that the next ResetHuman starts from
            // the state of a used human.
            human.SceneObject.SetActive(false);
        }

        Assert.Equal(new[] { 1, 2, 3 }, scares.Order());
        Assert.True(looks.Count >= 6, $"skins vary ({looks.Count})");

        human.ResetHuman(spot);
        f.Steps();
        ActorsFixture.DropZombie(f, spot);
        f.Steps(2);
        Assert.False(human.SceneObject.ActiveSelf);
        // One brain in all: none of the 30 scares before counted as an infection, and the reset
        // human could still be bitten.
        Assert.Equal(1, f.Round.RoundBrainAmount);
    }

    [Fact]
    public void RandomSkinsFollowTheGenderListsAndAnyDrawsFromAllTen()
    {
        // No round is started, because the skin lists are ready as soon as the fixture is built.
        using var f = new RoundFixture();
        var humans = HumanController.Instance!;
        Assert.NotEmpty(humans.MaleCharacterTypes);
        Assert.NotEmpty(humans.FemaleCharacterTypes);
        var any = new HashSet<HumanCharacterType>();
        for (int i = 0; i < 300; i++)
        {
            Assert.Contains(humans.GetRandomHumanCharacterType(CharacterGender.Male), humans.MaleCharacterTypes);
            Assert.Contains(humans.GetRandomHumanCharacterType(CharacterGender.Female), humans.FemaleCharacterTypes);
            any.Add(humans.GetRandomHumanCharacterType(CharacterGender.Any));
        }

        // With ten skins drawn evenly, 300 draws miss one with a chance far below one in a
        // billion, so a smaller count means that a skin cannot be drawn.
        Assert.Equal(10, any.Count);
        // The number 7 is cast instead of naming a gender; for it the controller must answer with
        // GenericMan.
        Assert.Equal(HumanCharacterType.GenericMan, humans.GetRandomHumanCharacterType((CharacterGender)7));
    }
}

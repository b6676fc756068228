/*
 * Checks that a glass pane breaks under zombies however they come to be on it: falling, already
 * resting, or with tiles in between. Both tests start a round, pin the first zombie out of the way
 * and switch the camera off so that the scene keeps its height. They then add zombies above the
 * pane and step the engine until the pane goes inactive or a frame limit runs out.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Level;

public class GlassRestTests
{
    [Theory]
    [InlineData("dropped", 1)]
    [InlineData("dropped", 3)]
    [InlineData("resting", 1)]
    [InlineData("resting", 3)]
    [InlineData("infected", 1)]
    [InlineData("infected", 3)]
    [InlineData("missed the landing", 1)]
    public void GlassUnderALandedZombieBreaks(string how, int zombies)
    {
        using var f = new RoundFixture();
        f.StartRound();
        RoundFixture.Pin(f.First, new Vector3(-3.5f, f.Camera.CameraHeight + 3f, 0f));
        var glass = f.Engine.Instantiate(f.Engine.Resources.Load(MallProps.Objects + "Glass")!,
            new Vector3(1.5f, f.Camera.CameraHeight - 3f, 0f), Quaternion.Identity);
        var pane = glass.Find("Pane")!;
        f.Camera.Enabled = false;
        f.Steps();
        // The height above the pane selects the case: 1.5 gives a real fall, while 0.58 and 0.5
        // start almost in contact, so there is hardly any landing speed.
        float above = how == "dropped" ? 1.5f : how == "infected" ? 0.5f : 0.58f;
        var list = new List<Player>();
        for (int i = 0; i < zombies; i++)
        {
            // Up to three zombies stand side by side at -0.6, 0 and 0.6 from the pane's centre,
            // each 0.01 higher than the one before.
            var z = f.AddZombie(pane.Transform.Position + new Vector3(-0.6f + 0.6f * i, above + 0.01f * i, 0f));
            // Infected zombies keep the body settings AddZombie gave them. The others get gravity
            // and only the depth axis frozen, so they can fall and tip over.
            if (how != "infected")
            {
                z.Body!.Constraints = RigidbodyConstraints.FreezePositionZ;
                z.Body.UseGravity = true;
            }

            list.Add(z);
        }

        if (how == "missed the landing")
        {
            // The pane does not take the landing (switched off then), so only the resting contact is left.
            var component = pane.GetComponent<Glass>()!;
            component.Enabled = false;
            f.Steps(30);
            // The pane must have survived these frames, or the loop below would pass without
            // testing the resting contact.
            Assert.True(pane.ActiveSelf);
            component.Enabled = true;
        }

        int frames = 0;
        for (; frames < 240 && pane.ActiveSelf; frames++)
        {
            f.Steps();
        }

        Assert.False(pane.ActiveSelf, $"zombies at {string.Join(", ", list.Select(z => z.Transform.Position))}, pane at {pane.Transform.Position}");
    }

    [Fact]
    public void APaneUnderTheBrokenRoofsTilesStillBreaksUnderTheZombie()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.Camera.Enabled = false;
        float top = f.Camera.CameraHeight + 2f;
        RoundFixture.Pin(f.First, new Vector3(-3.5f, top + 4f, 0f));
        var glass = f.Engine.Instantiate(f.Engine.Resources.Load(MallProps.Objects + "Glass")!,
            new Vector3(0f, top - 3f, 0f), Quaternion.Identity);
        glass.Transform.LocalScale = new Vector3(4f, 1f, 1f); // wide enough to catch the tiles
        var pane = glass.Find("Pane")!;
        var roof = f.Engine.Instantiate(f.Engine.Resources.Load(MallProps.Objects + "Roof")!, new Vector3(0f, top, 0f), Quaternion.Identity)
            .GetComponent<Roof>()!;
        // Tiles that faded early would clear the way and let the zombie hit the glass directly.
        roof.FadeDelay = 30f; // the tiles lie on the pane for the whole test
        f.Steps();
        var zombie = f.AddZombie(new Vector3(0.3f, top + 1.5f, 0f));
        zombie.Body!.Constraints = RigidbodyConstraints.FreezePositionZ;
        zombie.Body.UseGravity = true;
        // Waiting for the roof first separates the two stages, so a failure tells whether the roof
        // held or the pane did.
        Assert.True(f.Game.Host.RunUntil(() => roof.IsBroken, 120, EngineTime.FixedStep), "the roof held");
        Assert.True(f.Game.Host.RunUntil(() => !pane.ActiveSelf, 300, EngineTime.FixedStep),
            $"the zombie rests at {zombie.Transform.Position} over the pane at {pane.Transform.Position}");
    }
}

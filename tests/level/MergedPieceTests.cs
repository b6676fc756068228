/*
 * Loads level templates into a running game and asks the StaticBatch on a piece's linker which
 * renderers it took in. The first test sweeps the templates below one resource folder and climbs
 * from each merged renderer towards the linker, looking for parts that move or break. The second
 * drops a zombie on one known glass floor and reads the batch before and after the pane goes. Both
 * step the game between instantiating a piece and reading its batch.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Level;

/// <summary>
/// Level pieces draw their blocks merged (the linker's <see cref="StaticBatch"/>): only the blocks,
/// never what breaks, moves or is picked up, and breaking a pane of a merged piece still works.
/// </summary>
public class MergedPieceTests
{
    [Fact]
    public void EveryPieceMergesOnlyItsFixedBlocks()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var engine = game.Engine;
        int pieces = 0, merged = 0;
        foreach (string path in engine.Resources.PathsBelow("Levels/Mall").ToList())
        {
            var template = engine.Resources.Load(path);
            if (template?.Find("Linker")?.GetComponent<StaticBatch>() == null)
            {
                continue;
            }

            // The height drops by 80 for each piece already tested: -500, -580, -660 and so on.
            var piece = engine.Instantiate(template, new Vector3(0f, -500f - 80f * pieces, 0f), Quaternion.Identity);
            game.Step();
            var batch = piece.Find("Linker")!.GetComponent<StaticBatch>()!;
            foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (!batch.IsMerged(renderer))
                {
                    continue;
                }

                merged++;
                Assert.True(renderer.Static, $"{path}: {renderer.SceneObject.Name} is merged but not a block's");
                // The climb includes the renderer's own object and stops short of the linker. It
                // relies on merged renderers lying below the batch's object: for one elsewhere the
                // parents would run out and the next lookup would throw.
                for (var node = renderer.SceneObject; node != batch.SceneObject; node = node.Parent!)
                {
                    Assert.True(node.GetComponent<Rigidbody>() == null && node.GetComponent<Glass>() == null && node.GetComponent<Roof>() == null &&
                                node.GetComponent<Spring>() == null && node.GetComponent<MovingPlatform>() == null && node.GetComponent<Item>() == null,
                        $"{path}: {renderer.SceneObject.Name} is merged below {node.Name}, which moves or breaks");
                }
            }

            engine.Destroy(piece);
            pieces++;
        }

        // Guards against a pass with nothing tested, such as an empty path list. With 51 pieces,
        // the next check needs at least 205 merged parts.
        Assert.True(pieces > 50, $"only {pieces} pieces were found");
        // Most of a piece's boxes are blocks: far fewer instances are left to draw.
        Assert.True(merged > pieces * 4, $"{merged} parts merged over {pieces} pieces");
    }

    [Fact]
    public void APaneInAMergedPieceStillBreaksUnderAZombieAndTheFloorsStayMerged()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.Camera.Enabled = false;
        // The placements below build on this one reading, taken once the camera component is off.
        float top = f.Camera.CameraHeight;
        RoundFixture.Pin(f.First, new Vector3(-3.5f, top + 4f, 0f));
        var piece = f.Engine.Instantiate(f.Engine.Resources.Load("Levels/Mall/1/1_GlassFloor")!, new Vector3(0f, top + 3.08f, 0f),
            Quaternion.Identity);
        f.Steps();
        var batch = piece.Find("Linker")!.GetComponent<StaticBatch>()!;
        var pane = piece.GetComponentsInChildren<Glass>()[0].SceneObject;
        // Two floors, each a board and its front lip.
        Assert.Equal(4, batch.MergedPartCount);
        Assert.Equal(2, batch.GroupCount);
        // The search starts at the pane's parent, so its siblings must be unmerged too, hidden
        // ones included.
        Assert.All(pane.Parent!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(batch.IsMerged(r)));

        var zombie = f.AddZombie(pane.Transform.Position + new Vector3(0f, 1.5f, 0f));
        // Locks only movement along z, so gravity can drop the zombie onto the pane.
        zombie.Body!.Constraints = RigidbodyConstraints.FreezePositionZ;
        zombie.Body.UseGravity = true;
        // Breaking shows as the pane being switched off, and its position is still read below.
        Assert.True(f.Game.Host.RunUntil(() => !pane.ActiveSelf, 240, EngineTime.FixedStep), "the pane held");
        Assert.Equal(4, batch.MergedPartCount);
        // The zombie falls through where the pane was, past the merged floors beside it.
        Assert.True(f.Game.Host.RunUntil(() => zombie.Transform.Position.Y < pane.Transform.Position.Y - 1f, 240, EngineTime.FixedStep),
            $"the zombie stayed at {zombie.Transform.Position}");
    }
}

/*
 * Runs the game as a player would, without debug mode, and checks which messages count as
 * warnings. PlayersRun starts the engine on a folder of its own, collects each warning in a list
 * and runs until the main scene is up. One test then provokes harmless events and expects silence,
 * the other throws from a component and expects a line in Warnings.log.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

/// <summary>A player's run (no --debug) writes real warnings only: to its console sinks and Warnings.log.</summary>
public class PlayerConsoleTests
{
    /// <summary>
    /// The class name is part of the expected warning, so renaming it means changing that text too.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    private static (Engine Engine, HeadlessHost Host, List<string> Heard) PlayersRun(string dir)
    {
        var engine = GameApp.CreateEngine(new EngineOptions { Headless = true, DataDirectory = dir, LogToConsole = false });
        var heard = new List<string>();
        // Added before GameApp.Start, so warnings from start-up are heard as well.
        engine.Log.AddWarningSink(e => heard.Add(e.Message));
        var host = new HeadlessHost(engine);
        GameApp.Start(engine);
        // Fails the test if the main scene is not reached within the limit, so no test runs on a
        // half-started game. The caller owns the returned host and must dispose of it.
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveScene?.BuildIndex == GameController.MainSceneBuildIndex, 100));
        host.RunFrames(5);
        return (engine, host, heard);
    }

    // What happens in play by design (a full splat pool, the draw's Random, a delayed tutorial tip)
    // is no warning; each used to reach every new player's console and Warnings.log.
    [Fact]
    public void EverydayEventsOfPlayWriteNoWarning()
    {
        string dir = TempFolder.Create();
        try
        {
            var (engine, host, heard) = PlayersRun(dir);
            using (host)
            {
                var decals = DecalController.Instance!;
                // Five more than the pool holds, so the last calls find no free projector.
                for (int i = 0; i < decals.DecalProjectors.Count + 5; i++)
                {
                    decals.ShowDecal(DecalType.Medium, i * 0.1f, 0f);
                }

                CharacterController.Instance!.GetCharacterOrderByType(CharacterType.Random);
                TutorialHighlighter.Instance!.SetupOverlay(new Vector2(0.5f, 0.5f), "More Zombies", TutorialHighlighter.TutorialTextLocation.middle,
                    2f, 0f, null, false, false, false);
                host.RunFrames(5);
            }

            Assert.Empty(heard);
            // The message is built even when the check passes, so it asks again whether the file
            // exists before reading it.
            Assert.False(File.Exists(Path.Combine(dir, WarningLogFile.FileName)), "Warnings.log holds: " +
                (File.Exists(Path.Combine(dir, WarningLogFile.FileName)) ? File.ReadAllText(Path.Combine(dir, WarningLogFile.FileName)) : ""));
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void AnExceptionInAPlayersRunReachesWarningsLog()
    {
        string dir = TempFolder.Create();
        try
        {
            var (engine, host, heard) = PlayersRun(dir);
            using (host)
            {
                engine.CreateObject("Broken").AddComponent<Throwing>();
                // RunFrames returns normally although Update throws, so the engine catches the
                // exception, logs it and carries on.
                host.RunFrames(2);
            }

            Assert.Contains(heard, m => m.StartsWith("Exception in Throwing.Update on 'Broken'"));
            Assert.Contains("broken on purpose", File.ReadAllText(Path.Combine(dir, WarningLogFile.FileName)));
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }
}

using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>
/// A headless game in the main scene with a prepared round: the first zombie waiting, state Start
/// (or the tutorial round when asked for).
/// </summary>
internal sealed class RoundFixture : IDisposable
{
    public RoundFixture(bool tutorial = false, int totalRounds = 0)
    {
        Game = new GameHarness();
        Game.StartMainScene();
        var record = GameController.Instance!.GameData;
        record.IsGameTutorialEnabled = tutorial;
        record.IsTutorialEnabled = tutorial;
        record.TotalRoundAmount = totalRounds;
        var firstRound = RoundController.Instance;
        Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(Game.Host.RunUntil(() => RoundController.Instance != firstRound && PlayerController.Instance is { PlayerEntitiesCount: 1 }, 20),
            "the round was not prepared");

        // Round play is tested in a plain building, not the streamed catalogue: the level's
        // containers are hidden, so what the generator builds stays out of the way.
        foreach (var name in new[] { "Levels", "Walls", "Backgrounds", "Humans", "Coins", "Extras" })
        {
            LevelUtility.Instance?.SceneObject.Find(name)?.SetActive(false);
        }

        Engine.CreateObject("PlainBuilding").AddComponent<PlainBuilding>();
    }

    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public GameController Controller => GameController.Instance!;

    public GameData Record => Controller.GameData;

    public RoundController Round => RoundController.Instance!;

    public PlayerController Horde => PlayerController.Instance!;

    public CameraController Camera => CameraController.Instance!;

    public Player First => Horde.PlayerEntities[0];

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int count = 1) => Game.Host.RunFrames(count, EngineTime.FixedStep);

    public void StartRound()
    {
        Controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        Steps();
    }

    /// <summary>Holds a zombie still at a place (kinematic, no gravity) so depth and camera tests control it.</summary>
    public static void Pin(Player player, Vector3 position)
    {
        player.Body!.IsKinematic = true;
        player.Body.UseGravity = true;
        player.Body.Velocity = Vector3.Zero;
        player.Transform.Position = position;
    }

    public Player AddZombie(Vector3 position) => Horde.CreatePlayerEntity(position, Quaternion.Identity, false)!;

    /// <summary>A trigger volume tagged <paramref name="tag"/>, away from the horde, for a zombie to enter by hand.</summary>
    public Collider TriggerVolume(string tag)
    {
        var volume = Engine.CreateObject("Volume " + tag);
        volume.Tag = tag;
        volume.Transform.Position = new Vector3(20f, 0f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    public void Dispose() => Game.Dispose();
}

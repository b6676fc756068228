using Quorvel.Platform;

namespace Quorvel;

/// <summary>Debug button action: a thousand coins for testing purchases.</summary>
public sealed class DebugAction : Component
{
    public const int CoinGift = 1000;

    public void AddCoins()
    {
        if (GameController.Instance is not { } game)
        {
            return;
        }

        GameData.AddSaturated(ref game.GameData.SoftCurrencyAmount, CoinGift);
        CurrencyController.Instance?.RequestTotalCoinUpdate();
    }
}

/// <summary>Debug button actions that start the main scene over, with or without the player's progress.</summary>
public sealed class DebugReloadAction : Component
{
    public void ReloadScene() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene?.BuildIndex ?? GameController.MainSceneBuildIndex);

    /// <summary>Forgets the player's progress (the save file and the record), then starts over.</summary>
    public void ResetGameDataAndReloadScene()
    {
        SaveController.Reset();
        ReloadScene();
    }
}

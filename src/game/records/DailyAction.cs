using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The start screen's DAILY button: plays today's daily building (a new load of the main scene whose
/// round starts at once). The daily building is built from the game's own content only, so a run
/// whose content files were changed is refused with a note on the screen.
/// </summary>
public sealed class DailyAction : Component
{
    public const string ChangedContentText = "The daily building needs the game's own content files, and some of them were changed.";

    /// <summary>How long the refusal stays on the screen, in real seconds.</summary>
    public const float NoticeTime = 4f;

    public UiText? notice;
    private float noticeLeft;

    public void StartDaily()
    {
        var game = GameController.Instance;
        if (game == null || game.GameState != GameState.Start)
        {
            return;
        }

        if (!BuiltInContent.IsIntact(GameContent.ResourcesFolder, out string changed))
        {
            Log.Warning("Daily: the content file " + changed + " is not the game's own; the daily building is refused.");
            if (notice != null)
            {
                notice.Text = ChangedContentText;
                notice.SceneObject.SetActive(true);
                noticeLeft = NoticeTime;
            }

            return;
        }

        game.RequestedRound = new RoundPlan
        {
            Seed = Random.Range(0, int.MaxValue - 1),
            Daily = new DailyBuilding(DateOnly.FromDateTime(Time.UtcNow)),
            StartAtOnce = true,
        };
        game.SetGameState(GameState.Start, ViewActionType.Switch, true);
    }

    protected override void Update()
    {
        if (noticeLeft > 0f)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0f)
            {
                notice?.SceneObject.SetActive(false);
            }
        }
    }
}

using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Debug overlay: the total and the round's play time in seconds ("Total: 125\nRound: 12"). The
/// text is made again only when a value changes (once a second), so it costs nothing per frame.
/// </summary>
public sealed class PlayTimeCounter : Component
{
    public UiText? text;

    private double shownTotal = -1d;
    private double shownRound = -1d;

    protected override void Update()
    {
        if (text == null || TimeController.Instance is not { } clocks)
        {
            return;
        }

        double total = clocks.GetTotalPlayTimeSeconds();
        double round = clocks.GetRoundPlayTimeSeconds();
        if (total == shownTotal && round == shownRound)
        {
            return;
        }

        shownTotal = total;
        shownRound = round;
        text.Text = "Total: " + total.ToString(CultureInfo.InvariantCulture) + "\nRound: " + round.ToString(CultureInfo.InvariantCulture);
    }
}

using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Debug overlay: the total and the round's play time in whole seconds, as "Total: 125" over
/// "Round: 12". Each number is shown as thousands and the rest in two texts of ready-made digit
/// strings, so the counter allocates nothing while the seconds go by.
/// </summary>
public sealed class PlayTimeCounter : Component
{
    /// <summary>Per line (total, round): the thousands, right-aligned, and the rest, left-aligned, meeting at one edge.</summary>
    public UiText? totalThousands;
    public UiText? totalRest;
    public UiText? roundThousands;
    public UiText? roundRest;

    private static readonly string[] paddedRest = MakePadded();

    private long shownTotal = -1;
    private long shownRound = -1;

    protected override void Update()
    {
        if (TimeController.Instance is not { } clocks)
        {
            return;
        }

        long total = (long)clocks.GetTotalPlayTimeSeconds();
        long round = (long)clocks.GetRoundPlayTimeSeconds();
        if (total != shownTotal)
        {
            shownTotal = total;
            Show(total, totalThousands, totalRest);
        }

        if (round != shownRound)
        {
            shownRound = round;
            Show(round, roundThousands, roundRest);
        }
    }

    /// <summary>The number as the two texts read it together ("1" and "234" for 1234; "" and "87" for 87).</summary>
    public static (string Thousands, string Units) Split(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long thousands = seconds / 1000;
        int rest = (int)(seconds % 1000);
        return thousands == 0 ? ("", NumberStrings.Of(rest))
            : thousands < int.MaxValue ? (NumberStrings.Of((int)thousands), paddedRest[rest]) : (thousands.ToString(), paddedRest[rest]);
    }

    private static void Show(long seconds, UiText? thousandsText, UiText? restText)
    {
        var (thousands, rest) = Split(seconds);
        if (thousandsText != null)
        {
            thousandsText.Text = thousands;
        }

        if (restText != null)
        {
            restText.Text = rest;
        }
    }

    private static string[] MakePadded()
    {
        var padded = new string[1000];
        for (int i = 0; i < padded.Length; i++)
        {
            padded[i] = i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
        }

        return padded;
    }
}

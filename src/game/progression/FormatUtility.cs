using System.Globalization;

namespace Quorvel;

/// <summary>Numbers as the screens show them: one decimal, grouped thousands, short forms and ordinals.</summary>
public static class FormatUtility
{
    private static readonly CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>The value with exactly one decimal digit ("2.5").</summary>
    public static string SingleDecimalValue(float value) => string.Format(culture, "{0:F1}", value);

    /// <summary>The absolute value with grouped thousands and no decimals (1234 gives "1,234").</summary>
    public static string FormatValue(int value) => string.Format(culture, "{0:N0}", Math.Abs((long)value));

    /// <summary>
    /// A short form that keeps the three leading digits: 999, 1.23K, 45.6K, 1.5M, 2.14B. The sign is
    /// dropped.
    /// </summary>
    public static string TruncateValue(int value)
    {
        // Widened first, so that the smallest int has an absolute value too.
        long a = Math.Abs((long)value);
        float exponent = MathF.Max(0f, MathF.Truncate(MathF.Log10(a) - 2f));
        long p = (long)MathF.Pow(10f, exponent);
        long b = a / p * p;
        if (b >= 1_000_000_000)
        {
            return (b / 1e9).ToString("0.##", culture) + "B";
        }

        if (b >= 1_000_000)
        {
            return (b / 1e6).ToString("0.##", culture) + "M";
        }

        if (b >= 1000)
        {
            return (b / 1e3).ToString("0.##", culture) + "K";
        }

        return b.ToString("#,0", culture);
    }

    /// <summary>
    /// The English ordinal of a number ("1st", "22nd", "112th"), or only its suffix. The digits of a
    /// negative number are read from its absolute value.
    /// </summary>
    public static string Ordinal(int number, bool returnOnlySuffix)
    {
        long n = Math.Abs((long)number);
        string suffix = (n / 10 % 10) == 1 ? "th" : (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return returnOnlySuffix ? suffix : string.Format(culture, "{0}{1}", number, suffix);
    }
}

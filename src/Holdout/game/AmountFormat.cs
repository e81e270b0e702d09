using System.Globalization;

namespace Holdout.Game;

/// <summary>Compact resource amounts: "B" from a billion, "M" from a million, "K" from 10,000,
/// one decimal rounded half away from zero; smaller amounts as whole numbers.</summary>
public static class AmountFormat
{
    public static string Format(long amount)
    {
        if (amount >= 1_000_000_000) return OneDecimal(amount / 1_000_000_000d) + "B";
        if (amount >= 1_000_000) return OneDecimal(amount / 1_000_000d) + "M";
        if (amount >= 10_000) return OneDecimal(amount / 1_000d) + "K";
        return amount.ToString(CultureInfo.InvariantCulture);
    }

    private static string OneDecimal(double v) =>
        Math.Round(v, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture);
}

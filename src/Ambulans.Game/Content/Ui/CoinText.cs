using System.Globalization;

namespace Ambulans.Game.Content.Ui;

/// <summary>
/// How a number of coins reads to the player everywhere (balances, prices, rewards): Turkish digit
/// grouping with a dot, no decimals, "9.000" and "-1.250". Log lines keep their plain numbers.
/// </summary>
public static class CoinText
{
    private static readonly NumberFormatInfo Turkish = NumberFormatInfo.ReadOnly(new NumberFormatInfo
    {
        NumberGroupSeparator = ".",
        NumberDecimalSeparator = ",",
        NumberGroupSizes = new[] { 3 },
        NumberDecimalDigits = 0,
        NegativeSign = "-",
        NumberNegativePattern = 1,
    });

    public static string Format(int coins) => coins.ToString("N0", Turkish);
}

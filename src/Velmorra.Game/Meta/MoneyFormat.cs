using System.Globalization;

namespace Velmorra.Game.Meta;

/// <summary>Prices and balances as the player sees them: grouped thousands, no decimals.</summary>
public static class MoneyFormat
{
    // Invariant on purpose: the same "12,500" on every machine, whatever the desktop's locale.
    public static string N0(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>What an ending paid, as the end panels show it: "+701 Voziriduzu".</summary>
    public static string Paid(long amount) => $"+{N0(amount)} Voziriduzu";
}

using System.Globalization;
using System.Text;

namespace NitroLane.Tools.ContentGen;

/// <summary>
/// The three upgrade ladders (top speed, acceleration, coin bonus), levels 1 to 501. They share the price and
/// performance columns; each has its own value column. The notes row states the formula the rows follow.
/// </summary>
public static class UpgradeTables
{
    public const int TopLevel = 501;
    const string PriceNote = "coins to reach the next level: 300*(1+0.2*(L-1)+0.002*(L-1)^2), to tens; 0 at the top";
    const string PerformanceNote = "performance gained by that upgrade: 10+2*floor((L-1)/100); 0 at the top";

    public static IEnumerable<(string name, string text)> All()
    {
        yield return ("SpeedUp", Table("MaxSpeed",
            "top speed shown in the garage: 100+1.1*(L-1); 650 at the top stays under the boost cap", l => 100m + 1.1m * (l - 1)));
        yield return ("AccelerateUp", Table("MaxAccelerate",
            "speed units per second while the finger is down: 12+0.096*(L-1)", l => 12m + 0.096m * (l - 1)));
        yield return ("GoldPlusUp", Table("MaxGoldPlus", "coin bonus in percent: 0.4*(L-1)", l => 0.4m * (l - 1)));
    }

    /// <summary>Coins for the next level, rounded to tens (exact decimal sums, so no level lands a coin off).</summary>
    public static int Price(int level)
    {
        if (level >= TopLevel) return 0;
        decimal x = level - 1;
        decimal coins = 300m * (1m + 0.2m * x + 0.002m * x * x);
        return (int)(decimal.Round(coins / 10m, MidpointRounding.AwayFromZero) * 10m);
    }

    public static int Performance(int level) => level >= TopLevel ? 0 : 10 + 2 * ((level - 1) / 100);

    static string Table(string valueColumn, string valueNote, Func<int, decimal> value)
    {
        var sb = new StringBuilder();
        sb.Append($"Id\tLevel\t{valueColumn}\tLvUpGold\tAddPerformance\n");
        sb.Append("int\tint\tfloat\tint\tint\n");
        sb.Append($"key\tlevel 1..{TopLevel}\t{valueNote}\t{PriceNote}\t{PerformanceNote}\n");
        for (int l = 1; l <= TopLevel; l++)
            sb.Append($"{l}\t{l}\t{Decimal(value(l))}\t{Price(l)}\t{Performance(l)}\n");
        return sb.ToString();
    }

    /// <summary>The shortest decimal form with at least one digit after the point ("100.0", "12.096").</summary>
    static string Decimal(decimal v) => v.ToString("0.0###########", CultureInfo.InvariantCulture);
}

namespace NitroLane;

/// <summary>
/// The payout figures both result windows show: distance, distance coins, bonus and bonus coins, and the total.
/// The bonus coins are worked out from the distance-coin text as shown, so the figures always agree.
/// </summary>
internal static class RunPayout
{
    public static void Fill(int distance, float coinUp, Text distanceVal, Text distanceCoinVal, Text addGoldVal, Text addGoldCoinVal, Text total)
    {
        if (distanceVal != null) distanceVal.text = distance + "KM";
        if (distanceCoinVal != null) distanceCoinVal.text = distance.ToString();
        if (addGoldVal != null) addGoldVal.text = coinUp.ToString("G7");
        string bonus = AdjustCoin(distanceCoinVal != null ? distanceCoinVal.text : distance.ToString(), coinUp);
        if (addGoldCoinVal != null) addGoldCoinVal.text = bonus;
        if (total != null) total.text = (distance + int.Parse(bonus)).ToString();
    }

    /// <summary>Bonus coins: distance coins / 100 × bonus, rounded to the nearest whole coin, halves to even.</summary>
    public static string AdjustCoin(string distanceCoins, float coinUp)
    {
        if (!float.TryParse(distanceCoins, out float coins)) coins = 0f;
        float v = coins / 100f * coinUp;
        return ((int)Math.Round(v, MidpointRounding.ToEven)).ToString();
    }

    /// <summary>The total as shown; a text the window did not write counts as nothing.</summary>
    public static int ReadTotal(Text total) =>
        total != null && int.TryParse(total.text, out int n) ? n : 0;
}

using System.Globalization;

namespace NitroLane;

/// <summary>The coin-bonus upgrade panel; its value is a percentage ("20%", "12.5%").</summary>
public class UIGoldPlusProperty : UIMyCarPropertyPanel
{
    /// <summary>The coin bonus that fills the bar.</summary>
    public float MaxGoldPlus = 100f;

    protected override string ValName => "GoldPlusVal";
    protected override string LevelName => "GoldPlusLevel";
    protected override string ZoneName => "GoldPlusZone";
    protected override string LabelName => "GoldPlusLabel";
    protected override ObserverEventContent LevelUpEvent => ObserverEventContent.CoinPlusLevelUp;

    public void SetData(GoldPlusUpEntity row)
    {
        if (row != null) Fill(row, row.MaxGoldPlus / MaxGoldPlus, row.MaxGoldPlus.ToString(CultureInfo.InvariantCulture) + "%");
    }
}

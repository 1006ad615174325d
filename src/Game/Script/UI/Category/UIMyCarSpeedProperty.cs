/*
 * Scales a top-speed row to a bar fraction for the base panel's Fill, whose button then dispatches
 * SpeedLevelUp.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>The top-speed upgrade panel.</summary>
public class UIMyCarSpeedProperty : UIMyCarPropertyPanel
{
    /// <summary>The top speed that fills the bar.</summary>
    public float MaxSpeed = 300f;

    protected override string ValName => "SpeedVal";
    protected override string LevelName => "SpeedLevel";
    protected override string ZoneName => "SpeedZone";
    protected override string LabelName => "SpeedLabel";
    protected override ObserverEventContent LevelUpEvent => ObserverEventContent.SpeedLevelUp;

    public void SetData(SpeedUpEntity row)
    {
        // The row's MaxSpeed is the level's value and the field is the full bar: 150 of 300 gives
        // 0.5 and "150.00".
        if (row != null) Fill(row, row.MaxSpeed / MaxSpeed, row.MaxSpeed.ToString("F2", CultureInfo.InvariantCulture));
    }
}

/*
 * Turns an acceleration row into a bar fraction and a text for the base panel's Fill, while the
 * overridden names tell the base which children to look up.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>The acceleration upgrade panel.</summary>
public class UIMyCarAccelerateProperty : UIMyCarPropertyPanel
{
    /// <summary>The acceleration that fills the bar.</summary>
    public float MAxAccelerate = 100f;

    protected override string ValName => "AccelerateVal";
    protected override string LevelName => "AccelerateLevel";
    protected override string ZoneName => "AccelerateZone";
    protected override string LabelName => "AccelerateLabel";
    protected override ObserverEventContent LevelUpEvent => ObserverEventContent.AccelerateLevelUp;

    public void SetData(AccelerateUpEntity row)
    {
        // With the default scale of 100, a row of 25 gives 0.25 and "25.00".
        if (row != null) Fill(row, row.MaxAccelerate / MAxAccelerate, row.MaxAccelerate.ToString("F2", CultureInfo.InvariantCulture));
    }
}

namespace NitroLane;

/// <summary>The player's progress. One instance, owned by <see cref="UserPeresistData"/> and changed in place.</summary>
public class UserResourceEntity
{
    public int CoinCount;
    public int PerformanceCount;
    /// <summary>Owned car Ids joined by "," in the order obtained; empty until the record is loaded.</summary>
    public string CarIds = string.Empty;
    public int CurrentCar;
    public int SpeedLevel = 1;
    public int AccelerateLevel = 1;
    public int CoinUpLevel = 1;
    /// <summary>JSON text of the owned <see cref="PropEntity"/> list, newest first.</summary>
    public string OwnProp;
    public int CurrentMission = 1;
    public int BestRecord;

    internal void CopyFrom(UserResourceEntity other)
    {
        CoinCount = other.CoinCount;
        PerformanceCount = other.PerformanceCount;
        CarIds = other.CarIds;
        CurrentCar = other.CurrentCar;
        SpeedLevel = other.SpeedLevel;
        AccelerateLevel = other.AccelerateLevel;
        CoinUpLevel = other.CoinUpLevel;
        OwnProp = other.OwnProp;
        CurrentMission = other.CurrentMission;
        BestRecord = other.BestRecord;
    }
}

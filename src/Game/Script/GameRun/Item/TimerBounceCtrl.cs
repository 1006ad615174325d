namespace NitroLane;

/// <summary>A time pickup: seconds added to the run time.</summary>
public class TimerBounceCtrl : ScriptComponent
{
    public int BounceTimer = 10;
}

namespace NitroLane;

/// <summary>A coin pickup: its collider is a direct child of this object.</summary>
public class CoinBounceCtrl : ScriptComponent
{
    public int BounceCoinCount = 1;
}

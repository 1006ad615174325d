namespace NitroLane;

/// <summary>The manual's three lists, one per tab.</summary>
public enum ListType
{
    CarList = 0,
    PropList = 1,
    Convert = 2,
}

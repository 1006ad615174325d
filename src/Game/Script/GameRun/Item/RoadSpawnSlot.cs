namespace NitroLane;

/// <summary>Marks one item slot of a zone; full once an item was put on it since the zone last collected its slots.</summary>
public class RoadSpawnSlot : ScriptComponent
{
    public bool IsFull;
}

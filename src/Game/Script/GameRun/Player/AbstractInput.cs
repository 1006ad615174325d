namespace NitroLane;

/// <summary>A reader of the player's gestures.</summary>
public class AbstractInput
{
    public SwipeDirectionEnum CurrentDir = SwipeDirectionEnum.None;

    public virtual void CheckMoveDir() { }
}

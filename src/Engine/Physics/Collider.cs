namespace NitroLane.Engine;

/// <summary>Base of the collision shapes. Solid colliders block character controllers; triggers report entries.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

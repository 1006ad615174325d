/*
 * Selects the body RoleMoveAction looks up: a CharacterController, or a Rigidbody2D component.
 */
namespace NitroLane;

public enum MoveControlEnum
{
    CharacterController = 0,
    Rigibody = 1,
}

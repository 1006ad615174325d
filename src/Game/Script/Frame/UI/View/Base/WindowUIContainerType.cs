/*
 * Names four corners and the centre; UIWindowBase defaults to Center.
 */
namespace NitroLane;

public enum WindowUIContainerType
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
    Center = 4,
}

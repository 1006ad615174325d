/*
 * Sideways swipe result; None is zero, so an unset value means no swipe.
 */
namespace NitroLane;

public enum SwipeDirectionEnum
{
    None = 0,
    SwipeLeft = 1,
    SwipeRight = 2,
}

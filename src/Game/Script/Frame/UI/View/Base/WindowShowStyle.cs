/*
 * Selects the animation UIViewMgr.StartShowWindow plays for a window.
 */
namespace NitroLane;

public enum WindowShowStyle
{
    Normal = 0,
    CenterToBig = 1,
    FromTop = 2,
    FromDown = 3,
    FromLeft = 4,
    FromRight = 5,
}

/*
 * Selects the animation UIViewMgr.StartShowView plays for a view.
 */
namespace NitroLane;

public enum ViewShowStyle
{
    Normal = 0,
    ConterToBig = 1,
    FromTop = 2,
    FromDown = 3,
    FromLeft = 4,
    FromRight = 5,
}

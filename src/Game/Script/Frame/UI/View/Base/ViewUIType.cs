/*
 * Keys sub-views; UIViewMgr uses the member names as resource names.
 */
namespace NitroLane;

public enum ViewUIType
{
    None = 0,
    GameOverPanel = 1,
}

/*
 * Names the choices behind window and view animations, container places, sub-views and a UI event;
 * UIViewMgr switches on both show styles and loads sub-views by member name.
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

public enum ViewShowStyle
{
    Normal = 0,
    ConterToBig = 1,
    FromTop = 2,
    FromDown = 3,
    FromLeft = 4,
    FromRight = 5,
}

public enum WindowUIContainerType
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
    Center = 4,
}

public enum ViewUIType
{
    None = 0,
    GameOverPanel = 1,
}

public enum UIEvent
{
    SelectServerClose = 0,
}

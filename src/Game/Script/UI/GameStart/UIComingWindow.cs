/*
 * Gives the base window the name that the start screen's shop button requests.
 */
namespace NitroLane;

/// <summary>The coming-soon notice.</summary>
public class UIComingWindow : UIOpenWindowsBase
{
    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UIComingWindow;
    }
}

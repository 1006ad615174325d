namespace NitroLane;

/// <summary>The daily sign-in window: only its frame and close button for now.</summary>
public class UISignWindow : UIOpenWindowsBase
{
    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UISignWindow;
    }
}

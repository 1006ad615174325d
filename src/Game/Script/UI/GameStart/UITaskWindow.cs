namespace NitroLane;

/// <summary>The task window: only its frame and close button for now.</summary>
public class UITaskWindow : UIOpenWindowsBase
{
    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UITaskWindow;
    }
}

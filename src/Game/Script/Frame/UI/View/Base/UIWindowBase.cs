namespace NitroLane;

/// <summary>A dialog shown over a screen, registered with the window manager under its path.</summary>
public class UIWindowBase : UIBase
{
    public WindowUIContainerType containerType = WindowUIContainerType.Center;
    public WindowShowStyle showStyle = WindowShowStyle.Normal;
    public string CurrentUIType;
    public string m_NextOpenWindow = "";

    public override void BeforeOnDestroy()
    {
        base.BeforeOnDestroy();
        LayerUIMgr.Instance.CheckOpenWindow();
    }

    public virtual void Close() => Log.Info("Close");

    public override void OnInit() { }
    public override void GetMemberReference() { }
    public override void DestroySelf() { }
}

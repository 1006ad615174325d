namespace NitroLane;

/// <summary>
/// The standard window: a dimming "Background" image, a "ScaleContent" panel that scales, and an optional
/// "CloseBut" button that asks for the window to be closed.
/// </summary>
public class UIOpenWindowsBase : UIWindowBase
{
    public string WindowName;
    public Image BackgroundImg;
    public GameObject ScaleContent;
    protected Button m_CloseBut;

    public Button CloseButton => m_CloseBut;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        BackgroundImg = BaseOption.FindChild<Image>(gameObject, "Background");
        ScaleContent = BaseOption.FindChild(gameObject, "ScaleContent");
        m_CloseBut = BaseOption.FindChild<Button>(gameObject, "CloseBut");
        if (m_CloseBut != null) m_CloseBut.onClick.AddListener(CloseButClick);
    }

    public virtual void CloseButClick() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, WindowName);

    public override void OnInit() { }
    public override void DestroySelf() { }
}

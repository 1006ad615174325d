/*
 * Finds the exit button under the shop canvas and, when it is pressed, dispatches a request to
 * enter the start scene; without that button the controller does nothing.
 */
namespace NitroLane;

/// <summary>The shop scene's controller: its exit button returns to the start scene.</summary>
public class UIShopCtrl : AbstractCtrlBase
{
    private Button m_ExitBut;

    public override void GetMemberReference()
    {
        m_ExitBut = BaseOption.FindChild<Button>(GameObject.Find(GameTags.ShopCanvas), "ExitBut");
        if (m_ExitBut != null) m_ExitBut.onClick.AddListener(ExitButClick);
    }

    public override void OnInit() { }

    public override void DestroySelf()
    {
        // Removes the listener that GetMemberReference added, if the button was found.
        if (m_ExitBut != null) m_ExitBut.onClick.RemoveListener(ExitButClick);
    }

    private void ExitButClick() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);
}

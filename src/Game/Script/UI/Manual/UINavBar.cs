/*
 * Turns a press on one of three tab buttons into a list type, repaints the tabs and dispatches
 * that type as a request to switch lists. The bar holds no reference to the lists and does not
 * remember the selected tab; Select works out the whole look from its argument.
 */
namespace NitroLane;

/// <summary>The manual's three tabs: the pressed one is drawn selected and asks for its list.</summary>
public class UINavBar : UIBase
{
    private Button m_CarBut;
    private Button m_PropBut;
    private Button m_ConvertBut;
    /// <summary>
    /// Backgrounds for the selected and the unselected tab, loaded once in GetMemberReference and
    /// shared by the three buttons.
    /// </summary>
    private Sprite m_CurrentListBg;
    private Sprite m_UnEnableListBg;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_CarBut = BaseOption.FindChild<Button>(gameObject, "CarBut");
        m_PropBut = BaseOption.FindChild<Button>(gameObject, "PropBut");
        m_ConvertBut = BaseOption.FindChild<Button>(gameObject, "ConvertBut");
        m_CurrentListBg = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + GameTags.NavButYellow, false);
        m_UnEnableListBg = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + GameTags.NavButBlack, false);
        m_CarBut?.onClick.AddListener(CarButClick);
        m_PropBut?.onClick.AddListener(PropButClick);
        m_ConvertBut?.onClick.AddListener(ConvertButClick);
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_CarBut?.onClick.RemoveListener(CarButClick);
        m_PropBut?.onClick.RemoveListener(PropButClick);
        m_ConvertBut?.onClick.RemoveListener(ConvertButClick);
    }

    /// <summary>
    /// The handlers are named methods so that DestroySelf can remove the same listeners that
    /// GetMemberReference added.
    /// </summary>
    private void CarButClick() => Select(ListType.CarList);

    private void PropButClick() => Select(ListType.PropList);

    private void ConvertButClick() => Select(ListType.Convert);

    /// <summary>Draws the tab of <paramref name="type"/> selected (black text) and the others not (white text), then asks for its list.</summary>
    public void Select(ListType type)
    {
        // The three tabs are repainted on each call, which clears the earlier selection without
        // tracking it: PropList gives false, true, false. Pressing the selected tab again repaints
        // and dispatches again.
        Paint(m_CarBut, type == ListType.CarList);
        Paint(m_PropBut, type == ListType.PropList);
        Paint(m_ConvertBut, type == ListType.Convert);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.SwitchEnableUIList, type);
    }

    void Paint(Button tab, bool selected)
    {
        if (tab == null) return;
        var image = tab.GetComponent<Image>();
        if (image != null) image.sprite = selected ? m_CurrentListBg : m_UnEnableListBg;
        var text = BaseOption.FindChild<Text>(tab.gameObject, "Text");
        if (text != null) text.color = selected ? Color.black : Color.white;
    }
}

/*
 * Connects the manual scene's widgets to the rest of the game. GetMemberReference finds them under
 * the manual canvas and must run before the other methods, which mostly skip a widget that was not
 * found. Data comes in through the Insert and Set methods and is handed on to the lists and the
 * coin text. Opening a window takes two steps: ChangeCarShow or PropExchange stores the entity and
 * dispatches an open request, and OpenUIWindow later reads the stored entity and gives it to the
 * window. Closing the payout window also goes through OpenUIWindow, which settles it first.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>
/// The manual screen: the exit, shop and garage buttons, the coin balance, the tabs with the new-prop badge and
/// the three lists; routes the details and payout windows with the car or prop they show.
/// </summary>
public class UIManualCtrl : AbstractCtrlBase
{
    private Button m_ExitBut;
    private Button m_ShopBut;
    private Button m_GarageBut;
    private UIManualCarList m_ManualList;
    private UIPropList m_PropList;
    private UIConvertList m_ConvertList;
    private UINavBar m_UINavBar;
    private Text m_TotalCoin;
    /// <summary>
    /// Holds the car between ChangeCarShow and OpenUIWindow, because the open request carries just
    /// the window's name; it keeps its value after the window closes, until the next car replaces
    /// it.
    /// </summary>
    private CarEntity m_CurrentCarData;
    private PropEntity m_PropData;
    private GameObject m_NewPropIcon;

    public UIManualCarList ManualList => m_ManualList;
    public UIPropList PropList => m_PropList;
    public UIConvertList ConvertList => m_ConvertList;
    public UINavBar NavBar => m_UINavBar;
    public Text TotalCoin => m_TotalCoin;
    public GameObject NewPropIcon => m_NewPropIcon;

    public override void GetMemberReference()
    {
        var canvas = GameObject.Find(GameTags.ManualCanvas);
        m_ExitBut = BaseOption.FindChild<Button>(canvas, "ExitBut");
        m_ShopBut = BaseOption.FindChild<Button>(canvas, "ShopBut");
        m_GarageBut = BaseOption.FindChild<Button>(canvas, "CategoryBut");
        m_UINavBar = BaseOption.FindChild<UINavBar>(canvas, "NavBar");
        // The badge is searched for inside the nav bar, so without a nav bar it stays null and
        // ShowNewPropIcon does nothing.
        m_NewPropIcon = m_UINavBar != null ? BaseOption.FindChild(m_UINavBar.gameObject, "NewPropIcon") : null;
        m_TotalCoin = BaseOption.FindChild<Text>(BaseOption.FindChild(canvas, "CoinObj"), "CoinText");
        m_ManualList = BaseOption.FindChild<UIManualCarList>(canvas, "ManualList");
        m_PropList = BaseOption.FindChild<UIPropList>(canvas, "PropList");
        m_ConvertList = BaseOption.FindChild<UIConvertList>(canvas, "ConvertList");
        m_ExitBut?.onClick.AddListener(ExitButClick);
        m_ShopBut?.onClick.AddListener(ShopButClick);
        m_GarageBut?.onClick.AddListener(GarageButClick);
        // Starts with the car list showing. This sets the lists directly and does not go through
        // UINavBar.Select, so the tabs are not repainted here.
        SwitchEnableList(ListType.CarList);
    }

    public override void OnInit() { }

    public override void DestroySelf()
    {
        m_ExitBut?.onClick.RemoveListener(ExitButClick);
        m_ShopBut?.onClick.RemoveListener(ShopButClick);
        m_GarageBut?.onClick.RemoveListener(GarageButClick);
    }

    /// <summary>Fills the car list, then unlocks the owned cars (comma-separated ids).</summary>
    public void InsertMyCarListData(List<CarEntity> cars, string unlockedIds)
    {
        if (m_ManualList == null) return;
        // The entries must exist before the unlock, since SetCarUnlock searches them by id: with
        // "3,7" it looks for the entries of cars 3 and 7 that this call has built.
        m_ManualList.AddListItem(cars);
        m_ManualList.SetCarUnlock(unlockedIds);
    }

    public void InsertPropListData(List<PropEntity> props) => m_PropList?.AddListItem(props);

    /// <summary>
    /// The saved props are read at the moment of the call, and not at all when there is no convert
    /// list, because the null-conditional call skips its arguments too.
    /// </summary>
    public void InsertConvertListData(Dictionary<CarEntity, List<PropEntity>> exchanges) =>
        m_ConvertList?.AddListItem(exchanges, UserPeresistData.Instance.GetPropData());

    /// <summary>Shows exactly one list; a value that names no list changes nothing.</summary>
    public void SwitchEnableList(ListType type)
    {
        // Without this check another value would fail the three comparisons below and hide all the
        // lists, leaving the screen empty.
        if (type is not (ListType.CarList or ListType.PropList or ListType.Convert)) return;
        m_ManualList?.gameObject.SetActive(type == ListType.CarList);
        m_PropList?.gameObject.SetActive(type == ListType.PropList);
        m_ConvertList?.gameObject.SetActive(type == ListType.Convert);
    }

    public void SetUserProperty(UserResourceEntity user)
    {
        if (m_TotalCoin != null) m_TotalCoin.text = user.CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowNewPropIcon(bool show) => m_NewPropIcon?.SetActive(show);

    public void ChangeCarShow(CarEntity car)
    {
        // Stored before the dispatch, so the car is already in place if the request reaches
        // OpenUIWindow while the dispatch is still running; PropExchange keeps the same order.
        m_CurrentCarData = car;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UIVehicleWindow);
    }

    public void PropExchange(PropEntity prop)
    {
        m_PropData = prop;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UIPropExchangeWindow);
    }

    /// <summary>
    /// Opens or closes a window as the base does, handing the details window its car and the payout window its
    /// prop. A payout window closed by any path (its buttons, Esc) pays its opening once.
    /// </summary>
    public override GameObject OpenUIWindow(string canvas, string type, bool open)
    {
        // Settling comes before the base close and pays the plain value if the opening is still
        // unpaid. Settle does nothing once paid, so a close after a rewarded video or a second
        // close request adds no coins.
        if (!open && type == GameTags.UIPropExchangeWindow)
            (UIViewMgr.Instance.GetWindow(type) as UIPropExchangeWindow)?.Settle();
        var go = base.OpenUIWindow(canvas, type, open);
        if (!open || go == null) return go;
        // The data goes in after the base call because that call returns the window object. For
        // the payout window, SetData also starts a new opening that can be paid again.
        if (type == GameTags.UIVehicleWindow) go.GetComponent<UIVehicleWindow>()?.SetData(m_CurrentCarData);
        else if (type == GameTags.UIPropExchangeWindow) go.GetComponent<UIPropExchangeWindow>()?.SetData(m_PropData);
        return go;
    }

    static void Click() => AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);

    private void ExitButClick()
    {
        Click();
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);
    }

    private void ShopButClick()
    {
        Click();
        // This button opens a window over the manual and does not change the scene, unlike the
        // exit and garage buttons.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UIComingWindow);
    }

    private void GarageButClick()
    {
        Click();
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.Category);
    }
}

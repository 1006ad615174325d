/*
 * Connects the garage's widgets to the rest of the game in both directions. GetMemberReference
 * finds them under the garage canvas and must run before the data methods, which skip any field
 * that is still null. Data comes in through the public methods and is passed on to the stand, list
 * and panels. Button presses go out as EventObserverMgr events, so this class loads no scene and
 * opens no window itself.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>
/// The garage screen's controller: the coin balance, the stand, the car list, the three upgrade panels, the
/// new-prop badge and the exit, shop and manual buttons. The garage manager feeds it.
/// </summary>
public class UIGarageCtrl : AbstractCtrlBase
{
    private Button m_ExitBut;
    private Button m_ShopBut;
    private Button m_ManualBut;
    private UIMyCarCameraZone m_MyCarCameraZone;
    private Text m_TotalCoin;
    private UIMyCarView m_CarList;
    private UIMyCarProperty m_MyCarProperty;
    private GameObject m_NewPropIcon;

    public UIMyCarView CarList => m_CarList;
    public UIMyCarCameraZone CameraZone => m_MyCarCameraZone;
    public UIMyCarProperty Property => m_MyCarProperty;

    public override void GetMemberReference()
    {
        // The searches start at the canvas found by name, not at this component's own object, so
        // the names used here must match the scene's objects.
        var canvas = GameObject.Find(GameTags.GarageCanvas);
        m_MyCarCameraZone = BaseOption.FindChild<UIMyCarCameraZone>(canvas, "MyCarCameraZone");
        m_ExitBut = BaseOption.FindChild<Button>(canvas, "ExitBut");
        // Looks inside CoinObj, so that a CoinText elsewhere under the canvas is not picked up.
        m_TotalCoin = BaseOption.FindChild<Text>(BaseOption.FindChild(canvas, "CoinObj"), "CoinText");
        m_CarList = BaseOption.FindChild<UIMyCarView>(canvas, "MyCarList");
        m_MyCarProperty = BaseOption.FindChild<UIMyCarProperty>(canvas, "MyCarProperty");
        m_ShopBut = BaseOption.FindChild<Button>(canvas, "ShopBut");
        m_ManualBut = BaseOption.FindChild<Button>(canvas, "ManualBut");
        // The badge is a child of the manual button, and the guard avoids reading gameObject from
        // a missing button.
        m_NewPropIcon = m_ManualBut != null ? BaseOption.FindChild(m_ManualBut.gameObject, "NewPropIcon") : null;
        m_ExitBut?.onClick.AddListener(ExitButClick);
        m_ShopBut?.onClick.AddListener(ShopButClick);
        m_ManualBut?.onClick.AddListener(ManualButClick);
    }

    public override void OnInit() { }

    public override void DestroySelf()
    {
        m_ExitBut?.onClick.RemoveListener(ExitButClick);
        m_ShopBut?.onClick.RemoveListener(ShopButClick);
        m_ManualBut?.onClick.RemoveListener(ManualButClick);
    }

    public void AddCarlistData(List<CarEntity> cars) => m_CarList?.AddScrollData(cars);

    /// <summary>
    /// The ids go to the list unparsed; the list view interprets them.
    /// </summary>
    public void SetCarUnlock(string ids) => m_CarList?.SetCarUnlock(ids);

    public void SetUserProperty(UserResourceEntity user)
    {
        if (user == null) return;
        // The invariant culture keeps the balance's text the same whatever the system's locale.
        if (m_TotalCoin != null) m_TotalCoin.text = user.CoinCount.ToString(CultureInfo.InvariantCulture);
        m_MyCarCameraZone?.SetUserProperty(user);
        // The balance and the stand are already updated here, so a missing upgrade panel does not
        // hold them back.
        if (m_MyCarProperty == null) return;
        var data = LocalDataMgr.Instance;
        var speed = data.GetSpeedPropertyWithLevel(user.SpeedLevel);
        var accelerate = data.GetAcceleratePropertyWithLevel(user.AccelerateLevel);
        var gold = data.GetGoldPlusPropertyWithLevel(user.CoinUpLevel);
        // The user holds only levels; LocalDataMgr supplies the entry for each. A level without an
        // entry leaves its panel showing what it had before.
        if (speed != null) m_MyCarProperty.SetSpeedData(speed);
        if (accelerate != null) m_MyCarProperty.SetAccelerateData(accelerate);
        if (gold != null) m_MyCarProperty.SetGoldPlusData(gold);
    }

    public void ShowNewPropIcon(bool show)
    {
        if (m_NewPropIcon != null) m_NewPropIcon.SetActive(show);
    }

    /// <summary>
    /// Calls SetRecord for each non-null car, even when the stand is missing, so showing the same
    /// car twice makes two calls.
    /// </summary>
    public void ChangeCarShow(CarEntity car)
    {
        if (car == null) return;
        m_MyCarCameraZone?.ChangeCarShow(car);
        BaseOption.SetRecord(GameTags.GameCarUnLockRecord, new Dictionary<string, string> { [GameTags.RecordParamCarName] = car.CarName });
    }

    private void ExitButClick()
    {
        AudioEffectMgr.Instance.Play(GameTags.AudioButClick, Vector3.Zero, false);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);
    }

    /// <summary>
    /// Asks for a window by name, whereas the exit and manual buttons ask for a new scene.
    /// </summary>
    private void ShopButClick() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UIComingWindow);

    private void ManualButClick() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.Manual);
}

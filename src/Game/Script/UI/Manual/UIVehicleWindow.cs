/*
 * Shows the car that UIManualCtrl hands over after opening the window, and lets the player make it
 * the current one. SetData fills the picture and texts and calls ChangeCar, which compares the car
 * with the saved current car to decide how the change button looks. A press on that button stores
 * the new choice, saves it and runs ChangeCar again, so the window follows the save data and keeps
 * no flag of its own.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>A car's details: picture, number, rank and name, and the button that makes it the current car.</summary>
public class UIVehicleWindow : UIOpenWindowsBase
{
    /// <summary>
    /// Captions of the change button, picked in ChangeCar: this one while another car is current,
    /// InUseLabel once the shown car is.
    /// </summary>
    public string ChangeLabel = "DRIVE THIS CAR";
    public string InUseLabel = "IN USE";

    private CarEntity m_CarData;
    private Text m_NumberVal;
    private Image m_RankBg;
    private Image m_ChangeIcon;
    private Image m_CarIcon;
    private Button m_ChangeBut;
    private Button m_OkBut;
    private Text m_RankText;
    private Text m_CarNameText;
    private Sprite m_EnableChangeSprite;
    private Sprite m_UnEnableChangeSprite;
    private Sprite m_RankBgSprite;
    private Text m_ChangeText;

    public CarEntity CarData => m_CarData;
    public Button ChangeBut => m_ChangeBut;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UIVehicleWindow;
        // Looked up in two steps, so that the "Val" found is the one under "Number".
        m_NumberVal = BaseOption.FindChild<Text>(BaseOption.FindChild(gameObject, "Number"), "Val");
        m_ChangeIcon = BaseOption.FindChild<Image>(gameObject, "ChangeIcon");
        m_CarIcon = BaseOption.FindChild<Image>(gameObject, "CarIcon");
        m_ChangeBut = BaseOption.FindChild<Button>(gameObject, "ChangeBut");
        m_ChangeText = m_ChangeBut != null ? BaseOption.FindChild<Text>(m_ChangeBut.gameObject, "Text") : null;
        m_RankText = BaseOption.FindChild<Text>(gameObject, "RankVal");
        m_CarNameText = BaseOption.FindChild<Text>(gameObject, "CarName");
        m_OkBut = BaseOption.FindChild<Button>(gameObject, "OKBut");
        m_RankBg = BaseOption.FindChild<Image>(gameObject, "Type");
        // Both button looks are loaded once here, so ChangeCar can swap them without loading
        // anything.
        m_EnableChangeSprite = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + GameTags.ManualCarDetalButYellow, false);
        m_UnEnableChangeSprite = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + GameTags.ManualCarDetalButGrey, false);
        m_ChangeBut?.onClick.AddListener(ChangeButClick);
        m_OkBut?.onClick.AddListener(OkButClick);
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_ChangeBut?.onClick.RemoveListener(ChangeButClick);
        m_OkBut?.onClick.RemoveListener(OkButClick);
    }

    public void SetData(CarEntity car)
    {
        m_CarData = car;
        // With a null car the window keeps its earlier texts and pictures, but ChangeButClick sees
        // the null and does nothing, so the car still drawn cannot be chosen.
        if (car == null) return;
        ChangeCar(car);
        string bg = UIConvertItem.RankBg(car.Rank);
        // A rank with no background name gives a null sprite, which replaces the background of the
        // car shown before.
        m_RankBgSprite = bg == null ? null : ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + bg, false);
        if (m_NumberVal != null) m_NumberVal.text = car.Id.ToString(CultureInfo.InvariantCulture);
        if (m_RankText != null) m_RankText.text = car.Rank;
        if (m_CarNameText != null) m_CarNameText.text = car.CarName;
        if (m_RankBg != null) m_RankBg.sprite = m_RankBgSprite;
        if (m_CarIcon != null) m_CarIcon.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.CarSprtes + car.ShowSprite, false);
    }

    /// <summary>The current car's button is grey and disabled, with the in-use mark; any other car's is yellow.</summary>
    public void ChangeCar(CarEntity car)
    {
        // Needs a non-null car; both callers check that first. With CurrentCar 2 and a shown car
        // of id 4 this is false, giving the yellow button and ChangeLabel; after a press
        // CurrentCar is 4 and the same test gives grey and InUseLabel.
        bool current = UserPeresistData.Instance.GetUserResource().CurrentCar == car.Id;
        if (m_ChangeBut != null)
        {
            // Disabling the component stops presses while the object stays visible, so its grey
            // sprite and caption can still be seen.
            m_ChangeBut.enabled = !current;
            var image = m_ChangeBut.GetComponent<Image>();
            if (image != null) image.sprite = current ? m_UnEnableChangeSprite : m_EnableChangeSprite;
        }
        if (m_ChangeIcon != null) m_ChangeIcon.gameObject.SetActive(current);
        if (m_ChangeText != null) m_ChangeText.text = current ? InUseLabel : ChangeLabel;
    }

    private void ChangeButClick()
    {
        if (m_CarData == null) return;
        AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);
        UserPeresistData.Instance.GetUserResource().CurrentCar = m_CarData.Id;
        // Written at once: the garage reloads the save from its file, and a choice kept only in memory was lost there.
        UserPeresistData.Instance.SaveToJson();
        // Runs after CurrentCar has been set, so the comparison is now true and the button turns
        // grey and disabled at once.
        ChangeCar(m_CarData);
    }

    private void OkButClick()
    {
        AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);
        // The window asks to be closed by name and does not hide itself, so the close takes the
        // same route as other window requests.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, GameTags.UIVehicleWindow);
    }
}

namespace NitroLane;

/// <summary>
/// One car of a car list: rank letter, picture, name and the rank's background. It starts locked (a
/// silhouette and "???"); pressing an unlocked entry asks for its car to be shown.
/// </summary>
public class MyCarListItem : UIBase
{
    public CarEntity CarData;
    private Button m_CarItemBut;
    private Text m_RankVal;
    private Image m_Bg;
    private Image m_LockOn;
    private Image m_CarAvatar;
    private Text m_CarDes;

    /// <summary>Locked while the lock image is enabled.</summary>
    public bool IsLocked => m_LockOn != null && m_LockOn.enabled;

    public override void GetMemberReference()
    {
        m_CarItemBut = GetComponent<Button>();
        m_RankVal = BaseOption.FindChild<Text>(gameObject, "LevelVal");
        m_Bg = BaseOption.FindChild<Image>(gameObject, "Bg");
        m_LockOn = BaseOption.FindChild<Image>(gameObject, "LockOn");
        m_CarAvatar = BaseOption.FindChild<Image>(gameObject, "CarAvatar");
        m_CarDes = BaseOption.FindChild<Text>(gameObject, "CarDes");
        m_CarItemBut?.onClick.AddListener(CarItemButClick);
    }

    public override void DestroySelf() => m_CarItemBut?.onClick.RemoveListener(CarItemButClick);

    /// <summary>Fills the entry for <paramref name="car"/>; it stays locked.</summary>
    public void SetData(CarEntity car)
    {
        CarData = car;
        if (car == null) return;
        if (m_RankVal != null) m_RankVal.text = car.Rank;
        if (m_CarDes != null) m_CarDes.text = "???";
        if (m_CarAvatar != null) m_CarAvatar.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.CarSprtes + car.LockSprite, false);
    }

    /// <summary>Shows the car itself: picture, the rank's background and the name.</summary>
    public void SetUnLock()
    {
        if (m_LockOn != null) m_LockOn.enabled = false;
        if (CarData == null) return;
        if (m_CarAvatar != null) m_CarAvatar.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.CarSprtes + CarData.ShowSprite, true);
        // Another rank loads the bare folder, which holds no sprite.
        if (m_Bg != null) m_Bg.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.CategorySprite + RankBg(CarData.Rank), false);
        if (m_CarDes != null) m_CarDes.text = CarData.CarName;
    }

    /// <summary>The list-entry background of a rank, or "" for a rank without one.</summary>
    public static string RankBg(string rank) => rank switch
    {
        "A" => "CategoryCarATypeBg",
        "B" => "CategoryCarBTypeBg",
        "C" => "CategoryCarCTypeBg",
        "S" => "CategoryCarSTypeBg",
        _ => "",
    };

    private void CarItemButClick()
    {
        if (IsLocked) return;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow, CarData);
    }
}

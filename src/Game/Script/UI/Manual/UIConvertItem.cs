using System.Globalization;

namespace NitroLane;

/// <summary>
/// One entry of the exchange list: a car not owned yet, up to four of the props it costs with the numbers owned
/// (white when enough, red when not), and the button that exchanges them once every count is met.
/// </summary>
public class UIConvertItem : UIBase
{
    const int SlotCount = 4;
    static readonly Color Yellow = new(1f, 1f, 0f, 1f);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public CarEntity CarData;
    public List<PropEntity> PropDatas;

    private Image m_CarImage;
    private Image m_CarRankBg;
    private Image m_CarRankIcon;
    private Text m_CarRankText;
    private Text m_CarName;
    private Image m_Prop1DesImg;
    private Text m_Prop1NumberText;
    private Text m_Prop1CountText;
    private Text m_Prop1CurCountText;
    private Image m_Prop2DesImg;
    private Text m_Prop2NumberText;
    private Text m_Prop2CountText;
    private Text m_Prop2CurCountText;
    private Image m_Prop3DesImg;
    private Text m_Prop3NumberText;
    private Text m_Prop3CountText;
    private Text m_Prop3CurCountText;
    private Image m_Prop4DesImg;
    private Text m_Prop4NumberText;
    private Text m_Prop4CountText;
    private Text m_Prop4CurCountText;
    private Button m_ExchangeBut;

    private bool m_Exchangeable;
    // Presses before this moment (unscaled seconds) are ignored.
    private float m_AcceptPressesAt;

    public Button ExchangeBut => m_ExchangeBut;
    public bool Exchangeable => m_Exchangeable;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_CarImage = BaseOption.FindChild<Image>(gameObject, "CarImage");
        m_CarRankBg = BaseOption.FindChild<Image>(gameObject, "CarType");
        m_CarRankIcon = BaseOption.FindChild<Image>(gameObject, "CarIcon");
        m_CarName = BaseOption.FindChild<Text>(gameObject, "CarName");
        m_CarRankText = BaseOption.FindChild<Text>(gameObject, "CarRank");
        FindSlot("Prop1", out m_Prop1DesImg, out m_Prop1NumberText, out m_Prop1CountText, out m_Prop1CurCountText);
        FindSlot("Prop2", out m_Prop2DesImg, out m_Prop2NumberText, out m_Prop2CountText, out m_Prop2CurCountText);
        FindSlot("Prop3", out m_Prop3DesImg, out m_Prop3NumberText, out m_Prop3CountText, out m_Prop3CurCountText);
        FindSlot("Prop4", out m_Prop4DesImg, out m_Prop4NumberText, out m_Prop4CountText, out m_Prop4CurCountText);
        m_ExchangeBut = BaseOption.FindChild<Button>(gameObject, "ExchangeBut");
        m_ExchangeBut?.onClick.AddListener(ExchangeButClick);
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_ExchangeBut?.onClick.RemoveListener(ExchangeButClick);
    }

    void FindSlot(string name, out Image image, out Text number, out Text total, out Text current)
    {
        var slot = BaseOption.FindChild(gameObject, name);
        image = BaseOption.FindChild<Image>(slot, "PropDesImg");
        number = BaseOption.FindChild<Text>(slot, "NumberVal");
        total = BaseOption.FindChild<Text>(slot, "TotalCount");
        current = BaseOption.FindChild<Text>(slot, "CurCount");
    }

    public void SetData(CarEntity car)
    {
        CarData = car;
        if (car == null) return;
        if (m_CarImage != null) m_CarImage.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.CarSprtes + car.ShowSprite, false);
        if (m_CarRankBg != null)
        {
            string bg = RankBg(car.Rank);
            m_CarRankBg.sprite = bg == null ? null : ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + bg, false);
        }
        if (m_CarName != null) m_CarName.text = car.CarName;
        if (m_CarRankText != null) m_CarRankText.text = car.Rank;
    }

    /// <summary>The exchange and details rank background of a rank letter; none for other ranks.</summary>
    public static string RankBg(string rank) => rank switch
    {
        "A" => GameTags.ManualConvertABg,
        "B" => GameTags.ManualConvertBBg,
        "C" => GameTags.ManualConvertCBg,
        "S" => GameTags.ManualConvertSBg,
        _ => null,
    };

    /// <summary>
    /// Shows the first four required props with the numbers owned and enables the button only when every
    /// required prop, shown or not, is owned in the required number. Slots past the last required prop keep
    /// what they showed.
    /// </summary>
    public void SetExchangeProp(List<PropEntity> required, List<PropEntity> owned)
    {
        PropDatas = required;
        m_Exchangeable = true;
        for (int i = 0; i < required.Count; i++)
        {
            var need = required[i];
            int have = OwnedCount(owned, need.Id);
            bool enough = CheckEnableExchange(have, need.PropCount);
            if (i < SlotCount)
            {
                var (image, number, total, current) = Slot(i);
                if (image != null) image.sprite = ResourcesMgr.Instance.LoadSprite((GameTags.ManualSprite + need.PropSprite).Trim(), true);
                if (total != null) total.text = "/" + need.PropCount.ToString(CultureInfo.InvariantCulture);
                if (number != null) number.text = need.Id.ToString(CultureInfo.InvariantCulture);
                if (current != null)
                {
                    current.text = have.ToString(CultureInfo.InvariantCulture);
                    current.color = enough ? Color.white : Color.red;
                }
            }
            if (!enough) m_Exchangeable = false;
        }
        if (m_ExchangeBut == null) return;
        // In this order, so a disabled button keeps only the grey of its image and no pressed or disabled tint.
        m_ExchangeBut.interactable = m_Exchangeable;
        m_ExchangeBut.enabled = m_Exchangeable;
        var img = m_ExchangeBut.GetComponent<Image>();
        if (img != null) img.color = m_Exchangeable ? Yellow : Grey;
    }

    (Image, Text, Text, Text) Slot(int i) => i switch
    {
        0 => (m_Prop1DesImg, m_Prop1NumberText, m_Prop1CountText, m_Prop1CurCountText),
        1 => (m_Prop2DesImg, m_Prop2NumberText, m_Prop2CountText, m_Prop2CurCountText),
        2 => (m_Prop3DesImg, m_Prop3NumberText, m_Prop3CountText, m_Prop3CurCountText),
        _ => (m_Prop4DesImg, m_Prop4NumberText, m_Prop4CountText, m_Prop4CurCountText),
    };

    /// <summary>How many of the prop the player owns; a prop missing from the list counts as 0.</summary>
    public static int OwnedCount(List<PropEntity> owned, int id)
    {
        if (owned == null) return 0;
        foreach (var p in owned)
            if (p.Id == id) return p.PropCount;
        return 0;
    }

    public static bool CheckEnableExchange(int owned, int required) => owned >= required;

    /// <summary>Every required prop owned in the required number.</summary>
    public static bool CheckEnableExchange(List<PropEntity> required, List<PropEntity> owned)
    {
        foreach (var need in required)
            if (!CheckEnableExchange(OwnedCount(owned, need.Id), need.PropCount)) return false;
        return true;
    }

    /// <summary>Ignores presses for a moment: the entry has just moved under a pointer that pressed another.</summary>
    public void HoldPresses(float seconds) => m_AcceptPressesAt = Time.unscaledTime + seconds;

    private void ExchangeButClick()
    {
        if (!m_Exchangeable || CarData == null || Time.unscaledTime < m_AcceptPressesAt) return;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ExChangeCar,
            new Dictionary<string, object> { ["CarData"] = CarData, ["PropData"] = PropDatas });
    }
}

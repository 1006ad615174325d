using System.Globalization;

namespace NitroLane;

/// <summary>
/// What the three upgrade panels share: the panel is its own button; it shows the next level's cost, the current
/// value as a bar and a text, the level, and whether the player can pay (background, text colours, badge).
/// Pressing it asks the garage manager to buy the level. At the top of the ladder it says so and cannot be pressed.
/// </summary>
public abstract class UIMyCarPropertyPanel : UIBase
{
    public const string TopText = "MAX";
    static readonly Color CostLackColor = new(1f, 0.3f, 0.3f);
    static readonly Color ValueOnYellow = new(0.08f, 0.106f, 0.2f);
    static readonly Color ValueOnGrey = new(0.9f, 0.93f, 1f);

    private Text m_Val;
    private Slider m_Slider;
    private Text m_CoinVal;
    private Button m_upButton;
    private int m_CurrentAddPerformance;
    private Text m_Level;
    private Image m_Bg;
    private Sprite m_HaveMoneyBg;
    private Sprite m_LackMoneyBg;
    private Text m_Label;
    private GameObject m_UPLevelIcon;

    /// <summary>Children of this panel: value text, level text, the zone (background holding the cost and the badge), label.</summary>
    protected abstract string ValName { get; }
    protected abstract string LevelName { get; }
    protected abstract string ZoneName { get; }
    protected abstract string LabelName { get; }
    protected abstract ObserverEventContent LevelUpEvent { get; }

    public Text ValText => m_Val;
    public Slider Bar => m_Slider;
    public Text CoinText => m_CoinVal;
    public Text LevelText => m_Level;
    public Text LabelText => m_Label;
    public Image Bg => m_Bg;
    public GameObject UpLevelIcon => m_UPLevelIcon;
    public Button UpButton => m_upButton;
    public int CurrentAddPerformance => m_CurrentAddPerformance;

    public override void GetMemberReference()
    {
        m_upButton = GetComponent<Button>();
        m_Val = BaseOption.FindChild<Text>(gameObject, ValName);
        m_Slider = BaseOption.FindChild<Slider>(gameObject, "Slider");
        m_Level = BaseOption.FindChild<Text>(gameObject, LevelName);
        var zone = BaseOption.FindChild(gameObject, ZoneName);
        m_Bg = zone != null ? zone.GetComponent<Image>() : null;
        m_CoinVal = BaseOption.FindChild<Text>(zone, "CoinVal");
        m_UPLevelIcon = BaseOption.FindChild(zone, "UpLevelIcon");
        m_Label = BaseOption.FindChild<Text>(gameObject, LabelName);
        m_HaveMoneyBg = ResourcesMgr.Instance.LoadSprite(GameTags.CategorySprite + "CategoryPropertyUp", true);
        m_LackMoneyBg = ResourcesMgr.Instance.LoadSprite(GameTags.CategorySprite + "CategoryPropertyUpGrey", true);
        m_upButton?.onClick.AddListener(UpButtonClick);
    }

    public override void DestroySelf() => m_upButton?.onClick.RemoveListener(UpButtonClick);

    /// <summary>Fills the panel from the row of the current level; <paramref name="barValue"/> is 0..1.</summary>
    protected void Fill(UpgradeEntity row, float barValue, string valueText)
    {
        if (row == null) return;
        if (m_CoinVal != null) m_CoinVal.text = row.IsTop ? TopText : row.LvUpGold.ToString(CultureInfo.InvariantCulture);
        if (m_Slider != null) m_Slider.value = barValue;
        if (m_Val != null) m_Val.text = valueText;
        if (m_Level != null) m_Level.text = "LV." + row.Level.ToString(CultureInfo.InvariantCulture);
        m_CurrentAddPerformance = row.AddPerformance;
        if (m_upButton != null) m_upButton.interactable = !row.IsTop;
        // Only a balance strictly below the cost is short; the top has nothing to buy.
        bool lack = row.IsTop || UserPeresistData.Instance.GetUserResource().CoinCount < row.LvUpGold;
        if (m_Bg != null) m_Bg.sprite = lack ? m_LackMoneyBg : m_HaveMoneyBg;
        if (m_CoinVal != null) m_CoinVal.color = row.IsTop ? Color.white : lack ? CostLackColor : Color.white;
        if (m_Label != null) m_Label.color = lack ? Color.white : Color.black;
        if (m_Level != null) m_Level.color = lack ? Color.white : Color.black;
        // The value follows, so it reads on the grey as on the yellow.
        if (m_Val != null) m_Val.color = lack ? ValueOnGrey : ValueOnYellow;
        if (m_UPLevelIcon != null) m_UPLevelIcon.SetActive(!lack);
    }

    /// <summary>Always pressable below the top, whatever the colours: the manager decides.</summary>
    private void UpButtonClick()
    {
        if (m_CoinVal == null || !int.TryParse(m_CoinVal.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost)) return;
        var map = new Dictionary<string, int> { ["Cost"] = cost, ["Performance"] = m_CurrentAddPerformance };
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, LevelUpEvent, map);
    }
}

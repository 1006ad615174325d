using System.Text;

namespace NitroLane;

/// <summary>The prop card that flies in over the road shortly before the result window, showing the dropped prop.</summary>
public class UIBouncePropWindow : UIBase
{
    public float FlyDelay = 1f;
    public float FlyTime = 1f;

    private Image m_RankBg;
    private Image m_PropIcon;
    private Image m_NewIcon;
    private Text m_IdLabel;
    private Text m_CountLabel;
    private Text m_PropName;
    private readonly StringBuilder m_RankPath = new();

    public Image RankBgImage => m_RankBg;
    public Image NewIcon => m_NewIcon;
    public Text IdLabel => m_IdLabel;
    public Text CountLabel => m_CountLabel;
    public Text PropName => m_PropName;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_RankBg = GetComponent<Image>();
        m_PropIcon = BaseOption.FindChild<Image>(gameObject, "PropIcon");
        m_NewIcon = BaseOption.FindChild<Image>(gameObject, "PropNewIcon");
        m_IdLabel = BaseOption.FindChild<Text>(gameObject, "PropIdVal");
        m_CountLabel = BaseOption.FindChild<Text>(gameObject, "PropCountVal");
        m_PropName = BaseOption.FindChild<Text>(gameObject, "PropName");
    }

    /// <summary>Hidden at the canvas centre, then after a moment grows to full size while it flies to <paramref name="pos"/>.</summary>
    public void PlayAnim(Vector3 pos)
    {
        transform.localScale = Vector3.Zero;
        transform.localPosition = Vector3.Zero;
        Timer.Register(FlyDelay, () =>
        {
            transform.DOScale(1f, FlyTime);
            transform.DOLocalMove(pos, FlyTime);
        }, autoDestroyOwner: this);
    }

    public void SetPropData(PropEntity propData)
    {
        if (propData == null) return;
        if (m_PropIcon != null) m_PropIcon.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + propData.PropSprite, true);
        SetRankBg(propData.PropRank);
        if (m_IdLabel != null) m_IdLabel.text = propData.Id.ToString();
        if (m_PropName != null) m_PropName.text = propData.PropName;
        if (m_CountLabel != null) m_CountLabel.text = propData.PropCount.ToString();
        if (m_NewIcon != null) m_NewIcon.gameObject.SetActive(LocalDataMgr.Instance.CheckPropIsNew(propData));
    }

    public void SetRankBg(string rank)
    {
        m_RankPath.Clear();
        m_RankPath.Append(GameTags.ManualSprite);
        string bg = rank switch
        {
            "A" => GameTags.ManualPropABg,
            "B" => GameTags.ManualPropBBg,
            "C" => GameTags.ManualPropCBg,
            "S" => GameTags.ManualPropDBg,
            _ => null,
        };
        if (m_RankBg == null) return;
        // The bare folder names no sprite: the card is left without a background (and nothing is looked up).
        if (bg == null)
        {
            m_RankBg.sprite = null;
            return;
        }
        m_RankPath.Append(bg);
        m_RankBg.sprite = ResourcesMgr.Instance.LoadSprite(m_RankPath.ToString(), false);
    }
}

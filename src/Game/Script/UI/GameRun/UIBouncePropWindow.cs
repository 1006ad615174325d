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

    /// <summary>Space kept between the resting card and the canvas edges.</summary>
    public float ScreenMargin = 24f;

    /// <summary>
    /// Hidden at the canvas centre, then after a moment grows to full size while it flies to <paramref name="pos"/>,
    /// moved in as far as it takes for the whole card to rest on the canvas, where the player can read it.
    /// </summary>
    public void PlayAnim(Vector3 pos)
    {
        pos = OnCanvas(pos);
        transform.localScale = Vector3.Zero;
        transform.localPosition = Vector3.Zero;
        Timer.Register(FlyDelay, () =>
        {
            transform.DOScale(1f, FlyTime);
            transform.DOLocalMove(pos, FlyTime);
        }, autoDestroyOwner: this);
    }

    /// <summary>The nearest local position to <paramref name="pos"/> at which the whole card lies inside its parent's rect.</summary>
    public Vector3 OnCanvas(Vector3 pos)
    {
        if (transform is not RectTransform card || transform.parent is not RectTransform area) return pos;
        var r = area.rect;
        var size = card.rect.size;
        var pivot = card.pivot;
        float minX = r.xMin + ScreenMargin + size.X * pivot.X, maxX = r.xMax - ScreenMargin - size.X * (1f - pivot.X);
        float minY = r.yMin + ScreenMargin + size.Y * pivot.Y, maxY = r.yMax - ScreenMargin - size.Y * (1f - pivot.Y);
        float x = float.IsFinite(pos.X) ? pos.X : 0f, y = float.IsFinite(pos.Y) ? pos.Y : 0f;
        x = minX <= maxX ? Math.Clamp(x, minX, maxX) : (r.xMin + r.xMax) * 0.5f;
        y = minY <= maxY ? Math.Clamp(y, minY, maxY) : (r.yMin + r.yMax) * 0.5f;
        return new Vector3(x, y, 0f);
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

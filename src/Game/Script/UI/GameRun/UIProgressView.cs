/*
 * Shows how the current run compares with the best record. SetMaxDistance supplies the record,
 * SetSliderVal turns a distance into a share of it, and SetRunDistance writes the number
 * separately. The first time the slider reads full, SetSliderVal swaps in the yellow sprites,
 * recolours the texts and starts the sweep through ShowEffect. GetMemberReference has to run
 * first, because it finds the widgets and loads those sprites.
 */
namespace NitroLane;

/// <summary>The distance-versus-best-record bar; it turns orange and starts a light sweep once the record is beaten.</summary>
public class UIProgressView : UIBase
{
    static readonly Color RecordColor = new(1f, 102f / 255f, 0f, 1f);

    private float m_MaxDistance;
    private Image m_ProgressIcon;
    private Text m_KMVal;
    private Text m_KMUnit;
    private Slider m_RecorderSlider;
    private Sprite m_SuccessSlideSprite;
    private Sprite m_SuccessCarIcon;
    private Sprite m_SuccessPoint;
    private Image m_SliderBg;
    private Image m_SliderPoint;
    private Image m_EffectImg;
    /// <summary>
    /// Latches once the record is reached, so the restyling and the endless sweep start only once
    /// through SetSliderVal.
    /// </summary>
    private bool m_ProgressFinish;

    /// <summary>End x of the light sweep, in the bar's local units.</summary>
    public float EffectEndX = 156f;
    /// <summary>Seconds of one sweep.</summary>
    public float EffectTime = 4f;

    public float MaxDistance => m_MaxDistance;
    public bool ProgressFinish => m_ProgressFinish;
    public Slider RecorderSlider => m_RecorderSlider;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_ProgressIcon = BaseOption.FindChild<Image>(gameObject, "ProgressIcon");
        m_RecorderSlider = BaseOption.FindChild<Slider>(gameObject, "Slider");
        m_KMVal = BaseOption.FindChild<Text>(gameObject, "KMVal");
        m_KMUnit = BaseOption.FindChild<Text>(gameObject, "KMUnit");
        HudNumbers.Reserve(m_KMVal);
        m_SliderBg = BaseOption.FindChild<Image>(gameObject, "Fill");
        m_SliderPoint = BaseOption.FindChild<Image>(gameObject, "Handle");
        m_EffectImg = BaseOption.FindChild<Image>(gameObject, "Effect");
        if (m_EffectImg != null) m_EffectImg.gameObject.SetActive(false);
        var res = ResourcesMgr.Instance;
        m_SuccessSlideSprite = res.LoadSprite(GameTags.GameRunSprite + GameTags.GameRunSliderBgYellow, false);
        m_SuccessCarIcon = res.LoadSprite(GameTags.GameRunSprite + GameTags.GameRunCarIconYellow, false);
        m_SuccessPoint = res.LoadSprite(GameTags.GameRunSprite + GameTags.GameRunSliderPointYellow, false);
    }

    /// <summary>
    /// Expects SetMaxDistance to have been called. With a record of 500, a distance of 250 gives
    /// 0.5 and 500 gives 1, which triggers the record look.
    /// </summary>
    public void SetSliderVal(float distance)
    {
        if (m_RecorderSlider == null) return;
        // A record of zero skips the division, and the test below then uses whatever value the
        // slider already holds.
        if (m_MaxDistance > 0f) m_RecorderSlider.value = distance / m_MaxDistance;
        if (m_RecorderSlider.value >= 1f && !m_ProgressFinish)
        {
            if (m_ProgressIcon != null) m_ProgressIcon.sprite = m_SuccessCarIcon;
            if (m_SliderBg != null) m_SliderBg.sprite = m_SuccessSlideSprite;
            if (m_SliderPoint != null) m_SliderPoint.sprite = m_SuccessPoint;
            if (m_KMVal != null) m_KMVal.color = RecordColor;
            if (m_KMUnit != null) m_KMUnit.color = RecordColor;
            ShowEffect();
            m_ProgressFinish = true;
        }
    }

    public void SetRunDistance(int distance)
    {
        if (m_KMVal != null) HudNumbers.Show(m_KMVal, distance);
    }

    /// <summary>The best record the bar measures against.</summary>
    public void SetMaxDistance(float distance) => m_MaxDistance = distance;

    public void ShowEffect()
    {
        if (m_EffectImg == null) return;
        m_EffectImg.gameObject.SetActive(true);
        // With -1 the loop has no end, and Restart jumps back to the starting x before each sweep
        // instead of running backwards.
        m_EffectImg.transform.DOLocalMoveX(EffectEndX, EffectTime).SetLoops(-1, LoopType.Restart);
    }
}

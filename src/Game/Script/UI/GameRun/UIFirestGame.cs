/*
 * Drives the gauge and tips of the first run from OnUpdate. A tap, SpeedButClickMethod or SetSlide
 * sets m_SpeedAdd, the flag that lets the gauge fill; at 0.9 OnUpdate hides border and button,
 * starts ShowSequence and clears the flag. OnInit hides the whole object, so its owner must
 * activate it before the tutorial can run.
 */
namespace NitroLane;

/// <summary>
/// The first-run tutorial: a tap fills the speed gauge, which launches the car; a full gauge shows the
/// slide tip, and when the tip has shown the tutorial is over.
/// </summary>
public class UIFirestGame : UIBase
{
    public const string SlideTip = "Slide to Move";

    private Image m_SpeedContent;
    private Image m_SpeedBorder;
    private Button m_SpeedUpBut;
    private bool m_SpeedAdd;
    private Text m_TipText;
    private Image m_SlideIcon;

    public bool SpeedAdd => m_SpeedAdd;
    public Image SpeedContent => m_SpeedContent;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_SpeedContent = BaseOption.FindChild<Image>(gameObject, "SpeedContent");
        m_SpeedBorder = BaseOption.FindChild<Image>(gameObject, "SpeedBorder");
        m_SlideIcon = BaseOption.FindChild<Image>(gameObject, "GameFirstSlider");
        m_SpeedUpBut = BaseOption.FindChild<Button>(gameObject, "SpeedUpBut");
        m_TipText = BaseOption.FindChild<Text>(gameObject, "TipText");
        if (m_SlideIcon != null) m_SlideIcon.transform.localScale = Vector3.Zero;
    }

    public override void OnInit()
    {
        base.OnInit();
        gameObject.SetActive(false);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_SpeedContent == null) return;
        // Half the gauge per second: from empty it passes 0.3 after about 0.6 seconds and reaches
        // 0.9 after about 1.8.
        if (m_SpeedAdd) m_SpeedContent.fillAmount += Time.deltaTime * 0.5f;
        // Sent on each update while the gauge is above 0.3, not only on the one that crosses it.
        if (m_SpeedContent.fillAmount > 0.3f)
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.LaunchCar, null);
        if (m_SpeedContent.fillAmount >= 0.9f)
        {
            if (m_SpeedBorder != null) m_SpeedBorder.gameObject.SetActive(false);
            if (m_SpeedAdd)
            {
                if (m_SpeedUpBut != null) m_SpeedUpBut.gameObject.SetActive(false);
                ShowSequence();
                // Stops the filling and keeps the next update from starting the tips again.
                m_SpeedAdd = false;
            }
        }
        // Read last, so a tap starts to fill the gauge on the next update.
        if (Input.GetMouseButtonDown(0)) m_SpeedAdd = true;
    }

    /// <summary>
    /// The icon grows for 0.3 seconds, then the text for 0.2, and both stay for 3, so
    /// FinishFirstPlay goes out about 3.5 seconds after the start.
    /// </summary>
    public void ShowSequence()
    {
        if (m_TipText == null || m_SlideIcon == null) return;
        m_TipText.transform.localScale = Vector3.Zero;
        m_TipText.text = SlideTip;
        Tweens.Sequence()
            .Append(m_SlideIcon.transform.DOScale(1f, 0.3f))
            .Append(m_TipText.transform.DOScale(1f, 0.2f))
            .AppendInterval(3f)
            .OnComplete(() =>
            {
                if (this == null) return;
                gameObject.SetActive(false);
                EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.FinishFirstPlay, null);
            });
    }

    public void SpeedButClickMethod() => m_SpeedAdd = true;

    public void SetSlide() => m_SpeedAdd = true;

    public void ShowTipText(string tip)
    {
        if (m_SpeedUpBut != null) m_SpeedUpBut.gameObject.SetActive(true);
    }
}

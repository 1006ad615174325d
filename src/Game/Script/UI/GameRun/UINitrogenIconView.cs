namespace NitroLane;

/// <summary>The boost timer: its fill falls from full to empty over the boost, and its end is the end of the boost.</summary>
public class UINitrogenIconView : UIBase
{
    private Image m_NitrogenUse;
    private float m_CurUseTime;
    private float m_MaxTime;
    private bool m_UseNeitrogen;

    public bool UseNeitrogen => m_UseNeitrogen;
    public float MaxTime => m_MaxTime;
    public Image NitrogenUse => m_NitrogenUse;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_NitrogenUse = BaseOption.FindChild<Image>(gameObject, "NitrogenUse");
    }

    public override void OnInit()
    {
        base.OnInit();
        ShowNitrogenIcon(false);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_UseNeitrogen) return;
        m_CurUseTime += Time.deltaTime;
        float left = (m_MaxTime - m_CurUseTime) / m_MaxTime;
        if (m_NitrogenUse != null) m_NitrogenUse.fillAmount = left;
        if (left <= 0f)
        {
            ShowNitrogenIcon(false);
            m_CurUseTime = 0f;
            m_UseNeitrogen = false;
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.NoInvicible, null);
        }
    }

    public void ShowNitrogenIcon(bool show) => gameObject.SetActive(show);

    /// <summary>Starts (or restarts) the timer with a boost of <paramref name="seconds"/>.</summary>
    public void SetNitrogenUseVal(float seconds)
    {
        m_MaxTime = seconds;
        m_CurUseTime = 0f;
        ShowNitrogenIcon(true);
        m_UseNeitrogen = true;
    }
}

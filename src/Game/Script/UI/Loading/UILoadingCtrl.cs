using System.Globalization;

namespace NitroLane;

/// <summary>
/// The loading bar. It is paced by frames, not by the real load: 100 frames from the start to "full", when the
/// held-back scene is let in.
/// </summary>
public class UILoadingCtrl : AbstractCtrlBase
{
    private float m_LoadingTimer;
    /// <summary>Fill the bar at once (one frame) instead of over 100 frames.</summary>
    public bool NoLoad = false;
    private Text m_LoadingText;
    private bool m_StartLoading;
    private GameObject m_loadingParent;
    private Slider m_ProgressSlider;
    private Image m_LoadingBg;
    private GameObject m_Canvas;

    public float LoadingTimer => m_LoadingTimer;
    public bool IsLoading => m_StartLoading;

    public override void GetMemberReference()
    {
        m_Canvas = GameObject.Find(GameTags.GameLoadingCanvas);
        m_loadingParent = BaseOption.FindChild(m_Canvas, "Loader");
        m_LoadingBg = m_loadingParent != null ? m_loadingParent.GetComponent<Image>() : null;
        m_LoadingText = BaseOption.FindChild<Text>(m_Canvas, "TimeText");
        m_ProgressSlider = BaseOption.FindChild<Slider>(m_Canvas, "Slider");
    }

    public override void OnInit() { }

    public override void DestroySelf()
    {
        m_Canvas = null;
        m_loadingParent = null;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_StartLoading) return;
        m_LoadingTimer = NoLoad ? 100f : m_LoadingTimer + 1f;
        if (m_ProgressSlider != null) m_ProgressSlider.value = m_LoadingTimer * 0.01f;
        if (m_LoadingText != null) m_LoadingText.text = m_LoadingTimer.ToString(CultureInfo.InvariantCulture);
        if (m_LoadingTimer == 100f)
        {
            if (m_ProgressSlider != null) m_ProgressSlider.value = 1f;
            m_StartLoading = false;
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameLoadingSuccessOptionEvent,
                SceneMgrMaster.Instance.NextScene);
        }
    }

    public void StartLoading()
    {
        // Kept from creation: the canvas is a root of this scene, so a hidden one is found too.
        var canvas = GameObject.Find(GameTags.GameLoadingCanvas) ?? m_Canvas;
        if (canvas != null) canvas.SetActive(true);
        if (m_loadingParent != null) m_loadingParent.SetActive(true);
        m_StartLoading = true;
        ResetLoading();
    }

    public void ResetLoading()
    {
        m_LoadingTimer = 0f;
        if (m_LoadingText != null) m_LoadingText.text = "";
        // The bar starts empty; it must not show the last load's full bar for a frame.
        if (m_ProgressSlider != null) m_ProgressSlider.value = 0f;
    }

    public void StopLoading() => ResetLoading();

    public void SetBgClear()
    {
        if (m_LoadingBg != null) m_LoadingBg.color = Color.clear;
    }
}

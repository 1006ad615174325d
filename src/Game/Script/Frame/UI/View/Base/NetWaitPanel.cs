/*
 * Keeps one panel and reloads it only when it is gone or a refresh is asked for. ShowMessage
 * restarts the typing tween and the time-out timer together; HideMessage stops both and
 * deactivates the panel, and the time-out itself ends through HideMessage.
 */
namespace NitroLane;

/// <summary>A waiting indicator: the message types itself in over and over; after 15 s without an answer the time-out event fires.</summary>
public class NetWaitPanel : Singleton<NetWaitPanel>
{
    CanvasGroup m_NetWaitPanel;
    Text m_Message;
    Tween m_FontTween;
    Timer m_WaitTimer;
    /// <summary>
    /// False from ShowMessage until HideMessage runs; the timer callback does nothing once it is
    /// true.
    /// </summary>
    bool m_ReceiveCallBack;
    float m_WaitTimeThreshold = 15f;
    string m_Text;

    public CanvasGroup Panel => m_NetWaitPanel;
    public Text Message => m_Message;
    public bool ReceiveCallBack => m_ReceiveCallBack;

    public void ShowMessage(string message, Transform parent, Vector2 pos, bool refresh)
    {
        if (m_NetWaitPanel == null || refresh)
        {
            var go = ResourcesMgr.Instance.Load(MessagePanel.TemplatePath, true, true);
            if (go == null) return;
            m_NetWaitPanel = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            m_Message = BaseOption.FindChild<Text>(go, "Text");
        }
        var tr = m_NetWaitPanel.transform;
        tr.SetParent(parent, false);
        tr.localPosition = new Vector3(pos.X, pos.Y, 0f);
        m_NetWaitPanel.gameObject.SetActive(true);
        tr.SetAsLastSibling();
        // A null message becomes an empty one. The label starts blank because the tween below
        // types m_Text into it.
        m_Text = message ?? "";
        if (m_Message != null) m_Message.text = "";
        m_ReceiveCallBack = false;
        // Only the latest wait may time out.
        m_WaitTimer?.Cancel();
        m_WaitTimer = Timer.Register(m_WaitTimeThreshold, () =>
        {
            if (m_ReceiveCallBack) return;
            // Dispatched before hiding, so listeners run while the panel is still active and
            // ReceiveCallBack is false.
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.ExceedNetTime, null);
            HideMessage();
        });
        m_FontTween.Kill();
        m_FontTween = m_Message == null ? null : ((ITextTarget)m_Message).DOText(m_Text, 3f, true).SetLoops(-1).SetTarget(m_Message);
    }

    public void HideMessage()
    {
        m_ReceiveCallBack = true;
        m_WaitTimer?.Cancel();
        m_WaitTimer = null;
        m_FontTween.Kill();
        m_FontTween = null;
        if (m_NetWaitPanel != null) m_NetWaitPanel.gameObject.SetActive(false);
    }
}

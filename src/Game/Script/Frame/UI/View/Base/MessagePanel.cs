namespace NitroLane;

/// <summary>A toast: the message fades in, stays 2 s and fades out; the panel stays in place, invisible, until the next one.</summary>
public class MessagePanel : Singleton<MessagePanel>
{
    public const string TemplatePath = "Base/MessagePanel";

    CanvasGroup m_MessagePanel;
    Text m_Message;
    Sequence m_Sequence;

    public CanvasGroup Panel => m_MessagePanel;
    public Text Message => m_Message;

    public void ShowMessage(string message, Transform parent, Vector2 pos, bool refresh)
    {
        if (m_MessagePanel == null || refresh)
        {
            var go = ResourcesMgr.Instance.Load(TemplatePath, true, true);
            if (go == null) return;
            m_MessagePanel = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            m_Message = BaseOption.FindChild<Text>(go, "Text");
        }
        var tr = m_MessagePanel.transform;
        tr.SetParent(parent, false);
        tr.localPosition = new Vector3(pos.X, pos.Y, 0f);
        tr.SetAsLastSibling();
        if (m_Message != null) m_Message.text = message;
        m_MessagePanel.alpha = 0f;
        // A new message restarts the fade instead of racing the last one.
        m_Sequence.Kill();
        IAlphaTarget group = m_MessagePanel;
        m_Sequence = Tweens.Sequence()
            .Append(group.DOFade(1f, 0.8f))
            .AppendInterval(2f)
            .Append(group.DOFade(0f, 1f))
            .SetAutoKill(false)
            .SetTarget(m_MessagePanel);
    }
}

namespace NitroLane;

/// <summary>
/// The count texts' pop-in: from five times the layout size and transparent back to the layout look, over 1 s.
/// The alpha tween is the one a countdown waits for.
/// </summary>
internal sealed class PopInAnim
{
    public const float FromScale = 5f;
    public const float Duration = 1f;

    readonly Text m_Text;
    readonly Vector3 m_LayoutScale;
    readonly float m_LayoutAlpha;
    Tween m_Scale;
    Tween m_Alpha;

    public PopInAnim(Text text)
    {
        m_Text = text;
        m_LayoutScale = text.transform.localScale;
        m_LayoutAlpha = text.color.a;
    }

    // Finished tweens go back to a pool and serve other targets later: a handle counts only while it is still ours.
    public bool IsPlaying => m_Alpha.IsPlaying() && ReferenceEquals(m_Alpha.target, m_Text);

    public void Play()
    {
        // A pop-in started over a running one starts again from the layout look, not from half-way.
        // Killed by target, never through an old handle that may serve someone else by now.
        var t = m_Text.transform;
        if (m_Scale.IsActive() && ReferenceEquals(m_Scale.target, t)) m_Scale.Kill();
        if (m_Alpha.IsActive() && ReferenceEquals(m_Alpha.target, m_Text)) m_Alpha.Kill();
        t.localScale = m_LayoutScale;
        var c = m_Text.color;
        m_Text.color = new Color(c.r, c.g, c.b, m_LayoutAlpha);
        m_Scale = t.DOScale(FromScale, Duration).From();
        m_Alpha = ((IColorTarget)m_Text).DOFade(0f, Duration).From();
    }
}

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

    public bool IsPlaying => m_Alpha.IsPlaying();

    public void Play()
    {
        // A pop-in started over a running one starts again from the layout look, not from half-way.
        m_Scale.Kill();
        m_Alpha.Kill();
        var t = m_Text.transform;
        t.localScale = m_LayoutScale;
        var c = m_Text.color;
        m_Text.color = new Color(c.r, c.g, c.b, m_LayoutAlpha);
        m_Scale = t.DOScale(FromScale, Duration).From();
        m_Alpha = ((IColorTarget)m_Text).DOFade(0f, Duration).From();
    }
}

namespace NitroLane;

/// <summary>
/// A prompt image that, once started, waits a moment and then fades out with its child text and hides itself.
/// The fade shrinks the alpha by the same fraction every frame, so it runs on frames, not on seconds.
/// </summary>
public class Fade : ScriptComponent
{
    [SerializeField] private float m_FadeTime;
    [SerializeField] private float m_FadeThreshold = 1f;
    private Image m_FadeUI;
    private Text m_FadeText;
    [SerializeField] private float m_StartTimer;
    [SerializeField] private float m_StartThreshold = 3f;
    [SerializeField] private bool m_StartFade;

    public float FadeThreshold { get => m_FadeThreshold; set => m_FadeThreshold = value; }
    public float StartThreshold { get => m_StartThreshold; set => m_StartThreshold = value; }
    public bool IsFading => m_StartFade;

    protected override void Start()
    {
        m_FadeUI = GetComponent<Image>();
        var child = transform.Find("Text");
        m_FadeText = child != null ? child.GetComponent<Text>() : null;
    }

    public void StartPromptFade() => m_StartFade = true;

    protected override void Update()
    {
        if (!m_StartFade) return;
        if (m_StartTimer < m_StartThreshold) m_StartTimer += Time.deltaTime;
        else FadeAnim();
    }

    private void FadeAnim()
    {
        if (m_FadeUI == null) return;
        var c = m_FadeUI.color;
        float a = c.a + (0f - c.a) * (0.1f / m_FadeThreshold);
        if (m_FadeTime < m_FadeThreshold)
        {
            m_FadeTime += Time.deltaTime;
            m_FadeUI.color = new Color(c.r, c.g, c.b, a);
            if (m_FadeText != null)
            {
                var t = m_FadeText.color;
                m_FadeText.color = new Color(t.r, t.g, t.b, a);
            }
        }
        else
        {
            m_FadeTime = 0f;
            enabled = false;
            gameObject.SetActive(false);
        }
    }
}

namespace NitroLane;

/// <summary>
/// The touch screen (or mouse) as the run reads it: drag sideways to steer, keep the finger down to
/// accelerate. Drag steering starts once the finger has been down for a short moment, so a tap changes nothing.
/// </summary>
public class MouseOption : AbstractInput
{
    // Movement larger than this in one frame is the jump from one touch to the next, not a drag.
    private const float MaxDragPerFrame = 100f;
    private const float SwipeMinLength = 20f;

    private bool m_ActiveInput;
    private Vector3 m_MousePos;
    private bool m_OptionHaveInput;
    private Vector3 m_CurrentPos;
    private Canvas m_Canvas;
    private bool m_Launch;
    private float m_OverTime;
    private float m_OverTimeMax = 0.1f;
    private Vector2 m_LastMousPos = Vector2.Zero;

    public MouseOption()
    {
        var canvas = GameObject.Find(GameTags.GameRunCanvasName);
        if (canvas != null) m_Canvas = canvas.GetComponent<Canvas>();
    }

    /// <summary>The finger has been down long enough for drag steering.</summary>
    public bool IsLaunch => m_Launch;

    /// <summary>The hold timer: drag steering starts after the finger has been down for more than 0.1 s.</summary>
    public void CheckLaunch()
    {
        if (Input.GetMouseButton(0)) m_OverTime += Time.deltaTime;
        if (Input.GetMouseButtonUp(0))
        {
            m_OverTime = 0f;
            m_Launch = false;
        }
        if (m_OverTime > m_OverTimeMax) m_Launch = true;
    }

    /// <summary>Horizontal finger movement since the last measurement, in pixels; 0 before steering starts and across a jump.</summary>
    public float GetFingerPos()
    {
        CheckLaunch();
        if (!m_Launch) return 0f;
        if (m_CurrentPos == Vector3.Zero) m_CurrentPos = GetMousePosition();
        var now = GetMousePosition();
        float move = now.X - m_CurrentPos.X;
        m_CurrentPos = now;
        return MathF.Abs(move) > MaxDragPerFrame ? 0f : move;
    }

    /// <summary>The keyboard and gamepad beside the finger.</summary>
    public KeyPadInput KeyPad { get; } = new();

    /// <summary>The finger is down, or a key or pad control for acceleration is held.</summary>
    public bool CheckAcceelerate() => Input.GetMouseButton(0) || KeyPad.Accelerate;

    public Vector3 GetMousePosition() => new(Input.mousePosition.X, 0f, 0f);

    /// <summary>One swipe per touch: a mainly sideways movement of more than 20 pixels is sent as a direction.</summary>
    public override void CheckMoveDir()
    {
        if (Input.GetMouseButtonDown(0))
        {
            m_ActiveInput = true;
            m_MousePos = Input.mousePosition;
        }
        if (!Input.GetMouseButton(0) || !m_ActiveInput) return;
        var d = Input.mousePosition - m_MousePos;
        if (d.Length() <= SwipeMinLength) return;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (d.X > 0) { CurrentDir = SwipeDirectionEnum.SwipeRight; m_OptionHaveInput = true; }
            else if (d.X < 0) { CurrentDir = SwipeDirectionEnum.SwipeLeft; m_OptionHaveInput = true; }
        }
        m_ActiveInput = false;
        if (m_OptionHaveInput)
        {
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PlayerChangeDir, CurrentDir);
            m_OptionHaveInput = false;
        }
    }
}

/*
 * Start launches a coroutine that turns the latest frame's duration into a rate and stores the
 * text in label, then waits 0.2 seconds; OnGUI only draws that text. The figure is therefore one
 * sampled frame, not an average.
 */
namespace NitroLane;

/// <summary>Shows the measured frames per second as an immediate-mode label.</summary>
public class FPSDisplay : ScriptComponent
{
    public Color textColor = new(1f, 0f, 0f, 1f);
    public int guiFontSize = 100;
    public string label = "";
    public GUIStyle style = new GUIStyle();
    public float count;

    static readonly WaitForSeconds s_Wait = new(0.2f);

    protected override void Awake() => Application.targetFrameRate = 60;

    protected override void Start() => StartCoroutine(Measure());

    IEnumerator Measure()
    {
        while (true)
        {
            float dt = Time.deltaTime;
            // A zero delta gives 0 instead of infinity; 0.02 seconds gives 50.
            count = dt > 0 ? 1f / dt : 0f;
            label = string.Format("{0:N2}", count);
            yield return s_Wait;
        }
    }

    protected override void OnGUI()
    {
        style.fontSize = guiFontSize;
        style.normal.textColor = textColor;
        GUI.Label(new Rect(300, 20, 500, 300), label, style);
    }
}

namespace NitroLane;

/// <summary>
/// Plays an input script (<c>--script FILE</c>): each frame, before the game runs, it sets the pointer and
/// keys as the current step says, so taps land at an element's place on screen and go through the same hit
/// testing as the mouse. Taps and expectations wait up to <see cref="Patience"/> seconds for their object
/// (scenes load, windows open). A step that cannot be done, or an expectation that does not come true, ends
/// the game with status 3 and one line naming the step's line; the end of the script ends it with status 0.
/// </summary>
public sealed class ScriptRunner
{
    public const int FailStatus = 3;
    /// <summary>Seconds a tap or an expectation waits for its object before it fails.</summary>
    public const float Patience = 10f;
    /// <summary>Drags are written in pixels of the 720 x 1280 layout.</summary>
    const float LayoutWidth = 720f;

    readonly List<ScriptStep> m_Steps;
    readonly IBackend m_Backend;
    readonly bool m_Headless;
    readonly Vector3[] m_Corners = new Vector3[4];
    int m_Index;
    int m_Logged = -1;
    int m_Phase;
    float m_Elapsed;
    Vector2 m_From;
    bool m_PointerSet;
    Vector2 m_Pointer;
    bool m_Held;
    readonly HashSet<KeyCode> m_HeldKeys = new();
    readonly HashSet<PadButton> m_HeldPad = new();
    // Keys and buttons the script has used: it owns them from then on, released ones read as up.
    readonly HashSet<KeyCode> m_TouchedKeys = new();
    readonly HashSet<PadButton> m_TouchedPad = new();

    public bool Finished => m_Index >= m_Steps.Count;
    public string Failure { get; private set; }
    public int CurrentLine => m_Index < m_Steps.Count ? m_Steps[m_Index].Line : 0;

    public ScriptRunner(List<ScriptStep> steps, IBackend backend, bool headless)
    {
        m_Steps = steps;
        m_Backend = backend;
        m_Headless = headless;
    }

    /// <summary>Reads the script at <paramref name="path"/> and hooks it into the frames; a bad script ends the game at once.</summary>
    public static ScriptRunner Install(EngineHost host, string path)
    {
        List<ScriptStep> steps;
        try { steps = ScriptStep.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            string why = e is FormatException ? e.Message : $"cannot read the script {path}: {e.Message}";
            Report(why);
            Application.Quit(FailStatus);
            return null;
        }
        var runner = new ScriptRunner(steps, host.Backend, host.Options.Headless);
        host.InputSources += runner.Frame;
        host.Finished += h =>
        {
            if (runner.Failure == null && !runner.Finished)
            {
                runner.Failure = $"script line {runner.CurrentLine}: not done when the frame limit (--frames {h.Options.Frames}) was reached";
                Report(runner.Failure);
                Application.Quit(FailStatus);
            }
        };
        Log.Info($"script: {steps.Count} steps from {path}");
        return runner;
    }

    // The log's error line goes to the console's error stream too: one line.
    static void Report(string why) => Log.Error(why);

    /// <summary>One frame: runs steps until one needs more frames, then sets the frame's input.</summary>
    public void Frame(World world)
    {
        if (!m_PointerSet)
        {
            m_Pointer = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
            m_PointerSet = true;
        }
        // Real time: a script waits through a paused world too.
        float dt = world.Clock.FrameCount == 0 ? 1f / 60f : MathF.Max(world.Clock.RealDeltaTime, 1e-4f);
        while (Failure == null && m_Index < m_Steps.Count)
        {
            var step = m_Steps[m_Index];
            if (m_Phase == 0 && m_Elapsed == 0f && m_Logged != m_Index)
            {
                m_Logged = m_Index;
                Log.Info($"script line {step.Line}: {step.Source}");
            }
            string why = null;
            bool done = Run(world, step, dt, ref why);
            if (why != null)
            {
                Failure = $"script line {step.Line}: {why}";
                Report(Failure);
                Application.Quit(FailStatus);
                break;
            }
            if (!done) break;
            m_Index++;
            m_Phase = 0;
            m_Elapsed = 0f;
            if (m_Index >= m_Steps.Count)
            {
                Log.Info("script: done");
                Application.Quit(0);
            }
        }
        Apply(world);
    }

    void Apply(World world)
    {
        var input = world.Input;
        input.SetPointer(m_Pointer, m_Held);
        foreach (var k in m_TouchedKeys) input.SetKey(k, m_HeldKeys.Contains(k));
        if (m_HeldPad.Count > 0 && !input.PadConnected) input.SetPad(true, Vector2.Zero, 0f, 0f);
        foreach (var b in m_TouchedPad) input.SetPadButton(b, m_HeldPad.Contains(b));
    }

    /// <summary>Advances one step by one frame; true when it is complete. Sets <paramref name="why"/> when it cannot be done.</summary>
    bool Run(World world, ScriptStep s, float dt, ref string why)
    {
        switch (s.What)
        {
            case ScriptStep.Kind.Tap: return Tap(world, s, dt, ref why);
            case ScriptStep.Kind.Hold:
                if (m_Phase++ == 0) { m_Held = true; return false; }
                return true;
            case ScriptStep.Kind.Release:
                if (m_Phase++ == 0) { m_Held = false; return false; }
                return true;
            case ScriptStep.Kind.Drag: return Drag(world, s, dt);
            case ScriptStep.Kind.Key:
                if (m_Phase == 0) { m_Phase = 1; HoldKey(s, true); return false; }
                if (m_Phase == 1) { m_Phase = 2; HoldKey(s, false); return false; }
                return true;
            case ScriptStep.Kind.HoldKey: HoldKey(s, true); return true;
            case ScriptStep.Kind.ReleaseKey: HoldKey(s, false); return true;
            case ScriptStep.Kind.Wait:
                if (m_Elapsed >= s.Seconds - 1e-5f) return true;
                m_Elapsed += dt;
                return false;
            case ScriptStep.Kind.Screenshot:
                if (m_Headless) Log.Info($"script line {s.Line}: no screenshot in headless mode ({s.Path})");
                else if (!m_Backend.SaveScreenshot(Path.GetFullPath(s.Path))) why = $"cannot write the screenshot {s.Path}";
                return true;
            default: return Expect(world, s, dt, ref why);
        }
    }

    void HoldKey(ScriptStep s, bool held)
    {
        if (s.Pad is PadButton b) { if (held) m_HeldPad.Add(b); else m_HeldPad.Remove(b); }
        else if (held) m_HeldKeys.Add(s.Key);
        else m_HeldKeys.Remove(s.Key);
        if (s.Pad is PadButton p) m_TouchedPad.Add(p); else m_TouchedKeys.Add(s.Key);
    }

    Vector2 m_LastAt = new(float.NaN);

    bool Tap(World world, ScriptStep s, float dt, ref string why)
    {
        switch (m_Phase)
        {
            case 0:
                if (m_Held) { m_Held = false; return false; } // a held finger lifts first, so the press starts fresh
                string problem = Tappable(world, s.Path, out Vector2 at);
                // A button that still moves (a window scaling in) could slip from under the finger.
                if (problem == null && at != m_LastAt) problem = "it is still moving";
                m_LastAt = problem == "it is still moving" || problem == null ? at : new Vector2(float.NaN);
                if (problem != null)
                {
                    m_Elapsed += dt;
                    if (m_Elapsed > Patience) why = $"cannot tap {s.Path}: {problem}";
                    return false;
                }
                m_Pointer = at;
                m_Held = true;
                m_Phase = 1;
                m_LastAt = new Vector2(float.NaN);
                return false;
            case 1:
                m_Held = false; // the click lands on release
                m_Phase = 2;
                return false;
            default:
                return true;
        }
    }

    /// <summary>Why the object cannot take a tap now, or null with its centre on screen.</summary>
    string Tappable(World world, string path, out Vector2 at)
    {
        at = default;
        if (SceneMgrMaster.HasInstance && SceneMgrMaster.Instance.NextScene != SceneType.None) return "a scene is loading";
        var go = ScenePath.Find(world, path);
        if (go == null) return "no such object";
        if (!go.activeInHierarchy) return "it is not active";
        if (!(go.transform is RectTransform rt)) return "it is not on a canvas";
        rt.GetWorldCorners(m_Corners);
        var a = RectTransformUtility.WorldToScreenPoint(null, m_Corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(null, m_Corners[2]);
        if (MathF.Abs(b.X - a.X) < 1f || MathF.Abs(b.Y - a.Y) < 1f) return "it has no size on screen";
        at = (a + b) * 0.5f;
        if (at.X < 0 || at.Y < 0 || at.X >= world.Screen.Width || at.Y >= world.Screen.Height) return $"its centre ({at.X:F0}, {at.Y:F0}) is off the screen";
        var hit = world.UI.Raycast(at);
        if (hit == null) return $"nothing at its centre ({at.X:F0}, {at.Y:F0}) takes a tap";
        for (var t = hit.transform; t != null; t = t.parent)
            if (t == go.transform) return null;
        return $"it is covered by {ScenePath.Of(hit)}";
    }

    bool Drag(World world, ScriptStep s, float dt)
    {
        if (m_Phase == 0)
        {
            m_Phase = 1;
            m_From = m_Pointer;
            if (!m_Held) { m_Held = true; return false; } // the finger goes down where it is, then moves
        }
        // The frame after the last move lets the game read it before the next step (a release, say).
        if (m_Phase == 2) return true;
        m_Elapsed += dt;
        float u = s.Seconds <= 0f ? 1f : MathF.Min(1f, m_Elapsed / s.Seconds);
        float scale = world.Screen.Width / LayoutWidth;
        m_Pointer = m_From + new Vector2(s.X, s.Y) * scale * u;
        if (u >= 1f) m_Phase = 2;
        return false;
    }

    bool Expect(World world, ScriptStep s, float dt, ref string why)
    {
        var go = ScenePath.Find(world, s.Path);
        string problem = null;
        switch (s.What)
        {
            case ScriptStep.Kind.ExpectActive:
                if (go == null) problem = "no such object";
                else if (!go.activeInHierarchy) problem = "it is inactive";
                break;
            case ScriptStep.Kind.ExpectInactive:
                if (go != null && go.activeInHierarchy) problem = "it is active";
                break;
            default:
                var text = go != null ? go.GetComponent<Text>() : null;
                if (go == null) problem = "no such object";
                else if (text == null) problem = "it has no text";
                else if (text.text != s.Text) problem = $"its text is \"{text.text}\"";
                break;
        }
        if (problem == null) return true;
        m_Elapsed += dt;
        if (m_Elapsed > Patience) why = $"expected {s.Path} {Describe(s)}, but {problem} (after {Patience:F0} s)";
        return false;
    }

    static string Describe(ScriptStep s) => s.What switch
    {
        ScriptStep.Kind.ExpectActive => "active",
        ScriptStep.Kind.ExpectInactive => "inactive",
        _ => $"text \"{s.Text}\"",
    };
}

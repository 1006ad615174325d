namespace NitroLane;

/// <summary>
/// One plain line for the player about something that went wrong outside the game (the save, the disk), shown
/// at the top of the screen for a while over every scene. Also written to the log by whoever raises it.
/// </summary>
public static class PlayerNotice
{
    /// <summary>How long a notice stays on screen, in real seconds.</summary>
    public const float ShowSeconds = 10f;

    /// <summary>The notice on screen now, or none.</summary>
    public static string Current { get; private set; }

    internal static float Left;

    public static void Show(string message)
    {
        Current = message;
        Left = ShowSeconds;
        var world = World.CurrentOrNull;
        if (world == null || world.FindAll<PlayerNoticeLabel>(includeInactive: true).Count > 0) return;
        var go = new GameObject(nameof(PlayerNotice));
        go.AddComponent<PlayerNoticeLabel>();
        EngineObject.DontDestroyOnLoad(go);
    }

    internal static void Tick(float dt)
    {
        if (Current == null) return;
        Left -= dt;
        if (Left <= 0f) Current = null;
    }

    /// <summary>Forgets the notice (a new world, in tests).</summary>
    public static void Clear() => Current = null;
}

/// <summary>Draws <see cref="PlayerNotice.Current"/> across the top of the screen.</summary>
public sealed class PlayerNoticeLabel : ScriptComponent
{
    static readonly GUIStyle s_Text = new() { fontSize = 18, wordWrap = true, alignment = TextAnchor.UpperCenter, fontStyle = FontStyle.Bold };
    static readonly GUIStyle s_Shadow = new(s_Text) { normal = new GUIStyleState { textColor = Color.black } };

    protected override void Update() => PlayerNotice.Tick(Time.unscaledDeltaTime);

    protected override void OnGUI()
    {
        string text = PlayerNotice.Current;
        if (text == null) return;
        var area = new Rect(8, 4, Screen.width - 16, 200);
        GUI.Label(new Rect(area.x + 2, area.y + 2, area.width, area.height), text, s_Shadow);
        GUI.Label(area, text, s_Text);
    }
}

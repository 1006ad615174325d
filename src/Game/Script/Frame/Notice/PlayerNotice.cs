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

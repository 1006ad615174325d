/*
 * Counts the current notice down in unscaled time and, while it lasts, draws it twice: a black
 * copy, then the text.
 */
namespace NitroLane;

/// <summary>Draws <see cref="PlayerNotice.Current"/> across the top of the screen.</summary>
public sealed class PlayerNoticeLabel : ScriptComponent
{
    static readonly GUIStyle s_Text = new() { fontSize = 18, wordWrap = true, alignment = TextAnchor.UpperCenter, fontStyle = FontStyle.Bold };
    /// <summary>
    /// Copies s_Text, so it must stay declared after it.
    /// </summary>
    static readonly GUIStyle s_Shadow = new(s_Text) { normal = new GUIStyleState { textColor = Color.black } };

    protected override void Update() => PlayerNotice.Tick(Time.unscaledDeltaTime);

    protected override void OnGUI()
    {
        string text = PlayerNotice.Current;
        if (text == null) return;
        var area = new Rect(8, 4, Screen.width - 16, 200);
        // Drawn first, so the text covers all but its offset edge.
        GUI.Label(new Rect(area.x + 2, area.y + 2, area.width, area.height), text, s_Shadow);
        GUI.Label(area, text, s_Text);
    }
}

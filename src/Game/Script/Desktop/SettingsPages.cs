/*
 * Connects named widgets of the settings window to the stored settings and keeps no copy of the
 * values. A click or slider move writes through GameSettings, then Refresh reads the settings back
 * into the controls, so what is shown is what was stored. The constructor only finds and wires the
 * widgets: ShowPage must be called to pick a page and Refresh to fill in the values. Widgets that
 * are not found are skipped by null checks, so a window without some of them still works.
 */
namespace NitroLane;

/// <summary>
/// The settings window's desktop pages: the general page's volumes, effects and display choices (each stored
/// and applied as it changes), the controls page, and the data page that exports and imports the save.
/// Built by <see cref="UISettingWindow"/> from its children, found by name.
/// </summary>
public sealed class SettingsPages
{
    /// <summary>The file the data page writes and reads, in the data folder.</summary>
    public const string TransferFile = "nitrolane-save.json";

    public const string SelectedTabSprite = "Common/UI/Sprites/ButtonYellow";

    /// <summary>
    /// Display text only; nothing here links it to the input code, so a changed binding needs its
    /// line edited here too.
    /// </summary>
    public const string ControlsText =
        "MOUSE\n" +
        "Hold: accelerate      Drag sideways: steer\n" +
        "Click: press buttons\n\n" +
        "KEYBOARD\n" +
        "Left / Right, A / D: steer\n" +
        "Up, W, Space (held): accelerate\n" +
        "Enter, Space: main button, start a run\n" +
        "Esc: close, go back, pause a run\n" +
        "F11: full screen      F12: screenshot\n\n" +
        "GAMEPAD\n" +
        "Left stick: steer\n" +
        "Right trigger, A (held): accelerate\n" +
        "A: main button      B: back      Start: pause\n\n" +
        "The device you used last steers.";

    /// <summary>
    /// Pages, tabs and tab sprites share one index: 0 general, 1 controls, 2 data. ShowPage tests
    /// for 0 and 2 by number, so reordering the names in the constructor means changing those
    /// tests.
    /// </summary>
    readonly GameObject[] m_Pages = new GameObject[3];
    // The two switches of the general page sit on the content panel itself.
    readonly List<GameObject> m_GeneralExtras = new();
    readonly Button[] m_Tabs = new Button[3];
    // Each tab's own look, worn while another page shows; the shown page's tab is yellow with dark text.
    readonly Sprite[] m_TabSprites = new Sprite[3];
    /// <summary>
    /// Loaded on the first paint of a tab and reused afterwards.
    /// </summary>
    Sprite m_SelectedTab;
    Slider m_Music, m_Effects;
    Text m_MusicVal, m_EffectsVal;
    Button m_Shake, m_Blur, m_FullScreen, m_Scale, m_FrameCap, m_Fps, m_Export, m_Import;
    Text m_DataText;

    /// <summary>
    /// Reads 0 before the first ShowPage call as well, so 0 alone does not prove that the general
    /// page has been set up.
    /// </summary>
    public int Page { get; private set; }
    public Slider MusicSlider => m_Music;
    public Slider EffectsSlider => m_Effects;
    public Text DataText => m_DataText;

    public SettingsPages(GameObject window)
    {
        string[] pages = { "GeneralPage", "ControlsPage", "DataPage" }, tabs = { "GeneralTab", "ControlsTab", "DataTab" };
        for (int i = 0; i < 3; i++)
        {
            m_Pages[i] = BaseOption.FindChild(window, pages[i]);
            m_Tabs[i] = BaseOption.FindChild<Button>(window, tabs[i]);
            // Must be read before PaintTab first runs, since that replaces the image's sprite and
            // the tab's own look would be lost.
            m_TabSprites[i] = m_Tabs[i]?.GetComponent<Image>()?.sprite;
            // The lambda needs its own copy: a for loop has a single i shared by its closures, and
            // after the loop every tab would ask for page 3.
            int page = i;
            m_Tabs[i]?.onClick.AddListener(() => ShowPage(page));
        }
        foreach (var name in new[] { "SoundIcon", "SoundLabel", "SoundBut", "ShockIcon", "ShockLabel", "ShockBut" })
        {
            var go = BaseOption.FindChild(window, name);
            // Only found objects are added, which lets ShowPage use the list without null checks.
            if (go != null) m_GeneralExtras.Add(go);
        }
        m_Music = BaseOption.FindChild<Slider>(window, "MusicSlider");
        m_Effects = BaseOption.FindChild<Slider>(window, "EffectsSlider");
        m_MusicVal = BaseOption.FindChild<Text>(window, "MusicSliderVal");
        m_EffectsVal = BaseOption.FindChild<Text>(window, "EffectsSliderVal");
        // Runs for each change the slider reports. Refresh sets the sliders without notifying,
        // otherwise this listener would trigger itself.
        m_Music?.onValueChanged.AddListener(v => { GameSettings.SetFloat(World.Current, GameSettings.MusicVolumeKey, v); Refresh(); });
        m_Effects?.onValueChanged.AddListener(v => { GameSettings.SetFloat(World.Current, GameSettings.EffectsVolumeKey, v); Refresh(); });
        // The current value is read inside the lambda, at click time; read outside, it would
        // freeze at the value from construction and the button would switch only once.
        m_Shake = Wire(window, "ShakeBut", () => Toggle(GameSettings.CameraShakeKey, GameSettings.CameraShake));
        m_Blur = Wire(window, "BlurBut", () => Toggle(GameSettings.MotionBlurKey, GameSettings.MotionBlur));
        m_FullScreen = Wire(window, "FullScreenBut", () => Toggle(GameSettings.FullScreenKey, GameSettings.FullScreen));
        m_Fps = Wire(window, "FpsBut", () => Toggle(GameSettings.ShowFpsKey, GameSettings.ShowFps));
        // Steps from the stored value to the one GameSettings.Next picks from the list, so the
        // button cycles through choices instead of toggling.
        m_Scale = Wire(window, "ScaleBut", () => GameSettings.SetInt(World.Current, GameSettings.RenderScaleKey, GameSettings.Next(GameSettings.RenderScales, GameSettings.RenderScale)));
        m_FrameCap = Wire(window, "FrameCapBut", () => GameSettings.SetInt(World.Current, GameSettings.FrameCapKey, GameSettings.Next(GameSettings.FrameCaps, GameSettings.FrameCap)));
        m_Export = Wire(window, "ExportBut", Export);
        m_Import = Wire(window, "ImportBut", Import);
        m_DataText = BaseOption.FindChild<Text>(window, "DataText");
        var controls = BaseOption.FindChild<Text>(window, "ControlsText");
        if (controls != null) controls.text = ControlsText;
        var version = BaseOption.FindChild<Text>(window, "VersionText");
        if (version != null) version.text = "Version " + GameVersion.Current;
    }

    /// <summary>
    /// Adds the click action with a Refresh after it, in that order, so labels show the new value.
    /// Returns null when the button is missing, which Show accepts.
    /// </summary>
    Button Wire(GameObject window, string name, Action click)
    {
        var b = BaseOption.FindChild<Button>(window, name);
        b?.onClick.AddListener(() => { click(); Refresh(); });
        return b;
    }

    /// <summary>
    /// Switches are stored as integers: a setting that is on now is written as 0, one that is off
    /// as 1.
    /// </summary>
    static void Toggle(string key, bool now) => GameSettings.SetInt(World.Current, key, now ? 0 : 1);

    static string TransferPath => Path.Combine(Application.persistentDataPath, TransferFile);

    /// <summary>
    /// Shows one page and hides the others, repainting the tabs to match. It does not reload the
    /// values of the controls; that is left to Refresh.
    /// </summary>
    public void ShowPage(int page)
    {
        Page = page;
        for (int i = 0; i < 3; i++)
        {
            m_Pages[i]?.SetActive(i == page);
            PaintTab(i, i == page);
        }
        foreach (var go in m_GeneralExtras) go.SetActive(page == 0);
        // Opening the data page writes the instructions again, replacing the result message of an
        // earlier export or import.
        if (page == 2 && m_DataText != null)
            m_DataText.text = $"Export writes the save and the settings to\n{TransferPath}\n\nImport reads that file, checks it whole and keeps the current save beside it.";
    }

    void PaintTab(int i, bool selected)
    {
        if (m_Tabs[i] == null) return;
        // A failed load leaves the field null, so the next paint tries again; meanwhile the
        // selected tab keeps its own sprite and differs only in text colour.
        m_SelectedTab ??= ResourcesMgr.Instance.LoadSprite(SelectedTabSprite, false);
        var image = m_Tabs[i].GetComponent<Image>();
        if (image != null) image.sprite = selected && m_SelectedTab != null ? m_SelectedTab : m_TabSprites[i];
        var text = m_Tabs[i].GetComponentInChildren<Text>();
        if (text != null) text.color = selected ? Color.black : Color.white;
    }

    void Export()
    {
        PortableSave.Export(TransferPath, out string message);
        if (m_DataText != null) m_DataText.text = Sentence(message);
    }

    void Import()
    {
        bool ok = PortableSave.Import(TransferPath, out string message);
        // Imported settings are only stored values until they are applied, so this runs on success
        // alone. The Refresh added by Wire then updates the controls, while the message is shown
        // for either outcome.
        if (ok) GameSettings.ApplyAll(World.Current);
        if (m_DataText != null) m_DataText.text = Sentence(message);
        Log.Info(message);
    }

    /// <summary>
    /// Makes a message presentable: "save written" becomes "Save written." and an empty string
    /// stays empty, which also keeps s[0] in range.
    /// </summary>
    static string Sentence(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..] + ".";

    /// <summary>Every control shows the stored value.</summary>
    public void Refresh()
    {
        // SetValueWithoutNotify moves the handle without calling the listener, which would store
        // the value again and re-enter Refresh.
        m_Music?.SetValueWithoutNotify(GameSettings.MusicVolume);
        m_Effects?.SetValueWithoutNotify(GameSettings.EffectsVolume);
        if (m_MusicVal != null) m_MusicVal.text = Percent(GameSettings.MusicVolume);
        if (m_EffectsVal != null) m_EffectsVal.text = Percent(GameSettings.EffectsVolume);
        Show(m_Shake, OnOff(GameSettings.CameraShake));
        Show(m_Blur, OnOff(GameSettings.MotionBlur));
        Show(m_FullScreen, OnOff(GameSettings.FullScreen));
        Show(m_Fps, OnOff(GameSettings.ShowFps));
        Show(m_Scale, GameSettings.RenderScale + " %");
        Show(m_FrameCap, GameSettings.FrameCapName(GameSettings.FrameCap));
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut off the fraction: 0.576 gives 57.6 and
    /// shows 58, not 57.
    /// </summary>
    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString();
    static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>
    /// Writes to the child named "Label" of the button; a missing button or label is passed over.
    /// </summary>
    static void Show(Button b, string text)
    {
        var label = b != null ? BaseOption.FindChild<Text>(b.gameObject, "Label") : null;
        if (label != null) label.text = text;
    }
}

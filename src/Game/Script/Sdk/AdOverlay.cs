namespace Vorlik;

/// <summary>
/// A stand-in ad: a canvas over everything (surviving scene loads) with a title, a progress bar and a close
/// button. While it shows, the world is paused on its behalf, as a phone stops the game under a full-screen
/// ad; the overlay alone runs, and its bar fills on real time.
/// </summary>
public class AdOverlay : ScriptComponent
{
    public enum Kind { Rewarded, Interstitial }

    public const int SortingOrder = 30000;

    bool m_Closed;
    World m_World;

    public Kind AdKind { get; private set; }
    public string Placement { get; private set; }
    public float Elapsed { get; private set; }
    public Image Bar { get; private set; }
    public Button CloseButton { get; private set; }
    public Text Title { get; private set; }

    float Length => AdKind == Kind.Rewarded ? AdMediation.RewardSeconds : AdMediation.InterstitialSeconds;

    /// <summary>The close button can be used: any time for a rewarded video, after its wait for an interstitial.</summary>
    public bool CanClose => AdKind == Kind.Rewarded || Elapsed >= AdMediation.InterstitialSeconds;

    public static AdOverlay Open(Kind kind, string placement)
    {
        var root = new GameObject("AdOverlay");
        DontDestroyOnLoad(root);
        root.AddComponent<RunWhilePaused>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var overlay = root.AddComponent<AdOverlay>();
        overlay.AdKind = kind;
        overlay.Placement = placement;
        overlay.Build();
        overlay.m_World = World.Current;
        overlay.m_World.Pause.Hold(overlay);
        return overlay;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    void Build()
    {
        // The backdrop takes every pointer event, so nothing of the game underneath can be pressed.
        var backdrop = Rect("Backdrop", transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        backdrop.color = new Color(0.02f, 0.02f, 0.05f, 0.94f);
        var clickArea = backdrop.gameObject.AddComponent<Button>();
        clickArea.transition = Selectable.Transition.None;
        clickArea.onClick.AddListener(() => AdMediation.OverlayClicked(this));

        Title = Rect("Title", transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 160), new Vector2(640, 120)).gameObject.AddComponent<Text>();
        Title.text = AdKind == Kind.Rewarded ? "Rewarded video\nwatch to the end for your reward" : "Advertisement";
        Title.fontSize = 40;
        Title.alignment = TextAnchor.MiddleCenter;
        Title.color = Color.white;
        Title.raycastTarget = false;

        var track = Rect("BarTrack", transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(560, 36)).gameObject.AddComponent<Image>();
        track.color = new Color(0.25f, 0.25f, 0.3f, 1f);
        track.raycastTarget = false;
        Bar = Rect("Bar", track.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        Bar.color = new Color(0.2f, 0.8f, 0.35f, 1f);
        Bar.type = Image.Type.Filled;
        Bar.fillMethod = Image.FillMethod.Horizontal;
        Bar.fillAmount = 0f;
        Bar.raycastTarget = false;

        var close = Rect("CloseBut", transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-70, -70), new Vector2(100, 100)).gameObject;
        close.AddComponent<Image>().color = new Color(0.85f, 0.85f, 0.85f, 1f);
        CloseButton = close.AddComponent<Button>();
        CloseButton.onClick.AddListener(OnCloseClicked);
        var x = Rect("Label", close.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        x.text = "X";
        x.fontSize = 48;
        x.alignment = TextAnchor.MiddleCenter;
        x.raycastTarget = false;
        Refresh();
    }

    protected override void Update()
    {
        Elapsed += Time.realDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        if (Bar != null) Bar.fillAmount = Math.Clamp(Elapsed / Length, 0f, 1f);
        if (CloseButton != null) CloseButton.interactable = CanClose;
    }

    /// <summary>The close button: ends the ad (an interstitial only after its wait).</summary>
    public void OnCloseClicked()
    {
        if (!CanClose || m_Closed) return;
        m_Closed = true;
        Destroy(gameObject);
        // The game runs again before it hears how the ad ended.
        ReleasePause();
        AdMediation.OverlayClosed(this, Elapsed);
    }

    protected override void OnDestroy() => ReleasePause();

    void ReleasePause() => m_World?.Pause.Release(this);
}

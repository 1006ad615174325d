/*
 * Finds or loads a window, registers it under its path, raises it through LayerUIMgr and hands it
 * to StartShowWindow, which picks the animation from the window's style. CloseWindow enters at
 * StartShowWindow directly, and a close that has an animation or is Normal ends in Hide, which
 * destroys a plain UIWindowBase and deactivates other views for reuse. m_DicWindow decides what is
 * reused, while m_Special and m_Closing track calls still in progress. Sub-views live in their own
 * table, without layer or closing mark.
 */
namespace NitroLane;

/// <summary>
/// Opens windows by template path (one instance per path), brings the opened window to the front and plays
/// its show animation forwards to open it and backwards to close it.
/// </summary>
public class UIViewMgr : Singleton<UIViewMgr>
{
    const float BackgroundAlpha = 0.8f;
    /// <summary>
    /// Seconds. The standard window's close ends with this fade, not with its scaling: with the
    /// default Duration of 0.2 the content is gone after 0.2 s, but the window is hidden after 1 s.
    /// </summary>
    const float BackgroundFade = 1f;

    readonly Dictionary<string, UIWindowBase> m_DicWindow = new(StringComparer.Ordinal);
    readonly Dictionary<ViewUIType, UIBase> m_DicSubView = new();

    // The standard window's fade and scale of the call in progress, so a new call replaces them.
    readonly Dictionary<UIBase, (Tween fade, Tween scale)> m_Special = new();

    // Windows whose close has started and not yet ended: no longer the front window, and no longer
    // catching the pointer while they fade.
    readonly HashSet<UIBase> m_Closing = new();

    /// <summary>Number of registered windows, hidden ones included.</summary>
    public int OpenWindowCount => m_DicWindow.Count;

    /// <summary>
    /// The null test is needed because a dictionary throws on a null key.
    /// </summary>
    public bool IsRegistered(string path) => path != null && m_DicWindow.ContainsKey(path);

    public UIWindowBase GetWindow(string path) => path != null && m_DicWindow.TryGetValue(path, out var w) ? w : null;

    /// <summary>The window's close has started and it is fading or shrinking away.</summary>
    public bool IsClosing(UIBase window) => window != null && m_Closing.Contains(window);

    public GameObject OpenWindow(string path, Transform parent, bool fullScreen)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!m_DicWindow.TryGetValue(path, out var window) || window == null)
        {
            // Drops an entry whose window is gone before loading, so a failed load leaves no dead
            // registration behind.
            m_DicWindow.Remove(path);
            var go = ResourcesMgr.Instance.Load(path, false, true);
            if (go == null) return null;
            window = go.GetComponent<UIWindowBase>();
            if (window == null)
            {
                EngineObject.Destroy(go);
                return null;
            }
            m_DicWindow[path] = window;
            window.CurrentUIType = path;
            go.transform.SetParent(parent, true);
            if (fullScreen && go.transform is RectTransform rt)
            {
                rt.offsetMin = Vector2.Zero;
                rt.offsetMax = Vector2.Zero;
            }
            // Set after parenting, since local values are relative to the new parent.
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
        }
        // Runs for a reused window too, so reopening brings it to the front. Counting starts at
        // 50: the first opening gets index 51, the next 52.
        LayerUIMgr.Instance.SetLayer(window.gameObject);
        StartShowWindow(window, true);
        return window.gameObject;
    }

    /// <summary>Opens a window from the UIWindow folder at a point, placed against an edge of its parent.</summary>
    public GameObject OpenWindow(string windowName, Transform parent, Vector2 pos, RectTransform.Edge edge, float inset, float size)
    {
        if (string.IsNullOrEmpty(windowName)) return null;
        // The name is the key, in the same table as the paths of the other overload, so
        // CloseWindow must be given this name. Position, edge, inset and size apply only to a
        // newly loaded window; a reused one keeps its placement.
        if (!m_DicWindow.TryGetValue(windowName, out var window) || window == null)
        {
            m_DicWindow.Remove(windowName);
            var go = ResourcesMgr.Instance.Load(ResourcesMgr.ResourceType.UIWindow, windowName, false, true);
            if (go == null) return null;
            window = go.GetComponent<UIWindowBase>();
            if (window == null)
            {
                EngineObject.Destroy(go);
                return null;
            }
            m_DicWindow[windowName] = window;
            window.CurrentUIType = windowName;
            go.transform.SetParent(parent, true);
            go.transform.localPosition = new Vector3(pos.X, pos.Y, 0f);
            if (go.transform is RectTransform rt) rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
            go.transform.localScale = Vector3.One;
        }
        LayerUIMgr.Instance.SetLayer(window.gameObject);
        StartShowWindow(window, true);
        return window.gameObject;
    }

    public void CloseWindow(string path)
    {
        // Unknown paths are ignored. The entry stays registered here; it is removed only if Hide
        // goes on to destroy the window.
        if (path != null && m_DicWindow.TryGetValue(path, out var window) && window != null) StartShowWindow(window, false);
    }

    public void StartShowWindow(UIWindowBase window, bool isOpen)
    {
        // Styles without an animation of their own neither open nor close, so they keep their state.
        if (window.showStyle is WindowShowStyle.Normal or WindowShowStyle.CenterToBig or WindowShowStyle.FromTop or WindowShowStyle.FromRight)
            MarkClosing(window, !isOpen);
        // Marking has to come before this switch: a Normal close reaches Hide within the same
        // call, and Hide clears the mark. Marked afterwards, the hidden window would stay listed
        // as closing.
        switch (window.showStyle)
        {
            case WindowShowStyle.Normal: ShowNormal(window, isOpen); break;
            case WindowShowStyle.CenterToBig: ShowCenterToBig(window, isOpen); break;
            case WindowShowStyle.FromTop: ShowFromDir(window, 0, isOpen, window.transform.localPosition); break;
            case WindowShowStyle.FromRight: ShowFromDir(window, 3, isOpen, window.transform.localPosition); break;
            // FromDown and FromLeft windows have no animation of their own.
        }
    }

    public void StartShowView(UIBase view, ViewShowStyle style, bool isOpen)
    {
        // Read before ShowFromDir moves the view off screen. It becomes the resting place only
        // when the tween is built; a replay keeps the earlier one.
        var target = view.transform.localPosition;
        switch (style)
        {
            case ViewShowStyle.Normal: ShowNormal(view, isOpen); break;
            case ViewShowStyle.ConterToBig: ShowCenterToBig(view, isOpen); break;
            case ViewShowStyle.FromTop: ShowFromDir(view, 0, isOpen, target); break;
            case ViewShowStyle.FromDown: ShowFromDir(view, 1, isOpen, target); break;
            case ViewShowStyle.FromLeft: ShowFromDir(view, 2, isOpen, target); break;
            case ViewShowStyle.FromRight: ShowFromDir(view, 3, isOpen, target); break;
        }
    }

    public void ShowNormal(UIBase view, bool isOpen)
    {
        if (isOpen)
        {
            view.gameObject.SetActive(true);
            return;
        }
        Hide(view, callInActive: true);
    }

    void MarkClosing(UIBase window, bool closing)
    {
        if (closing) m_Closing.Add(window);
        else m_Closing.Remove(window);
        // A closing window lets taps through at once, not only when its fade has ended.
        var group = window.GetComponent<CanvasGroup>();
        if (group == null)
        {
            // A window without a group already catches the pointer, so opening needs nothing; the
            // group is added at the first close and switched back on by later openings.
            if (!closing) return;
            group = window.gameObject.AddComponent<CanvasGroup>();
        }
        group.blocksRaycasts = !closing;
    }

    // A plain UIWindowBase is discarded when hidden; every other view is kept, inactive.
    void Hide(UIBase view, bool callInActive)
    {
        // Tween callbacks arrive later, when the view may already be gone.
        if (view == null) return;
        m_Closing.Remove(view);
        // The exact type is compared, so subclasses such as UIOpenWindowsBase are kept and not
        // destroyed.
        if (view.GetType() == typeof(UIWindowBase))
        {
            DestoryWindow((UIWindowBase)view);
            return;
        }
        if (callInActive) view.InActive();
        view.gameObject.SetActive(false);
    }

    /// <summary>
    /// The kept tween can be replayed only while it is active and still drives this view's
    /// transform; otherwise the callers build a new one.
    /// </summary>
    static bool OwnsTween(UIBase view) => view.m_ShowTween.IsActive() && ReferenceEquals(view.m_ShowTween.target, view.transform);

    public void ShowCenterToBig(UIBase view, bool isOpen)
    {
        view.gameObject.SetActive(true);
        if (view is UIOpenWindowsBase)
        {
            var content = view.transform.Find("ScaleContent");
            if (content != null) ShowCentToBigSpecial(content, view, isOpen);
            else ShowNormal(view, isOpen);
            return;
        }
        // Set before the tween is built, because it grows from the scale it finds. On a replay the
        // tween overwrites this value.
        view.transform.localScale = Vector3.Zero;
        if (!view.EffectHaveSet || !OwnsTween(view))
        {
            view.EffectHaveSet = true;
            // SetAutoKill(false) keeps the finished tween so that closing can run it backwards;
            // reaching its start again is what triggers Hide.
            view.m_ShowTween = view.transform.DOScale(Vector3.One, view.Duration)
                .SetEase(GlobalInit.Instance.UIAnimationCurve)
                .SetAutoKill(false)
                .SetTarget(view.transform)
                .OnRewind(() => Hide(view, callInActive: true));
        }
        Play(view.m_ShowTween, isOpen);
    }

    static void Play(Tween t, bool forwards)
    {
        if (forwards) t.PlayForward();
        else t.PlayBackwards();
    }

    public void ShowCentToBigSpecial(Transform content, UIBase window, bool open)
    {
        var img = (window as UIOpenWindowsBase)?.BackgroundImg;
        // Undoes the zero scale that a finished close leaves on the window.
        window.transform.localScale = Vector3.One;
        // A call that comes while the last one still animates takes over: its fade must not hide the window later.
        if (m_Special.Remove(window, out var running))
        {
            running.fade.Kill();
            running.scale.Kill();
        }
        // Opening restarts from nothing, while closing shrinks from the current scale: closed
        // halfway at 0.5, the content goes from 0.5 to 0 without a jump.
        if (open) content.localScale = Vector3.Zero;
        Tween fade = FadeBackground(img, open ? BackgroundAlpha : 0f);
        Tween scale = content.DOScale(open ? Vector3.One : Vector3.Zero, window.Duration);
        m_Special[window] = (fade, scale);
        if (open)
        {
            fade.OnComplete(() =>
            {
                m_Special.Remove(window);
                window.EffectHaveSet = true;
            });
        }
        else
        {
            fade.OnComplete(() =>
            {
                m_Special.Remove(window);
                // The content gets its full size back for the next use; the window's own zero
                // scale keeps it from flashing up before Hide.
                if (content != null) content.localScale = Vector3.One;
                if (window == null) return;
                window.transform.localScale = Vector3.Zero;
                window.EffectHaveSet = false;
                Hide(window, callInActive: true);
            });
        }
    }

    static Tween FadeBackground(Image img, float alpha)
    {
        // Without an image an empty interval of the same length stands in, so the completion
        // callback still runs and a close still hides the window.
        if (img == null) return Tweens.Interval(BackgroundFade);
        return Tweens.To(() => img.color.a, a =>
        {
            // Only alpha changes; the colour is read, altered and assigned back as a whole.
            var c = img.color;
            c.a = a;
            img.color = c;
        }, alpha, BackgroundFade).SetTarget(img);
    }

    /// <summary>
    /// Slides a view in from off screen: 0 top, 1 bottom, 2 left, any other value right. A view
    /// resting at (30, 40) with direction 3 jumps to (1400, 40) and slides back to (30, 40). Hiding
    /// this way does not call InActive.
    /// </summary>
    public void ShowFromDir(UIBase view, int direction, bool isOpen, Vector3 target)
    {
        view.gameObject.SetActive(true);
        var p = view.transform.localPosition;
        view.transform.localPosition = direction switch
        {
            0 => new Vector3(p.X, 1000f, 0f),
            1 => new Vector3(p.X, -1000f, 0f),
            2 => new Vector3(-1400f, p.Y, 0f),
            _ => new Vector3(1400f, p.Y, 0f),
        };
        if (!view.EffectHaveSet || !OwnsTween(view))
        {
            view.EffectHaveSet = true;
            // Paused once built, so that Play alone decides the direction.
            view.m_ShowTween = view.transform.DOLocalMove(target, view.Duration)
                .SetEase(GlobalInit.Instance.UIAnimationCurve)
                .SetAutoKill(false)
                .SetTarget(view.transform)
                .OnRewind(() => Hide(view, callInActive: false))
                .Pause();
        }
        Play(view.m_ShowTween, isOpen);
    }

    public void DestoryWindow(UIWindowBase window)
    {
        if (window is null) return;
        // Only this very instance is unregistered; another window under the same path stays. It
        // happens before Destroy because the window's teardown calls CheckOpenWindow, which resets
        // the layer to 50 when no window is registered.
        if (window.CurrentUIType != null && m_DicWindow.TryGetValue(window.CurrentUIType, out var w) && ReferenceEquals(w, window))
            m_DicWindow.Remove(window.CurrentUIType);
        if (window.gameObject != null) EngineObject.Destroy(window.gameObject);
    }

    public GameObject GetSubViewPrefab(ViewUIType type) =>
        ResourcesMgr.Instance.Load(ResourcesMgr.ResourceType.UIOther, type.ToString(), true, false);

    public GameObject GetSubViewClone(ViewUIType type, Transform parent)
    {
        if (type == ViewUIType.None) return null;
        // One instance is kept per type, and a cached one is returned where it is: the parent
        // argument counts only at the first load.
        if (m_DicSubView.TryGetValue(type, out var view) && view != null) return view.gameObject;
        var go = ResourcesMgr.Instance.Load(ResourcesMgr.ResourceType.UIOther, type.ToString(), false, true);
        if (go == null) return null;
        view = go.GetComponent<UIBase>();
        if (view == null)
        {
            EngineObject.Destroy(go);
            return null;
        }
        m_DicSubView[type] = view;
        go.transform.SetParent(parent, true);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        return go;
    }

    /// <summary>
    /// Only forgets the registrations; it neither hides nor destroys a window, and the next
    /// OpenWindow for a path loads a new instance.
    /// </summary>
    public void CloseAllWindow() => m_DicWindow.Clear();

    /// <summary>
    /// Also forgets sub-views and animation state; the objects themselves are not touched.
    /// </summary>
    public void ClearAllDic()
    {
        m_DicWindow.Clear();
        m_DicSubView.Clear();
        m_Special.Clear();
        m_Closing.Clear();
    }
}

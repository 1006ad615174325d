namespace NitroLane.Engine;

/// <summary>
/// The engine root: scenes, objects, the frame loop and the subsystems. One world is current per thread;
/// game code reaches it through the static facades (Time, Input, GameObject.Find, ...).
///
/// One frame, in order: input (set by the backend before the frame), time, scene-load progress and
/// activations, pending first-frame calls, physics steps (fixed updates, triggers), updates, routines,
/// timers, tweens, late updates and the camera rig, rendering (by the backend), end-of-frame routines,
/// and finally the one flush point where requested destructions take effect.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World s_Current;

    public static World Current => s_Current ?? throw new InvalidOperationException("no engine world is current on this thread");

    public static World CurrentOrNull => s_Current;

    public void MakeCurrent() => s_Current = this;

    public Clock Clock { get; } = new();
    /// <summary>Holds the game's clock still while any owner asks (see <see cref="WorldPause"/>).</summary>
    public WorldPause Pause { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>How the window presents this world (full screen, render scale, frame cap, blur, FPS read-out).</summary>
    public DisplaySettings Display { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public Screen Screen { get; } = new();
    public SceneLoader Scenes { get; }

    /// <summary>Called between the late updates and the end of the frame; the window backend draws here.</summary>
    public Action RenderCallback;

    readonly List<Scene> m_Scenes = new();
    internal readonly Scene m_DontDestroy;
    Scene m_Active;

    readonly List<ScriptComponent> m_Updates = new(256);
    readonly List<ScriptComponent> m_FixedUpdates = new(64);
    readonly List<ScriptComponent> m_LateUpdates = new(64);
    readonly List<ScriptComponent> m_Guis = new(8);
    List<ScriptComponent> m_PendingStart = new(64);
    List<ScriptComponent> m_StartSwap = new(64);
    readonly List<EngineObject> m_DestroyQueue = new(64);
    readonly List<EngineObject> m_DestroySwap = new(64);
    bool m_ListsNeedCompaction;

    public World(int seed = 0)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this);
        m_DontDestroy = new Scene("DontDestroyOnLoad", null) { isLoaded = true, isDontDestroyOnLoad = true };
        m_Active = new Scene("Untitled", null) { isLoaded = true };
        m_Scenes.Add(m_Active);
        MakeCurrent();
        InitSystems();
    }

    partial void InitSystems();
    partial void StepPhysics(float dt);
    partial void UpdateTimers();
    partial void UpdateTweens();
    partial void UpdateLateSystems();
    partial void OnGameObjectDestroyed(GameObject go);
    partial void OnComponentDestroyed(Component c);

    // ---- scenes ----

    /// <summary>Loaded scenes in load order, the survivors' scene not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => m_Scenes;

    public Scene ActiveScene => m_Active;

    public Scene DontDestroyScene => m_DontDestroy;

    internal Scene ActiveSceneForNewObjects => m_Active;

    public bool SetActiveScene(Scene s)
    {
        if (s == null || !s.isLoaded || s.isDontDestroyOnLoad) return false;
        m_Active = s;
        return true;
    }

    internal void AddScene(Scene s) => m_Scenes.Add(s);

    /// <summary>Destroys every object of a scene at once and drops it from the loaded list.</summary>
    internal void RemoveScene(Scene s)
    {
        foreach (var root in s.m_Roots.ToArray()) DestroyNow(root);
        s.m_Roots.Clear();
        s.isLoaded = false;
        m_Scenes.Remove(s);
        if (m_Active == s)
        {
            m_Active = m_Scenes.Count > 0 ? m_Scenes[^1] : null;
            if (m_Active == null)
            {
                m_Active = new Scene("Untitled", null) { isLoaded = true };
                m_Scenes.Add(m_Active);
            }
        }
    }

    /// <summary>The untitled scene a world starts with goes once a real scene is in and it holds nothing.</summary>
    internal void DropEmptyPlaceholderScenes(Scene keep)
    {
        for (int i = m_Scenes.Count - 1; i >= 0; i--)
        {
            var s = m_Scenes[i];
            if (s != keep && s.path == null && s.name == "Untitled" && s.m_Roots.Count == 0)
            {
                m_Scenes.RemoveAt(i);
                s.isLoaded = false;
                if (m_Active == s) m_Active = keep;
            }
        }
    }

    internal void AttachRoot(GameObject go, Scene s)
    {
        go.SetSceneRecursive(s);
        s?.m_Roots.Add(go);
    }

    internal void DetachRoot(GameObject go) => go.m_Scene?.m_Roots.Remove(go);

    internal void MoveToDontDestroy(GameObject root)
    {
        if (root.m_Scene == m_DontDestroy || root.m_IsPrototype) return;
        if (root.transform.m_Parent != null) return;
        DetachRoot(root);
        AttachRoot(root, m_DontDestroy);
    }

    IEnumerable<Scene> AllScenes()
    {
        foreach (var s in m_Scenes) yield return s;
        yield return m_DontDestroy;
    }

    // ---- lookup ----

    /// <summary>An active object by name or "A/B" path; the first match in scene and sibling order.</summary>
    public GameObject Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            string p = nameOrPath.TrimStart('/');
            int slash = p.IndexOf('/');
            string rootName = slash < 0 ? p : p[..slash];
            foreach (var s in AllScenes())
                foreach (var r in s.m_Roots)
                {
                    if (r.m_Name != rootName) continue;
                    var t = slash < 0 ? r.transform : r.transform.Find(p[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots)
            {
                var f = FindActive(r, nameOrPath);
                if (f != null) return f;
            }
        return null;
    }

    static GameObject FindActive(GameObject go, string name)
    {
        if (!go.m_ActiveInHierarchy) return null;
        if (go.m_Name == name) return go;
        foreach (var c in go.transform.m_Children)
        {
            var f = FindActive(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject FindWithTag(string tag)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots)
            {
                var f = FindTag(r, tag);
                if (f != null) return f;
            }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots) CollectTag(r, tag, list);
        return list.ToArray();
    }

    static GameObject FindTag(GameObject go, string tag)
    {
        if (!go.m_ActiveInHierarchy) return null;
        if (go.m_Tag == tag) return go;
        foreach (var c in go.transform.m_Children)
        {
            var f = FindTag(c.gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.m_ActiveInHierarchy) return;
        if (go.m_Tag == tag) into.Add(go);
        foreach (var c in go.transform.m_Children) CollectTag(c.gameObject, tag, into);
    }

    /// <summary>Every live component of type T in the loaded scenes (inactive objects included when asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    // ---- activation and lifecycle ----

    internal void RefreshActive(GameObject go)
    {
        var p = go.transform.m_Parent;
        bool parentActive = p == null ? go.m_Scene != null && !go.m_IsPrototype : p.gameObject.m_ActiveInHierarchy;
        SetHierarchyActive(go, parentActive && go.m_ActiveSelf && !go.m_Destroyed);
    }

    void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.m_PendingActivation)
        {
            // Part of a fresh tree still coming up: its components have heard nothing yet, so going
            // inactive only clears the marks; going active again is left to the fresh pass.
            if (!active) ClearPending(go);
            return;
        }
        if (go.m_ActiveInHierarchy == active) return;
        if (active)
        {
            // The whole subtree counts as active before the first callback, so lookups see all of it.
            MarkFresh(go, true);
            RunFresh(go);
            return;
        }
        go.m_ActiveInHierarchy = false;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed) continue;
            c.OnActiveChanged(active);
            if (c is ScriptComponent s)
            {
                if (active) Activate(s);
                else Deactivate(s);
            }
            if (go.m_ActiveInHierarchy != active) return; // a callback flipped it back
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i].gameObject;
            SetHierarchyActive(ch, active && ch.m_ActiveSelf && !ch.m_Destroyed);
        }
    }

    static void ClearPending(GameObject go)
    {
        go.m_PendingActivation = false;
        go.m_ActiveInHierarchy = false;
        foreach (var ch in go.transform.m_Children) ClearPending(ch.gameObject);
    }

    /// <summary>Marks a fresh subtree active in the hierarchy, without callbacks, so lookups see all of it.</summary>
    static void MarkFresh(GameObject go, bool parentActive)
    {
        bool active = parentActive && go.m_ActiveSelf && !go.m_Destroyed;
        if (!active) return;
        go.m_ActiveInHierarchy = true;
        go.m_PendingActivation = true;
        foreach (var ch in go.transform.m_Children) MarkFresh(ch.gameObject, true);
    }

    /// <summary>Runs the creation callbacks of a marked subtree in hierarchy order.</summary>
    void RunFresh(GameObject go)
    {
        if (!go.m_PendingActivation) return;
        go.m_PendingActivation = false;
        if (!go.m_ActiveInHierarchy) return;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Destroyed) continue;
            c.OnActiveChanged(true);
            if (c is ScriptComponent s) Activate(s);
            if (!go.m_ActiveInHierarchy) return;
        }
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) RunFresh(children[i].gameObject);
    }

    bool ParentActive(GameObject go)
    {
        var p = go.transform.m_Parent;
        return p == null ? go.m_Scene != null && !go.m_IsPrototype : p.gameObject.m_ActiveInHierarchy;
    }

    void Activate(ScriptComponent s)
    {
        if (!s.m_Awoken)
        {
            s.m_Awoken = true;
            Guard(s, "Awake", static x => x.CallAwake());
            if (s.m_Destroyed || !s.m_GameObject.m_ActiveInHierarchy) return;
        }
        if (s.m_Enabled && !s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = true;
            Guard(s, "OnEnable", static x => x.CallOnEnable());
            QueueStart(s);
        }
    }

    void Deactivate(ScriptComponent s)
    {
        if (s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = false;
            Guard(s, "OnDisable", static x => x.CallOnDisable());
        }
        Routines.StopAll(s);
    }

    internal void OnScriptEnabledChanged(ScriptComponent s)
    {
        if (s.m_GameObject == null || !s.m_GameObject.m_ActiveInHierarchy || s.m_Destroyed) return;
        if (s.m_Enabled) Activate(s);
        else if (s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = false;
            Guard(s, "OnDisable", static x => x.CallOnDisable());
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnActiveChanged(true);
        if (c is ScriptComponent s) Activate(s);
    }

    void QueueStart(ScriptComponent s)
    {
        if (s.m_Started || s.m_StartQueued) return;
        s.m_StartQueued = true;
        m_PendingStart.Add(s);
    }

    void RunPendingStarts()
    {
        // Starts may create objects whose own starts then run in this same pass.
        for (int guard = 0; guard < 16 && m_PendingStart.Count > 0; guard++)
        {
            (m_PendingStart, m_StartSwap) = (m_StartSwap, m_PendingStart);
            var list = m_StartSwap;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                s.m_StartQueued = false;
                if (s.m_Destroyed || s.m_Started) continue;
                if (!s.isActiveAndEnabled)
                {
                    continue; // starts when it is next enabled
                }
                if (Pause.IsPaused && !WorldPause.RunsWhilePaused(s))
                {
                    // Its first frame comes when the world runs again.
                    s.m_StartQueued = true;
                    m_PendingStart.Add(s);
                    continue;
                }
                s.m_Started = true;
                Guard(s, "Start", static x => x.CallStart());
                var cb = s.m_Callbacks;
                if (cb.Update) m_Updates.Add(s);
                if (cb.FixedUpdate) m_FixedUpdates.Add(s);
                if (cb.LateUpdate) m_LateUpdates.Add(s);
                if (cb.OnGUI) m_Guis.Add(s);
            }
            list.Clear();
        }
    }

    static void Guard(ScriptComponent s, string what, Action<ScriptComponent> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{what} of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
    }

    static string SafePath(Component c)
    {
        try { return c.transform?.GetPath() ?? "?"; } catch { return "?"; }
    }

    // ---- instantiation ----

    internal GameObject Instantiate(GameObject original, Transform parent, bool worldPositionStays, bool deferAwake = false, string name = null)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "the object to instantiate is none");
        if (original.m_Destroyed) throw new ArgumentException("the object to instantiate was destroyed");
        var copy = ObjectCloner.Clone(original, this);
        copy.m_Name = name ?? original.m_Name + "(Clone)";
        var t = copy.transform;
        if (parent != null)
        {
            Vector3Keep(t, original.transform, parent, worldPositionStays);
            t.m_Parent = parent;
            parent.m_Children.Add(t);
            copy.SetSceneRecursive(parent.gameObject.m_Scene);
            t.MarkDirty();
        }
        else
        {
            AttachRoot(copy, m_Active);
            t.MarkDirty();
        }
        if (!deferAwake) AwakeFresh(copy);
        return copy;
    }

    static void Vector3Keep(Transform t, Transform original, Transform parent, bool worldPositionStays)
    {
        if (!worldPositionStays) return;
        var wp = original.position;
        var wr = original.rotation;
        t.localPosition = parent.InverseTransformPoint(wp);
        t.localRotation = System.Numerics.Quaternion.Inverse(parent.rotation) * wr;
    }

    /// <summary>
    /// Runs the creation callbacks of a freshly built tree, all before any first-frame call. The whole tree
    /// counts as active first, so a creation callback can look up any part of it.
    /// </summary>
    internal void AwakeFresh(GameObject root)
    {
        if (root.m_ActiveInHierarchy) return;
        MarkFresh(root, ParentActive(root));
        RunFresh(root);
    }

    /// <summary>Activates the roots of a freshly built scene: every object of it is findable before any creation callback.</summary>
    internal void AwakeFresh(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].m_ActiveInHierarchy) MarkFresh(roots[i], ParentActive(roots[i]));
        for (int i = 0; i < roots.Count; i++) RunFresh(roots[i]);
    }

    // ---- destruction ----

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj.m_DestroyRequested) return;
        obj.m_DestroyRequested = true;
        m_DestroyQueue.Add(obj);
    }

    /// <summary>The one point of the frame where destructions take effect.</summary>
    void FlushDestroyed()
    {
        for (int guard = 0; guard < 16 && m_DestroyQueue.Count > 0; guard++)
        {
            m_DestroySwap.Clear();
            m_DestroySwap.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var obj in m_DestroySwap)
            {
                if (obj is GameObject go) DestroyNow(go);
                else if (obj is Component c) DestroyComponentNow(c);
            }
        }
        m_DestroySwap.Clear();
        if (m_ListsNeedCompaction) CompactLists();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.m_Destroyed) return;
        if (go.m_ActiveInHierarchy)
        {
            go.m_ActiveSelf = false;
            SetHierarchyActive(go, false);
        }
        var children = go.transform.m_Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyNow(children[i].gameObject);
        }
        foreach (var c in go.m_Components.ToArray()) FinishComponent(c);
        var p = go.transform.m_Parent;
        if (p != null) p.m_Children.Remove(go.transform);
        else DetachRoot(go);
        go.transform.m_Parent = null;
        go.m_Destroyed = true;
        go.m_Scene = null;
        OnGameObjectDestroyed(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.m_Destroyed || c.m_GameObject == null) return;
        if (c is Transform)
        {
            Log.Error($"a transform cannot be destroyed on its own; destroy '{c.name}' instead");
            return;
        }
        if (c is ScriptComponent s && s.m_IsEnabledCalled)
        {
            s.m_IsEnabledCalled = false;
            Guard(s, "OnDisable", static x => x.CallOnDisable());
            Routines.StopAll(s);
        }
        FinishComponent(c);
        c.m_GameObject.m_Components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.m_Destroyed) return;
        if (c is ScriptComponent s)
        {
            Routines.StopAll(s);
            if (s.m_Awoken) Guard(s, "OnDestroy", static x => x.CallOnDestroy());
            m_ListsNeedCompaction = true;
        }
        try { c.OnFinalDestroy(); }
        catch (Exception e) { Log.Error($"destroying {c.GetType().Name} failed: {e}"); }
        OnComponentDestroyed(c);
        c.m_Destroyed = true;
    }

    void CompactLists()
    {
        m_ListsNeedCompaction = false;
        m_Updates.RemoveAll(static s => s.m_Destroyed);
        m_FixedUpdates.RemoveAll(static s => s.m_Destroyed);
        m_LateUpdates.RemoveAll(static s => s.m_Destroyed);
        m_Guis.RemoveAll(static s => s.m_Destroyed);
    }

    // ---- the frame ----

    /// <summary>Runs one whole frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds)
    {
        BeginFrame(deltaSeconds);
        RenderCallback?.Invoke();
        EndFrame();
    }

    /// <summary>Everything of a frame up to (not including) rendering.</summary>
    public void BeginFrame(float deltaSeconds)
    {
        MakeCurrent();
        Clock.Advance(deltaSeconds, Pause.IsPaused);
        Scenes.Update();
        RunPendingStarts();
        // Pointer events reach the UI before any game code reads the raw pointer.
        UI.ProcessInput();

        var clock = Clock;
        clock.FixedAccumulator += clock.DeltaTime;
        int steps = 0;
        while (!Pause.IsPaused && clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-6f && steps < 4)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            steps++;
            CallList(m_FixedUpdates, 1);
            StepPhysics(clock.FixedDeltaTime);
        }
        if (steps == 4) clock.FixedAccumulator = 0;

        CallList(m_Updates, 0);
        Routines.Update(RoutineScheduler.Phase.Frame);
        // Timers count on the game clock, which a pause holds still; pool culling waits as well.
        if (!Pause.IsPaused) UpdateTimers();
        UpdateTweens();
        CallList(m_LateUpdates, 2);
        UpdateLateSystems();
        // Sound plays on in real time; what must stand still under a pause is paused at its source.
        Audio.Update(Clock.RealDeltaTime);
    }

    /// <summary>End-of-frame routines and the destruction flush.</summary>
    public void EndFrame()
    {
        Routines.Update(RoutineScheduler.Phase.EndOfFrame);
        FlushDestroyed();
        Input.EndFrame();
    }

    /// <summary>The immediate-mode label pass; the window backend calls it while drawing.</summary>
    public void RunGuiPass()
    {
        var list = m_Guis;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.isActiveAndEnabled) continue;
            try { s.OnGUI(); }
            catch (Exception e) { Log.Error($"OnGUI of {s.GetType().Name} failed: {e}"); }
        }
    }

    // One loop per callback kind keeps the hot path free of branching on the kind.
    void CallList(List<ScriptComponent> list, int kind)
    {
        if (Pause.IsPaused) CallWhilePaused(list, kind);
        else if (kind == 0) CallUpdates(list);
        else if (kind == 1) CallFixedUpdates(list);
        else CallLateUpdates(list);
    }

    /// <summary>A paused world calls only what runs while paused; the slow path is fine then.</summary>
    void CallWhilePaused(List<ScriptComponent> list, int kind)
    {
        for (int i = 0; i < list.Count && Pause.IsPaused; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_GameObject.m_ActiveInHierarchy || !WorldPause.RunsWhilePaused(s)) continue;
            try
            {
                if (kind == 0) s.CallUpdate();
                else if (kind == 1) s.CallFixedUpdate();
                else s.CallLateUpdate();
            }
            catch (Exception e) { Log.Error($"{(kind == 0 ? "Update" : kind == 1 ? "FixedUpdate" : "LateUpdate")} of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    static void CallUpdates(List<ScriptComponent> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_GameObject.m_ActiveInHierarchy) continue;
            try { s.CallUpdate(); }
            catch (Exception e) { Log.Error($"Update of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    static void CallFixedUpdates(List<ScriptComponent> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_GameObject.m_ActiveInHierarchy) continue;
            try { s.CallFixedUpdate(); }
            catch (Exception e) { Log.Error($"FixedUpdate of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    static void CallLateUpdates(List<ScriptComponent> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_GameObject.m_ActiveInHierarchy) continue;
            try { s.CallLateUpdate(); }
            catch (Exception e) { Log.Error($"LateUpdate of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    /// <summary>Destroys everything; the world is unusable afterwards.</summary>
    public void Shutdown()
    {
        foreach (var s in m_Scenes.ToArray()) RemoveScene(s);
        foreach (var r in m_DontDestroy.m_Roots.ToArray()) DestroyNow(r);
        FlushDestroyed();
        if (s_Current == this) s_Current = null;
    }
}

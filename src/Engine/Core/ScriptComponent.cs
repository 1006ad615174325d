using System.Collections;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>
/// A scripted component. The engine calls, in this order over its life:
/// Awake (once, when its object is first active), OnEnable, Start (once, before its first Update),
/// FixedUpdate / Update / LateUpdate every step or frame while active and enabled, OnDisable,
/// OnDestroy (at the end of the frame in which it was destroyed). OnTriggerEnter and OnGUI as they happen.
/// </summary>
public abstract class ScriptComponent : Behaviour
{
    internal bool m_Awoken;
    internal bool m_Started;

    /// <summary>Its first-frame call has run (a window that has not yet filled itself in is not ready for input).</summary>
    public bool HasStarted => m_Started;
    internal bool m_StartQueued;
    internal bool m_IsEnabledCalled;
    // Looked up when the component joins its object, before any callback.
    internal ScriptCallbacks m_Callbacks = null!;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnGUI() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    internal override void OnAttached() => m_Callbacks = ScriptCallbacks.For(GetType());

    internal override void OnEnabledChanged() => m_GameObject?.World.OnScriptEnabledChanged(this);

    // ---- routines ----

    public Coroutine? StartCoroutine(IEnumerator routine) => CanStart(routine) ? m_GameObject.World.Routines.Start(this, routine) : null;

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does, but makes no handle: for a routine that only
    /// its owner ends (<see cref="StopAllCoroutines"/>, being disabled or destroyed), so that starting one
    /// while the game plays builds nothing of the engine's.
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        if (CanStart(routine)) m_GameObject.World.Routines.Run(this, routine);
    }

    bool CanStart(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!isActiveAndEnabled && !(m_GameObject != null && m_GameObject.m_ActiveInHierarchy))
        {
            Log.Error($"Coroutine couldn't be started because the game object '{name}' is inactive");
            return false;
        }
        return true;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) m_GameObject?.World.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine != null) m_GameObject?.World.Routines.Stop(this, routine);
    }

    public void StopAllCoroutines() => m_GameObject?.World.Routines.StopAll(this);

    /// <summary>Runs an action after a delay of scaled game time, unless this component is gone by then.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

/// <summary>Which per-frame callbacks a script type overrides, found once per type.</summary>
internal sealed class ScriptCallbacks
{
    public bool Update, FixedUpdate, LateUpdate, OnGUI, OnTrigger;

    static readonly Dictionary<Type, ScriptCallbacks> Cache = new();

    public static ScriptCallbacks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var c)) return c;
            c = new ScriptCallbacks
            {
                Update = Overrides(t, "Update"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
                LateUpdate = Overrides(t, "LateUpdate"),
                OnGUI = Overrides(t, "OnGUI"),
                OnTrigger = Overrides(t, "OnTriggerEnter", typeof(Collider)),
            };
            Cache[t] = c;
            return c;
        }
    }

    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;

    static bool Overrides(Type t, string method, params Type[] parameters)
    {
        for (var cur = t; cur != null && cur != typeof(ScriptComponent); cur = cur.BaseType)
        {
            var m = cur.GetMethod(method, Declared, parameters);
            if (m == null || m.GetBaseDefinition().DeclaringType != typeof(ScriptComponent)) continue;
            // A forwarding override counts only when something below it fills the hook in.
            if (m.GetCustomAttribute<ForwardsToAttribute>() is { } forward) return DeclaresBelow(t, cur, forward.Hook);
            return true;
        }
        return false;
    }

    // Whether a type from t up to (not including) top declares the parameterless method.
    static bool DeclaresBelow(Type t, Type top, string method)
    {
        for (var cur = t; cur != null && cur != top; cur = cur.BaseType)
            if (cur.GetMethod(method, Declared, Type.EmptyTypes) != null) return true;
        return false;
    }
}

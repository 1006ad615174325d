using System.Collections;
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

/// <summary>Writes every hook it receives, as "name:Hook", into a shared list.</summary>
public class Recorder : ScriptComponent
{
    /// <summary>A shared sink (not a list field: copies would get their own list).</summary>
    public HookLog Log;
    public string Label = "?";
    public Action<Recorder> OnAwakeDo;

    protected override void Awake() { Log?.Add($"{Label}:Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Log?.Add($"{Label}:OnEnable");
    protected override void Start() => Log?.Add($"{Label}:Start");
    protected override void Update() => Log?.Add($"{Label}:Update");
    protected override void LateUpdate() => Log?.Add($"{Label}:LateUpdate");
    protected override void OnDisable() => Log?.Add($"{Label}:OnDisable");
    protected override void OnDestroy() => Log?.Add($"{Label}:OnDestroy");

    public IEnumerator Ticker()
    {
        while (true)
        {
            Log?.Add($"{Label}:Tick");
            yield return null;
        }
    }
}

/// <summary>A plain reference that copies share.</summary>
public sealed class HookLog : List<string> { }

/// <summary>Looks an object up by name when it is created and writes what it saw.</summary>
public class Finder : ScriptComponent
{
    public HookLog Log;
    public string Target;

    protected override void Awake() => Log?.Add((GameObject.Find(Target) != null ? "found " : "missed ") + Target);
}

public class Thrower : ScriptComponent
{
    protected override void Update() => throw new InvalidOperationException("boom");
}

namespace Vorlik;

/// <summary>Marks the service object.</summary>
public class InitorMark : ScriptComponent { }

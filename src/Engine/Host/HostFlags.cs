namespace NitroLane.Engine;

/// <summary>
/// The flags a game adds to the host's own command line, each with its help line and what it sets, and the
/// game's checks across flags. The host knows no game: what is not its own it asks here.
/// </summary>
public sealed class HostFlags
{
    enum Takes { Nothing, Value, OptionalValue }

    sealed record Flag(string Name, string Usage, string Help, Takes Takes, Action<string> Set);

    readonly List<Flag> m_Flags = new();
    readonly List<Func<HostOptions, string?>> m_Checks = new();

    /// <summary>A flag without a value.</summary>
    public HostFlags Switch(string name, string help, Action set) =>
        Add(new Flag(name, name, help, Takes.Nothing, _ => set()));

    /// <summary>A flag followed by a value ("--script FILE").</summary>
    public HostFlags Value(string name, string valueName, string help, Action<string> set) =>
        Add(new Flag(name, name + " " + valueName, help, Takes.Value, set));

    /// <summary>A flag whose value may be left out (then it is set with ""); a following flag is never taken as its value.</summary>
    public HostFlags OptionalValue(string name, string valueUsage, string help, Action<string> set) =>
        Add(new Flag(name, name + " " + valueUsage, help, Takes.OptionalValue, set));

    /// <summary>A check once every flag is read; it returns the refusal, or none when the flags go together.</summary>
    public HostFlags Check(Func<HostOptions, string?> check)
    {
        m_Checks.Add(check ?? throw new ArgumentNullException(nameof(check)));
        return this;
    }

    HostFlags Add(Flag f)
    {
        if (string.IsNullOrEmpty(f.Name) || !f.Name.StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"'{f.Name}' is not a flag name (it starts with --)");
        if (EngineHost.IsHostFlag(f.Name) || m_Flags.Exists(x => x.Name == f.Name))
            throw new ArgumentException($"the flag {f.Name} is given twice");
        m_Flags.Add(f);
        return this;
    }

    /// <summary>Reads the flag at <paramref name="i"/> if it is one of these; false when it is not. Throws <see cref="FormatException"/> for a missing value.</summary>
    internal bool TryRead(string[] args, ref int i)
    {
        string a = args[i];
        var f = m_Flags.Find(x => x.Name == a);
        if (f == null) return false;
        switch (f.Takes)
        {
            case Takes.Nothing: f.Set(""); break; // a switch's setter takes no value
            case Takes.Value:
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                f.Set(args[++i]);
                break;
            default:
                f.Set(i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "");
                break;
        }
        return true;
    }

    internal string? Refusal(HostOptions o)
    {
        foreach (var check in m_Checks)
            if (check(o) is { } why) return why;
        return null;
    }

    internal IEnumerable<(string usage, string help)> HelpLines => m_Flags.Select(f => (f.Usage, f.Help));
}

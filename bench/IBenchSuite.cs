namespace NitroLane.Bench;

/// <summary>One benchmark suite: runs its work and reports one figure per name.</summary>
public interface IBenchSuite
{
    /// <summary>The name given on the command line, e.g. "engine".</summary>
    string Name { get; }

    /// <summary>True when the suite needs a display; it then fails when none is present.</summary>
    bool NeedsWindow { get; }

    /// <summary>Runs the suite; calls <paramref name="report"/> once per figure.</summary>
    void Run(Action<string, double> report, BenchOptions options);
}

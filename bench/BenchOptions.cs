namespace NitroLane.Bench;

/// <summary>Options of a benchmark run, from the command line.</summary>
public sealed class BenchOptions
{
    /// <summary>The engine suite also runs its scene at this many times its objects (1: not at all).</summary>
    public int Scale = 1;
    /// <summary>Where the window suites write their raw frame times (none: not written).</summary>
    public string SamplesDir;
    /// <summary>The run suite also reports the time of each step of its measured frames.</summary>
    public bool Steps;
}

/*
 * Runs the benchmark suites from the command line and turns their figures into an exit status.
 * Main finds the suites by reflection, reads the arguments into a BenchOptions and a list of
 * names, and refuses bad input with status 2 before any suite starts. The chosen suites then run
 * one after another, each handing its figures to a callback that looks up the bar, prints the line
 * and notes a miss. A suite that throws (status 1) or lacks a display (status 3) does not stop the
 * ones after it.
 */
using System.Globalization;

namespace NitroLane.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- [SUITE ...] [--scale N] [--samples DIR] [--steps]
/// Prints one "name: value" line per figure; with no suite named every suite runs. A figure that misses
/// its bar (see <see cref="Bars"/>) is named on the error stream and the run exits with status 4.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A new suite is picked up just by implementing the interface with a public parameterless
        // constructor. Each is constructed even for --help, and sorting by name keeps the order
        // independent of reflection.
        var suites = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

        // Looked for anywhere in the arguments before they are parsed, so help wins over a bad
        // option beside it.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- [SUITE ...] [--scale N] [--samples DIR] [--steps]");
            Console.WriteLine("suites: " + string.Join(", ", suites.Select(s => s.Name)));
            Console.WriteLine("--scale N   the engine suite also runs at N times its objects and reports the cost ratio");
            Console.WriteLine("--samples DIR   the window suites write every timed frame to DIR/<suite>.csv");
            Console.WriteLine("--steps   the run suite also reports each step of its measured frames (median, mean)");
            return 0;
        }

        var options = new BenchOptions();
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scale")
            {
                // NumberStyles.None accepts digits only, so "+4" and "-4" are refused. 1 is
                // refused too, since it is the default that means no scaled run.
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 2 || n > 16)
                {
                    Console.Error.WriteLine("--scale wants a whole number from 2 to 16");
                    return 2;
                }
                options.Scale = n;
                i++;
                continue;
            }
            if (args[i] == "--samples")
            {
                if (i + 1 >= args.Length)
                {
                    Console.Error.WriteLine("--samples wants a folder");
                    return 2;
                }
                options.SamplesDir = args[++i];
                continue;
            }
            if (args[i] == "--steps")
            {
                options.Steps = true;
                continue;
            }
            // Anything unrecognised counts as a suite name, so a mistyped option ends as an
            // unknown suite below.
            names.Add(args[i]);
        }

        // Named suites run in the order given, and a name given twice runs twice.
        var chosen = names.Count == 0 ? suites : new List<IBenchSuite>();
        foreach (string name in names)
        {
            var s = suites.FirstOrDefault(x => x.Name == name);
            if (s == null)
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", suites.Select(x => x.Name))}");
                return 2;
            }
            chosen.Add(s);
        }

        Console.WriteLine($"cores: {Environment.ProcessorCount}");
        int status = 0;
        var missed = new List<string>();
        foreach (var suite in chosen)
        {
            if (suite.NeedsWindow && !HasDisplay())
            {
                Console.Error.WriteLine($"suite '{suite.Name}' needs a window, and no display is present (set DISPLAY, e.g. run under xvfb-run)");
                status = 3;
                continue;
            }
            try
            {
                suite.Run((figure, value) =>
                {
                    double? bar = Bars.Limit(figure, options);
                    string verdict = "", shown = Format(value);
                    if (bar.HasValue)
                    {
                        // A figure equal to its bar passes; NaN compares false and so counts as a
                        // miss.
                        bool ok = value <= bar.Value;
                        // A miss that rounds to its bar is shown with the digits that tell them apart.
                        if (!ok && shown == Format(bar.Value)) shown = value.ToString("0.######", CultureInfo.InvariantCulture);
                        verdict = ok ? "" : $"   MISSED (at most {Format(bar.Value)})";
                        if (!ok) missed.Add($"{figure}: {shown} (at most {Format(bar.Value)})");
                    }
                    Console.WriteLine($"{figure}: {shown}{verdict}");
                }, options);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"suite '{suite.Name}' failed: {e}");
                // Replaces a 3 set by an earlier suite. Figures reported before the exception stay
                // printed, and their misses still count.
                status = 1;
            }
        }
        if (missed.Count > 0)
        {
            Console.Error.WriteLine($"{missed.Count} figure(s) missed their bar:");
            foreach (string m in missed) Console.Error.WriteLine("  " + m);
            // Status 4 is given only when nothing worse happened: a missed bar plus a failed suite
            // exits with 1.
            if (status == 0) status = 4;
        }
        return status;
    }

    /// <summary>
    /// Keeps at most three decimals: 1.0304 becomes "1.03", the same text as a bar of 1.03, which
    /// is when the callback switches to the longer form.
    /// </summary>
    static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

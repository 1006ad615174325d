using System.Globalization;
using System.Reflection;

namespace NitroLane.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- [SUITE ...]
/// Prints one "name: value" line per figure; with no argument every suite runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var suites = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- [SUITE ...]");
            Console.WriteLine("suites: " + string.Join(", ", suites.Select(s => s.Name)));
            return 0;
        }

        var chosen = args.Length == 0 ? suites : new List<IBenchSuite>();
        foreach (string name in args)
        {
            var s = suites.FirstOrDefault(x => x.Name == name);
            if (s == null)
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", suites.Select(x => x.Name))}");
                return 2;
            }
            chosen.Add(s);
        }

        int status = 0;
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
                    Console.WriteLine($"{figure}: {value.ToString("0.###", CultureInfo.InvariantCulture)}"));
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"suite '{suite.Name}' failed: {e}");
                status = 1;
            }
        }
        return status;
    }

    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

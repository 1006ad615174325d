/*
 * Reads the flags into a bundle table, merges in the build file, attaches the dependencies and
 * passes the result to AssetBundleBuilder.Build, printing each item it returns. The exit code is 0
 * on success, 2 whenever the usage text is shown and 1 for the exception types caught at the end.
 */
using NitroLane;

// Builds asset bundles and their manifest bundle from packaged resources.
//   BundleBuilder --resources <folder> --out <folder> --build <build.json>
//   BundleBuilder --resources <folder> --out <folder> --bundle shop.bundle=Path/A,sprite:Path/B [--needs shop.bundle=common.bundle] ...
static int Usage(string why)
{
    // Help passes null, which prints the usage text without an error line.
    if (why != null) Console.Error.WriteLine("BundleBuilder: " + why);
    Console.Error.WriteLine("usage: BundleBuilder --resources <folder> --out <folder> (--build <file.json> | --bundle name=path,path... [--needs name=bundle,bundle...])...");
    return 2;
}

string resources = null, outDir = null, buildFile = null;
var bundles = new Dictionary<string, BundleSpec>(StringComparer.Ordinal);
// Held apart until all bundles are known, so --needs may come before the --bundle it names.
var needs = new Dictionary<string, string[]>(StringComparer.Ordinal);
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if (a is "-h" or "--help") return Usage(null);
    if (i + 1 >= args.Length) return Usage($"{a} needs a value");
    string v = args[++i];
    switch (a)
    {
        case "--resources": resources = v; break;
        case "--out": outDir = v; break;
        case "--build": buildFile = v; break;
        case "--bundle":
        case "--needs":
            int eq = v.IndexOf('=');
            // Rejects both a missing '=' (-1) and an empty name (0).
            if (eq <= 0) return Usage($"{a} expects name=list");
            var list = v[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (a == "--bundle") bundles[v[..eq]] = new BundleSpec { assets = list };
            else needs[v[..eq]] = list;
            break;
        default: return Usage($"unknown flag {a}");
    }
}
if (resources == null || outDir == null) return Usage("--resources and --out are required");
try
{
    // Loaded after the flags, so a build file entry replaces a --bundle of the same name.
    if (buildFile != null)
        foreach (var (k, spec) in AssetBundleBuilder.ReadBuildFile(buildFile)) bundles[k] = spec;
    foreach (var (k, list) in needs)
    {
        if (!bundles.TryGetValue(k, out var spec)) return Usage($"--needs names an unknown bundle '{k}'");
        // Replaces the dependencies a build file gave rather than adding to them.
        spec.dependencies = list;
    }
    if (bundles.Count == 0) return Usage("no bundle to build");
    foreach (var file in AssetBundleBuilder.Build(resources, outDir, bundles))
        Console.WriteLine(file);
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("BundleBuilder: " + e.Message);
    return 1;
}

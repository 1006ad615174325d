/*
 * Generates all content in memory, then either compares it with the repository (--check) or writes
 * it there. The exit code is 0 on success, 1 when files differ or were refused, and 2 for bad
 * arguments or no root.
 */
using NitroLane.Tools.ContentGen;

// Usage: ContentGen [--check] [REPO_ROOT]   (the root defaults to the folder holding NitroLane.slnx above here)
bool check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToArray();
// Refusing unknown options keeps a mistyped --check from falling through to a write.
if (rest.Length > 1 || rest.Any(a => a.StartsWith("--")))
{
    Console.Error.WriteLine("usage: ContentGen [--check] [REPO_ROOT]");
    return 2;
}
string root = rest.Length == 1 ? Path.GetFullPath(rest[0]) : FindRoot();
if (root == null)
{
    Console.Error.WriteLine("ContentGen: no NitroLane.slnx above the current folder; give the repository root");
    return 2;
}

var files = ContentGenerator.All();
if (check)
{
    var faults = ContentGenerator.Differences(root, files);
    foreach (var f in faults) Console.Error.WriteLine(f);
    Console.WriteLine(faults.Count == 0 ? $"{files.Count} generated files are up to date" : $"{faults.Count} of {files.Count} generated files differ");
    return faults.Count == 0 ? 0 : 1;
}
var refused = ContentGenerator.Write(root, files);
foreach (var r in refused) Console.Error.WriteLine($"{r}: hand-written (no generator mark on its first line), left alone");
Console.WriteLine($"{files.Count - refused.Count} generated files written under {root}");
return refused.Count == 0 ? 0 : 1;

// Climbs from the current folder, not the program's own, and the nearest match wins; null means
// the top was reached.
static string FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "NitroLane.slnx"))) return d.FullName;
    return null;
}

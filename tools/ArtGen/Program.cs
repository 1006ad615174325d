/*
 * Renders the sprites of SpriteTable.All to PNG files under the resource root, after writing the
 * icon if --icon was given; bad arguments return 2 before anything is written.
 */
using NitroLane.Tools.ArtGen;

// Usage: ArtGen <resource root> [--icon FILE.ico], e.g. src/Game/Assets/Resources --icon src/Game/NitroLane.ico
if (args.Length != 1 && !(args.Length == 3 && args[1] == "--icon"))
{
    Console.Error.WriteLine("usage: ArtGen <resource root> [--icon FILE.ico]");
    return 2;
}
if (args.Length == 3)
{
    string ico = Path.GetFullPath(args[2]);
    File.WriteAllBytes(ico, AppIcon.Ico());
    Console.WriteLine($"icon written to {ico}");
}

string root = Path.GetFullPath(args[0]);
var results = new byte[SpriteTable.All.Count][];
// Each index fills only its own slot, so no lock is needed, and files are written only after the
// loop has finished.
Parallel.For(0, SpriteTable.All.Count, i => results[i] = SpriteTable.RenderPng(SpriteTable.All[i]));
for (int i = 0; i < results.Length; i++)
{
    SpriteDef def = SpriteTable.All[i];
    string path = Path.Combine(root, def.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, results[i]);
}
Console.WriteLine($"{results.Length} sprites written under {root}");
return 0;

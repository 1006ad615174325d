using NitroLane.Tools.ContentGen;

// Usage: ContentGen <resource root>, e.g. src/Game/Assets/Resources
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ContentGen <resource root>");
    return 2;
}
string root = Path.GetFullPath(args[0]);

var templates = new List<Tpl> { PlayerCar.Build(), Scenery.Plane() };
templates.AddRange(Cars.All.Select(Cars.Build));
templates.AddRange(Roads.All.Select(Roads.Build));
templates.AddRange(Items.All());
templates.AddRange(Scenery.EnvItems());
templates.AddRange(Effects.All());

foreach (var t in templates)
{
    string path = Path.Combine(root, t.ResourcePath.Replace('/', Path.DirectorySeparatorChar) + ".template");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, t.ToJson());
}
Console.WriteLine($"{templates.Count} templates written under {root}");
return 0;

namespace NitroLane.Engine;

/// <summary>A parsed template or scene file: object records ready to be built.</summary>
public sealed class TemplateDocument
{
    public string FilePath { get; private set; }

    /// <summary>Reads and checks a file; safe off the main thread. Throws <see cref="AssetLoadException"/>.</summary>
    public static TemplateDocument Parse(string filePath)
    {
        if (!File.Exists(filePath)) throw new AssetLoadException(filePath, null, null, "file not found");
        throw new AssetLoadException(filePath, null, null, "template reading is not built yet");
    }

    /// <summary>Builds the objects into a scene (or as prototypes when none) without running callbacks.</summary>
    internal List<GameObject> Build(World world, Scene scene) => throw new NotSupportedException();
}

/// <summary>A template, scene or resource file that cannot be used; names the file, object path and field.</summary>
public sealed class AssetLoadException : Exception
{
    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }

    public AssetLoadException(string file, string objectPath, string field, string problem, Exception inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    static string Format(string file, string objectPath, string field, string problem)
    {
        var s = file ?? "?";
        if (!string.IsNullOrEmpty(objectPath)) s += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) s += $", field '{field}'";
        return s + ": " + problem;
    }
}

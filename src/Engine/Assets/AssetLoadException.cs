/*
 * Carries the place of an asset failure twice, as separate nullable properties for code and folded
 * into the exception message for people.
 */
using System.Numerics;
using System.Text.Json;

namespace NitroLane.Engine;

/// <summary>A template, scene or resource file that cannot be used; names the file, object path and field.</summary>
public sealed class AssetLoadException : Exception
{
    public string? File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }

    public AssetLoadException(string? file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    /// <summary>
    /// Static because it runs in the base-constructor call, before the properties are set. A null
    /// file shows as "?", and empty parts are left out: ("a.json", null, "x", "bad") gives "a.json,
    /// field 'x': bad".
    /// </summary>
    static string Format(string? file, string? objectPath, string? field, string problem)
    {
        var s = file ?? "?";
        if (!string.IsNullOrEmpty(objectPath)) s += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) s += $", field '{field}'";
        return s + ": " + problem;
    }
}

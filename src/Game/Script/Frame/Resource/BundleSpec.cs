using System.Text.Json;

namespace NitroLane;

/// <summary>
/// What goes into one bundle: assets and the bundles it needs. An asset is "[name=][kind:]path": the entry is
/// named after the resource path unless a name is given ("music=clip:Audio/CBCarMove" in "music.bundle" is what
/// the loader asks that file for, the part of the file name before its first dot). The kind "scene" takes a
/// scene of the scene folder by its name ("scene:Shop").
/// </summary>
public sealed class BundleSpec
{
    public string[] assets { get; set; } = Array.Empty<string>();
    public string[] dependencies { get; set; } = Array.Empty<string>();
}

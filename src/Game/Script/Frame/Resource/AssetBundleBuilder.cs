using System.Text.Json;

namespace NitroLane;

/// <summary>What goes into one bundle: resource paths (the asset name is the last part of each) and the bundles it needs.</summary>
public sealed class BundleSpec
{
    public string[] assets { get; set; } = Array.Empty<string>();
    public string[] dependencies { get; set; } = Array.Empty<string>();
}

/// <summary>
/// Builds bundle files from packaged resources, and the manifest bundle that lists every bundle's
/// dependencies. A resource path may be prefixed with "template:", "sprite:" or "clip:" to pick one kind
/// when a path holds several; otherwise a template wins over a sprite, a sprite over a clip.
/// </summary>
public static class AssetBundleBuilder
{
    /// <summary>Writes each bundle and the manifest bundle into <paramref name="outDir"/>; returns the files written.</summary>
    public static List<string> Build(string resourcesRoot, string outDir, IReadOnlyDictionary<string, BundleSpec> bundles, string manifestName = null)
    {
        manifestName ??= ResourcesMgr.ManifestBundleName;
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        var deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (bundleName, spec) in bundles)
        {
            CheckBundleName(bundleName);
            if (bundleName == manifestName) throw new ArgumentException($"'{bundleName}' is the manifest bundle's name");
            foreach (var d in spec.dependencies ?? Array.Empty<string>())
                if (!bundles.ContainsKey(d)) throw new ArgumentException($"bundle '{bundleName}' needs '{d}', which is not built");
            var entries = (spec.assets ?? Array.Empty<string>()).Select(a => EntryOf(resourcesRoot, a)).ToList();
            string file = Path.Combine(outDir, bundleName);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, AssetBundleFormat.Write(entries));
            written.Add(file);
            deps[bundleName] = spec.dependencies ?? Array.Empty<string>();
        }
        string manifestFile = Path.Combine(outDir, manifestName);
        var manifest = new AssetBundleManifest(deps);
        File.WriteAllBytes(manifestFile, AssetBundleFormat.Write(new[] { new BundleEntry(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, manifest.ToJson()) }));
        written.Add(manifestFile);
        return written;
    }

    /// <summary>Reads a build file: {"shop.bundle": {"assets": [...], "dependencies": [...]}, ...}.</summary>
    public static Dictionary<string, BundleSpec> ReadBuildFile(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, BundleSpec>>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path}: expected an object of bundle name to bundle settings");

    // Bundle names are relative file names under the bundle folder: no rooted paths, no "..".
    static void CheckBundleName(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\\') ||
            name.Split('/').Any(p => p is "" or "." or ".."))
            throw new ArgumentException($"'{name}' is not a bundle name (a relative path inside the bundle folder)");
    }

    static BundleEntry EntryOf(string root, string asset)
    {
        string kindPrefix = null, path = asset;
        int colon = asset.IndexOf(':');
        if (colon > 0) { kindPrefix = asset[..colon]; path = asset[(colon + 1)..]; }
        if (!ResourceRoot.IsValidPath(path)) throw new ArgumentException($"'{asset}' is not a resource path");
        (BundleAssetKind kind, string ext)[] order = kindPrefix switch
        {
            null => new[] { (BundleAssetKind.Template, TemplateDocument.TemplateExtension), (BundleAssetKind.Sprite, ".png"), (BundleAssetKind.Clip, ".wav") },
            "template" => new[] { (BundleAssetKind.Template, TemplateDocument.TemplateExtension) },
            "sprite" => new[] { (BundleAssetKind.Sprite, ".png") },
            "clip" => new[] { (BundleAssetKind.Clip, ".wav") },
            _ => throw new ArgumentException($"'{kindPrefix}' is not a kind (template, sprite, clip)"),
        };
        foreach (var (kind, ext) in order)
        {
            string file = Path.Combine(root, path + ext);
            if (File.Exists(file)) return new BundleEntry(path[(path.LastIndexOf('/') + 1)..], kind, File.ReadAllBytes(file));
        }
        throw new FileNotFoundException($"no resource '{path}' under {root}");
    }
}

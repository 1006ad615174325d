using System.Text.Json;

namespace NitroLane;

/// <summary>
/// Builds bundle files from packaged resources and scenes, and the manifest bundle that lists every bundle's
/// dependencies. A resource path may be prefixed with "template:", "sprite:" or "clip:" to pick one kind
/// when a path holds several; otherwise a template wins over a sprite, a sprite over a clip.
/// </summary>
public static class AssetBundleBuilder
{
    /// <summary>
    /// Writes each bundle and the manifest bundle into <paramref name="outDir"/>; returns the files written.
    /// Scenes come from <paramref name="scenesRoot"/>, by default the "Scenes" folder beside the resources.
    /// </summary>
    public static List<string> Build(string resourcesRoot, string outDir, IReadOnlyDictionary<string, BundleSpec> bundles,
        string manifestName = null, string scenesRoot = null)
    {
        manifestName ??= ResourcesMgr.ManifestBundleName;
        scenesRoot ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(resourcesRoot).TrimEnd(Path.DirectorySeparatorChar))!, "Scenes");
        // Every bundle is checked and read before the first file is written.
        var files = new List<(string file, byte[] bytes)>();
        var written = new List<string>();
        var deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (bundleName, spec) in bundles)
        {
            CheckBundleName(bundleName);
            if (bundleName == manifestName) throw new ArgumentException($"'{bundleName}' is the manifest bundle's name");
            foreach (var d in spec.dependencies ?? Array.Empty<string>())
                if (!bundles.ContainsKey(d)) throw new ArgumentException($"bundle '{bundleName}' needs '{d}', which is not built");
            var entries = (spec.assets ?? Array.Empty<string>()).Select(a => EntryOf(resourcesRoot, scenesRoot, a)).ToList();
            files.Add((Path.Combine(outDir, bundleName), AssetBundleFormat.Write(entries)));
            deps[bundleName] = spec.dependencies ?? Array.Empty<string>();
        }
        var manifest = new AssetBundleManifest(deps);
        files.Add((Path.Combine(outDir, manifestName),
            AssetBundleFormat.Write(new[] { new BundleEntry(AssetBundleManifest.AssetName, BundleAssetKind.Manifest, manifest.ToJson()) })));
        Directory.CreateDirectory(outDir);
        foreach (var (file, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            written.Add(file);
        }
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

    static BundleEntry EntryOf(string root, string scenesRoot, string asset)
    {
        string kindPrefix = null, path = asset, name = null;
        int eq = path.IndexOf('=');
        if (eq >= 0)
        {
            name = path[..eq];
            path = path[(eq + 1)..];
            if (!ResourceRoot.IsValidPath(name)) throw new ArgumentException($"'{asset}' gives no usable asset name before '='");
        }
        int colon = path.IndexOf(':');
        if (colon > 0) { kindPrefix = path[..colon]; path = path[(colon + 1)..]; }
        if (!ResourceRoot.IsValidPath(path)) throw new ArgumentException($"'{asset}' is not a resource path");
        if (kindPrefix == "scene")
        {
            if (path.Contains('/')) throw new ArgumentException($"'{asset}': a scene is named without a folder");
            string sceneFile = Path.Combine(scenesRoot, path + SceneLoader.Extension);
            if (!File.Exists(sceneFile)) throw new FileNotFoundException($"no scene '{path}' under {scenesRoot}");
            return new BundleEntry(name ?? path, BundleAssetKind.Scene, File.ReadAllBytes(sceneFile));
        }
        (BundleAssetKind kind, string ext)[] order = kindPrefix switch
        {
            null => new[] { (BundleAssetKind.Template, TemplateDocument.TemplateExtension), (BundleAssetKind.Sprite, ".png"), (BundleAssetKind.Clip, ".wav") },
            "template" => new[] { (BundleAssetKind.Template, TemplateDocument.TemplateExtension) },
            "sprite" => new[] { (BundleAssetKind.Sprite, ".png") },
            "clip" => new[] { (BundleAssetKind.Clip, ".wav") },
            _ => throw new ArgumentException($"'{kindPrefix}' is not a kind (template, sprite, clip, scene)"),
        };
        foreach (var (kind, ext) in order)
        {
            string file = Path.Combine(root, path + ext);
            if (File.Exists(file)) return new BundleEntry(name ?? path, kind, File.ReadAllBytes(file));
        }
        throw new FileNotFoundException($"no resource '{path}' under {root}");
    }
}

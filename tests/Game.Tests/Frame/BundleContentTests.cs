/*
 * Builds bundles from content the game does not ship and reads them back through the game's
 * loaders, to show that sprites, scenes and music really come from the bundle. WriteContent lays
 * out temporary Resources and Scenes folders, Build packs them into the kit's BundleDir, and
 * ResourcesMgr or AudioBackgroundMgr opens the result. FromBundleFolder tells a sprite unpacked
 * from a bundle from a packaged one by its path. The last test covers the builder alone, which
 * must refuse bad asset entries before it writes anything.
 */
using NitroLane.Engine;
using NitroLane.Tests.Assets;

namespace NitroLane.Tests.Frame;

/// <summary>Bundles made by the builder and read by the game: scenes, assets a dependency supplies, music.</summary>
public class BundleContentTests
{
    // Content the packaged resources do not hold: a badge sprite, a panel template and a scene that show it.
    const string PanelTemplate = """
        {"objects": [{"name": "Panel", "rect": {"m_SizeDelta": [100, 100]},
          "components": [{"type": "Image", "sprite": {"sprite": "Bundled/Badge"}}]}]}
        """;
    /// <summary>
    /// The scene has a single root, Holder, with Badge as its child; the scene test relies on both
    /// names and on that nesting.
    /// </summary>
    const string TinyScene = """
        {"objects": [{"name": "Holder", "components": [{"type": "Canvas"}]},
          {"parent": "Holder", "name": "Badge", "components": [{"type": "Image", "sprite": {"sprite": "Bundled/Badge"}}]}]}
        """;

    /// <summary>
    /// Badge is a copy of an existing picture under a new name, so any load that finds
    /// "Bundled/Badge" must have got it from a bundle.
    /// </summary>
    static (string resources, string scenes) WriteContent()
    {
        string root = FrameKit.NewTemp("bundle-content");
        string res = Path.Combine(root, "Resources"), scenes = Path.Combine(root, "Scenes");
        Directory.CreateDirectory(Path.Combine(res, "Bundled"));
        Directory.CreateDirectory(scenes);
        File.Copy(Path.Combine(RepoFiles.Resources, "Common/UI/Sprites/Close.png"), Path.Combine(res, "Bundled/Badge.png"));
        File.WriteAllText(Path.Combine(res, "Bundled/Panel.template"), PanelTemplate);
        File.WriteAllText(Path.Combine(scenes, "Tiny.scene"), TinyScene);
        return (res, scenes);
    }

    /// <summary>
    /// Only the Resources path is handed on. The builder finds "scene:" assets in the Scenes folder
    /// beside it, so the two must stay siblings.
    /// </summary>
    static void Build(FrameKit kit, Dictionary<string, BundleSpec> bundles)
    {
        var (res, _) = WriteContent();
        AssetBundleBuilder.Build(res, kit.BundleDir, bundles);
    }

    /// <summary>
    /// A missing sprite, texture or path at any step gives false and does not throw.
    /// </summary>
    static bool FromBundleFolder(Sprite s) =>
        s?.texture?.SourcePath != null && s.texture.SourcePath.StartsWith(BundleAssetMaker.FolderInUse, StringComparison.Ordinal);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADependencyBundle_SuppliesTheSpriteATemplateNeeds(bool dependencyThere)
    {
        var kit = new FrameKit();
        Build(kit, new()
        {
            ["Panel.bundle"] = new() { assets = new[] { "Bundled/Panel" }, dependencies = new[] { "badges.bundle" } },
            ["badges.bundle"] = new() { assets = new[] { "sprite:Bundled/Badge" } },
        });
        // Checked before any bundle is open: if the packaged resources had a badge, the sprite
        // found later would prove nothing.
        Assert.Null(Resources.Load<Sprite>("Bundled/Badge")); // not a packaged resource
        // Deleted only after the build, so the bundle list still names the dependency and the
        // loader goes looking for it.
        if (!dependencyThere) File.Delete(Path.Combine(kit.BundleDir, "badges.bundle"));

        var panel = ResourcesMgr.Instance.LoadFromAssetBundle("Panel.bundle", true, true, false);
        if (!dependencyThere)
        {
            // A template whose sprite cannot be found gives no panel at all, not a panel without
            // its picture.
            Assert.Null(panel);
            return;
        }
        Assert.NotNull(panel);
        Assert.Equal("Panel(Clone)", panel.name);
        var sprite = panel.GetComponent<Image>().sprite;
        Assert.Equal("Badge", sprite.name);
        Assert.True(FromBundleFolder(sprite), sprite.texture.SourcePath);
        // Closed bundles supply nothing more.
        ResourcesMgr.Instance.ClearAsssetBundle();
        Assert.Null(Resources.Load<Sprite>("Bundled/Badge"));
    }

    [Theory]
    [InlineData(LoadSceneMode.Additive)]
    [InlineData(LoadSceneMode.Single)]
    public void ASceneBundle_LoadsItsSceneByName_UntilItIsClosed(LoadSceneMode mode)
    {
        var kit = new FrameKit();
        Build(kit, new()
        {
            ["tiny.kesto3d"] = new() { assets = new[] { "scene:Tiny" }, dependencies = new[] { "badges.bundle" } },
            ["badges.bundle"] = new() { assets = new[] { "sprite:Bundled/Badge" } },
        });
        // The caller passes "tiny" without the .kesto3d ending that the file has. The scene inside
        // is then loaded by its own name, "Tiny".
        ResourcesMgr.Instance.LoadSceneFromAssetBundle("tiny");
        Assert.NotNull(ResourcesMgr.Instance.SceneAssetBundle);

        var scene = kit.World.Scenes.Load("Tiny", mode);
        Assert.NotNull(scene);
        var holder = Assert.Single(scene.GetRootGameObjects());
        Assert.Equal("Holder", holder.name);
        Assert.True(FromBundleFolder(holder.transform.Find("Badge").GetComponent<Image>().sprite));

        ResourcesMgr.Instance.UnLoadSceneFromAssetBundle();
        // Closing the scene bundle must close badges.bundle as well, which was opened only as its
        // dependency.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Log.Capture(true);
        try { Assert.Null(kit.World.Scenes.Load("Tiny", LoadSceneMode.Additive)); } // no such scene file
        finally { Log.Capture(false); }
    }

    [Fact]
    public void AMusicBundle_PlaysTheTrackNamedAfterTheFile()
    {
        var kit = new FrameKit();
        // In "music=clip:Audio/CBCarMove" the part before "=" is the name inside the bundle, then
        // come the kind and the source path. PlayAssetBundle is given only "music.bundle" and must
        // find the asset called "music".
        AssetBundleBuilder.Build(RepoFiles.Resources, kit.BundleDir, new Dictionary<string, BundleSpec>
        {
            ["music.bundle"] = new() { assets = new[] { "music=clip:Audio/CBCarMove" } },
        });
        var music = AudioBackgroundMgr.Instance;
        kit.Step();
        music.PlayAssetBundle("music.bundle");
        kit.Step(12);
        Assert.True(music.Source.isPlaying);
        Assert.Equal("music", music.Source.clip.name);
        Assert.StartsWith(BundleAssetMaker.FolderInUse, music.Source.clip.SourcePath);
        Assert.True(music.Source.clip.length > 0);
    }

    /// <summary>
    /// Each row pairs a bad entry with a piece of the message it must cause, so that a refusal for
    /// some other reason does not pass.
    /// </summary>
    public static TheoryData<string, string> BadAssets => new()
    {
        { "=clip:Audio/CBCarMove", "no usable asset name" },
        { "../up=clip:Audio/CBCarMove", "no usable asset name" },
        { "scene:Cars/Tiny", "without a folder" },
        { "scene:Nowhere", "no scene 'Nowhere'" },
        { "mesh:Audio/CBCarMove", "is not a kind" },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void TheBuilder_RefusesAnAssetItCannotPlace_AndWritesNothing(string asset, string reason)
    {
        var (res, _) = WriteContent();
        // NewTemp creates only the parent. "out" does not exist yet, so its absence afterwards
        // shows that the builder wrote nothing.
        string outDir = Path.Combine(FrameKit.NewTemp("bundles-bad"), "out");
        // The good bundle is listed before the bad one. A builder that wrote each bundle as it
        // went would have created the folder before reaching the bad entry, so all entries must be
        // checked first.
        var e = Assert.ThrowsAny<Exception>(() => AssetBundleBuilder.Build(res, outDir, new Dictionary<string, BundleSpec>
        {
            ["good.bundle"] = new() { assets = new[] { "sprite:Bundled/Badge" } },
            ["bad.bundle"] = new() { assets = new[] { asset } },
        }));
        Assert.Contains(reason, e.Message);
        Assert.False(Directory.Exists(outDir));
    }
}

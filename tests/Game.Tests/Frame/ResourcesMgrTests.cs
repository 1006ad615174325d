/*
 * Checks what ResourcesMgr.Instance hands back for a load: the shared template or a copy, from
 * which folder, and what its cache remembers until Dispose. Tests that need files of their own
 * write them under a temp root with Put and PutPng and pass that root to FrameKit, while the rest
 * load the content the kit uses by default. In the load calls the last two flags are cache and
 * clone; LoadSprite has only the cache flag. A FrameKit is built before the first load of a test.
 */
using NitroLane.Engine;
using NitroLane.Tests.Assets;

namespace NitroLane.Tests.Frame;

public class ResourcesMgrTests
{
    const string Panel = "Base/MessagePanel";
    /// <summary>
    /// One object with one component is enough for Load to return something other than null.
    /// </summary>
    const string Tiny = """{"objects": [{"name": "Thing", "components": [{"type": "CanvasGroup"}]}]}""";

    static string TempRoot()
    {
        string root = FrameKit.NewTemp("res");
        return root;
    }

    static void Put(string root, string rel, string text)
    {
        string f = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    /// <summary>
    /// File.Copy throws when the target exists, so a path can be filled only once per root, whereas
    /// Put overwrites.
    /// </summary>
    static void PutPng(string root, string rel)
    {
        string f = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.Copy(Path.Combine(RepoFiles.Resources, "Cars", "CarVan01Show.png"), f);
    }

    [Fact]
    public void CachedLoads_ShareOneTemplate_EvenWhenTheEngineForgetsIt()
    {
        var kit = new FrameKit();
        var a = ResourcesMgr.Instance.Load(Panel, true, false);
        // The engine drops its own prototype here, so b can equal a only because the manager's
        // cache still holds it.
        kit.World.Resources.UnloadUnusedAssets();
        var b = ResourcesMgr.Instance.Load(Panel, true, false);
        var fresh = ResourcesMgr.Instance.Load(ResourcesMgr.ResourceType.UIWindow, "Nope", false, false);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Null(fresh);

        // Not cached: the engine is asked again and, having forgotten, builds a new prototype.
        kit.World.Resources.UnloadUnusedAssets();
        // With the engine's prototype unloaded and the manager's entry disposed, nothing is left
        // that could hand back the first template.
        ResourcesMgr.Instance.Dispose();
        var c = ResourcesMgr.Instance.Load(Panel, false, false);
        Assert.NotSame(a, c);
    }

    [Fact]
    public void ClonedLoad_GivesAnActiveCopyInTheScene()
    {
        var kit = new FrameKit();
        var clone = ResourcesMgr.Instance.Load(Panel, true, true);
        // The clone was asked for with caching on, yet this load gets a different, inactive
        // object: the cache keeps the template, not the copy given out.
        var shared = ResourcesMgr.Instance.Load(Panel, true, false);
        Assert.NotSame(shared, clone);
        Assert.True(clone.activeInHierarchy);
        Assert.False(shared.activeInHierarchy);
    }

    /// <summary>
    /// A cached miss is remembered like a hit. With caching, the second load is still null although
    /// the file now exists, and only Dispose makes the third one look again. Without caching, the
    /// second load already finds it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // cached none hides the file that appeared later
    [InlineData(false, true)]   // without caching the new file is found
    public void MissingPath_StaysNoneUntilDispose_WhenCached(bool cache, bool foundBeforeDispose)
    {
        string root = TempRoot();
        var kit = new FrameKit(root);
        Assert.Null(ResourcesMgr.Instance.Load("Later/Thing", cache, false));
        Put(root, "Later/Thing.template", Tiny);
        Assert.Equal(foundBeforeDispose, ResourcesMgr.Instance.Load("Later/Thing", cache, false) != null);
        ResourcesMgr.Instance.Dispose();
        Assert.NotNull(ResourcesMgr.Instance.Load("Later/Thing", cache, false));
    }

    /// <summary>
    /// The cache key is the path alone, without the kind. Once the template is cached, a sprite
    /// load of the same path finds that entry and gives null, although the image exists. After
    /// Dispose the order is reversed and the template is the one that loses.
    /// </summary>
    [Fact]
    public void OneKey_KeepsTheKindLoadedFirst()
    {
        string root = TempRoot();
        Put(root, "Both/Thing.template", Tiny);
        PutPng(root, "Both/Thing.png");
        var kit = new FrameKit(root);
        Assert.NotNull(ResourcesMgr.Instance.Load("Both/Thing", true, false));
        Assert.Null(ResourcesMgr.Instance.LoadSprite("Both/Thing", true));
        ResourcesMgr.Instance.Dispose();
        Assert.NotNull(ResourcesMgr.Instance.LoadSprite("Both/Thing", true));
        Assert.Null(ResourcesMgr.Instance.Load("Both/Thing", true, false));
    }

    /// <summary>
    /// Templates and sprites of one type can lie in different folders: for Role_Star templates come
    /// from Role/Star/, sprites from Role_Star/. UIWindow has no underscore, so both share a
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(ResourcesMgr.ResourceType.Role_Star, "Role/Star/", "Role_Star/")]
    [InlineData(ResourcesMgr.ResourceType.UIWindow, "UIWindow/", "UIWindow/")]
    [InlineData(ResourcesMgr.ResourceType.Role_StaticMeteorolite, "Role/StaticMeteorolite/", "Role_StaticMeteorolite/")]
    public void TypedLoads_ReadTheirFolders(ResourcesMgr.ResourceType type, string templateFolder, string spriteFolder)
    {
        string root = TempRoot();
        Put(root, templateFolder + "Thing.template", Tiny);
        PutPng(root, spriteFolder + "Pic.png");
        var kit = new FrameKit(root);
        Assert.NotNull(ResourcesMgr.Instance.Load(type, "Thing", false, false));
        Assert.NotNull(ResourcesMgr.Instance.LoadSprite(type, "Pic", false));
        // In the UIWindow row Thing.template lies in the sprite folder itself, so a template must
        // not pass for a sprite. Caching is off, so this null is no leftover of the template load.
        Assert.Null(ResourcesMgr.Instance.LoadSprite(type, "Thing", false));
    }

    [Fact]
    public void TypedAndPlainLoads_ShareTheNameAsKey()
    {
        string root = TempRoot();
        Put(root, "UIWindow/W.template", Tiny);
        var kit = new FrameKit(root);
        var typed = ResourcesMgr.Instance.Load(ResourcesMgr.ResourceType.UIWindow, "W", true, false);
        Assert.NotNull(typed);
        // No W.template lies at the root, so the plain load can only be answered from the entry
        // the typed load cached under the bare name.
        Assert.Same(typed, ResourcesMgr.Instance.Load("W", true, false));
    }

    /// <summary>
    /// The cut is at the first dot, not the last: shop.bundle.v2 gives shop, where
    /// Path.GetFileNameWithoutExtension would give shop.bundle.
    /// </summary>
    [Theory]
    [InlineData("ui/shop.bundle", "shop")]
    [InlineData("shop", "shop")]
    [InlineData("shop.bundle.v2", "shop")]
    [InlineData("a/b/c", "c")]
    public void AssetName_IsTheFilePartUpToItsFirstDot(string path, string name) =>
        Assert.Equal(name, ResourcesMgr.AssetNameOf(path));

    [Fact]
    public void ClipLoad_ReturnsAFreshCopyWhenCloned()
    {
        var kit = new FrameKit();
        var shared = ResourcesMgr.Instance.Load<AudioClip>("Audio/ButClick", true, false);
        var copy = ResourcesMgr.Instance.Load<AudioClip>("Audio/ButClick", true, true);
        Assert.NotNull(shared);
        Assert.NotSame(shared, copy);
        Assert.Equal(shared.length, copy.length);
        // The copy keeps the plain name, with no suffix to mark it as a clone.
        Assert.Equal("ButClick", copy.name);
    }

    [Fact]
    public void Dispose_LogsAndEmptiesTheCache()
    {
        var kit = new FrameKit();
        ResourcesMgr.Instance.Load(Panel, true, false);
        Assert.Equal(1, ResourcesMgr.Instance.CacheCount);
        Log.Capture(true);
        try
        {
            ResourcesMgr.Instance.Dispose();
            Assert.Contains(Log.Captured, l => l.Contains("销毁"));
        }
        finally { Log.Capture(false); }
        // Capture is switched off in the finally block even when an assertion fails, so later
        // tests don't run with it on.
        Assert.Equal(0, ResourcesMgr.Instance.CacheCount);
    }
}

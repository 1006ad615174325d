/*
 * Tests asset bundles from building to loading: dependencies, caching, the temp folder for
 * extracted assets, broken files, and the frame on which asynchronous results arrive. Most tests
 * make a FrameKit, let BuildBundles write real bundles into its BundleDir and then load through
 * ResourcesMgr, or through AssetBundleMgr where delivery timing is the point. The kit has to come
 * first, since it resets the shared managers and sets the data path they read from. Asynchronous
 * results arrive only while the kit steps frames, so those tests step until a callback has run and
 * then check what was collected.
 */
using NitroLane.Engine;
using NitroLane.Tests.Assets;

namespace NitroLane.Tests.Frame;

public class AssetBundleTests
{
    // ui/MessagePanel.bundle needs common.bundle; ButClick.bundle stands alone.
    static void BuildBundles(FrameKit kit)
    {
        // Besides the bundles named here the folder gets an AndroidInit file, which the tests
        // below damage and expect among the open bundles. Keys may hold a subfolder, as "ui/"
        // does.
        AssetBundleBuilder.Build(RepoFiles.Resources, kit.BundleDir, new Dictionary<string, BundleSpec>
        {
            ["ui/MessagePanel.bundle"] = new() { assets = new[] { "Base/MessagePanel" }, dependencies = new[] { "common.bundle" } },
            ["common.bundle"] = new() { assets = new[] { "sprite:Cars/CarVan01Show" } },
            ["ButClick.bundle"] = new() { assets = new[] { "Audio/ButClick" } },
        });
    }

    /// <summary>
    /// Flips bits in the middle byte, so a file of 101 bytes changes at index 50. XOR with a
    /// non-zero value is sure to alter the byte, and the length stays the same, so only a check of
    /// the content can notice.
    /// </summary>
    static void Damage(string file)
    {
        var b = File.ReadAllBytes(file);
        b[b.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, b);
    }

    [Fact]
    public void TemplateFromBundle_OpensItsDependencies_AndBuildsTheTemplate()
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        var clone = ResourcesMgr.Instance.LoadFromAssetBundle("ui/MessagePanel.bundle", true, true, false);
        Assert.NotNull(clone);
        Assert.NotNull(clone.GetComponent<CanvasGroup>());
        Assert.NotNull(clone.transform.Find("Text"));
        // Ordinal order puts capitals before small letters, which is why "common.bundle" comes
        // last. The names are file names without the "ui/" folder.
        var open = AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "AndroidInit", "MessagePanel.bundle", "common.bundle" }, open);

        ResourcesMgr.Instance.ClearAsssetBundle();
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The asset stays usable and cached after its bundles closed.
        Assert.NotNull(ResourcesMgr.Instance.LoadFromAssetBundle("ui/MessagePanel.bundle", true, true, false));
    }

    [Fact]
    public void BundleAssets_GoToAFolderOfThisProcessAlone_ThatIsRemovedAtTheEnd()
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        var clip = ResourcesMgr.Instance.LoadFromAssetBundle<AudioClip>("ButClick.bundle", true, false);
        Assert.NotNull(clip);
        // The clip's source path lies under this folder, which shows that its data was unpacked to
        // disk and not taken from the packaged resources.
        string folder = BundleAssetMaker.FolderInUse;
        Assert.StartsWith(folder, clip.SourcePath);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), folder);
        // Not a name another user could guess and make first.
        Assert.DoesNotContain(Environment.ProcessId.ToString(), Path.GetFileName(folder));
        // The mode must be exactly owner read, write and execute (0700), with nothing for group or
        // others. Windows has no such mode and the call is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        BundleAssetMaker.RemoveFolder();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void TypedBundleLoad_CachesEvenWithoutBeingAsked()
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        var clip = ResourcesMgr.Instance.LoadFromAssetBundle<AudioClip>("ButClick.bundle", false, false);
        Assert.NotNull(clip);
        Assert.True(clip.length > 0);
        // With the files gone, only the cache can answer the next load, and Assert.Same shows that
        // it returns the same clip. After Dispose the cache is empty, so the third load needs the
        // missing file and gives null.
        Directory.Delete(kit.BundleDir, true);
        Assert.Same(clip, ResourcesMgr.Instance.LoadFromAssetBundle<AudioClip>("ButClick.bundle", false, false));
        ResourcesMgr.Instance.Dispose();
        Assert.Null(ResourcesMgr.Instance.LoadFromAssetBundle<AudioClip>("ButClick.bundle", false, false));
    }

    /// <summary>
    /// Each row gives the kind of harm and the file it is done to. "wrongkind" leaves the file
    /// whole and asks it for a Sprite where it holds an AudioClip. Damaging AndroidInit must also
    /// stop ButClick.bundle, although that one has no dependencies.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "missing", "ButClick.bundle" },
        { "damaged", "ButClick.bundle" },
        { "damaged", "AndroidInit" },
        { "cut", "ButClick.bundle" },
        { "wrongkind", "ButClick.bundle" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenBundle_YieldsNone_AndTheGameGoesOn(string how, string file)
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        string path = Path.Combine(kit.BundleDir, file);
        switch (how)
        {
            case "missing": File.Delete(path); break;
            case "damaged": Damage(path); break;
            // Keeps the first 40 bytes, so the file exists and begins correctly but ends too soon.
            // The range would throw on a shorter file.
            case "cut": File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]); break;
        }
        if (how == "wrongkind")
        {
            Assert.Null(ResourcesMgr.Instance.LoadFromAssetBundle<Sprite>("ButClick.bundle", true, false));
            return;
        }
        Assert.Null(ResourcesMgr.Instance.LoadFromAssetBundle<AudioClip>("ButClick.bundle", true, false));
        // The typed load above has already failed once, outside the capture. The untyped load must
        // fail and log an error of its own, so an earlier failure may not silence it.
        Log.Capture(true);
        try
        {
            Assert.Null(ResourcesMgr.Instance.LoadFromAssetBundle(file == "AndroidInit" ? "ui/MessagePanel.bundle" : "ButClick.bundle", true, false, false));
            Assert.Contains(Log.Captured, l => l.Contains("错误"));
        }
        finally { Log.Capture(false); }
        // Runs some frames after the failure, so that anything it left behind in the world gets
        // its turn.
        kit.Step(3);
    }

    [Fact]
    public void AsyncLoad_DeliversTheTemplateOnce_ThenClosesItsBundles()
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        var got = new List<GameObject>();
        ResourcesMgr.Instance.LoadFromAssetBundleAsync("ui/MessagePanel.bundle", go => got.Add(go), false, true);
        // The callback may not run inside the call itself; the first delivery needs at least one
        // frame.
        Assert.Empty(got);
        Assert.True(kit.StepUntil(() => got.Count > 0, 300));
        // Further frames are run after the first delivery because a second one would otherwise go
        // unseen.
        kit.Step(10);
        var one = Assert.Single(got);
        Assert.NotNull(one);
        Assert.True(one.activeInHierarchy);
        // Nothing here closes the bundles, so the loader must have done it after delivering,
        // unlike the synchronous load, where ClearAsssetBundle is called.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(0, ResourcesMgr.Instance.CacheCount);
    }

    [Theory]
    [InlineData("ui/MessagePanel.bundle")]
    [InlineData("AndroidInit")]
    [InlineData("common.bundle")]
    public void AsyncLoad_WithABrokenPiece_DeliversNoneOnce(string damaged)
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        Damage(Path.Combine(kit.BundleDir, damaged));
        var got = new List<GameObject>();
        ResourcesMgr.Instance.LoadFromAssetBundleAsync("ui/MessagePanel.bundle", go => got.Add(go), false, false);
        // The callback must run on failure too, with null. If it were dropped, StepUntil would
        // give up after 300 frames and return false.
        Assert.True(kit.StepUntil(() => got.Count > 0, 300));
        kit.Step(10);
        if (damaged == "common.bundle") Assert.NotNull(Assert.Single(got)); // a missing dependency only loses what needs it
        else Assert.Null(Assert.Single(got));
    }

    [Fact]
    public void Results_AreDeliveredOnePerFrame_InOrder()
    {
        var kit = new FrameKit();
        BuildBundles(kit);
        var mgr = AssetBundleMgr.Instance;
        var log = new List<(string name, int frame)>();
        foreach (var f in new[] { "ButClick.bundle", "common.bundle", "AndroidInit" })
            mgr.InsertLoadAssetItem(Path.Combine(kit.BundleDir, f), b => log.Add((b?.name, Time.frameCount)));
        Assert.True(kit.StepUntil(() => log.Count == 3, 300));
        var frames = log.Select(l => l.frame).ToArray();
        // No two results may share a frame, though gaps are allowed since opening can take several
        // frames. The order must be that of the requests, not of whichever file opens first.
        Assert.Equal(frames.Distinct().Count(), frames.Length);
        Assert.Equal(new[] { "ButClick.bundle", "common.bundle", "AndroidInit" }, log.Select(l => l.name));
    }

    [Fact]
    public void ThreeFinishedItems_GoOutOverThreeFrames()
    {
        var kit = new FrameKit();
        var mgr = AssetBundleMgr.Instance;
        var frames = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The items are added to the manager's object directly and not through its insert
            // methods, so all three are under way together. If the first is delivered on frame 12,
            // the others must follow on 13 and 14.
            var item = mgr.gameObject.AddComponent<AssetBundleOptionItem>();
            item.AssetBundleOptionItemInit(Path.Combine(kit.DataDir, "none" + i), _ => frames.Add(Time.frameCount));
        }
        // All three fail to open at once; their deliveries still go one a frame.
        Assert.True(kit.StepUntil(() => frames.Count == 3, 300));
        Assert.Equal(new[] { frames[0], frames[0] + 1, frames[0] + 2 }, frames);
    }

    [Fact]
    public void AssetRequest_OnNoBundle_NeverCallsItsHandler_AndAFailedOpenIsDeliveredAsNone()
    {
        var kit = new FrameKit();
        var mgr = AssetBundleMgr.Instance;
        int assetCalls = 0;
        var opened = new List<AssetBundle>();
        // A request on a null bundle is dropped without a callback, so a caller waiting for one
        // would wait for ever. The request below, for a file that does not exist, does answer,
        // once and with null.
        mgr.InsertLoadFileItem("x", null, _ => assetCalls++);
        mgr.InsertLoadAssetItem(Path.Combine(kit.BundleDir, "nothing.bundle"), b => opened.Add(b));
        kit.Step(30);
        Assert.Equal(0, assetCalls);
        Assert.Null(Assert.Single(opened));
    }

    [Fact]
    public void Manifest_ListsDependenciesTransitively()
    {
        var m = new AssetBundleManifest(new Dictionary<string, string[]>
        {
            ["a"] = new[] { "b" }, ["b"] = new[] { "c", "a" }, ["c"] = Array.Empty<string>(),
        });
        // From a the walk takes b, then c through b. That b names a again must neither loop nor
        // list a as its own dependency. An unknown name gives an empty result, not null.
        Assert.Equal(new[] { "b", "c" }, m.GetAllDependencies("a"));
        Assert.Empty(m.GetAllDependencies("unknown"));
    }

    [Fact]
    public void Builder_RefusesBundleNamesOutsideTheFolder()
    {
        string outDir = FrameKit.NewTemp("bundles");
        Assert.Throws<ArgumentException>(() => AssetBundleBuilder.Build(RepoFiles.Resources, outDir,
            new Dictionary<string, BundleSpec> { ["../evil.bundle"] = new() { assets = new[] { "Audio/ButClick" } } }));
        // The search is in the parent of outDir, where "../evil.bundle" would have landed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(outDir)!, "evil.bundle"));
    }
}

/*
 * Checks loading scene files into a world, at once or over several steps, and dumping the world's
 * object tree as JSON. WriteScene stores the text under a unique name in one shared folder and
 * returns that name, which the tests pass to Load or LoadAsync. The probes in ProbeScene log their
 * hooks to a HookSink channel, so a test can read back what ran and in which order.
 */
using System.Numerics;
using System.Text.Json;

namespace NitroLane.Engine.Tests.Assets;

public class SceneFileTests
{
    const float Dt = 1f / 60f;

    // The scene folder is process-wide; every test writes its own uniquely named scenes into this one folder.
    static readonly string SceneDir = CreateSceneDir();

    /// <summary>
    /// Runs once, from the static field's initializer. The process id in the name keeps test runs
    /// going on at the same time out of each other's folder.
    /// </summary>
    static string CreateSceneDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nl-scenes-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Returns the name without extension, as the loader expects it. The path is set on each call
    /// because a test may be the first to run; the value is the same each time.
    /// </summary>
    static string WriteScene(string text)
    {
        Application.scenesPath = SceneDir;
        string name = "S" + Guid.NewGuid().ToString("N");
        File.WriteAllText(Path.Combine(SceneDir, name + SceneLoader.Extension), text);
        return name;
    }

    /// <summary>
    /// Gives each root one child and both a probe on the same channel: roots A and B yield A,
    /// AChild, B, BChild, in file order.
    /// </summary>
    static string ProbeScene(string ch, params string[] roots) =>
        "{\"objects\": [" + string.Join(",", roots.Select(r =>
            $"{{\"name\":\"{r}\",\"components\":[{{\"type\":\"TplProbe\",\"channel\":\"{ch}\",\"label\":\"{r}\"}}]}}," +
            $"{{\"parent\":\"{r}\",\"name\":\"{r}Child\",\"components\":[{{\"type\":\"TplProbe\",\"channel\":\"{ch}\",\"label\":\"{r}Child\"}}]}}")) + "]}";

    /// <summary>
    /// The Awakes are in the log as soon as Load returns, and sceneLoaded has been raised by then
    /// too. The Starts wait for the first step, so Skip(4) passes over the four Awakes.
    /// </summary>
    [Fact]
    public void Load_BuildsTheScene_AllAwakesBeforeAnyStart()
    {
        var w = new World(1);
        string ch = HookSink.NewChannel();
        string name = WriteScene(ProbeScene(ch, "A", "B"));
        string heard = null;
        w.Scenes.sceneLoaded += (s, _) => heard = s.name;

        var scene = w.Scenes.Load(name);

        Assert.Equal(name, heard);
        Assert.Same(scene, w.ActiveScene);
        Assert.Equal(new[] { "A", "B" }, scene.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(new[] { "A:Awake", "AChild:Awake", "B:Awake", "BChild:Awake" }, HookSink.For(ch));
        w.Step(Dt);
        Assert.Equal(new[] { "A:Start", "AChild:Start", "B:Start", "BChild:Start" }, HookSink.For(ch).Skip(4));
        Assert.NotNull(GameObject.Find("B/BChild"));
    }

    [Fact]
    public void LoadAsync_HeldBack_ThenAdditive_ThenUnloaded()
    {
        var w = new World(1);
        string ch = HookSink.NewChannel();
        var first = w.Scenes.Load(WriteScene(ProbeScene(ch, "Base")));
        string extra = WriteScene(ProbeScene(ch, "Extra"));

        // The frame waits for the worker's read, so no wall-clock budget can run out on a loaded machine.
        w.Scenes.WaitForReads = true;
        var op = w.Scenes.LoadAsync(extra, LoadSceneMode.Additive);
        // Has to be set before the first step, which could otherwise finish the load. While held
        // back, progress stays at 0.9 and no object of the scene can be found.
        op.allowSceneActivation = false;
        for (int i = 0; i < 4; i++) w.Step(Dt);

        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("Extra"));
        Assert.DoesNotContain("Extra:Awake", HookSink.For(ch));

        op.allowSceneActivation = true;
        w.Step(Dt);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(new[] { first, op.scene }, w.LoadedScenes);
        Assert.Same(first, w.ActiveScene); // added on top, the active scene stays
        Assert.NotNull(GameObject.Find("Extra/ExtraChild"));
        // IndexOf gives -1 for a missing entry, and -1 would count as earlier than any Start, so
        // the check for zero or more is needed as well.
        int awakes = HookSink.For(ch).IndexOf("ExtraChild:Awake");
        Assert.True(awakes >= 0 && awakes < HookSink.For(ch).IndexOf("Extra:Start"));

        var extraRoot = GameObject.Find("Extra");
        var unload = w.Scenes.UnloadAsync(op.scene);
        w.Step(Dt);
        Assert.True(unload.isDone);
        // The variable still holds the object, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would look at the bare reference.
        Assert.True(extraRoot == null);
        Assert.Equal(new[] { first }, w.LoadedScenes);
        Assert.NotNull(GameObject.Find("Base"));
    }

    /// <summary>
    /// A failed load must leave no half-built scene. In both texts X stands before or at the fault,
    /// so finding X afterwards would mean that objects were made before the whole file was checked.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [{\"name\": \"X\", \"components\": [{\"type\": \"NoSuchComponent\"}]}]}", "unknown component type")]
    [InlineData("{\"objects\": [{\"name\": \"X\"}, {\"name\": \"Y\", \"components\": [{\"type\": \"TplKinds\", \"sprite\": {\"sprite\": \"No/Such\"}}]}]}", "no sprite at resource path 'No/Such'")]
    public void BadScene_LoadsNothing_AndSaysWhy(string text, string problem)
    {
        var w = new World(1);
        var before = w.LoadedScenes.ToArray();
        string name = WriteScene(text);

        Assert.Null(w.Scenes.Load(name));
        w.Scenes.WaitForReads = true;
        var op = w.Scenes.LoadAsync(name);
        w.Step(Dt);

        Assert.True(op.isDone);
        Assert.Contains(problem, op.error);
        Assert.Contains(name, op.error);
        Assert.Null(op.scene);
        Assert.Equal(before, w.LoadedScenes);
        Assert.Null(GameObject.Find("X"));
    }

    [Fact]
    public void TreeDump_WritesEverySceneWithNamesTagsActivityPositionsComponentsAndTexts()
    {
        var w = new World(1);
        string name = WriteScene("""
        {"objects": [
          {"name": "Hud", "tag": "UI", "position": [1, 2, 3], "components": [{"type": "TplLabel", "m_Text": "Score 10"}]},
          {"parent": "Hud", "name": "Hidden", "active": false, "position": [0.123456, 0, -0.00001]}
        ]}
        """);
        w.Scenes.Load(name);
        // DontDestroyOnLoad moves the object out of the active scene, and the dump lists its new
        // home as a second scene after the loaded one.
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        string file = Path.Combine(SceneDir, name + ".dump.json");
        TreeDump.Write(w, file);
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;

        Assert.Equal(name, root.GetProperty("activeScene").GetString());
        var scenes = root.GetProperty("scenes").EnumerateArray().ToArray();
        Assert.Equal(new[] { name, "DontDestroyOnLoad" }, scenes.Select(s => s.GetProperty("name").GetString()));
        var hud = scenes[0].GetProperty("objects")[0];
        Assert.Equal(("Hud", "UI", true), (hud.GetProperty("name").GetString(), hud.GetProperty("tag").GetString(), hud.GetProperty("active").GetBoolean()));
        Assert.Equal(new[] { "Transform", "TplLabel" }, hud.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal(new[] { "Score 10" }, hud.GetProperty("texts").EnumerateArray().Select(c => c.GetString()));
        var hidden = hud.GetProperty("children")[0];
        Assert.False(hidden.GetProperty("active").GetBoolean());
        Assert.False(hidden.TryGetProperty("texts", out _));
        // Positions are written in world space, rounded to four decimals: 1 + 0.123456 gives
        // 1.1235, and 3 - 0.00001 gives 3. Whitespace is stripped so that the layout of the JSON
        // does not matter.
        Assert.Equal("[1.1235,2,3]", hidden.GetProperty("position").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal("Keeper", scenes[1].GetProperty("objects")[0].GetProperty("name").GetString());
        Assert.Equal(File.ReadAllText(file), TreeDump.ToJson(w));
    }
    /// <summary>
    /// Covers the engine's own Text component, where the test above uses the test component
    /// TplLabel; both must end up in the same texts list.
    /// </summary>
    [Fact]
    public void TreeDump_WritesTheTextOfAUiText()
    {
        var w = new World(1);
        string name = WriteScene("""
        {"objects": [
          {"name": "Canvas", "rect": {}, "components": [{"type": "Canvas"}]},
          {"parent": "Canvas", "name": "Coins", "rect": {}, "components": [{"type": "Text", "text": "1010"}]}
        ]}
        """);
        w.Scenes.Load(name);
        using var json = JsonDocument.Parse(TreeDump.ToJson(w));
        var coins = json.RootElement.GetProperty("scenes")[0].GetProperty("objects")[0].GetProperty("children")[0];
        Assert.Equal("Coins", coins.GetProperty("name").GetString());
        Assert.Equal(new[] { "1010" }, coins.GetProperty("texts").EnumerateArray().Select(c => c.GetString()));
    }
}

/*
 * Covers scenes and templates built from JSON text instead of scene files. A scene source is a
 * function from name to text, where null means the name is unknown and the loader goes on to the
 * folder. The tests load through a source, let every source decline, and build a template straight
 * from text.
 */
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

public class SceneSourceTests
{
    const string SceneText = "{\"objects\":[{\"name\":\"FromBundle\",\"tag\":\"Player\"}]}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SceneFromASource_LoadsLikeASceneFile(bool async)
    {
        var w = new World(1);
        w.Scenes.AddSceneSource(name => name == "Bundled" ? SceneText : null);
        Scene scene;
        if (async)
        {
            // The frame waits for the worker's read: no wall-clock budget to run out on a loaded machine.
            w.Scenes.WaitForReads = true;
            // The load is only requested here; the Step that follows completes it, and with
            // WaitForReads set a single frame is enough.
            var op = w.Scenes.LoadAsync("Bundled", LoadSceneMode.Additive);
            w.Step(1 / 60f);
            Assert.True(op.isDone);
            Assert.Null(op.error);
            scene = op.scene;
        }
        else
        {
            scene = w.Scenes.Load("Bundled", LoadSceneMode.Additive);
        }
        Assert.Equal("Bundled", scene.name);
        Assert.Equal("FromBundle", Assert.Single(scene.GetRootGameObjects()).name);
        Assert.NotNull(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void SceneNoSourceKnows_FallsBackToTheFolder_AndFailsCleanlyWhenMissing()
    {
        var w = new World(1);
        // Capture is a static switch, so the finally block turns it off again even when an assert
        // fails.
        Log.Capture(true);
        try
        {
            w.Scenes.AddSceneSource(_ => null);
            // The random suffix keeps the name from matching a scene that really exists in the
            // folder.
            Assert.Null(w.Scenes.Load("NoSuchScene-" + Guid.NewGuid().ToString("N")));
            Assert.Contains(Log.Captured, l => l.Contains("file not found"));
        }
        finally { Log.Capture(false); }
    }

    [Fact]
    public void TemplateFromText_BuildsAPrototypeThatInstantiates()
    {
        var w = new World(1);
        // Lid names its parent by text, and the prototype stays inactive while the copy made from
        // it is active.
        var proto = w.Resources.BuildTemplateFromText("{\"objects\":[{\"name\":\"Box\"},{\"parent\":\"Box\",\"name\":\"Lid\"}]}", "bundle asset Box");
        Assert.False(proto.activeInHierarchy);
        var copy = EngineObject.Instantiate(proto);
        Assert.True(copy.activeInHierarchy);
        Assert.NotNull(copy.transform.Find("Lid"));
        // The label passed beside the text has to reach the exception message, since text has no
        // file path to report.
        var bad = Assert.Throws<AssetLoadException>(() => w.Resources.BuildTemplateFromText("{\"objects\":[{}]}", "bundle asset Bad"));
        Assert.Contains("bundle asset Bad", bad.Message);
    }
}

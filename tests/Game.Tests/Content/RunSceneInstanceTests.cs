/*
 * Proves that placing templates in the run scene gives the same object tree as writing their
 * records out in full. The scene text is expanded by hand, then the committed and the expanded
 * version are each loaded in a world of their own and dumped to JSON for comparison. A second test
 * loads the scene and checks the fill settings of two gauge images.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using NitroLane.Engine;

namespace NitroLane.Tests.Content;

/// <summary>
/// The run scene places its first road piece and ground plane as templates with overrides. Loaded, it must be
/// the very tree it was when it carried copies of the templates' records.
/// </summary>
public class RunSceneInstanceTests
{
    /// <summary>
    /// Template files can open with a // mark line, which the default JSON options reject.
    /// </summary>
    static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void RunSceneLoadsAsItDidWithTheTemplatesCopiedIn()
    {
        string placed = File.ReadAllText(Path.Combine(ContentWorld.RepoAssets(), "Scenes", "GameRun.scene"));
        string copied = CopyTemplatesIn(placed, out int placements);
        // Without this count, a scene in which no record was recognised would be compared with
        // itself and pass.
        Assert.Equal(2, placements);

        string withPlacements = Dump(null);
        string withCopies = Dump(copied);
        // Equal dumps prove little if both lack the pieces, so their names are looked for first.
        Assert.Contains("\"RoadStraight01\"", withPlacements);
        Assert.Contains("\"PlaneCom1\"", withPlacements);
        Assert.Equal(withCopies, withPlacements);
    }

    // The gauges fill from the data alone: no script sets their kind.
    [Theory]
    [InlineData("GameRunCanvas/NitrogenIcon/NitrogenUse", Image.FillMethod.Radial360)]
    [InlineData("GameRunCanvas/UIFirstGame/SpeedContent", Image.FillMethod.Horizontal)]
    public void RunGaugesAreFilledImagesAsLoaded(string path, Image.FillMethod method)
    {
        using var cw = new ContentWorld();
        var (scene, error) = cw.Scene("GameRun");
        Assert.True(scene != null, error);
        string[] parts = path.Split('/');
        // Root objects have no parent to search from, so the first path part is matched among the
        // scene's roots and the rest are followed child by child.
        var t = scene.GetRootGameObjects().Single(g => g.name == parts[0]).transform;
        foreach (var p in parts.Skip(1)) t = t.Find(p);
        var image = t.GetComponent<Image>();
        Assert.Equal(Image.Type.Filled, image.type);
        Assert.Equal(method, image.fillMethod);
    }

    static string Dump(string sceneText)
    {
        using var cw = new ContentWorld();
        // The replacement text must be registered before the scene is requested, since that
        // request loads it. Null leaves the committed file in use.
        if (sceneText != null) cw.W.Scenes.AddSceneSource(n => n == "GameRun" ? sceneText : null);
        var (scene, error) = cw.Scene("GameRun");
        Assert.True(scene != null, error);
        return TreeDump.ToJson(cw.W);
    }

    /// <summary>The scene's text with every placing record replaced by the template's records, as the copies were made.</summary>
    static string CopyTemplatesIn(string scene, out int placements)
    {
        var lines = scene.Split('\n').ToList();
        placements = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            string t = lines[i].Trim();
            // Works line by line: a placing record must sit on one line and begin with exactly
            // this text, or it stays as it is and the caller's count falls short.
            if (!t.StartsWith("{\"template\"")) continue;
            var inst = JsonNode.Parse(t.TrimEnd(','))!.AsObject();
            string tplFile = Path.Combine(ContentWorld.RepoAssets(), "Resources", (string)inst["template"] + ".template");
            var records = JsonNode.Parse(File.ReadAllText(tplFile), null, Loose)!["objects"]!.AsArray();
            var root = records[0]!.AsObject();
            // These keys would need more than a plain copy onto the root record, so the test stops
            // here rather than build a wrong tree.
            Assert.False(inst.ContainsKey("name") || inst.ContainsKey("parent") || inst.ContainsKey("children"), "this copy handles root overrides only");
            foreach (var (key, value) in inst)
            {
                if (key == "template") continue;
                // A JsonNode can have only one parent, so values are cloned before they are
                // attached to the template's record.
                if (key != "components") { root[key] = value!.DeepClone(); continue; }
                foreach (var over in value!.AsArray())
                {
                    // Overrides are matched by component type and replace only the fields they
                    // name. Single throws if the template's root has no such component or has two.
                    var target = root["components"]!.AsArray().Single(c => (string)c!["type"] == (string)over!["type"])!.AsObject();
                    foreach (var (f, v) in over!.AsObject()) target[f] = v!.DeepClone();
                }
            }
            // The records go into the one list entry as multi-line text, so the loop does not
            // visit them and the index stays right.
            lines[i] = string.Join("\n", records.Select(r => "  " + r!.ToJsonString() + ","));
            placements++;
        }
        return string.Join("\n", lines);
    }
}

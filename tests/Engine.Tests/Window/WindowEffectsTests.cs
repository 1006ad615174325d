/*
 * Renders small scenes in a real window and checks the resulting pixels, draw calls, log lines or
 * timing. Each test builds its World before any GameObject, since objects are created without
 * naming a world, and then hands it to WindowRun.Run, which drives the frames and returns the last
 * one as a Shot. The pacing test instead opens its own backend and steps it through Frame, because
 * Run switches pacing off. The "Window" collection keeps these tests from running in parallel, as
 * raylib has one global window.
 */
using System.Diagnostics;
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

[Collection("Window")]
public class WindowEffectsTests
{
    /// <summary>A camera filled by one unlit quad whose colour a test can switch.</summary>
    static (Camera cam, Material mat) Wall(World w)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        var wall = new GameObject("Wall");
        // Five units ahead of the camera, which keeps its default pose; the 40 x 40 scale makes
        // the quad overfill the view, so centre and corner pixels alike show its colour.
        wall.transform.position = new Vector3(0, 0, 5);
        wall.transform.localScale = new Vector3(40, 40, 1);
        var r = wall.AddComponent<MeshRenderer>();
        r.mesh = "quad";
        r.material = new Material(Color.red) { unlit = true };
        // The material is read back from the renderer, so a test that changes its colour or
        // texture acts on the one being drawn.
        return (cam, r.material);
    }

    [SkippableTheory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    [InlineData(true, 0.8f)]
    public void MotionBlurKeepsAmountOfThePreviousFrame_WhenDisplayIsSet(bool blur, float amount)
    {
        var w = new World(seed: 1);
        var (cam, mat) = Wall(w);
        // With blur disabled the amount is 0, so the expected picture is pure blue: the same two
        // range checks serve both cases.
        var mb = cam.gameObject.AddComponent<MotionBlur>();
        mb.enabled = blur;
        mb.amount = amount;
        // The callback runs before the frame is rendered, so index 5, the last of 6 frames, is the
        // only blue one. With amount 0.8 the centre should read red 0.8 * 255 = 204 and blue 51,
        // each within 12; with 0.5 both should be near 127.
        var shot = WindowRun.Run(w, 6, perFrame: (_, i) => { if (i == 5) mat.color = Color.blue; });
        var c = shot.At(shot.Width / 2, shot.Height / 2);
        // The last frame is blue; the ones before were red.
        Assert.InRange(c.r, amount * 255 - 12, amount * 255 + 12);
        Assert.InRange(c.b, (1 - amount) * 255 - 12, (1 - amount) * 255 + 12);
    }

    sealed class Banner : ScriptComponent
    {
        static readonly GUIStyle Style = new() { fontSize = 80, normal = new GUIStyleState { textColor = Color.green } };
        protected internal override void OnGUI() => GUI.Label(new Rect(20, 20, 500, 200), "GUI", Style);
    }

    [SkippableFact]
    public void LabelsOfTheGuiPassDrawOverTheView_WhenDisplayIsSet()
    {
        var w = new World(seed: 1);
        Wall(w);
        // OnGUI is the component's only output, so any green in the shot must come from the label.
        new GameObject("Banner").AddComponent<Banner>();
        var shot = WindowRun.Run(w, 3);
        // Counts over the top-left 300 x 200 pixels, where the label starts at (20, 20). At reads
        // rows from the top, matching the GUI rectangle. A count is used instead of one pixel
        // because glyph shapes leave gaps.
        int green = 0;
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 300; x++)
            {
                var c = shot.At(x, y);
                if (c.g > 200 && c.r < 60 && c.b < 60) green++;
            }
        Assert.True(green > 300, $"green label pixels: {green}");
        // The label rectangle spans x 20 to 520 and y 20 to 220, so (400, 600) lies below it and
        // must still show the red wall.
        Assert.True(shot.At(400, 600).r > 200, "the view under the label is gone");
    }

    [SkippableFact]
    public void InactiveAndDisabledRenderersAreNotDrawn_RepeatedMeshesShareCalls_WhenDisplayIsSet()
    {
        var w = new World(seed: 1);
        Wall(w);
        // Every box gets its own Material object of the same colour. They must still be grouped by
        // equal content, since one call per box would give at least 40 against the limit of 4.
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Box" + i);
            // Integer arithmetic lays out 8 columns and 5 rows: i = 13 gives x = 5 - 4 = 1 and y =
            // 1 - 2 = -1. At z = 4 the boxes stand in front of the wall at 5.
            go.transform.position = new Vector3(i % 8 - 4, i / 8 - 2, 4);
            go.transform.localScale = Vector3.One * 0.3f;
            go.AddComponent<MeshRenderer>().material = new Material(Color.white);
        }
        // This green quad is larger and nearer than the wall, so it would cover the whole picture
        // if an inactive object were drawn.
        var hidden = new GameObject("Hidden");
        hidden.transform.position = new Vector3(0, 0, 3);
        hidden.transform.localScale = new Vector3(50, 50, 1);
        var hr = hidden.AddComponent<MeshRenderer>();
        hr.mesh = "quad";
        hr.material = new Material(Color.green) { unlit = true };
        hidden.SetActive(false);
        // Same trap for the other switch: here the object stays active and only the renderer is
        // disabled.
        var off = new GameObject("Off");
        off.transform.position = new Vector3(0, 0, 2);
        off.transform.localScale = new Vector3(50, 50, 1);
        var or = off.AddComponent<MeshRenderer>();
        or.mesh = "quad";
        or.material = new Material(Color.green) { unlit = true };
        or.enabled = false;
        var shot = WindowRun.Run(w, 2);
        // A corner is sampled because the white boxes occupy the middle of the view; red there
        // proves that neither green quad was drawn.
        var corner = shot.At(5, 5);
        Assert.True(corner.r > 200 && corner.g < 60, $"corner shows {corner}");
        // Sky, the wall, one instanced call for the 40 boxes.
        Assert.InRange(shot.DrawCalls, 2, 4);
    }

    [SkippableFact]
    public void PacingHoldsTheTargetFrameRate_WhenDisplayIsSet()
    {
        // Run does this check for the other tests; this one opens the window itself and has to
        // skip on its own.
        Skip.IfNot(WindowBackend.DisplayAvailable, "no display: set DISPLAY (CI runs these under xvfb-run)");
        var w = new World(seed: 1);
        Wall(w);
        // The target rate is a static setting that outlives the test, so it is restored in the
        // finally block even when an assertion throws.
        int saved = Application.targetFrameRate;
        using var backend = new WindowBackend();
        try
        {
            Application.targetFrameRate = 30;
            Assert.True(backend.Open(w, new HostOptions(), out string error), error);
            // Three unmeasured frames let start-up costs pass before the clock starts.
            for (int i = 0; i < 3; i++) Frame(w, backend);
            var clock = Stopwatch.StartNew();
            float sum = 0;
            for (int i = 0; i < 12; i++) sum += Frame(w, backend);
            clock.Stop();
            // Twelve frames at 30 per second take 0.4 s; the test asks for more than 85% of that,
            // 0.34 s. This catches frames that run too fast, while the average delta below is
            // bounded on both sides, about 0.027 to 0.053 s.
            Assert.True(clock.Elapsed.TotalSeconds > 12 / 30.0 * 0.85, $"12 frames took {clock.Elapsed.TotalSeconds:0.000} s");
            Assert.InRange(sum / 12, 1 / 30f * 0.8f, 1 / 30f * 1.6f);
        }
        finally { Application.targetFrameRate = saved; }
    }

    static float Frame(World w, WindowBackend b)
    {
        // Same order as in WindowRun.Run, but the measured delta is passed to the world instead of
        // a fixed 1/60.
        float dt = b.NextFrameDelta();
        b.PollInput(w);
        w.BeginFrame(dt);
        b.Render(w);
        w.EndFrame();
        return dt;
    }

    [SkippableFact]
    public void BrokenMeshesAndUnreadableTexturesAreReportedOnceAndSkipped_WhenDisplayIsSet()
    {
        var w = new World(seed: 1);
        var (_, mat) = Wall(w);
        // The texture has a size but its source path does not exist, so loading can only fail when
        // the renderer asks for it.
        mat.mainTexture = new Texture2D { name = "missing", SourcePath = "/nonexistent/missing.png", width = 4, height = 4 };
        var bad = new GameObject("Bad").AddComponent<MeshRenderer>();
        // Index 7 points past the three vertices, which makes the mesh invalid to draw.
        bad.sharedMesh = new Mesh { name = "broken", vertices = new Vector3[3], triangles = new[] { 0, 1, 7 } };
        Log.Capture(true);
        try
        {
            // Five frames meet both faults repeatedly, so a single log line for each shows that
            // the report is not repeated per frame.
            var shot = WindowRun.Run(w, 5);
            Assert.Single(Log.Captured, l => l.Contains("broken"));
            Assert.Single(Log.Captured, l => l.Contains("missing.png"));
            // The wall still shows, in its colour, without the texture.
            Assert.True(shot.At(shot.Width / 2, shot.Height / 2).r > 200);
        }
        finally { Log.Capture(false); }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangedMeshIsUploadedAgain_WhenDisplayIsSet(bool change)
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var b = new MeshBuilder { Color = Color.red };
        b.AddQuad(new(-50, -50, 5), new(-50, 50, 5), new(50, 50, 5), new(50, -50, 5));
        var mesh = b.ToMesh("wall");
        var r = new GameObject("Wall").AddComponent<MeshRenderer>();
        // The renderer gets this very mesh, and the callback below edits its vertices in place.
        r.sharedMesh = mesh;
        r.material = new Material(Color.white) { unlit = true };
        var shot = WindowRun.Run(w, 4, perFrame: (_, i) =>
        {
            // Index 3 is the last of 4 frames: the first three draw the full wall, so the changed
            // vertices show only if the mesh is uploaded a second time.
            if (i != 3 || !change) return;
            // Shrink the wall to a sliver at the left edge: the centre must show the sky.
            for (int k = 0; k < mesh.vertices.Length; k++) mesh.vertices[k].X = mesh.vertices[k].X < 0 ? -50 : -49;
            // Writing into the vertex array raises no signal by itself; this call announces the
            // edit.
            mesh.MarkChanged();
        });
        var c = shot.At(shot.Width / 2, shot.Height / 2);
        // Both cases share one check: unchanged, the centre must be red; changed, it must not be,
        // as the wall now spans only x -50 to -49.
        Assert.Equal(!change, c.r > 200 && c.g < 60);
    }
}

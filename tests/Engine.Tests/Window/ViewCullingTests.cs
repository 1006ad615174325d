/*
 * Checks which meshes the view test lets through, first as plain geometry and then by the drawn
 * and culled counts of a real window. The window tests place unlit boxes before a camera at z =
 * -10 that looks along +z, run a few frames through WindowRun, and keep the backend from the
 * beforeLast callback to read its figures afterwards. One theory changes an object between frames
 * to show that a kept box is renewed, and the last compares the screenshot with the captured
 * window.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>The view test that decides which meshes are drawn: a box wholly outside is skipped, one reaching in is kept.</summary>
public class ViewFrustumTests
{
    /// <summary>
    /// The camera sits at the origin looking along +z. The wide box spans x from -5 to 35 and so
    /// crosses the view; turned by 90 degrees it spans only 14.5 to 15.5 and misses it. The floor
    /// runs from z = -90 to 10, so its centre is behind while its end is ahead.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, bool> Boxes => new()
    {
        // case, centre, scale, yaw degrees, orthographic, expected inside
        { "ahead", new Vector3(0, 0, 10), Vector3.One, 0, false, true },
        { "behind", new Vector3(0, 0, -10), Vector3.One, 0, false, false },
        { "past the far plane", new Vector3(0, 0, 1010), Vector3.One, 0, false, false },
        { "off to the right", new Vector3(40, 0, 10), Vector3.One, 0, false, false },
        { "above", new Vector3(0, 30, 10), Vector3.One, 0, false, false },
        { "centre outside, reaches in", new Vector3(15, 0, 10), new Vector3(40, 1, 1), 0, false, true },
        { "same box turned along the view", new Vector3(15, 0, 10), new Vector3(40, 1, 1), 90, false, false },
        { "floor from behind to ahead", new Vector3(0, -1, -40), new Vector3(20, 0.1f, 100), 0, false, true },
        { "orthographic, ahead", new Vector3(0, 0, 10), Vector3.One, 0, true, true },
        { "orthographic, over the top", new Vector3(0, 8, 10), Vector3.One, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxIsInsideOnlyWhenItReachesTheView(string name, Vector3 centre, Vector3 scale, float yaw, bool ortho, bool expected)
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographic = ortho;
        // The camera supplies just the lens settings; the viewpoint is given directly as the
        // origin with no rotation.
        var vp = SceneRenderer.ViewMatrix(Vector3.Zero, Quaternion.Identity) * SceneRenderer.ProjectionMatrix(cam, 9f / 16f);
        var frustum = ViewFrustum.FromViewProjection(vp);
        // Scale, then turn, then move: the box is turned about its own centre. With the move
        // before the turn it would swing round the origin instead.
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(centre);
        // The unit cube's box: centre 0, half size 0.5.
        Assert.True(expected == frustum.Intersects(Vector3.Zero, new Vector3(0.5f), model), name);
        // The same question by the second route, where the box is first converted to a world
        // centre and extent. Both routes must give the same answer.
        ViewFrustum.WorldBox(Vector3.Zero, new Vector3(0.5f), model, out var c, out var e);
        Assert.True(expected == frustum.Intersects(c, e), name + " (world box)");
        GC.KeepAlive(w);
    }
}

[Collection("Window")]
public class ViewCullingWindowTests
{
    static bool Green((byte r, byte g, byte b) c) => c.g > 180 && c.r < 60 && c.b < 60;

    static MeshRenderer Box(string name, Vector3 at, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        // Unlit keeps lighting out of the picture, so pixels can be matched against the material
        // colour with tight limits.
        r.material = new Material(color) { unlit = true };
        return r;
    }

    [SkippableFact]
    public void MeshesBehindTheCameraAreSkipped_AFloorReachingIntoViewIsDrawn_WhenDisplayIsSet()
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        Box("Ahead", new Vector3(0, 1, 0), Vector3.One, Color.red);
        Box("Behind", new Vector3(0, 1, -20), Vector3.One * 3, Color.blue);
        // Its centre is far behind the camera; its front end lies under the view.
        Box("Floor", new Vector3(0, 0, -40), new Vector3(20, 0.1f, 100), Color.green);
        WindowBackend seen = null;
        // The backend is not returned by Run, so the callback before the last frame is the way to
        // get hold of it.
        var shot = WindowRun.Run(w, 2, beforeLast: b => seen = b);
        // Counts of the last frame (the backend is closed by now, its figures stay).
        int drawn = seen.LastMeshesDrawn, culled = seen.LastMeshesCulled;
        Assert.Equal(2, drawn);
        Assert.Equal(1, culled);
        // The floor fills the bottom of the view.
        int green = 0;
        // Reads every fourth pixel of one row near the bottom. Passing needs more than an eighth
        // of the width, which is over half of the samples.
        for (int x = 0; x < shot.Width; x += 4)
            if (Green(shot.At(x, shot.Height - 20))) green++;
        Assert.True(green > shot.Width / 8, $"floor pixels on the bottom row: {green}");
    }

    public static TheoryData<string, bool> Moves => new()
    {
        // what changes before the last frame, expected drawn in the last frame
        { "nothing", true },
        { "the box moves behind the camera", false },
        { "its parent moves behind the camera", false },
        { "its grandparent turns away", false },
        { "its mesh is swapped for one far to the side", false },
        { "its mesh is rebuilt far to the side", false },
        { "its primitive is renamed to a larger one", true },
        { "it starts behind and its parent moves it into view", true },
    };

    /// <summary>The box the view test uses is kept between frames; every change of place or mesh must reach it.</summary>
    [SkippableTheory]
    [MemberData(nameof(Moves))]
    public void ChangesAfterAFrameReachTheViewTest_WhenDisplayIsSet(string change, bool drawn)
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        var grand = new GameObject("Grand");
        var parent = new GameObject("Parent");
        parent.transform.SetParent(grand.transform, false);
        bool startBehind = change.StartsWith("it starts behind");
        // Far enough ahead that half a turn of the grandparent (at the origin) puts it behind the camera.
        var r = Box("Box", new Vector3(0, 1, startBehind ? -30 : 15), Vector3.One, Color.red);
        r.transform.SetParent(parent.transform, true);
        var near = Quad(Vector3.Zero);
        if (change.Contains("mesh")) r.sharedMesh = near;
        // A cube just off to the side: the ten-unit plane in its place reaches into the view.
        if (change.Contains("primitive")) r.transform.position = new Vector3(6, 1, 0);
        // The quad's vertices lie at heights 0.5 to 1.5, so with its object at the origin it is
        // centred at the camera's height of 1 and starts in view.
        if (change.Contains("mesh")) r.transform.position = new Vector3(0, 0, 0);
        WindowBackend seen = null;
        WindowRun.Run(w, 4, perFrame: (_, i) =>
        {
            // Earlier frames must have been drawn first, otherwise there would be no kept box that
            // could have gone stale.
            if (i != 2) return;
            switch (change)
            {
                case "the box moves behind the camera": r.transform.position = new Vector3(0, 1, -30); break;
                case "its parent moves behind the camera": parent.transform.position = new Vector3(0, 0, -30); break;
                // Half a turn about the origin takes the box from z = 15 to -15, behind the camera
                // at -10. The box's own local position does not change, so the news has to travel
                // down two levels.
                case "its grandparent turns away": grand.transform.rotation = MathUtil.Euler(0, 180, 0); break;
                case "its mesh is swapped for one far to the side": r.sharedMesh = Quad(new Vector3(200, 0, 0)); break;
                case "its mesh is rebuilt far to the side":
                    // The renderer still refers to the same Mesh object, so comparing references
                    // would show no change; MarkChanged is what announces the new vertices.
                    near.vertices = Quad(new Vector3(200, 0, 0)).vertices;
                    near.MarkChanged();
                    break;
                // The plane is ten units wide, so centred at x = 6 it spans 1 to 11, where the
                // cube spanned 5.5 to 6.5.
                case "its primitive is renamed to a larger one": r.mesh = "plane"; break;
                // The box's world position goes from z = -30 to 0, ten units in front of the
                // camera.
                case "it starts behind and its parent moves it into view": parent.transform.position = new Vector3(0, 0, 30); break;
            }
        }, beforeLast: b => seen = b);
        // The scene holds a single mesh renderer, so the drawn count is either 0 or 1.
        Assert.True((drawn ? 1 : 0) == seen.LastMeshesDrawn, $"{change}: {seen.LastMeshesDrawn} drawn, {seen.LastMeshesCulled} left out");
    }

    // A one-unit quad facing the camera, around a point.
    static Mesh Quad(Vector3 at) => new()
    {
        vertices = new[] { at + new Vector3(-0.5f, 0.5f, 0), at + new Vector3(0.5f, 0.5f, 0), at + new Vector3(0.5f, 1.5f, 0), at + new Vector3(-0.5f, 1.5f, 0) },
        triangles = new[] { 0, 2, 1, 0, 3, 2 },
    };

    /// <summary>
    /// The direct path is expected when the window has the view's own shape and no blur is on. A
    /// 900 x 600 window needs bars and blur needs a further pass, so either one rules it out.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Paths => new()
    {
        // window width, height, motion blur, expected straight to the window
        { 540, 960, false, true },
        { 900, 600, false, false },
        { 540, 960, true, false },
    };

    /// <summary>A screenshot holds the picture shown in the window, on either path.</summary>
    [SkippableTheory]
    [MemberData(nameof(Paths))]
    public void ScreenshotMatchesTheWindow_OnBothPaths_WhenDisplayIsSet(int width, int height, bool blur, bool direct)
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        if (blur) cam.AddComponent<MotionBlur>().amount = 0.5f;
        Box("Red", new Vector3(-1.5f, 1, 0), Vector3.One, Color.red);
        Box("Floor", new Vector3(0, 0, 0), new Vector3(20, 0.1f, 40), Color.green);
        string windowPng = Path.Combine(Path.GetTempPath(), $"nitrolane-window-{Guid.NewGuid():N}.png");
        WindowBackend seen = null;
        var shot = WindowRun.Run(w, 4, width, height, beforeLast: b => { b.CaptureWindowPath = windowPng; seen = b; });
        try
        {
            // Checked first, so that a match of the pictures is known to come from the path this
            // row is meant to cover.
            Assert.Equal(direct, seen.LastFrameDirect);
            Assert.True(PixelReader.TryLoad(windowPng, out var px, out int ww, out int wh));
            var win = new Shot(px, ww, wh, 0);
            // The view is centred, so half the spare size is its offset: 281 and 0 in the wide
            // window, 0 and 0 when the sizes agree.
            int left = (ww - shot.Width) / 2, top = (wh - shot.Height) / 2;
            int differ = 0, samples = 0;
            for (int y = 2; y < shot.Height; y += 7)
                for (int x = 2; x < shot.Width; x += 7)
                {
                    samples++;
                    var a = shot.At(x, y);
                    var b = win.At(left + x, top + y);
                    // Two levels of difference per channel are allowed for rounding between the
                    // two captures.
                    if (Math.Abs(a.r - b.r) > 2 || Math.Abs(a.g - b.g) > 2 || Math.Abs(a.b - b.b) > 2) differ++;
                }
            Assert.True(differ == 0, $"{differ} of {samples} sampled pixels differ between the screenshot and the window");
            // MeanX gives NaN when no pixel matches. Without this check two equally blank pictures
            // would pass.
            Assert.False(double.IsNaN(shot.MeanX(c => c.r > 180 && c.g < 60 && c.b < 60)), "no red box in the screenshot");
        }
        finally { File.Delete(windowPng); }
    }
}

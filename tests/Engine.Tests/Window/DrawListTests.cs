/*
 * Compares the meshes a WindowBackend draws with a list worked out afresh from the scene. Build or
 * SampleScene fills a world, RunAndCompare opens a window on it and steps frames, and a callback
 * changes the scene before a given frame. After each render, PlainWalk lists what should have been
 * drawn and AssertSame checks it, draw by draw, against the log the renderer filled. The order
 * matters: the walk uses the view matrix and GPU mesh records of the render just done. The tests
 * need a display and are skipped without one.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Engine.Window;
using NitroLane.Samples;

namespace NitroLane.Engine.Tests.Window;

/// <summary>
/// The renderer keeps what it learnt of each live renderer between frames (GPU copy, box, matrix). Its
/// mesh draws must stay exactly those of a plain walk of the scene that keeps nothing: the same
/// renderers, meshes, looks and matrices in the same order, after every kind of change.
/// </summary>
[Collection("Window")]
public class DrawListTests
{
    /// <summary>
    /// One expected mesh draw. MeshVersion is kept beside the Mesh because a rebuilt mesh is still
    /// the same object, and only the version tells an old GPU copy from a new one. Look is the
    /// material's key by value, so two materials with equal settings have equal looks.
    /// </summary>
    readonly record struct Draw(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, (Color, Texture2D, Color, bool, bool) Look, Matrix4x4 Model);

    /// <summary>What the frame should draw, worked out from the scene as it stands, with nothing kept.</summary>
    static List<Draw> PlainWalk(World w, WindowBackend b)
    {
        // The matrix is the one the last render used, so this walk is valid only after Render and
        // before the camera's next frame.
        var frustum = ViewFrustum.FromViewProjection(b.Scene!.LastViewProjection);
        var looks = new Dictionary<(Color, Texture2D, Color, bool, bool), int>();
        var found = new List<(long Key, Draw Draw)>();
        var fallback = new Material();
        // Every registered renderer, live or not: one live but missing from the live list shows up here.
        foreach (var r in w.Renderables.Meshes)
        {
            if (!r.isActiveAndEnabled) continue;
            var mesh = r.ResolvedMesh;
            if (mesh == null) continue;
            // The box comes from the backend's own mesh records, so both sides cull with the same
            // centre and extents; a mesh that is not loaded there is expected to be missing from
            // the draws.
            var g = b.Gpu.Get(mesh);
            if (!g.Loaded) continue;
            var model = r.transform.localToWorldMatrix;
            if (!frustum.Intersects(g.Center, g.Extents, model)) continue;
            // A renderer without a material is expected to look like a newly made one.
            var m = r.material ?? fallback;
            // The registry's order need not be the live list's, so the live index is carried along
            // as the sort key.
            found.Add((r.m_ActiveIndex, new Draw(r, mesh, mesh.Version, m.Key, model)));
        }
        // Looks are numbered in the order the live list meets them; ties keep that order.
        found.Sort((x, y) => x.Key.CompareTo(y.Key));
        var keyed = new List<(bool SeeThrough, int MeshSlot, int Look, long Index, Draw Draw)>();
        foreach (var (index, d) in found)
        {
            // Looks are numbered on first sight, counting only renderers that passed the tests
            // above. If the list meets red, green, blue, green, the numbers are 0, 1, 2, 1.
            if (!looks.TryGetValue(d.Look, out int look)) looks[d.Look] = look = looks.Count;
            // The first colour's alpha decides the group: the glass at 0.5 counts as see-through,
            // a colour at 1 as solid.
            keyed.Add((d.Look.Item1.a < 0.999f, b.Gpu.Get(d.Mesh).Slot, look, index, d));
        }
        // False sorts before true, so solid draws come before see-through ones. Within each group,
        // draws of one mesh stand together, then those of one look, and the live index settles
        // what is left, so the expected order is fully fixed.
        return keyed.OrderBy(k => k.SeeThrough).ThenBy(k => k.MeshSlot).ThenBy(k => k.Look).ThenBy(k => k.Index).Select(k => k.Draw).ToList();
    }

    static void AssertSame(List<Draw> expected, List<(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, (Color, Texture2D, Color, bool, bool) Look, Matrix4x4 Model)> drawn, string at)
    {
        var got = drawn.Select(d => new Draw(d.Renderer, d.Mesh, d.MeshVersion, d.Look, d.Model)).ToList();
        string Name(Draw d) => d.Renderer.name;
        // The counts are compared first, so that the loop can index both lists and a missing or
        // extra draw is reported with the names on both sides.
        Assert.True(expected.Count == got.Count, $"{at}: {got.Count} drawn [{string.Join(", ", got.Select(Name))}], expected {expected.Count} [{string.Join(", ", expected.Select(Name))}]");
        for (int i = 0; i < expected.Count; i++)
        {
            // References are compared here, because a copy may share its name and everything else
            // with the object it was made from.
            Assert.True(ReferenceEquals(expected[i].Renderer, got[i].Renderer), $"{at}: draw {i} is {Name(got[i])}, expected {Name(expected[i])}");
            Assert.True(ReferenceEquals(expected[i].Mesh, got[i].Mesh), $"{at}: draw {i} ({Name(got[i])}) has another mesh");
            Assert.True(expected[i].MeshVersion == got[i].MeshVersion, $"{at}: draw {i} ({Name(got[i])}) drew version {got[i].MeshVersion} of its mesh, not {expected[i].MeshVersion}");
            Assert.True(expected[i].Look == got[i].Look, $"{at}: draw {i} ({Name(got[i])}) looks {got[i].Look}, expected {expected[i].Look}");
            // The matrices must be equal to the last bit; there is no tolerance that could hide a
            // matrix kept from an earlier position.
            Assert.True(expected[i].Model == got[i].Model, $"{at}: draw {i} ({Name(got[i])}) at {got[i].Model.Translation}, expected {expected[i].Model.Translation}");
        }
    }

    /// <summary>Runs frames in a window; after each one's draw (before its end) the drawn list is compared with the plain walk.</summary>
    static int RunAndCompare(World w, int frames, Action<int> beforeFrame)
    {
        Skip.IfNot(WindowBackend.DisplayAvailable, "no display: set DISPLAY (CI runs these under xvfb-run)");
        using var backend = new WindowBackend { Pacing = false };
        Assert.True(backend.Open(w, new HostOptions { WindowWidth = 540, WindowHeight = 960 }, out string error), error);
        var log = new List<(MeshRenderer, Mesh, int, (Color, Texture2D, Color, bool, bool), Matrix4x4)>();
        // The scene writes into this one list, so it has to be cleared before each frame or the
        // draws of several frames would pile up.
        backend.Scene!.DrawLog = log;
        int most = 0;
        for (int i = 0; i < frames; i++)
        {
            backend.NextFrameDelta();
            backend.PollInput(w);
            // The change is made before BeginFrame, so the frame about to be drawn must already
            // show it.
            beforeFrame(i);
            log.Clear();
            w.BeginFrame(1f / 60f);
            backend.Render(w);
            AssertSame(PlainWalk(w, backend), log, $"frame {i}");
            // The largest count is returned so that callers can prove that something was drawn;
            // two empty lists would also compare as equal.
            most = Math.Max(most, log.Count);
            w.EndFrame();
        }
        return most;
    }

    sealed class Fixture
    {
        public MeshRenderer[] Row = new MeshRenderer[8];
        public MeshRenderer[] Balls = new MeshRenderer[3];
        public MeshRenderer Glass, Custom, Behind;
        public GameObject Group, Outer;
        public Mesh CustomMesh;
        public Texture2D Stripes;
    }

    /// <summary>
    /// The parent is set first and the world position after it, so the object stands at the given
    /// point whatever its parent's offset. The first cubes therefore sit at height 0.5 like the
    /// rest, with a local height of 0.25 under the group.
    /// </summary>
    static MeshRenderer Put(string name, string mesh, Vector3 at, Material material, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>
    /// An upright unit square whose bottom edge is centred on the given point. The place is built
    /// into the vertices, so a mesh made elsewhere has another box while its renderer's matrix
    /// stays the same.
    /// </summary>
    static Mesh Quad(Vector3 at) => new()
    {
        vertices = new[] { at + new Vector3(-0.5f, 0, 0), at + new Vector3(0.5f, 0, 0), at + new Vector3(0.5f, 1, 0), at + new Vector3(-0.5f, 1, 0) },
        triangles = new[] { 0, 2, 1, 0, 3, 2 },
    };

    // A row of cubes with one material (drawn as one instanced run), three of them in a group under another
    // object; balls with their own materials, two of one look; a see-through cube; a mesh made in code; one
    // box behind.
    static Fixture Build(World w)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        var s = new Fixture { Group = new GameObject("Group"), Outer = new GameObject("Outer") };
        s.Group.transform.SetParent(s.Outer.transform, false);
        // Off the origin, so that joining or leaving the group moves a cube.
        s.Group.transform.localPosition = new Vector3(0, 0.25f, 0);
        var pixels = new byte[2 * 2 * 4];
        Array.Fill(pixels, (byte)200);
        s.Stripes = new Texture2D { name = "Stripes", width = 2, height = 2, Pixels = pixels };
        // One material object serves the eight cubes of the row and the box behind, so a colour
        // set through one of them changes them all.
        var shared = new Material(Color.red);
        for (int i = 0; i < s.Row.Length; i++)
            s.Row[i] = Put("Row" + i, "cube", new Vector3(-3.5f + i, 0.5f, 0), shared, i < 3 ? s.Group.transform : null);
        // The first and third balls have separate material objects with equal settings: they must
        // share a look without sharing a reference.
        s.Balls[0] = Put("Ball0", "sphere", new Vector3(-2, 2, 3), new Material(Color.green));
        s.Balls[1] = Put("Ball1", "sphere", new Vector3(0, 2, 3), new Material(Color.blue));
        s.Balls[2] = Put("Ball2", "sphere", new Vector3(2, 2, 3), new Material(Color.green));
        s.Glass = Put("Glass", "cube", new Vector3(0, 3, 1), new Material(new Color(1, 1, 1, 0.5f)));
        s.CustomMesh = Quad(new Vector3(3, 0, 2));
        s.Custom = Put("Custom", "cube", Vector3.Zero, new Material(Color.white));
        // Set after the primitive's name, so the renderer draws the mesh made in code and not a
        // cube.
        s.Custom.sharedMesh = s.CustomMesh;
        s.Behind = Put("Behind", "cube", new Vector3(0, 1, -30), shared);
        return s;
    }

    /// <summary>
    /// Each string selects its change by exact match in the test below. "nothing" has no case there
    /// and runs the scene untouched; a new entry needs a case of the same spelling, or it would do
    /// the same.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "a cube moves out of view",
        "the box behind moves into view",
        "the group moves",
        "the group turns away",
        "a cube is disabled",
        "a cube is disabled and enabled again",
        "the group is deactivated",
        "the group is deactivated and activated again",
        "a ball gets another mesh",
        "the mesh made in code is rebuilt elsewhere",
        "the mesh made in code is rebuilt out of view",
        "a ball's primitive is renamed",
        "the mesh made in code goes, is rebuilt meanwhile and comes back",
        "a ball's colour changes in place",
        "the glass turns solid",
        "a ball takes another ball's material",
        "a cube is destroyed",
        "a renderer is destroyed on its own",
        "a cube is copied",
        "a ball turns see-through",
        "the row's shared material changes colour",
        "a ball gets a texture",
        "the glass starts to glow",
        "a ball is made unlit",
        "a ball's shading turns smooth",
        "a ball's material is swapped for a new see-through one",
        "the group's parent moves",
        "a cube is moved into the group",
        "a cube leaves the group",
        "a cube is disabled and another of its look enabled the same frame",
        "everything is destroyed and built again",
        "a cube's transform becomes a layout rectangle that moves",
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void DrawsMatchAPlainWalkAfterEachChange_WhenDisplayIsSet(string change)
    {
        var w = new World(seed: 1);
        var s = Build(w);
        // With this cube off from the start, the swap at frame 2 leaves the number of enabled
        // cubes as it was, so a count alone could not reveal the change.
        if (change == "a cube is disabled and another of its look enabled the same frame") s.Row[6].enabled = false;
        // Frames 0 and 1 run unchanged, so the renderer has something kept when the change lands
        // before frame 2. Frames 3 and 4 show that it stays right, or follow the undoing done
        // before frame 3. The untouched frames also count towards the largest number of draws, so
        // a change that removes objects does not lower it.
        int most = RunAndCompare(w, 5, i =>
        {
            if (i == 3 && change == "a cube is disabled and enabled again") s.Row[5].enabled = true;
            if (i == 3 && change == "the group is deactivated and activated again") s.Group.SetActive(true);
            if (i == 3 && change == "the mesh made in code goes, is rebuilt meanwhile and comes back") s.Custom.sharedMesh = s.CustomMesh;
            if (i != 2) return;
            switch (change)
            {
                case "a cube moves out of view": s.Row[4].transform.position = new Vector3(0, 1, -40); break;
                case "the box behind moves into view": s.Behind.transform.position = new Vector3(1, 1, 4); break;
                case "the group moves": s.Group.transform.position = new Vector3(0, 1.5f, 2); break;
                // Half a turn about the group's origin takes the cubes from x = -3.5, -2.5 and
                // -1.5 to 3.5, 2.5 and 1.5. Their local values stay as they were; only the
                // parent's rotation changed.
                case "the group turns away": s.Group.transform.rotation = MathUtil.Euler(0, 180, 0); break;
                case "a cube is disabled":
                case "a cube is disabled and enabled again": s.Row[5].enabled = false; break;
                case "the group is deactivated":
                case "the group is deactivated and activated again": s.Group.SetActive(false); break;
                case "a ball gets another mesh": s.Balls[0].sharedMesh = Quad(new Vector3(-2, 1, 3)); break;
                case "the mesh made in code is rebuilt elsewhere":
                    // The vertices are replaced inside the same Mesh object, so no reference
                    // changes; MarkChanged comes after the new vertices are in place.
                    s.CustomMesh.vertices = Quad(new Vector3(-3, 2, 2)).vertices;
                    s.CustomMesh.MarkChanged();
                    break;
                case "the mesh made in code is rebuilt out of view":
                    // At x = 200 the mesh lies outside the view while its renderer has not moved.
                    // A box kept from before would still have it drawn.
                    s.CustomMesh.vertices = Quad(new Vector3(200, 0, 0)).vertices;
                    s.CustomMesh.MarkChanged();
                    break;
                case "a ball's primitive is renamed": s.Balls[2].mesh = "cylinder"; break;
                case "the mesh made in code goes, is rebuilt meanwhile and comes back":
                    // No mesh to draw for a frame (an unknown name); it must not come back with the old copy.
                    s.Custom.sharedMesh = null;
                    s.Custom.mesh = "teapot";
                    s.CustomMesh.vertices = Quad(new Vector3(200, 0, 0)).vertices;
                    s.CustomMesh.MarkChanged();
                    break;
                // The ball keeps its material object, but its look becomes that of the two green
                // balls, so the three now sort together.
                case "a ball's colour changes in place": s.Balls[1].material.color = Color.green; break;
                // Red has full alpha, so the cube must leave the see-through group and sort among
                // the solid draws.
                case "the glass turns solid": s.Glass.material.color = Color.red; break;
                // Both materials are green with equal settings, so the reference changes and the
                // expected look does not.
                case "a ball takes another ball's material": s.Balls[2].material = s.Balls[0].material; break;
                case "a cube is destroyed": GameObject.Destroy(s.Row[4].gameObject); break;
                case "a renderer is destroyed on its own": GameObject.Destroy(s.Row[6]); break;
                case "a cube is copied": GameObject.Instantiate(s.Row[7].gameObject).transform.position = new Vector3(0, 1.5f, 1); break;
                case "a ball turns see-through": s.Balls[1].material.color = new Color(0, 0, 1, 0.5f); break;
                case "the row's shared material changes colour": s.Row[0].material.color = Color.blue; break;
                case "a ball gets a texture": s.Balls[0].material.mainTexture = s.Stripes; break;
                case "the glass starts to glow": s.Glass.material.emission = Color.yellow; break;
                case "a ball is made unlit": s.Balls[2].material.unlit = true; break;
                case "a ball's shading turns smooth": s.Balls[0].material.flatShaded = false; break;
                case "a ball's material is swapped for a new see-through one": s.Balls[1].material = new Material(new Color(1, 0, 0, 0.3f)); break;
                // The cubes are two levels below the object that moves; neither they nor the group
                // are touched themselves.
                case "the group's parent moves": s.Outer.transform.position = new Vector3(0.5f, 1, 1); break;
                // The local position (3.5, 0.5, 0) is kept, so the group's offset lifts the cube
                // from height 0.5 to 0.75.
                case "a cube is moved into the group": s.Row[7].transform.SetParent(s.Group.transform, false); break;
                // Here too the local position stays: the cube's local height of 0.25 becomes its
                // world height, down from 0.5.
                case "a cube leaves the group": s.Row[1].transform.SetParent(null, false); break;
                case "a cube is disabled and another of its look enabled the same frame":
                    s.Row[4].enabled = false;
                    s.Row[6].enabled = true;
                    break;
                case "a cube's transform becomes a layout rectangle that moves":
                    s.Row[7].gameObject.AddComponent<RectTransform>();
                    // The transform is read from the renderer again after the component is added,
                    // so the move goes to the one the object has now.
                    s.Row[7].transform.position = new Vector3(1, 2, 1);
                    break;
                case "everything is destroyed and built again":
                    foreach (var root in w.ActiveScene.GetRootGameObjects()) GameObject.Destroy(root);
                    // The old camera was a root and went with the rest; Build makes a new one
                    // along with the objects.
                    s = Build(w);
                    break;
            }
        });
        // The fixture draws most of itself: the comparison is not between two empty lists.
        Assert.True(most >= 12, $"{change}: only {most} draws");
    }

    /// <summary>
    /// Runs the sample road for 90 frames, 1.5 seconds of game time, comparing each one. Here most
    /// changes come from the scene's own movement; one mesh object is deactivated before frame 40
    /// and another destroyed before frame 60.
    /// </summary>
    [SkippableFact]
    public void SampleSceneDrawsMatchAPlainWalkWhileDriving_WhenDisplayIsSet()
    {
        var w = new World(seed: 3);
        var built = SampleScene.Build(w, withUi: false);
        // Far enough along the road that pieces leave the view behind and new ones come in.
        int most = RunAndCompare(w, 90, i =>
        {
            if (i == 40) built.Meshes[7].gameObject.SetActive(false);
            if (i == 60) GameObject.Destroy(built.Meshes[20].gameObject);
        });
        Assert.True(most > 100, $"only {most} draws");
    }
}

/*
 * Builds a repeatable test world and moves a camera through it. Build makes the given world
 * current, fills it with sky, fog, camera, road, ground, props, smoke, a line and, on request, a
 * canvas, and returns a Built with handles to what it made. Everything along the road is placed
 * through RoadPoint, so changing that curve moves the road, props, smoke, line and camera path
 * together. SampleDriver advances a distance each update and turns it into a camera pose; both
 * steps are static so that another loop can replay the same drive without a component.
 */
using System.Numerics;

using NitroLane.Engine;

namespace NitroLane.Samples;

/// <summary>
/// The engine's sample scene, built in code: a winding road of 300 meshes (100 road pieces, trees,
/// rocks and blocks), 50 smoke emitters, a curve line and a canvas holding every UI element, with a
/// camera that drives along the road. The window smoke test and the render benchmark use it.
/// </summary>
public static class SampleScene
{
    public const int RoadPieces = 100;
    /// <summary>
    /// Counts the road pieces, the one ground plane and the props, which fill up the rest: 300 -
    /// 100 - 1 = 199. More road pieces therefore mean fewer props, and RoadPieces must stay below
    /// this number.
    /// </summary>
    public const int MeshCount = 300;
    public const int EmitterCount = 50;
    public const float PieceLength = 12f;

    public static readonly Color SkyTop = new(0.25f, 0.5f, 0.92f);
    public static readonly Color RoadColor = new(0.3f, 0.31f, 0.34f);

    /// <summary>Centre of the road at a distance along it.</summary>
    public static Vector3 RoadPoint(float z) => new(MathF.Sin(z * 0.02f) * 10f, 0, z);

    public sealed class Built
    {
        public Camera Camera;
        public MotionBlur Blur;
        public SampleDriver Driver;
        /// <summary>
        /// Stays null when the scene is built with withUi false.
        /// </summary>
        public Canvas Canvas;
        public readonly List<MeshRenderer> Meshes = new();
        public readonly List<ParticleSystem> Emitters = new();
    }

    public static Built Build(World world, bool withUi = true)
    {
        // The objects below are created without naming a world, so this one has to be current
        // before the first of them.
        world.MakeCurrent();
        var built = new Built();
        var rs = world.RenderSettings;
        rs.skyTop = SkyTop;
        rs.skyHorizon = new Color(0.75f, 0.84f, 0.95f);
        rs.skyBottom = new Color(0.55f, 0.6f, 0.65f);
        // Fog takes the horizon's colour so that distant meshes fade into the sky behind them. Its
        // range of 80 to 320 ends well inside the camera's far plane of 600.
        rs.fogColor = rs.skyHorizon;
        rs.fogStartDistance = 80f;
        rs.fogEndDistance = 320f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        built.Camera = camGo.AddComponent<Camera>();
        built.Camera.fieldOfView = 60f;
        built.Camera.farClipPlane = 600f;
        built.Blur = camGo.AddComponent<MotionBlur>();
        // Blur is attached but off; a caller that wants it switches it on through the returned
        // Built.
        built.Blur.enabled = false;
        built.Driver = camGo.AddComponent<SampleDriver>();
        built.Driver.Camera = built.Camera;

        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>().intensity = 0.9f;

        var root = new GameObject("Road");
        for (int i = 0; i < RoadPieces; i++)
        {
            // Seven points make six segments of 2 units. The last point of a piece is the first of
            // the next (piece 0 ends at z = 12, where piece 1 starts), so the pieces leave no gap.
            var pts = new Vector3[7];
            for (int k = 0; k < pts.Length; k++) pts[k] = RoadPoint(i * PieceLength + k * PieceLength / (pts.Length - 1));
            var b = new MeshBuilder();
            float z0 = i * PieceLength, z1 = z0 + PieceLength;
            // The direction at each end is measured on the curve itself, across 0.02 units around
            // the seam. Two neighbours thus get the same direction at their shared point and their
            // edges line up; directions taken from each piece's own points would differ slightly
            // and open a crack in the bends.
            Vector3 startForward = RoadPoint(z0 + 0.01f) - RoadPoint(z0 - 0.01f), endForward = RoadPoint(z1 + 0.01f) - RoadPoint(z1 - 0.01f);
            b.AddRoad(pts, 8f, RoadColor, new Color(0.85f, 0.15f, 0.12f), startForward: startForward, endForward: endForward);
            // The stripe goes into the same builder as the road, so each piece remains one mesh.
            // With six segments it gets three dashes, starting at points 0, 2 and 4, and the gap
            // at the end keeps the rhythm into the next piece.
            SampleCentreStripe.Add(b, pts, 0.25f, new Color(0.95f, 0.95f, 0.9f), startForward, endForward);
            var piece = new GameObject("Piece" + i);
            piece.transform.SetParent(root.transform, false);
            var r = piece.AddComponent<MeshRenderer>();
            r.sharedMesh = b.ToMesh("RoadPiece" + i);
            built.Meshes.Add(r);
        }
        var ground = new GameObject("Ground");
        // Centred at half the road's length, z = 600, and slightly below y = 0 so the ground does
        // not coincide with the road's surface.
        ground.transform.position = new Vector3(0, -0.05f, RoadPieces * PieceLength * 0.5f);
        ground.transform.localScale = new Vector3(30f, 1f, RoadPieces * PieceLength / 10f + 20f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = "plane";
        gr.material = new Material(new Color(0.45f, 0.68f, 0.35f));
        built.Meshes.Add(gr);

        // The fixed seed gives the same props on every build, which keeps runs comparable. The
        // draws are taken in sequence, so adding, removing or reordering one shifts all props
        // after it.
        var rng = new System.Random(7);
        int props = MeshCount - RoadPieces - 1;
        var greens = new[] { new Color(0.2f, 0.55f, 0.25f), new Color(0.3f, 0.62f, 0.2f), new Color(0.15f, 0.45f, 0.3f) };
        for (int i = 0; i < props; i++)
        {
            float z = (float)rng.NextDouble() * RoadPieces * PieceLength;
            float side = rng.Next(2) == 0 ? -1 : 1;
            // Props stand 7 to 21 units from the centre line on either side, measured along X and
            // not across the road's direction.
            var at = RoadPoint(z) + new Vector3(side * (7f + (float)rng.NextDouble() * 14f), 0, 0);
            var go = new GameObject("Prop" + i);
            go.transform.SetParent(root.transform, false);
            var r = go.AddComponent<MeshRenderer>();
            // The index picks the shape, so the mix is fixed: 80 cones, 40 cylinders, 40 spheres
            // and 39 cubes. Each case lifts its mesh by its own height offset.
            switch (i % 5)
            {
                case 0:
                case 1:
                    r.mesh = "cone";
                    go.transform.position = at + new Vector3(0, 2.5f, 0);
                    go.transform.localScale = new Vector3(2.5f, 4f, 2.5f);
                    r.material = new Material(greens[i % 3]);
                    break;
                case 2:
                    r.mesh = "cylinder";
                    go.transform.position = at + new Vector3(0, 0.5f, 0);
                    go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                    r.material = new Material(new Color(0.45f, 0.3f, 0.18f));
                    break;
                case 3:
                    r.mesh = "sphere";
                    go.transform.position = at + new Vector3(0, 0.4f, 0);
                    go.transform.localScale = new Vector3(1.6f, 1.1f, 1.4f);
                    r.material = new Material(new Color(0.55f, 0.55f, 0.58f));
                    break;
                default:
                    r.mesh = "cube";
                    go.transform.position = at + new Vector3(0, 0.75f, 0);
                    // Cubes take one more random number than the other shapes; moving a prop to or
                    // from this case changes the placement of those that follow.
                    go.transform.rotation = MathUtil.Euler(0, (float)rng.NextDouble() * 90f, 0);
                    go.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
                    r.material = new Material(new Color(0.95f, 0.7f, 0.15f)) { emission = new Color(0.1f, 0.06f, 0f) };
                    break;
            }
            built.Meshes.Add(r);
        }

        for (int i = 0; i < EmitterCount; i++)
        {
            // Spreads the emitters evenly, 1160 / 50 = 23.2 units apart, from z = 20 to 1156.8.
            // Even ones stand at X - 5 in orange, odd ones at X + 5 in near white.
            float z = 20f + i * (RoadPieces * PieceLength - 40f) / EmitterCount;
            var go = new GameObject("Smoke" + i);
            go.transform.position = RoadPoint(z) + new Vector3((i & 1) == 0 ? -5f : 5f, 0.3f, 0);
            go.transform.rotation = MathUtil.Euler(-90, 0, 0); // forward turned up
            var ps = go.AddComponent<ParticleSystem>();
            ps.emissionRate = 20f;
            ps.startLifetime = 1.2f;
            ps.startSpeed = 2.5f;
            ps.startSize = 0.5f;
            ps.endSizeMultiplier = 2.5f;
            ps.coneAngle = 20f;
            ps.gravity = -0.5f;
            ps.startColor = (i & 1) == 0 ? new Color(1f, 0.55f, 0.1f, 0.9f) : new Color(0.9f, 0.9f, 0.95f, 0.8f);
            ps.endColor = new Color(0.5f, 0.5f, 0.55f, 0f);
            built.Emitters.Add(ps);
        }

        var line = new GameObject("Curve").AddComponent<LineRenderer>();
        var lp = new Vector3[24];
        // Follows the road from z = 30 to 122 in steps of 4, shifted off the centre stripe and
        // raised above the surface.
        for (int i = 0; i < lp.Length; i++) lp[i] = RoadPoint(30 + i * 4f) + new Vector3(2.2f, 0.3f, 0);
        line.positions = lp;
        line.widthMultiplier = 0.25f;
        line.startColor = new Color(0.2f, 0.9f, 1f);
        line.endColor = new Color(0.9f, 0.2f, 1f);

        if (withUi) built.Canvas = SampleUi.Build();
        return built;
    }
}

/// <summary>Drives the sample camera along the road, looping.</summary>
public sealed class SampleDriver : ScriptComponent
{
    public Camera Camera;
    public float speed = 30f;
    float m_Z;

    /// <summary>How far along the road the camera is.</summary>
    public float Distance => m_Z;

    protected override void Update()
    {
        // The step scales with frame time: at speed 30 and 60 frames a second it is 0.5 units. The
        // distance moves before the pose is taken, so the first such frame shows 0.5, not 0.
        m_Z = Advance(m_Z, speed * Time.deltaTime);
        Pose(m_Z, out var p, out var r);
        transform.position = p;
        transform.rotation = r;
    }

    /// <summary>Distance along the road after a step, looping before the road's end.</summary>
    public static float Advance(float z, float step)
    {
        z += step;
        // The limit is 1200 - 120 = 1080. Passing it restarts at exactly 0 and drops the
        // overshoot, so 1080 is still kept while 1080.5 becomes 0. The margin leaves road in view
        // ahead of the camera at the end of the loop.
        return z > SampleScene.RoadPieces * SampleScene.PieceLength - 120f ? 0 : z;
    }

    /// <summary>Camera placement at a distance along the road: behind, above, looking ahead.</summary>
    public static void Pose(float z, out Vector3 position, out Quaternion rotation)
    {
        var ahead = SampleScene.RoadPoint(z + 25f);
        // The offset is along the world's axes, not the road's direction. At z = 0 the camera sits
        // at (0, 5, -9) and looks at about (4.8, 1, 25). The target is 34 units ahead in Z at any
        // distance, so the look direction cannot become zero.
        position = SampleScene.RoadPoint(z) + new Vector3(0, 5f, -9f);
        rotation = MathUtil.LookRotation(ahead + new Vector3(0, 1f, 0) - position);
    }
}

using System.Numerics;

namespace NitroLane.Tools.ContentGen;

/// <summary>
/// One road piece: its length, width and the x offsets of its control points (evenly spaced along z).
/// The first two and the last two control points lie on the centre line, so every piece starts and ends
/// straight ahead on it and pieces join without a kink.
/// </summary>
sealed record RoadLook(string Name, float Length, float Width, float[] MidOffsets, string Theme = "");

static class Roads
{
    public const float SurfaceY = -2f;
    public const float FixZ = 44f;
    // Trigger positions along a piece: first the piece behind is retired, then the next is placed.
    public const float DespawnZ = 40f;
    public const float SpawnZ = 60f;
    public const float LaneOffset = 2.5f;

    public static readonly RoadLook[] All =
    {
        new("RoadCurveLeft01", 300, 9, new[] { -5f, -9f, -5f }),
        new("RoadCurveRight01", 300, 9, new[] { 5f, 9f, 5f }),
        new("RoadSCurve01", 320, 9, new[] { -7f, -7f, 0f, 7f, 7f }),
        new("RoadHill01", 240, 9, new[] { 3f, 0f, -3f }, "hills"),
        new("RoadWide01", 260, 12, new[] { 4f, 6f, 4f }, "wide"),
        new("RoadNarrow01", 220, 7.5f, new[] { -3f, -3f }, "posts"),
        new("RoadZigzag01", 320, 9, new[] { -6f, 6f, -6f, 6f }),
        new("RoadStraight01", 200, 9, new[] { 0f, 0f, 0f }),
        new("RoadLongCurve01", 400, 9, new[] { 8f, 13f, 13f, 8f }),
        new("RoadTunnel01", 240, 9, new[] { 2f, -2f, 0f }, "tunnel"),
    };

    public static List<Vector3> Controls(RoadLook r)
    {
        var x = new List<float> { 0, 0 };
        x.AddRange(r.MidOffsets);
        x.Add(0);
        x.Add(0);
        var pts = new List<Vector3>();
        for (int i = 0; i < x.Count; i++) pts.Add(new Vector3(x[i], 0, r.Length * i / (x.Count - 1)));
        return pts;
    }

    // The game's own curve, so the piece's slots and scenery sit where the game puts its road.
    static Vector3 Bezier(IReadOnlyList<Vector3> p, float t) => RoadCurve.UnlimitBezierCurve(p, t);

    /// <summary>The curve's x at a z of the piece (found on a fine sampling).</summary>
    public static float CurveX(IReadOnlyList<Vector3> p, float z)
    {
        Vector3 prev = Bezier(p, 0);
        for (int i = 1; i <= 400; i++)
        {
            var cur = Bezier(p, i / 400f);
            if (cur.Z >= z)
            {
                float f = cur.Z - prev.Z < 1e-5f ? 0 : (z - prev.Z) / (cur.Z - prev.Z);
                return prev.X + (cur.X - prev.X) * f;
            }
            prev = cur;
        }
        return prev.X;
    }

    public static (float min, float max) CurveExtent(IReadOnlyList<Vector3> p)
    {
        float min = 0, max = 0;
        for (int i = 0; i <= 200; i++)
        {
            float x = Bezier(p, i / 200f).X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        return (min, max);
    }

    public static Tpl Build(RoadLook r)
    {
        var t = new Tpl(GameTags.RoadModelPath + r.Name);
        var ctrl = Controls(r);
        var (minX, maxX) = CurveExtent(ctrl);
        var root = t.Root(r.Name)
            .Comp(typeof(RoadBehaviour), ("FixZ", V.F(FixZ)))
            .Comp(typeof(RoadWayPointsAction))
            .Comp(typeof(RoadItemZonesAction))
            .Comp(typeof(RoadSpawnAction), ("EnableSpawn", V.B(true)), ("EnableDespawn", V.B(true)));
        // The surface the car drives on: one flat box under the whole piece, wide enough for its bends.
        // Generous: at top speed the car lags behind the bends and must still stand on the piece and cross its triggers.
        float half = r.Width * 0.5f + 14f;
        float cx = (minX + maxX) * 0.5f, sx = maxX - minX + 2 * half;
        root.Comp(typeof(BoxCollider), ("center", V.Vec(cx, SurfaceY - 0.5f, r.Length * 0.5f)), ("size", V.Vec(sx, 1f, r.Length + 1f)));

        t.Add(root, "NextRoadPos").Pos(0, 0, r.Length - FixZ);
        var points = t.Add(root, "Points");
        for (int i = 0; i < ctrl.Count; i++) t.Add(points, "Point" + (i + 1)).Pos(ctrl[i]);

        // Four zones along the piece after its triggers, three lanes by two rows of slots each.
        var zones = t.Add(root, "ItemZones");
        float zStart = SpawnZ + 15f, zEnd = r.Length - 15f;
        float zoneLen = (zEnd - zStart) / 4f;
        for (int z = 0; z < 4; z++)
        {
            float zc = zStart + zoneLen * (z + 0.5f);
            var zone = t.Add(zones, "Zone" + (z + 1)).Pos(0, SurfaceY, zc).Comp(typeof(ItemZoneBehaviour));
            int n = 0;
            foreach (float row in new[] { -0.25f, 0.25f })
                foreach (float lane in new[] { -LaneOffset, 0f, LaneOffset })
                {
                    float sz = zc + row * zoneLen;
                    float slotX = CurveX(ctrl, sz) + lane;
                    t.Add(zone, "Slot" + (++n)).Pos(slotX, 0, sz - zc).Comp(typeof(RoadSpawnSlot));
                }
        }

        Trigger(t, root, "DespawnTrigger", typeof(RoadDespawnSensor), cx, sx, DespawnZ);
        Trigger(t, root, "SpawnTrigger", typeof(RoadSpawnSensro), cx, sx, SpawnZ);

        var surface = t.Add(root, "Surface");
        surface.Comp(typeof(MeshRenderer), ("material", V.Material(new Rgb(1, 1, 1))))
            .Comp(typeof(RoadSurfaceMesh), ("Width", V.F(r.Width)), ("SurfaceY", V.F(SurfaceY)),
                ("StripeOffsets", r.Width >= 11 ? V.Floats(-4f, 0f, 4f) : r.Width < 8 ? V.Floats(0f) : V.Floats(-1.25f, 1.25f)));
        // A sandy shoulder beside the kerbs.
        t.Add(root, "Shoulder").Comp(typeof(MeshRenderer), ("material", V.Material(new Rgb(1, 1, 1))))
            .Comp(typeof(RoadSurfaceMesh), ("Width", V.F(r.Width + 4f)), ("SurfaceY", V.F(SurfaceY - 0.02f)), ("KerbWidth", V.F(0.01f)),
                ("StripeOffsets", V.Floats()), ("SurfaceColor", V.S("#B59A6A")), ("KerbColor", V.S("#8E7B55")));
        Decor(t, root, r, ctrl);
        return t;
    }

    static void Trigger(Tpl t, Obj root, string name, Type sensor, float cx, float sx, float z)
    {
        t.Add(root, name).Pos(cx, SurfaceY + 3f, z)
            .Comp(typeof(BoxCollider), ("isTrigger", V.B(true)), ("size", V.Vec(sx, 8f, 4f)))
            .Comp(sensor);
    }

    static void Decor(Tpl t, Obj root, RoadLook r, List<Vector3> ctrl)
    {
        var m = new Model();
        float edge = r.Width * 0.5f + 2.6f;
        var post = Rgb.Hex6("ECEFF1");
        var reflector = Rgb.Hex6("FF7043");
        // Marker posts on both sides every 20 units.
        for (float z = 10; z < r.Length; z += 20)
        {
            float x = CurveX(ctrl, z);
            foreach (float s in new[] { -1f, 1f })
            {
                m.Box(x + s * edge, SurfaceY + 0.5f, z, 0.18f, 1.0f, 0.18f, post);
                m.Box(x + s * edge, SurfaceY + 0.85f, z, 0.2f, 0.16f, 0.2f, reflector);
            }
        }
        if (r.Theme == "tunnel")
        {
            var stone = Rgb.Hex6("8D8A84");
            var dark = Rgb.Hex6("5E5B57");
            for (float z = 80; z <= 170; z += 6)
            {
                float x = CurveX(ctrl, z);
                float w = r.Width * 0.5f + 3.5f;
                m.Box(x - w, SurfaceY + 3f, z, 1.2f, 6f, 3f, z % 12 < 6 ? stone : dark);
                m.Box(x + w, SurfaceY + 3f, z, 1.2f, 6f, 3f, z % 12 < 6 ? stone : dark);
                m.Box(x, SurfaceY + 6.6f, z, 2 * w + 1.2f, 1.2f, 3f, stone);
            }
            m.Box(CurveX(ctrl, 78), SurfaceY + 4.5f, 78, r.Width + 9f, 9f, 1.0f, dark.Scale(0.8f));
        }
        if (r.Theme == "hills")
        {
            var g1 = Rgb.Hex6("6FAF4A");
            var g2 = Rgb.Hex6("5C9A3C");
            for (int i = 0; i < 6; i++)
            {
                float z = 30 + i * 30;
                float x = CurveX(ctrl, z);
                float side = i % 2 == 0 ? -1 : 1;
                m.Sphere(x + side * (r.Width * 0.5f + 16 + i % 3 * 4), SurfaceY - 1f, z, 18 + i % 3 * 6, 7 + i % 2 * 3, 22, i % 2 == 0 ? g1 : g2);
            }
        }
        if (r.Theme == "wide")
        {
            var sign = Rgb.Hex6("2E7D32");
            float z = 120, x = CurveX(ctrl, z);
            m.Box(x - r.Width * 0.5f - 2.2f, SurfaceY + 2f, z, 0.25f, 4f, 0.25f, post);
            m.Box(x + r.Width * 0.5f + 2.2f, SurfaceY + 2f, z, 0.25f, 4f, 0.25f, post);
            m.Box(x, SurfaceY + 4.4f, z, r.Width + 4.6f, 1.2f, 0.2f, sign);
        }
        if (r.Theme == "posts")
        {
            var barrier = Rgb.Hex6("FFC107");
            for (float z = 5; z < r.Length; z += 10)
            {
                float x = CurveX(ctrl, z);
                m.Box(x - r.Width * 0.5f - 1.3f, SurfaceY + 0.35f, z, 0.3f, 0.5f, 8f, z % 20 < 10 ? barrier : post);
                m.Box(x + r.Width * 0.5f + 1.3f, SurfaceY + 0.35f, z, 0.3f, 0.5f, 8f, z % 20 < 10 ? post : barrier);
            }
        }
        m.On(t.Add(root, "Decor"));
    }
}

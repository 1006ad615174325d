/*
 * Builds the templates for the roadside: small plants and rocks made of coloured primitives, and
 * the ground plane with its zones and triggers. EnvItems describes each item as a Model, and Env
 * puts it on the root of a new Tpl. Plane works in offsets along the world's axes from a root that
 * lies turned, so positions directly under the root go through Local, and the children there are
 * turned back by 90°. The result depends on no random value, so each run gives the same templates.
 */
using System.Numerics;

namespace NitroLane.Tools.ContentGen;

/// <summary>Roadside scenery and the ground plane that carries it.</summary>
static class Scenery
{
    static readonly Rgb Trunk = Rgb.Hex6("6D4C41");

    public static IEnumerable<Tpl> EnvItems()
    {
        // Cylinder and Cone take y as their base, so the trunk covers 0 to 1.6 and the cones 1.2
        // to 3.8, 2.6 to 4.8 and 3.8 to 5.7. Each part starts below the top of the one before,
        // which leaves no gap in the tree.
        yield return Env("EnvTree1", new Model()
            .Cylinder(0, 0, 0, 0.5f, 1.6f, Trunk)
            .Cone(0, 1.2f, 0, 3.2f, 2.6f, Rgb.Hex6("2E7D32"))
            .Cone(0, 2.6f, 0, 2.5f, 2.2f, Rgb.Hex6("388E3C"))
            .Cone(0, 3.8f, 0, 1.7f, 1.9f, Rgb.Hex6("43A047")));
        yield return Env("EnvTree2", new Model()
            .Cylinder(0, 0, 0, 0.55f, 2.2f, Trunk)
            .Sphere(0, 3.2f, 0, 3.4f, 3.0f, 3.4f, Rgb.Hex6("7CB342"))
            .Sphere(0.9f, 2.6f, 0.4f, 2.0f, 1.8f, 2.0f, Rgb.Hex6("8BC34A"))
            .Sphere(-0.8f, 2.8f, -0.5f, 2.2f, 1.9f, 2.2f, Rgb.Hex6("689F38")));
        yield return Env("EnvTree3", new Model()
            .Cylinder(0, 0, 0, 0.4f, 1.2f, Trunk)
            .Cone(0, 0.8f, 0, 2.2f, 5.5f, Rgb.Hex6("1B5E20"))
            .Cone(0, 3.0f, 0, 1.6f, 3.6f, Rgb.Hex6("2E7D32")));
        // The dark marks sit at z ±0.18 and are 0.02 deep, while the trunk's radius is 0.175, so
        // they stand out of the bark by about 0.015.
        yield return Env("EnvTree4", new Model()
            .Cylinder(0, 0, 0, 0.35f, 3.4f, Rgb.Hex6("ECEFF1"))
            .Box(0, 1.2f, 0.18f, 0.2f, 0.08f, 0.02f, Rgb.Hex6("37474F"))
            .Box(0, 2.3f, -0.18f, 0.2f, 0.08f, 0.02f, Rgb.Hex6("37474F"))
            .Sphere(0, 3.9f, 0, 2.4f, 2.8f, 2.4f, Rgb.Hex6("C0CA33"))
            .Sphere(0.5f, 3.3f, 0.3f, 1.4f, 1.4f, 1.4f, Rgb.Hex6("D4E157")));
        yield return Env("EnvRock1", new Model()
            .Sphere(0, 0.5f, 0, 2.4f, 1.4f, 2.0f, Rgb.Hex6("9E9E9E"))
            .Sphere(1.1f, 0.3f, 0.6f, 1.2f, 0.8f, 1.1f, Rgb.Hex6("8D8D8D"))
            .Sphere(-0.9f, 0.25f, -0.5f, 1.0f, 0.6f, 0.9f, Rgb.Hex6("BDBDBD")));
        var flowers = new Model();
        var petals = new[] { Rgb.Hex6("E91E63"), Rgb.Hex6("FFEB3B"), Rgb.Hex6("FFFFFF"), Rgb.Hex6("AB47BC"), Rgb.Hex6("FF7043") };
        for (int i = 0; i < 9; i++)
        {
            // A turn of 2.4 radians, about 137.5°, keeps the stems from lining up, while radius,
            // height and colour repeat every 3, 4 and 5 flowers. For i = 5 the radius is 0.3 + 2 ×
            // 0.35 = 1.0, the height 0.45 + 0.12 = 0.57 and the petal colour the first.
            float a = i * 2.4f, r = 0.3f + (i % 3) * 0.35f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r, h = 0.45f + (i % 4) * 0.12f;
            flowers.Cylinder(x, 0, z, 0.05f, h, Rgb.Hex6("558B2F"))
                .Sphere(x, h + 0.06f, z, 0.26f, 0.16f, 0.26f, petals[i % petals.Length])
                .Sphere(x, h + 0.12f, z, 0.09f, 0.08f, 0.09f, Rgb.Hex6("FFC107"));
        }
        // The green patch must be added before Env runs, because On copies the parts as they are
        // at that moment.
        flowers.Sphere(0, 0.05f, 0, 1.9f, 0.2f, 1.9f, Rgb.Hex6("689F38"));
        yield return Env("EnvFlower1", flowers);
        yield return Env("EnvBush1", new Model()
            .Sphere(0, 0.55f, 0, 1.6f, 1.2f, 1.6f, Rgb.Hex6("558B2F"))
            .Sphere(0.8f, 0.4f, 0.3f, 1.1f, 0.9f, 1.1f, Rgb.Hex6("689F38"))
            .Sphere(-0.7f, 0.45f, -0.2f, 1.2f, 0.95f, 1.2f, Rgb.Hex6("33691E"))
            .Sphere(0.2f, 0.9f, -0.1f, 0.9f, 0.7f, 0.9f, Rgb.Hex6("7CB342")));
    }

    static Tpl Env(string name, Model model)
    {
        var t = new Tpl("GameRun/Model/EnvItem/" + name);
        model.On(t.Root(name));
        return t;
    }

    public const float PlaneLength = 200f;
    public const float PlaneWidth = 180f;

    // The plane lies turned by −90° about x: a world offset (x, y, z) from its root is the local point (x, −z, y).
    static Vector3 Local(float x, float y, float z) => new(x, -z, y);

    /// <summary>The ground plane: a box collider and the grass under the road, scenery zones on both sides, two triggers.</summary>
    public static Tpl Plane()
    {
        // No position is written on the root; whoever places the plane supplies it. The collider
        // sits on the turned root, so its size is in local axes: length is the second number and
        // thickness the third. Its centre is at world y −1.9 − 0.26 = −2.16, which puts its top at
        // −2.06. The root's own renderer is off, and the grass is drawn by the Ground child.
        var t = new Tpl(GameTags.PlaneModelPath);
        // Root at world x −90 and y −1.9: the grass spans x −90..90 around the road and has its top at y −2.06.
        var root = t.Root("PlaneCom1").Rot(-90, 0, 0)
            .Comp(typeof(PlaneBehaviour))
            .Comp(typeof(PlaneEnvZoneAction))
            .Comp(typeof(PlaneSpawnAction), ("EnableSpawn", V.B(true)), ("EnableDespawn", V.B(true)))
            .Comp(typeof(BoxCollider), ("center", V.Vec(Local(90, -0.26f, 0))), ("size", V.Vec(PlaneWidth, PlaneLength, 0.2f)))
            .Comp(typeof(MeshRenderer), ("mesh", V.S("plane")), ("enabled", V.B(false)));

        var grass = new Model();
        var g0 = Rgb.Hex6("7CB342");
        grass.Box(0, -0.28f, 0, PlaneWidth, 0.2f, PlaneLength + 0.5f, g0);
        // Fields in a few greens and a wheat yellow on both sides, away from the road.
        var fields = new[] { Rgb.Hex6("8BC34A"), Rgb.Hex6("689F38"), Rgb.Hex6("9CCC65"), Rgb.Hex6("D4C26A"), Rgb.Hex6("AED581") };
        // Counts on across both sides, so the second side starts at 4 and does not mirror the
        // first. Each side gets fields at z −80, −35, 10 and 55. For k = 5 the centre is 58 out
        // and the width 30 + 2 × 8 = 46, so it covers 35 to 81, inside the plane's half width of
        // 90.
        int k = 0;
        foreach (float side in new[] { -1f, 1f })
            for (float z = -80; z < 100; z += 45, k++)
                grass.Box(side * (48 + (k % 2) * 10), -0.175f, z, 30 + (k % 3) * 8, 0.02f, 38, fields[k % fields.Length]);
        // The shift by 90 and the turn by 90° cancel the root's own, so the model above can use
        // upright coordinates with x 0 in the middle of the road.
        grass.On(t.Add(root, "Ground").Pos(Local(90, 0, 0)).Rot(90, 0, 0));

        var zones = t.Add(root, "EnvZones").Pos(Local(90, 0, 0)).Rot(90, 0, 0);
        // Runs on over both sides, giving Zone1 to Zone10. The names must differ because the
        // points name their zone by path.
        int n = 0;
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 5; i++)
            {
                float zc = -80 + i * 40;
                // Near the road, so it does not look bare, yet clear of the widest bend's shoulder.
                var zone = t.Add(zones, "Zone" + (++n)).Pos(side * 27, 6, zc).Comp(typeof(PlaneZoneBehaviour));
                for (int p = 0; p < 4; p++)
                {
                    // Multiplying by side makes the points spread away from the road on either
                    // side. For i = 1 and p = 3 the offset is 9 + 4 = 13, which is 27 + 13 = 40
                    // from the middle, and pz is −15 + 30 + 3 = 18.
                    float px = side * ((p % 2) * 9 + (i % 2) * 4);
                    float pz = -15 + p * 10 + (p % 2) * 3;
                    t.Add(zone, "Point" + (p + 1)).Pos(px, 0, pz);
                }
            }

        Trigger(t, root, "SpawnTrigger", typeof(PlaneSpawnSensor), 10f);
        Trigger(t, root, "DespawnTrigger", typeof(PlaneDespawnSensor), 50f);
        return t;
    }

    /// <summary>
    /// Adds a trigger box across the road at distance z from the root. For z = 10, Local gives (90,
    /// −10, 1.9), which is world (0, 0, 10) once the root stands at (−90, −1.9, 0). The turn back
    /// by 90° lets the size read as 80 wide, 12 high and 4 deep.
    /// </summary>
    static void Trigger(Tpl t, Obj root, string name, Type sensor, float z)
    {
        t.Add(root, name).Pos(Local(90, 1.9f, z)).Rot(90, 0, 0)
            .Comp(typeof(BoxCollider), ("isTrigger", V.B(true)), ("size", V.Vec(80f, 12f, 4f)))
            .Comp(sensor);
    }
}

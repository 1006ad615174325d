/*
 * Builds the templates for what the player can collect or hit, each from a controller, a tagged
 * trigger and a Model made of primitives. All lists them, passing pickups through Pickup and
 * traffic through TrafficCar, while RoadBlock and Bomb assemble themselves. The object that
 * carries the tag and trigger differs by kind: a child for pickups and traffic, the root for the
 * block and the bomb. Models are plain geometry, and their positions must agree with the trigger
 * sizes, which are given by hand.
 */
using System.Numerics;

namespace NitroLane.Tools.ContentGen;

/// <summary>Pickups (coins, clocks, nitrogen bottles) and obstacles (traffic, road blocks, bombs) of the item table.</summary>
static class Items
{
    static readonly Rgb Dark = Rgb.Hex6("212121");

    public static IEnumerable<Tpl> All()
    {
        // The fields go to the controller under the names given as text, and their kind matters:
        // BounceTimer is written as an integer for the timer but as a float for the nitrogen.
        yield return Pickup("Coin", typeof(CoinBounceCtrl), GameTags.BounceCoinTag, CoinModel(), ("BounceCoinCount", V.I(1)));
        yield return Pickup("Timer", typeof(TimerBounceCtrl), GameTags.BounceTimerTag, ClockModel(), ("BounceTimer", V.I(3)));
        yield return Pickup("Nitrogen", typeof(NitrogenBounceCtrl), GameTags.BounceNitrogenTag, BottleModel(),
            ("BounceTimer", V.F(10)), ("MaxSpeedMultipy", V.F(1.5f)));
        // The size is the trigger's, and it is not measured from the model. The sedan reaches 1.93
        // to front and rear with its lamps, or 3.86 in all, which just fits 3.9; a longer model
        // needs a new size here.
        yield return TrafficCar("ObstacleCar01", SedanModel(Rgb.Hex6("7E57C2")), new Vector3(1.8f, 1.4f, 3.9f));
        yield return TrafficCar("ObstacleCar02", VanModel(Rgb.Hex6("26A69A")), new Vector3(1.9f, 2.0f, 4.4f));
        yield return TrafficCar("ObstacleTruck01", TruckModel(), new Vector3(2.3f, 2.8f, 6.4f));
        yield return RoadBlock();
        yield return Bomb();
    }

    /// <summary>
    /// A pickup: the controller on the root, and its one child "MeshObj" carrying the tagged trigger with the
    /// spinning visual under it, so hiding it on collection hides both and placing it again shows both. The
    /// trigger itself stands still: a spinning collider would be a moving body in every physics step.
    /// </summary>
    static Tpl Pickup(string name, Type ctrl, string tag, Model model, params (string, System.Text.Json.Nodes.JsonNode)[] fields)
    {
        var t = new Tpl(GameTags.BounceItemModelPath + name);
        var root = t.Root(name).Comp(ctrl, fields);
        // The trigger's centre is 0.8 above the ground, so its 1.4 cube spans heights 0.1 to 1.5.
        // The pickup models are therefore built around zero, not up from the ground, which also
        // lets them spin about their own middle.
        var trigger = t.Add(root, "MeshObj").Tag(tag).Pos(0, 0.8f, 0)
            .Comp(typeof(BoxCollider), ("isTrigger", V.B(true)), ("size", V.Vec(1.4f, 1.4f, 1.4f)));
        var spin = t.Add(trigger, "Spin").Comp(typeof(ItemSpin));
        model.On(spin);
        return t;
    }

    /// <summary>
    /// The turn of 90 degrees about x stands the discs on edge. The gold disc is narrower than the
    /// rim but thicker, 0.075 against 0.06, so it shows on both faces with the rim around it.
    /// </summary>
    static Model CoinModel()
    {
        var gold = Rgb.Hex6("FFC107");
        var rim = Rgb.Hex6("FFA000");
        return new Model()
            .Part("cylinder", Vector3.Zero, new(0.9f, 0.06f, 0.9f), rim, new(90, 0, 0))
            .Part("cylinder", Vector3.Zero, new(0.7f, 0.075f, 0.7f), gold, new(90, 0, 0))
            .Box(0, 0, 0, 0.14f, 0.42f, 0.17f, rim);
    }

    /// <summary>
    /// The face is as thick as the body but moved 0.02 along z, so it stands out on the +z side
    /// only, where the hands are. Both hands start at about -0.01 and run outwards, one 0.26 long
    /// and the other 0.2, so they meet at the centre.
    /// </summary>
    static Model ClockModel()
    {
        var body = Rgb.Hex6("29B6F6");
        var face = Rgb.Hex6("FAFAFA");
        return new Model()
            .Part("cylinder", Vector3.Zero, new(0.95f, 0.1f, 0.95f), body, new(90, 0, 0))
            .Part("cylinder", new(0, 0, 0.02f), new(0.75f, 0.1f, 0.75f), face, new(90, 0, 0))
            .Box(0, 0.12f, 0.13f, 0.06f, 0.26f, 0.03f, Dark)
            .Box(0.09f, 0, 0.13f, 0.2f, 0.05f, 0.03f, Dark)
            .Box(0, 0.56f, 0, 0.2f, 0.14f, 0.2f, body)
            .Sphere(-0.38f, 0.42f, 0, 0.26f, 0.26f, 0.2f, Rgb.Hex6("FF7043"))
            .Sphere(0.38f, 0.42f, 0, 0.26f, 0.26f, 0.2f, Rgb.Hex6("FF7043"));
    }

    /// <summary>
    /// The tank's -0.55 plus its 0.95 gives 0.4, the height of the dome's centre, so changing one
    /// means changing the other. The bands are 0.52 wide against the tank's 0.5 and stand out of
    /// it.
    /// </summary>
    static Model BottleModel()
    {
        var tank = Rgb.Hex6("1E88E5");
        var band = Rgb.Hex6("E3F2FD");
        return new Model()
            .Cylinder(0, -0.55f, 0, 0.5f, 0.95f, tank)
            .Sphere(0, 0.4f, 0, 0.5f, 0.35f, 0.5f, tank)
            .Cylinder(0, 0.5f, 0, 0.16f, 0.22f, Rgb.Hex6("B0BEC5"))
            .Box(0, 0.78f, 0, 0.34f, 0.08f, 0.08f, Rgb.Hex6("F44336"))
            .Cylinder(0, -0.2f, 0, 0.52f, 0.12f, band)
            .Cylinder(0, 0.05f, 0, 0.52f, 0.05f, band);
    }

    /// <summary>A traffic car: ObstacleCtrl on the root, the spinning "Mesh" under it, and the tagged trigger under that.</summary>
    static Tpl TrafficCar(string name, Model model, Vector3 size)
    {
        var t = new Tpl(GameTags.ObstacleModelPath + name);
        var root = t.Root(name).Comp(typeof(ObstacleCtrl));
        var mesh = t.Add(root, "Mesh");
        model.On(mesh);
        // The box is centred at half its height so that it rises from the ground: a height of 1.4
        // gives a centre of 0.7. As a child of "Mesh", the trigger follows whatever moves the
        // visual.
        t.Add(mesh, "Collider").Tag(GameTags.ObstacleCarTag)
            .Comp(typeof(BoxCollider), ("isTrigger", V.B(true)), ("center", V.Vec(0, size.Y * 0.5f, 0)), ("size", V.Vec(size)));
        return t;
    }

    /// <summary>
    /// Adds four wheels to the given model and returns that same model. Half the diameter as height
    /// rests them on the ground, and 0.1 less than half the width tucks them in. For the sedan they
    /// lie at x ±0.775, y 0.33 and z ±1.216.
    /// </summary>
    static Model Wheels(Model m, float w, float l, float d)
    {
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                m.Wheel(sx * (w * 0.5f - 0.1f), d * 0.5f, sz * l * 0.32f, d, 0.28f);
        return m;
    }

    /// <summary>
    /// The front faces +z: the pale lamps are there and the red ones at -z. Lamps are centred at
    /// 1.91, just beyond the body's half length of 1.9, so they show on its surface.
    /// </summary>
    static Model SedanModel(Rgb c)
    {
        var m = new Model()
            .Box(0, 0.6f, 0, 1.75f, 0.55f, 3.8f, c)
            .Box(0, 1.1f, -0.2f, 1.5f, 0.5f, 1.9f, Rgb.Hex6("263238"))
            .Box(0, 1.37f, -0.2f, 1.46f, 0.06f, 1.8f, c)
            .Box(-0.55f, 0.65f, 1.91f, 0.3f, 0.12f, 0.04f, Rgb.Hex6("FFF9C4"))
            .Box(0.55f, 0.65f, 1.91f, 0.3f, 0.12f, 0.04f, Rgb.Hex6("FFF9C4"))
            .Box(-0.6f, 0.65f, -1.91f, 0.3f, 0.12f, 0.04f, Rgb.Hex6("E53935"))
            .Box(0.6f, 0.65f, -1.91f, 0.3f, 0.12f, 0.04f, Rgb.Hex6("E53935"));
        return Wheels(m, 1.75f, 3.8f, 0.66f);
    }

    /// <summary>
    /// The cargo body and the lower nose overlap between z 1.3 and 1.6, leaving no gap. The white
    /// stripe is 0.02 wider than the body so that it shows on both sides.
    /// </summary>
    static Model VanModel(Rgb c)
    {
        var m = new Model()
            .Box(0, 1.05f, -0.2f, 1.9f, 1.6f, 3.6f, c)
            .Box(0, 0.7f, 1.75f, 1.85f, 0.8f, 0.9f, c)
            .Box(0, 1.25f, 1.45f, 1.8f, 0.5f, 0.3f, Rgb.Hex6("263238"))
            .Box(0, 1.1f, -0.2f, 1.92f, 0.25f, 3.4f, Rgb.Hex6("FFFFFF"))
            .Box(-0.6f, 0.6f, 2.21f, 0.3f, 0.14f, 0.04f, Rgb.Hex6("FFF9C4"))
            .Box(0.6f, 0.6f, 2.21f, 0.3f, 0.14f, 0.04f, Rgb.Hex6("FFF9C4"));
        return Wheels(m, 1.9f, 4.4f, 0.72f);
    }

    static Model TruckModel()
    {
        var cab = Rgb.Hex6("D84315");
        var box = Rgb.Hex6("ECEFF1");
        var m = new Model()
            .Box(0, 1.25f, 2.3f, 2.2f, 1.9f, 1.6f, cab)
            .Box(0, 1.6f, 3.11f, 2.0f, 0.7f, 0.04f, Rgb.Hex6("263238"))
            .Box(0, 0.5f, 0, 2.0f, 0.3f, 6.2f, Dark)
            .Box(0, 1.7f, -0.8f, 2.3f, 2.4f, 4.4f, box)
            .Box(0, 1.7f, -0.8f, 2.32f, 0.3f, 4.2f, Rgb.Hex6("1976D2"))
            .Box(-0.7f, 0.7f, 3.11f, 0.3f, 0.16f, 0.04f, Rgb.Hex6("FFF9C4"))
            .Box(0.7f, 0.7f, 3.11f, 0.3f, 0.16f, 0.04f, Rgb.Hex6("FFF9C4"));
        // The axles are not symmetric, one under the cab and two under the box, so Wheels does not
        // fit. The height 0.45 is half the 0.9 diameter.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float z in new[] { 2.3f, -1.2f, -2.3f })
                m.Wheel(sx * 1.0f, 0.45f, z, 0.9f, 0.34f);
        return m;
    }

    /// <summary>A road block: ObstacleCtrl and the tagged trigger on the root, the striped barrier as "Mesh".</summary>
    static Tpl RoadBlock()
    {
        var t = new Tpl(GameTags.ObstacleModelPath + "RoadBlock");
        var root = t.Root("RoadBlock").Tag(GameTags.ObstacleRoadBlockTag).Comp(typeof(ObstacleCtrl))
            .Comp(typeof(BoxCollider), ("isTrigger", V.B(true)), ("center", V.Vec(0, 0.6f, 0)), ("size", V.Vec(2.6f, 1.2f, 0.8f)));
        var red = Rgb.Hex6("E53935");
        var white = Rgb.Hex6("FAFAFA");
        var m = new Model()
            .Box(-1.1f, 0.45f, 0, 0.14f, 0.9f, 0.14f, Rgb.Hex6("9E9E9E"))
            .Box(1.1f, 0.45f, 0, 0.14f, 0.9f, 0.14f, Rgb.Hex6("9E9E9E"))
            .Box(-1.1f, 0.04f, 0, 0.5f, 0.08f, 0.6f, Dark)
            .Box(1.1f, 0.04f, 0, 0.5f, 0.08f, 0.6f, Dark);
        // Five boards of 0.48 centred from -0.96 to 0.96 fill the span from -1.2 to 1.2 without
        // gaps. The lower row swaps the colours, so red always lies above or below white.
        for (int i = 0; i < 5; i++)
        {
            m.Box(-0.96f + i * 0.48f, 0.8f, 0, 0.48f, 0.26f, 0.1f, i % 2 == 0 ? red : white);
            m.Box(-0.96f + i * 0.48f, 0.45f, 0, 0.48f, 0.2f, 0.1f, i % 2 == 0 ? white : red);
        }
        // The cones stand at 0.9, the top of the posts.
        m.Cone(-1.1f, 0.9f, 0, 0.2f, 0.2f, Rgb.Hex6("FFB300"));
        m.Cone(1.1f, 0.9f, 0, 0.2f, 0.2f, Rgb.Hex6("FFB300"));
        m.On(t.Add(root, "Mesh"));
        return t;
    }

    /// <summary>
    /// A bomb: the tagged trigger is on the root, so the hit that hides the collider's object hides the whole
    /// bomb, and placing it again (which activates the root) shows it again.
    /// </summary>
    static Tpl Bomb()
    {
        var t = new Tpl(GameTags.ObstacleModelPath + "Bomb");
        // The trigger shares the ball's centre but is larger, with radius 0.75 against 0.6, so a
        // hit counts slightly before the ball is touched.
        var root = t.Root("Bomb").Tag(GameTags.BombTag).Comp(typeof(ObstacleCtrl))
            .Comp(typeof(SphereCollider), ("isTrigger", V.B(true)), ("center", V.Vec(0, 0.7f, 0)), ("radius", V.F(0.75f)));
        var m = new Model()
            .Sphere(0, 0.7f, 0, 1.2f, 1.2f, 1.2f, Rgb.Hex6("263238"))
            .Cylinder(0, 1.2f, 0, 0.36f, 0.22f, Rgb.Hex6("546E7A"))
            .Box(0.12f, 1.5f, 0, 0.06f, 0.3f, 0.06f, Rgb.Hex6("8D6E63"), rz: -25)
            .Sphere(0.22f, 1.7f, 0, 0.16f, 0.16f, 0.16f, Rgb.Hex6("FFEB3B"))
            .Box(0, 0.7f, 0.58f, 0.5f, 0.5f, 0.04f, Rgb.Hex6("F44336"), rz: 45);
        m.On(t.Add(root, "Mesh"));
        // Sits at the same point as the yellow tip in the model above, so the two must move
        // together. Unlike the exhausts and bursts, it does not set playOnAwake and keeps the
        // component's default.
        var spark = t.Add(root, "Fuse").Pos(0.22f, 1.7f, 0).Rot(-90, 0, 0);
        spark.Comp(typeof(ParticleSystem), ("emissionRate", V.F(18)), ("startLifetime", V.F(0.4f)), ("startSpeed", V.F(1.2f)),
            ("startSize", V.F(0.12f)), ("endSizeMultiplier", V.F(0.3f)), ("startColor", V.S("#FFE082FF")), ("endColor", V.S("#FF572200")),
            ("coneAngle", V.F(40)), ("maxParticles", V.I(20)));
        return t;
    }
}

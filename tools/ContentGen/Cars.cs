using System.Numerics;
using System.Text.Json.Nodes;

namespace NitroLane.Tools.ContentGen;

enum Exhaust { Single, Twin, Tank }

/// <summary>The look of one car body.</summary>
sealed record CarLook(string Mesh, Rgb Body, Rgb Accent, float Length, float Width, float BodyHeight, float CabinLength,
    float CabinZ, float CabinHeight, float WheelD, Exhaust Exhaust, string Extra = "");

static class Cars
{
    static readonly Rgb Glass = Rgb.Hex6("22303F");
    static readonly Rgb Chrome = Rgb.Hex6("C9CED6");
    static readonly Rgb Dark = Rgb.Hex6("1E1F24");

    // One entry per MeshName of the car table.
    public static readonly CarLook[] All =
    {
        new("CarSport01", Rgb.Hex6("E53935"), Rgb.Hex6("FFFFFF"), 4.0f, 1.8f, 0.50f, 1.7f, -0.2f, 0.42f, 0.70f, Exhaust.Single, "stripe"),
        new("CarSport02", Rgb.Hex6("FDD835"), Rgb.Hex6("212121"), 3.8f, 1.75f, 0.48f, 1.5f, -0.1f, 0.40f, 0.68f, Exhaust.Single, "spoiler"),
        new("CarSport03", Rgb.Hex6("1E88E5"), Rgb.Hex6("E3F2FD"), 4.1f, 1.85f, 0.48f, 1.6f, -0.3f, 0.40f, 0.70f, Exhaust.Twin, "stripe,spoiler"),
        new("CarMuscle01", Rgb.Hex6("2E7D32"), Rgb.Hex6("F5F5F5"), 4.5f, 1.95f, 0.58f, 1.6f, -0.5f, 0.44f, 0.78f, Exhaust.Twin, "stripe,scoop"),
        new("CarRally01", Rgb.Hex6("FB8C00"), Rgb.Hex6("263238"), 4.0f, 1.85f, 0.55f, 1.9f, -0.2f, 0.50f, 0.80f, Exhaust.Single, "roofrack,spoiler"),
        new("CarSuper01", Rgb.Hex6("C62828"), Rgb.Hex6("111111"), 4.4f, 2.0f, 0.42f, 1.4f, 0.0f, 0.36f, 0.72f, Exhaust.Twin, "spoiler,intakes"),
        new("CarHyper01", Rgb.Hex6("37474F"), Rgb.Hex6("00E5FF"), 4.6f, 2.05f, 0.40f, 1.3f, 0.1f, 0.34f, 0.74f, Exhaust.Twin, "fins,glow"),
        new("CarHyper02", Rgb.Hex6("FF6F00"), Rgb.Hex6("FFD54F"), 4.6f, 2.05f, 0.40f, 1.3f, 0.0f, 0.34f, 0.74f, Exhaust.Twin, "spoiler,glow"),
        new("CarKratos01", Rgb.Hex6("5D6B3A"), Rgb.Hex6("2F3520"), 4.8f, 2.3f, 0.75f, 2.0f, -0.4f, 0.55f, 0.95f, Exhaust.Tank, "armour"),
        new("CarVan01", Rgb.Hex6("ECEFF1"), Rgb.Hex6("1565C0"), 4.6f, 1.95f, 0.70f, 3.2f, -0.5f, 0.85f, 0.76f, Exhaust.Single, "van"),
        new("CarClassic01", Rgb.Hex6("8D6E63"), Rgb.Hex6("F5E6C8"), 4.2f, 1.8f, 0.55f, 1.8f, -0.4f, 0.55f, 0.78f, Exhaust.Single, "fenders"),
        new("CarPolice01", Rgb.Hex6("FAFAFA"), Rgb.Hex6("0D47A1"), 4.3f, 1.9f, 0.52f, 1.9f, -0.3f, 0.46f, 0.74f, Exhaust.Single, "police"),
    };

    public static Tpl Build(CarLook c)
    {
        var t = new Tpl("GameRun/Model/Car/" + c.Mesh);
        var root = t.Root(c.Mesh);
        BodyModel(c).On(root);
        // The body reports every hit through its trigger.
        root.Comp("BoxCollider", ("isTrigger", V.B(true)), ("center", V.Vec(0, 0.75f, 0)),
            ("size", V.Vec(c.Width, 1.1f, c.Length)));
        float front = c.Length * 0.5f, back = -c.Length * 0.5f, hw = c.Width * 0.5f;
        float lightY = 0.3f + c.BodyHeight * 0.6f;
        Light(t, root, "HeadLightL", new(-hw + 0.35f, lightY, front + 0.01f), Rgb.Hex6("FFF8E1"));
        Light(t, root, "HeadLightR", new(hw - 0.35f, lightY, front + 0.01f), Rgb.Hex6("FFF8E1"));
        Light(t, root, "TailLightL", new(-hw + 0.3f, lightY, back - 0.01f), Rgb.Hex6("FF1744"));
        Light(t, root, "TailLightR", new(hw - 0.3f, lightY, back - 0.01f), Rgb.Hex6("FF1744"));
        if (c.Extra.Contains("police"))
        {
            float roofY = 0.3f + c.BodyHeight + c.CabinHeight + 0.08f;
            Light(t, root, "SirenRed", new(-0.25f, roofY, c.CabinZ), Rgb.Hex6("FF1744"), new(0.45f, 0.14f, 0.3f));
            Light(t, root, "SirenBlue", new(0.25f, roofY, c.CabinZ), Rgb.Hex6("2979FF"), new(0.45f, 0.14f, 0.3f));
        }
        float gasY = 0.38f;
        float gasZ = back - 0.1f;
        switch (c.Exhaust)
        {
            case Exhaust.Single:
                Gas(t, root, "NormalGas", new(hw - 0.45f, gasY, gasZ), false);
                Gas(t, root, "SpecialGas", new(hw - 0.45f, gasY, gasZ), true);
                break;
            case Exhaust.Twin:
                Gas(t, root, "NormalGas1", new(-hw + 0.45f, gasY, gasZ), false);
                Gas(t, root, "NormalGas2", new(hw - 0.45f, gasY, gasZ), false);
                Gas(t, root, "SpecialGas1", new(-hw + 0.45f, gasY, gasZ), true);
                Gas(t, root, "SpecialGas2", new(hw - 0.45f, gasY, gasZ), true);
                break;
            case Exhaust.Tank:
                Gas(t, root, "NormalGas", new(0, gasY + 0.5f, gasZ), false);
                Gas(t, root, "SpecialGas1", new(-hw + 0.5f, gasY + 0.2f, gasZ), true);
                Gas(t, root, "SpecialGas2", new(hw - 0.5f, gasY + 0.2f, gasZ), true);
                break;
        }
        return t;
    }

    static void Light(Tpl t, Obj parent, string name, Vector3 pos, Rgb color, Vector3? size = null)
    {
        var s = size ?? new Vector3(0.36f, 0.14f, 0.06f);
        t.Add(parent, name).Pos(pos).Scale(s.X, s.Y, s.Z)
            .Comp("MeshRenderer", ("mesh", V.S("cube")), ("material", V.Material(color, color.Scale(0.9f))));
    }

    /// <summary>An exhaust: grey puffs normally, a blue-violet flame while boosting. Off until the run switches it on.</summary>
    static void Gas(Tpl t, Obj parent, string name, Vector3 pos, bool special)
    {
        var o = t.Add(parent, name).Pos(pos).Rot(0, 180, 0);
        if (special)
            o.Comp("ParticleSystem", ("emissionRate", V.F(70)), ("startLifetime", V.F(0.35f)), ("startSpeed", V.F(9)),
                ("startSize", V.F(0.45f)), ("endSizeMultiplier", V.F(0.2f)), ("startColor", V.S("#7FE3FFFF")),
                ("endColor", V.S("#7C4DFF00")), ("coneAngle", V.F(6)), ("playOnAwake", V.B(false)), ("maxParticles", V.I(120)));
        else
            o.Comp("ParticleSystem", ("emissionRate", V.F(22)), ("startLifetime", V.F(0.7f)), ("startSpeed", V.F(2.5f)),
                ("startSize", V.F(0.22f)), ("endSizeMultiplier", V.F(4)), ("startColor", V.S("#D8D8D8AA")),
                ("endColor", V.S("#9E9E9E00")), ("coneAngle", V.F(14)), ("gravity", V.F(-0.6f)), ("playOnAwake", V.B(false)),
                ("maxParticles", V.I(60)));
    }

    static Model BodyModel(CarLook c)
    {
        var m = new Model();
        float L = c.Length, W = c.Width, H = c.BodyHeight;
        float baseY = 0.3f;
        float wheelR = c.WheelD * 0.5f;
        float top = baseY + H;
        // Lower body with a slightly narrower nose and tail.
        m.Box(0, baseY + H * 0.5f, 0, W, H, L * 0.72f, c.Body);
        m.Box(0, baseY + H * 0.42f, L * 0.43f, W * 0.96f, H * 0.84f, L * 0.14f, c.Body);
        m.Box(0, baseY + H * 0.45f, -L * 0.43f, W * 0.96f, H * 0.9f, L * 0.14f, c.Body);
        // Bumpers and sills.
        m.Box(0, baseY + 0.08f, L * 0.5f, W * 0.98f, 0.16f, 0.12f, Dark);
        m.Box(0, baseY + 0.08f, -L * 0.5f, W * 0.98f, 0.16f, 0.12f, Dark);
        m.Box(-W * 0.5f, baseY + 0.06f, 0, 0.06f, 0.12f, L * 0.6f, Dark);
        m.Box(W * 0.5f, baseY + 0.06f, 0, 0.06f, 0.12f, L * 0.6f, Dark);
        // Cabin: body-coloured roof on a glass house.
        float cw = W * (c.Extra.Contains("van") ? 0.96f : 0.82f);
        m.Box(0, top + c.CabinHeight * 0.45f, c.CabinZ, cw, c.CabinHeight * 0.9f, c.CabinLength, Glass);
        m.Box(0, top + c.CabinHeight * 0.95f, c.CabinZ, cw * 0.98f, c.CabinHeight * 0.12f, c.CabinLength * 0.94f, c.Body);
        m.Box(0, top + c.CabinHeight * 0.45f, c.CabinZ, cw * 1.01f, c.CabinHeight * 0.1f, c.CabinLength * 0.3f, c.Body);
        // Grille.
        m.Box(0, baseY + H * 0.45f, L * 0.505f, W * 0.5f, H * 0.35f, 0.05f, Dark);
        // Wheels with arches.
        float wx = W * 0.5f - 0.12f, wz = L * 0.32f;
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                m.Wheel(sx * wx, wheelR, sz * wz, c.WheelD, 0.3f);
                m.Box(sx * (W * 0.5f - 0.02f), baseY + H * 0.75f, sz * wz, 0.1f, 0.12f, c.WheelD * 1.15f, c.Accent.Mix(c.Body, 0.6f));
            }
        // Mirrors.
        m.Box(-cw * 0.5f - 0.12f, top + 0.08f, c.CabinZ + c.CabinLength * 0.4f, 0.18f, 0.1f, 0.12f, c.Body);
        m.Box(cw * 0.5f + 0.12f, top + 0.08f, c.CabinZ + c.CabinLength * 0.4f, 0.18f, 0.1f, 0.12f, c.Body);

        if (c.Extra.Contains("stripe"))
        {
            m.Box(-0.22f, top + 0.005f, L * 0.25f, 0.18f, 0.02f, L * 0.42f, c.Accent);
            m.Box(0.22f, top + 0.005f, L * 0.25f, 0.18f, 0.02f, L * 0.42f, c.Accent);
            m.Box(-0.22f, top + c.CabinHeight + 0.02f, c.CabinZ, 0.18f, 0.02f, c.CabinLength * 0.9f, c.Accent);
            m.Box(0.22f, top + c.CabinHeight + 0.02f, c.CabinZ, 0.18f, 0.02f, c.CabinLength * 0.9f, c.Accent);
        }
        if (c.Extra.Contains("spoiler"))
        {
            m.Box(-W * 0.35f, top + 0.15f, -L * 0.44f, 0.08f, 0.3f, 0.12f, Dark);
            m.Box(W * 0.35f, top + 0.15f, -L * 0.44f, 0.08f, 0.3f, 0.12f, Dark);
            m.Box(0, top + 0.31f, -L * 0.45f, W * 0.95f, 0.06f, 0.38f, c.Accent);
        }
        if (c.Extra.Contains("scoop")) m.Box(0, top + 0.08f, L * 0.22f, W * 0.3f, 0.16f, L * 0.2f, Dark);
        if (c.Extra.Contains("intakes"))
        {
            m.Box(-W * 0.5f, baseY + H * 0.5f, -L * 0.1f, 0.04f, H * 0.5f, L * 0.18f, Dark);
            m.Box(W * 0.5f, baseY + H * 0.5f, -L * 0.1f, 0.04f, H * 0.5f, L * 0.18f, Dark);
        }
        if (c.Extra.Contains("fins"))
        {
            m.Box(-W * 0.3f, top + 0.2f, -L * 0.38f, 0.06f, 0.4f, 0.6f, c.Body.Scale(0.8f));
            m.Box(W * 0.3f, top + 0.2f, -L * 0.38f, 0.06f, 0.4f, 0.6f, c.Body.Scale(0.8f));
        }
        if (c.Extra.Contains("glow"))
        {
            m.Box(-W * 0.5f - 0.005f, baseY + 0.16f, 0, 0.02f, 0.04f, L * 0.7f, c.Accent);
            m.Box(W * 0.5f + 0.005f, baseY + 0.16f, 0, 0.02f, 0.04f, L * 0.7f, c.Accent);
        }
        if (c.Extra.Contains("roofrack"))
        {
            m.Box(0, top + c.CabinHeight + 0.08f, c.CabinZ, cw * 0.9f, 0.05f, c.CabinLength * 0.7f, Dark);
            m.Box(0, top + c.CabinHeight + 0.16f, c.CabinZ + c.CabinLength * 0.3f, cw * 0.8f, 0.12f, 0.12f, Rgb.Hex6("FFF59D"));
        }
        if (c.Extra.Contains("fenders"))
            foreach (float sx in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                    m.Sphere(sx * (W * 0.5f - 0.05f), wheelR + 0.15f, sz * wz, 0.42f, 0.55f, c.WheelD * 1.25f, c.Accent);
        if (c.Extra.Contains("van"))
            m.Box(0, top - 0.1f, -L * 0.05f, W * 1.001f, 0.18f, L * 0.6f, c.Accent);
        if (c.Extra.Contains("police"))
        {
            m.Box(-W * 0.5f - 0.003f, baseY + H * 0.5f, 0, 0.02f, H * 0.45f, L * 0.5f, c.Accent);
            m.Box(W * 0.5f + 0.003f, baseY + H * 0.5f, 0, 0.02f, H * 0.45f, L * 0.5f, c.Accent);
            m.Box(0, top + c.CabinHeight + 0.03f, c.CabinZ, 0.9f, 0.06f, 0.34f, Dark);
        }
        if (c.Extra.Contains("armour"))
        {
            // Tracks instead of fenders, a turret and side skirts.
            m.Box(-W * 0.5f + 0.05f, 0.45f, 0, 0.35f, 0.5f, L * 0.9f, Dark);
            m.Box(W * 0.5f - 0.05f, 0.45f, 0, 0.35f, 0.5f, L * 0.9f, Dark);
            m.Box(0, top + c.CabinHeight + 0.15f, c.CabinZ - 0.2f, 1.2f, 0.3f, 1.3f, c.Accent);
            m.Box(0, top + c.CabinHeight + 0.18f, c.CabinZ + 0.9f, 0.14f, 0.14f, 1.4f, Dark);
            m.Box(0, baseY + H * 0.9f, L * 0.46f, W * 0.9f, 0.12f, 0.35f, c.Accent, rx: -25);
        }
        return m;
    }
}

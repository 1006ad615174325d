/*
 * Turns each CarLook into a template whose root carries the body primitives and one trigger box,
 * with lamps and exhausts as named child objects. Build attaches them in that order and calls Gas
 * once per exhaust emitter. The trigger's width and length follow the look, but its height is the
 * same for each car, from 0.2 to 1.3. Child names are part of the result, since lamps and exhausts
 * are told apart by them.
 */
using System.Numerics;

namespace NitroLane.Tools.ContentGen;

/// <summary>The run's car body templates, built from the shared description of each car's look.</summary>
static class Cars
{
    public static IReadOnlyList<CarLook> All => CarBodies.All;

    public static Tpl Build(CarLook c)
    {
        var t = new Tpl(GameTags.CarModelPath + c.Mesh);
        var root = t.Root(c.Mesh);
        var model = new Model();
        // The body's primitives are gathered in one Model and put on the root by a single On call,
        // whereas each lamp below needs an object of its own.
        foreach (var p in CarBodies.Body(c)) model.Part(p.Mesh, p.Position, p.Scale, p.Color, p.Rotation);
        model.On(root);
        // The body reports every hit through its trigger.
        root.Comp(typeof(BoxCollider), ("isTrigger", V.B(true)), ("center", V.Vec(0, 0.75f, 0)),
            ("size", V.Vec(c.Width, 1.1f, c.Length)));
        foreach (var lamp in CarBodies.Lamps(c))
            t.Add(root, lamp.Name).Pos(lamp.Position).Scale(lamp.Size.X, lamp.Size.Y, lamp.Size.Z)
                .Comp(typeof(MeshRenderer), ("mesh", V.S("cube")), ("material", V.Material(lamp.Color, lamp.Emission)));
        // The car is centred on the origin with its rear towards -z. For a length of 4 and a width
        // of 1.8, gasZ is -2.1 and a side pipe sits at x = 0.45 or -0.45.
        float back = -c.Length * 0.5f, hw = c.Width * 0.5f;
        float gasY = 0.38f;
        float gasZ = back - 0.1f;
        switch (c.Exhaust)
        {
            // The normal and special emitters share one position, so puffs and flame leave the
            // same pipe.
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
            // Here the two kinds sit apart: the puffs in the middle at height 0.88, the flames at
            // both sides at 0.58.
            case Exhaust.Tank:
                Gas(t, root, "NormalGas", new(0, gasY + 0.5f, gasZ), false);
                Gas(t, root, "SpecialGas1", new(-hw + 0.5f, gasY + 0.2f, gasZ), true);
                Gas(t, root, "SpecialGas2", new(hw - 0.5f, gasY + 0.2f, gasZ), true);
                break;
        }
        return t;
    }

    /// <summary>An exhaust: grey puffs normally, a blue-violet flame while boosting. Off until the run switches it on.</summary>
    static void Gas(Tpl t, Obj parent, string name, Vector3 pos, bool special)
    {
        // Half a turn about y points the emitter's forward axis at the rear of the car.
        var o = t.Add(parent, name).Pos(pos).Rot(0, 180, 0);
        if (special)
            o.Comp(typeof(ParticleSystem), ("emissionRate", V.F(70)), ("startLifetime", V.F(0.35f)), ("startSpeed", V.F(9)),
                ("startSize", V.F(0.45f)), ("endSizeMultiplier", V.F(0.2f)), ("startColor", V.S("#7FE3FFFF")),
                ("endColor", V.S("#7C4DFF00")), ("coneAngle", V.F(6)), ("playOnAwake", V.B(false)), ("maxParticles", V.I(120)));
        else
            o.Comp(typeof(ParticleSystem), ("emissionRate", V.F(22)), ("startLifetime", V.F(0.7f)), ("startSpeed", V.F(2.5f)),
                ("startSize", V.F(0.22f)), ("endSizeMultiplier", V.F(4)), ("startColor", V.S("#D8D8D8AA")),
                ("endColor", V.S("#9E9E9E00")), ("coneAngle", V.F(14)), ("gravity", V.F(-0.6f)), ("playOnAwake", V.B(false)),
                ("maxParticles", V.I(60)));
    }
}

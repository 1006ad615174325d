/*
 * Yields three effect templates one after another. The hit and the bomb are a root with an
 * EffectCtrl and several one-shot particle children made by Burst. The prize box is instead a
 * solid model with a steady glitter above it and an empty object that only marks a position.
 */
namespace NitroLane.Tools.ContentGen;

/// <summary>Hit sparks, the bomb blast and the prize box of a finished run.</summary>
static class Effects
{
    public static IEnumerable<Tpl> All()
    {
        var hit = new Tpl("GameRun/Effect/HitEffect");
        // EffectName repeats the root's name and the last part of the path, so the three change
        // together. The nameof makes the compiler catch a renamed field.
        var h = hit.Root("HitEffect").Comp(typeof(EffectCtrl), (nameof(EffectCtrl.EffectName), V.S("HitEffect")));
        Burst(hit, h, "Sparks", 28, 7f, 0.45f, 0.35f, "#FFF59DFF", "#FF980000", 70);
        Burst(hit, h, "Flash", 6, 1.5f, 0.25f, 1.1f, "#FFFFFFDD", "#FFF17600", 180);
        yield return hit;

        var bomb = new Tpl("GameRun/Effect/BombExplore");
        var b = bomb.Root("BombExplore").Comp(typeof(EffectCtrl), (nameof(EffectCtrl.EffectName), V.S("BombExplore")));
        Burst(bomb, b, "Fire", 60, 9f, 0.6f, 0.9f, "#FFD54FFF", "#E6510000", 180);
        // Smoke differs from the other bursts: its gravity is negative, and it grows to three
        // times its starting size, from 1.4 to 4.2, instead of shrinking.
        Burst(bomb, b, "Smoke", 30, 3f, 1.0f, 1.4f, "#424242CC", "#21212100", 180, gravity: -1.5f, endSize: 3f);
        Burst(bomb, b, "Debris", 24, 11f, 0.9f, 0.25f, "#5D4037FF", "#3E272300", 80, gravity: 12f);
        yield return bomb;

        var box = new Tpl("GameRun/Effect/BounceBox");
        var root = box.Root("BounceBox");
        // The ribbons are 0.92 across and the box 0.9, so they stand 0.01 out of each side; with
        // equal sizes the faces would coincide and flicker.
        new Model()
            .Box(0, 0.45f, 0, 0.9f, 0.9f, 0.9f, Rgb.Hex6("E53935"))
            .Box(0, 0.95f, 0, 1.0f, 0.18f, 1.0f, Rgb.Hex6("C62828"))
            .Box(0, 0.5f, 0, 0.16f, 1.02f, 0.92f, Rgb.Hex6("FFD54F"))
            .Box(0, 0.5f, 0, 0.92f, 1.02f, 0.16f, Rgb.Hex6("FFD54F"))
            .Sphere(-0.16f, 1.15f, 0, 0.3f, 0.2f, 0.2f, Rgb.Hex6("FFCA28"))
            .Sphere(0.16f, 1.15f, 0, 0.3f, 0.2f, 0.2f, Rgb.Hex6("FFCA28"))
            .On(box.Add(root, "Box"));
        box.Add(root, "Glitter").Pos(0, 1.1f, 0).Rot(-90, 0, 0)
            .Comp(typeof(ParticleSystem), ("emissionRate", V.F(30)), ("startLifetime", V.F(0.8f)), ("startSpeed", V.F(2.5f)),
                ("startSize", V.F(0.12f)), ("startColor", V.S("#FFF176FF")), ("endColor", V.S("#FFFFFF00")), ("coneAngle", V.F(35)),
                ("maxParticles", V.I(40)));
        box.Add(root, "BounceUIPos").Pos(0, 1.6f, 0);
        yield return box;
    }

    /// <summary>
    /// The whole count is released at once: emissionRate is 0, and maxParticles equals the count so
    /// that none is cut off. The duration equals the particle lifetime and nothing loops. The turn
    /// of -90 degrees about x aims the cone upwards.
    /// </summary>
    static void Burst(Tpl t, Obj parent, string name, int count, float speed, float life, float size, string from, string to,
        float cone, float gravity = 4f, float endSize = 0.3f)
    {
        t.Add(parent, name).Rot(-90, 0, 0)
            .Comp(typeof(ParticleSystem), ("burstCount", V.I(count)), ("emissionRate", V.F(0)), ("startLifetime", V.F(life)),
                ("startSpeed", V.F(speed)), ("speedVariation", V.F(0.5f)), ("startSize", V.F(size)), ("endSizeMultiplier", V.F(endSize)),
                ("startColor", V.S(from)), ("endColor", V.S(to)), ("coneAngle", V.F(cone)), ("gravity", V.F(gravity)),
                ("loop", V.B(false)), ("duration", V.F(life)), ("playOnAwake", V.B(false)), ("maxParticles", V.I(count)));
    }
}

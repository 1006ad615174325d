/*
 * Holds the table of car looks and turns a look into lists of simple parts: Body gives the boxes,
 * spheres and wheels, and Lamps the lights, kept separate from the body. A caller takes a CarLook
 * from All or Find and passes it to both, and each call builds a new list. Positions are centres,
 * with x across the car, y up from the ground and z along it, the front at positive z. Both
 * methods put the underside of the body at 0.3, so the parts line up only while they agree on it.
 */
using System.Numerics;

namespace NitroLane.Tools.CarLooks;

/// <summary>
/// Every car of the car table, described once. The run's body templates and the garage's pictures and
/// silhouettes are both made from <see cref="Body"/> and <see cref="Lamps"/>, so a car looks the same everywhere.
/// </summary>
public static class CarBodies
{
    public static readonly Rgb Glass = Rgb.Hex6("22303F");
    public static readonly Rgb Dark = Rgb.Hex6("1E1F24");
    /// <summary>
    /// Passed as the colour of the wheels, the one kind of part here that takes no colour from the
    /// look or from Dark.
    /// </summary>
    public static readonly Rgb White = new(1, 1, 1);

    // One entry per MeshName of the car table.
    public static readonly IReadOnlyList<CarLook> All = new CarLook[]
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

    /// <summary>
    /// The name must match exactly, case included; an unknown one throws instead of falling back to
    /// a default car.
    /// </summary>
    public static CarLook Find(string mesh) =>
        All.FirstOrDefault(c => c.Mesh == mesh) ?? throw new ArgumentException($"no car look '{mesh}'", nameof(mesh));

    /// <summary>The head, tail and siren lamps.</summary>
    public static List<LampPart> Lamps(CarLook c)
    {
        // The car is centred on the origin, so its ends lie at plus and minus half the length.
        // Left is negative x.
        float front = c.Length * 0.5f, back = -c.Length * 0.5f, hw = c.Width * 0.5f, y = c.LightY;
        var lamp = new Vector3(0.36f, 0.14f, 0.06f);
        var list = new List<LampPart>
        {
            new("HeadLightL", new(-hw + 0.35f, y, front + 0.01f), lamp, Rgb.Hex6("FFF8E1")),
            new("HeadLightR", new(hw - 0.35f, y, front + 0.01f), lamp, Rgb.Hex6("FFF8E1")),
            new("TailLightL", new(-hw + 0.3f, y, back - 0.01f), lamp, Rgb.Hex6("FF1744")),
            new("TailLightR", new(hw - 0.3f, y, back - 0.01f), lamp, Rgb.Hex6("FF1744")),
        };
        if (c.Has("police"))
        {
            // The 0.3 repeats baseY in Body, so change the two together or the sirens will leave
            // the roof.
            float roofY = 0.3f + c.BodyHeight + c.CabinHeight + 0.08f;
            var siren = new Vector3(0.45f, 0.14f, 0.3f);
            list.Add(new("SirenRed", new(-0.25f, roofY, c.CabinZ), siren, Rgb.Hex6("FF1744")));
            list.Add(new("SirenBlue", new(0.25f, roofY, c.CabinZ), siren, Rgb.Hex6("2979FF")));
        }
        return list;
    }

    /// <summary>The body's primitives, joined at run time into one mesh.</summary>
    public static List<BodyPart> Body(CarLook c)
    {
        var m = new List<BodyPart>();
        // Takes the centre and full size of the box. rx tilts it about the x axis, and only the
        // sloping armour plate uses it.
        void Box(float x, float y, float z, float sx, float sy, float sz, Rgb col, float rx = 0) =>
            m.Add(new("cube", new(x, y, z), new(sx, sy, sz), col, new(rx, 0, 0)));
        void Sphere(float x, float y, float z, float sx, float sy, float sz, Rgb col) =>
            m.Add(new("sphere", new(x, y, z), new(sx, sy, sz), col, Vector3.Zero));
        // The wheel primitive is 0.3 wide and 1 across.
        void Wheel(float x, float y, float z, float d, float w) =>
            m.Add(new("wheel", new(x, y, z), new(w / 0.3f, d, d), White, Vector3.Zero));

        float L = c.Length, W = c.Width, H = c.BodyHeight;
        float baseY = 0.3f;
        float wheelR = c.WheelD * 0.5f;
        // The upper face of the main body box; the cabin and whatever stands on the bonnet or tail
        // are measured from here.
        float top = baseY + H;
        // Lower body with a slightly narrower nose and tail.
        Box(0, baseY + H * 0.5f, 0, W, H, L * 0.72f, c.Body);
        // Nose and tail continue the middle box without a gap: at length 4 the middle reaches 1.44
        // and the nose runs from there to 2.0. Each centre is at half the part's own height, so
        // the undersides stay level while the nose is 0.84 H tall and the tail 0.9 H.
        Box(0, baseY + H * 0.42f, L * 0.43f, W * 0.96f, H * 0.84f, L * 0.14f, c.Body);
        Box(0, baseY + H * 0.45f, -L * 0.43f, W * 0.96f, H * 0.9f, L * 0.14f, c.Body);
        // Bumpers and sills.
        Box(0, baseY + 0.08f, L * 0.5f, W * 0.98f, 0.16f, 0.12f, Dark);
        // The bumper is 0.12 deep and centred on the body's end, so half is buried and 0.06 sticks
        // out.
        Box(0, baseY + 0.08f, -L * 0.5f, W * 0.98f, 0.16f, 0.12f, Dark);
        Box(-W * 0.5f, baseY + 0.06f, 0, 0.06f, 0.12f, L * 0.6f, Dark);
        Box(W * 0.5f, baseY + 0.06f, 0, 0.06f, 0.12f, L * 0.6f, Dark);
        // Cabin: body-coloured roof on a glass house.
        float cw = W * (c.Has("van") ? 0.96f : 0.82f);
        // The glass stands on the body and fills the lower 90 percent of the cabin height.
        Box(0, top + c.CabinHeight * 0.45f, c.CabinZ, cw, c.CabinHeight * 0.9f, c.CabinLength, Glass);
        // The roof runs from 0.89 to 1.01 of the cabin height, so it overlaps the glass slightly
        // and leaves no slit.
        Box(0, top + c.CabinHeight * 0.95f, c.CabinZ, cw * 0.98f, c.CabinHeight * 0.12f, c.CabinLength * 0.94f, c.Body);
        // One percent wider than the glass, so the band shows on both sides instead of sharing a
        // face with it.
        Box(0, top + c.CabinHeight * 0.45f, c.CabinZ, cw * 1.01f, c.CabinHeight * 0.1f, c.CabinLength * 0.3f, c.Body);
        // Grille.
        Box(0, baseY + H * 0.45f, L * 0.505f, W * 0.5f, H * 0.35f, 0.05f, Dark);
        // Wheels with arches.
        float wx = W * 0.5f - 0.12f, wz = L * 0.32f;
        // The two signs pick side and end, which gives four wheels, each with its own arch.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                // The centre is one radius above zero, so the tyre just touches the ground. Its
                // outer face is at W * 0.5 + 0.03, level with that of the arch below.
                Wheel(sx * wx, wheelR, sz * wz, c.WheelD, 0.3f);
                Box(sx * (W * 0.5f - 0.02f), baseY + H * 0.75f, sz * wz, 0.1f, 0.12f, c.WheelD * 1.15f, c.Accent.Mix(c.Body, 0.6f));
            }
        // Mirrors.
        Box(-cw * 0.5f - 0.12f, top + 0.08f, c.CabinZ + c.CabinLength * 0.4f, 0.18f, 0.1f, 0.12f, c.Body);
        Box(cw * 0.5f + 0.12f, top + 0.08f, c.CabinZ + c.CabinLength * 0.4f, 0.18f, 0.1f, 0.12f, c.Body);

        // Each feature is tested on its own, so a look with "stripe,spoiler" gets both sets of
        // parts on top of the common body.
        if (c.Has("stripe"))
        {
            // The strip is 0.02 thick and its underside lies 0.005 below the body's top, so the
            // two faces do not coincide and flicker.
            Box(-0.22f, top + 0.005f, L * 0.25f, 0.18f, 0.02f, L * 0.42f, c.Accent);
            Box(0.22f, top + 0.005f, L * 0.25f, 0.18f, 0.02f, L * 0.42f, c.Accent);
            Box(-0.22f, top + c.CabinHeight + 0.02f, c.CabinZ, 0.18f, 0.02f, c.CabinLength * 0.9f, c.Accent);
            Box(0.22f, top + c.CabinHeight + 0.02f, c.CabinZ, 0.18f, 0.02f, c.CabinLength * 0.9f, c.Accent);
        }
        if (c.Has("spoiler"))
        {
            // The posts rise from the body to 0.3 above it and the wing starts at 0.28, so they
            // join without a gap.
            Box(-W * 0.35f, top + 0.15f, -L * 0.44f, 0.08f, 0.3f, 0.12f, Dark);
            Box(W * 0.35f, top + 0.15f, -L * 0.44f, 0.08f, 0.3f, 0.12f, Dark);
            Box(0, top + 0.31f, -L * 0.45f, W * 0.95f, 0.06f, 0.38f, c.Accent);
        }
        if (c.Has("scoop")) Box(0, top + 0.08f, L * 0.22f, W * 0.3f, 0.16f, L * 0.2f, Dark);
        if (c.Has("intakes"))
        {
            // Centred on the flank, so half of the 0.04 thickness stands out from the body.
            Box(-W * 0.5f, baseY + H * 0.5f, -L * 0.1f, 0.04f, H * 0.5f, L * 0.18f, Dark);
            Box(W * 0.5f, baseY + H * 0.5f, -L * 0.1f, 0.04f, H * 0.5f, L * 0.18f, Dark);
        }
        if (c.Has("fins"))
        {
            // Centred 0.2 up and 0.4 tall, so the fins stand exactly on the body's top.
            Box(-W * 0.3f, top + 0.2f, -L * 0.38f, 0.06f, 0.4f, 0.6f, c.Body.Scale(0.8f));
            Box(W * 0.3f, top + 0.2f, -L * 0.38f, 0.06f, 0.4f, 0.6f, c.Body.Scale(0.8f));
        }
        if (c.Has("glow"))
        {
            // The offset of 0.005 leaves 0.015 of the strip outside the body and sinks the rest to
            // hold it on.
            Box(-W * 0.5f - 0.005f, baseY + 0.16f, 0, 0.02f, 0.04f, L * 0.7f, c.Accent);
            Box(W * 0.5f + 0.005f, baseY + 0.16f, 0, 0.02f, 0.04f, L * 0.7f, c.Accent);
        }
        if (c.Has("roofrack"))
        {
            Box(0, top + c.CabinHeight + 0.08f, c.CabinZ, cw * 0.9f, 0.05f, c.CabinLength * 0.7f, Dark);
            // The lamp bar starts 0.1 above the cabin height and the rack ends at 0.105, so the
            // bar rests in the rack, towards the front.
            Box(0, top + c.CabinHeight + 0.16f, c.CabinZ + c.CabinLength * 0.3f, cw * 0.8f, 0.12f, 0.12f, Rgb.Hex6("FFF59D"));
        }
        // The ellipsoids are longer than the arches, 1.25 against 1.15 wheel diameters, and bulge
        // out around them.
        if (c.Has("fenders"))
            foreach (float sx in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                    Sphere(sx * (W * 0.5f - 0.05f), wheelR + 0.15f, sz * wz, 0.42f, 0.55f, c.WheelD * 1.25f, c.Accent);
        // The band is a single box through the whole body. The extra 0.1 percent of width, 0.001 a
        // side on a car 2 wide, is what makes it visible on the flanks.
        if (c.Has("van"))
            Box(0, top - 0.1f, -L * 0.05f, W * 1.001f, 0.18f, L * 0.6f, c.Accent);
        if (c.Has("police"))
        {
            Box(-W * 0.5f - 0.003f, baseY + H * 0.5f, 0, 0.02f, H * 0.45f, L * 0.5f, c.Accent);
            Box(W * 0.5f + 0.003f, baseY + H * 0.5f, 0, 0.02f, H * 0.45f, L * 0.5f, c.Accent);
            // The base for the sirens from Lamps: it reaches 0.06 above the cabin height and they
            // start at 0.01, so they sit in it.
            Box(0, top + c.CabinHeight + 0.03f, c.CabinZ, 0.9f, 0.06f, 0.34f, Dark);
        }
        if (c.Has("armour"))
        {
            // Tracks instead of fenders, a turret and side skirts.
            Box(-W * 0.5f + 0.05f, 0.45f, 0, 0.35f, 0.5f, L * 0.9f, Dark);
            // The tracks reach W * 0.5 + 0.125, beyond the wheels, which are still built and lie
            // mostly hidden behind them.
            Box(W * 0.5f - 0.05f, 0.45f, 0, 0.35f, 0.5f, L * 0.9f, Dark);
            Box(0, top + c.CabinHeight + 0.15f, c.CabinZ - 0.2f, 1.2f, 0.3f, 1.3f, c.Accent);
            // The barrel begins 0.2 ahead of the cabin's centre and the turret ends at 0.45, so
            // its rear is buried in the turret.
            Box(0, top + c.CabinHeight + 0.18f, c.CabinZ + 0.9f, 0.14f, 0.14f, 1.4f, Dark);
            Box(0, baseY + H * 0.9f, L * 0.46f, W * 0.9f, 0.12f, 0.35f, c.Accent, rx: -25);
        }
        return m;
    }
}

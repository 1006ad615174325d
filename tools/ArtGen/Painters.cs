/*
 * Holds the shared colours and the routines that paint interface sprites such as buttons, cards,
 * icons and the logo onto a canvas supplied by the caller. A routine builds signed-distance
 * shapes, negative inside, from the canvas size and fills them back to front, so moving a fill
 * changes what covers what. Coordinates are pixels with y growing downwards, and many are fixed
 * numbers that suit one canvas size rather than scaling. RankCard goes through Card, and Speaker
 * and Vibration paint their symbols over IconPlate.
 */
using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

/// <summary>The house palette: yellow and orange accents on dark navy.</summary>
public static class Palette
{
    public static readonly Rgba Navy = Rgba.Hex(0x141B33);
    public static readonly Rgba NavyMid = Rgba.Hex(0x1E2A4A);
    public static readonly Rgba NavyLight = Rgba.Hex(0x2C3D6B);
    public static readonly Rgba Line = Rgba.Hex(0x3A4C80);
    public static readonly Rgba Yellow = Rgba.Hex(0xFFC629);
    public static readonly Rgba Orange = Rgba.Hex(0xFF8A1F);
    public static readonly Rgba Blue = Rgba.Hex(0x2F80ED);
    public static readonly Rgba Grey = Rgba.Hex(0x8A93A6);
    public static readonly Rgba Red = Rgba.Hex(0xE5383B);
    public static readonly Rgba Green = Rgba.Hex(0x3BC16B);
    public static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba Ink = Rgba.Hex(0x0B1022);

    /// <summary>
    /// The match is case-sensitive and never fails: 'C', a lower-case 's' or any other character
    /// gets the green of the last arm.
    /// </summary>
    public static Rgba Rank(char rank) => rank switch
    {
        'S' => Rgba.Hex(0xFFB020),
        'A' => Rgba.Hex(0xA45CF0),
        'B' => Rgba.Hex(0x3A8DFF),
        _ => Rgba.Hex(0x45B87A),
    };
}

/// <summary>Drawing routines shared by the sprite table.</summary>
public static class Painters
{
    // Corner radius stays under the 24 px slice border so nine-slicing keeps the corners whole.
    const double SliceRadius = 20;

    public static void Button(Canvas c, Rgba baseColor)
    {
        double w = c.Width, h = c.Height;
        // The face ends at h - 10, not near the canvas edge, because the lip and the shadow below
        // it need that room.
        Sdf body = RoundRect(4, 3, w - 8, h - 13, SliceRadius);
        c.Shadow(body, 0, 8, 6, new Rgba(0, 0, 0.05, 0.4));
        // The same shape 6 px lower in a darker tone: the face drawn next hides all but its
        // bottom, which shows as the button's thickness.
        c.Fill(body.Move(0, 6), baseColor.Darker(0.4));
        c.Fill(body, Vertical(3, h - 10, baseColor.Lighter(0.3), baseColor.Darker(0.08)));
        c.Fill(RoundRect(14, 8, w - 28, (h - 13) * 0.38, 12), White.WithA(0.22));
        // The expression is zero or less for distances from -3 to 0, so it paints a 3 px line
        // wholly inside the edge and the sprite does not grow. Other routines here use the same
        // form; adding 1 and taking 1 gives a 2 px line.
        c.Fill((x, y) => Math.Abs(body(x, y) + 1.5) - 1.5, baseColor.Darker(0.55));
    }

    static Rgba White => Palette.White;

    /// <summary>
    /// The alpha argument reaches only the two gradient colours, so a see-through panel keeps its
    /// inner line and outline at their own strength.
    /// </summary>
    public static void Panel(Canvas c, Rgba top, Rgba bottom, Rgba outline, double alpha = 1)
    {
        Sdf body = RoundRect(3, 3, c.Width - 6, c.Height - 6, SliceRadius);
        c.Fill(body, Vertical(0, c.Height, top.WithA(alpha), bottom.WithA(alpha)));
        // Inset 6 px from the body with a radius 6 px smaller (20 becomes 14), so both corners
        // turn about the same centre and the gap between the lines stays even.
        Sdf inner = RoundRect(9, 9, c.Width - 18, c.Height - 18, SliceRadius - 6);
        c.Fill((x, y) => Math.Abs(inner(x, y)) - 0.75, White.WithA(0.10));
        c.Fill((x, y) => Math.Abs(body(x, y) + 1.5) - 1.5, outline);
    }

    /// <summary>A rank-coloured card with diagonal light bands and an inner frame.</summary>
    public static void RankCard(Canvas c, char rank, double radius = SliceRadius) => Card(c, Palette.Rank(rank), radius);

    /// <summary>A striped, glossy card in one colour.</summary>
    public static void Card(Canvas c, Rgba col, double radius = SliceRadius)
    {
        // The 4 px margin leaves room for the shadow, which would otherwise be cut off at the
        // canvas edge.
        Sdf body = RoundRect(4, 4, c.Width - 8, c.Height - 8, radius);
        c.Shadow(body, 0, 4, 5, new Rgba(0, 0, 0.05, 0.4));
        c.Fill(body, Vertical(4, c.Height - 4, col.Lighter(0.12), col.Darker(0.5)));
        Sdf bands = (x, y) =>
        {
            // The remainder in C# keeps the sign of x + y, so adding p and taking it again wraps
            // negatives into the range too: -10 gives 36, not -10.
            double p = 46, u = ((x + y) % p + p) % p;
            // Negative for u between 14 and 32, so each 46 px period along x + y carries an 18 px
            // band. The value is measured along x + y and is not a true distance across the
            // slanted band.
            return Math.Abs(u - p / 2) - 9;
        };
        c.Fill(body.And(bands), White.WithA(0.07));
        // The ellipse is centred on the top edge, so only its lower half falls on the card, as a
        // sheen fading out of the top.
        c.Fill(body.And(Ellipse(c.Width * 0.5, 0, c.Width * 0.7, c.Height * 0.45)), White.WithA(0.10));
        Sdf frame = RoundRect(11, 11, c.Width - 22, c.Height - 22, radius - 6);
        c.Fill((x, y) => Math.Abs(frame(x, y)) - 1, White.WithA(0.28));
        c.Fill((x, y) => Math.Abs(body(x, y) + 1.5) - 1.5, col.Darker(0.65));
    }

    /// <summary>
    /// The garage's rank title: a ribbon in the rank's colour with a dark round seat for the rank letter on the left
    /// (the letter and the car's name are texts over it). It slices across: the seat and the notched tail keep their shape.
    /// </summary>
    public static void RankTitle(Canvas c, char rank)
    {
        Rgba col = Palette.Rank(rank);
        double w = c.Width, h = c.Height;
        // The right side is notched in to w - 22 at mid height. The left edge at x = 24 runs
        // behind the seat centred at x = 34, so the seat has to be painted after the tag.
        Sdf tag = Polygon((24, 8), (w - 4, 8), (w - 22, h / 2), (w - 4, h - 10), (24, h - 10));
        c.Body(tag, Vertical(8, h - 10, col.Lighter(0.2), col.Darker(0.3)), col.Darker(0.6), 2.5, 3);
        // Keeps only the part of the tag above h / 2 - 6, a lighter upper half.
        c.Fill(tag.And((_, y) => y - (h / 2 - 6)), White.WithA(0.12));
        Sdf seat = Circle(34, h / 2 - 1, h / 2 - 6);
        c.Body(seat, Radial(28, h / 2 - 8, h / 2, Palette.NavyMid, Palette.Ink), col.Lighter(0.25), 3.5, 3);
    }

    /// <summary>On/off switch: a pill track with a knob.</summary>
    public static void Switch(Canvas c, bool on)
    {
        // Half the track's height, which makes its ends full semicircles and also places the knob.
        double w = c.Width, h = c.Height, r = (h - 10) / 2;
        Sdf track = RoundRect(4, 4, w - 8, h - 10, r);
        Rgba col = on ? Palette.Green : Palette.Grey.Darker(0.35);
        c.Body(track, Vertical(4, h - 6, col.Darker(0.25), col.Lighter(0.1)), col.Darker(0.6), 3, 4);
        // The knob's centre coincides with the centre of the track's rounded end on either side.
        // On a 120 by 58 canvas r is 24, so the knob sits at x = 92 when on and x = 28 when off.
        double kx = on ? w - 4 - r : 4 + r, ky = 4 + r;
        Sdf knob = Circle(kx, ky, r - 5);
        c.Shadow(knob, 0, 3, 4, new Rgba(0, 0, 0, 0.45));
        c.Fill(knob, Radial(kx - 6, ky - 8, r * 1.4, White, Rgba.Hex(0xC9CFDD)));
        c.Fill((x, y) => Math.Abs(knob(x, y) + 1) - 1, Rgba.Hex(0x9AA3B8));
    }

    /// <summary>Round icon plate behind symbols such as sound and vibration.</summary>
    public static void IconPlate(Canvas c, Rgba col)
    {
        // The centre comes from the width alone and serves for y as well, so the plate is centred
        // only on a square canvas.
        double m = c.Width / 2.0;
        Sdf plate = Circle(m, m, m - 6);
        c.Body(plate, Radial(m - 12, m - 16, m * 1.6, col.Lighter(0.25), col.Darker(0.45)), col.Darker(0.65), 3, 4);
    }

    /// <summary>
    /// The symbol uses fixed pixels while the plate behind it follows the canvas width, so a
    /// different canvas size would shift one against the other.
    /// </summary>
    public static void Speaker(Canvas c, bool on)
    {
        IconPlate(c, on ? Palette.Orange : Palette.Grey.Darker(0.3));
        Sdf cone = Union(RoundRect(22, 38, 16, 20, 3), Polygon((34, 40), (52, 24), (52, 72), (34, 56)));
        c.Fill(cone.Move(2, 2), Palette.Ink.WithA(0.35));
        c.Fill(cone, White);
        if (on)
        {
            // Two sound waves with radii 12 and 23 share a centre at the cone's mouth and span 0.9
            // radians above and below the rightward direction.
            for (int i = 0; i < 2; i++)
                c.Fill(Arc(52, 48, 12 + 11 * i, 5, -0.9, 0.9), White);
        }
        else
        {
            c.Fill(Capsule(60, 38, 76, 58, 3.5), Palette.Red.Lighter(0.2));
            c.Fill(Capsule(60, 58, 76, 38, 3.5), Palette.Red.Lighter(0.2));
        }
    }

    public static void Vibration(Canvas c, bool on)
    {
        IconPlate(c, on ? Palette.Orange : Palette.Grey.Darker(0.3));
        // The phone's centre is 35 + 13 = 48 across and 22 + 26 = 48 down, so it sits in the
        // middle of the plate on a 96 px canvas.
        Sdf phone = RoundRect(35, 22, 26, 52, 6);
        c.Fill(phone.Move(2, 2), Palette.Ink.WithA(0.35));
        c.Fill(phone, White);
        c.Fill(RoundRect(39, 28, 18, 36, 2), on ? Palette.Orange.Darker(0.2) : Palette.Grey.Darker(0.4));
        if (on)
        {
            foreach (double side in new[] { -1.0, 1.0 })
            {
                // The zigzag starts at x = 28 on the left and 68 on the right, and side pushes its
                // teeth outwards to 23 and 73, mirroring one shape around the phone.
                double x0 = 48 + side * 20;
                c.Fill(Union(Capsule(x0, 34, x0 + side * 5, 41, 2.2), Capsule(x0 + side * 5, 41, x0, 48, 2.2),
                    Capsule(x0, 48, x0 + side * 5, 55, 2.2), Capsule(x0 + side * 5, 55, x0, 62, 2.2)), White);
            }
        }
        else
        {
            c.Fill(Capsule(24, 72, 72, 24, 4), Palette.Red.Lighter(0.2));
        }
    }

    public static void Coin(Canvas c)
    {
        double m = c.Width / 2.0, r = m - 6;
        Sdf disc = Circle(m, m, r);
        c.Shadow(disc, 0, 3, 4, new Rgba(0, 0, 0, 0.4));
        c.Fill(disc, Radial(m - r * 0.4, m - r * 0.5, r * 2, Rgba.Hex(0xFFE27A), Rgba.Hex(0xD98A00)));
        // A ring 4.4 px wide, centred on 74% of the coin's radius, which leaves the star clear
        // space inside it.
        c.Fill((x, y) => Math.Abs(Circle(m, m, r * 0.74)(x, y)) - 2.2, Rgba.Hex(0xB86E00).WithA(0.8));
        Sdf star = Polygon(Star(m, m + 1, r * 0.5, r * 0.22, 5));
        c.Fill(star.Move(1.5, 2), Rgba.Hex(0xA35F00).WithA(0.7));
        c.Fill(star, Rgba.Hex(0xFFF1B8));
        c.Fill(Ellipse(m - r * 0.35, m - r * 0.5, r * 0.28, r * 0.14), White.WithA(0.45));
        // The outline comes last so that the highlight and ring cannot paint over it.
        c.Fill((x, y) => Math.Abs(disc(x, y) + 1.5) - 1.5, Rgba.Hex(0x9C5A00));
    }

    public static void Clock(Canvas c)
    {
        // The dial is 10 px smaller than the half width and centred 3 px low, so its top is at y =
        // 13. The button above ends at y = 14, and the rim painted later hides the join.
        double m = c.Width / 2.0, r = m - 10;
        c.Fill(RoundRect(m - 7, 2, 14, 12, 3), Palette.Red.Darker(0.1));
        Sdf rim = Circle(m, m + 3, r);
        c.Body(rim, Radial(m, m, r * 1.4, Palette.Blue.Lighter(0.3), Palette.Blue.Darker(0.4)), Palette.Blue.Darker(0.65), 3, 4);
        Sdf face = Circle(m, m + 3, r * 0.78);
        c.Fill(face, Radial(m - 8, m - 6, r * 1.5, White, Rgba.Hex(0xD5DCEB)));
        for (int i = 0; i < 12; i++)
        {
            // Every mark ends at 0.7 of the radius, but those at the quarters start at 0.55
            // instead of 0.62, which makes them longer.
            double a = Math.PI * 2 * i / 12, l = i % 3 == 0 ? 0.55 : 0.62;
            c.Fill(Capsule(m + Math.Cos(a) * r * l, m + 3 + Math.Sin(a) * r * l, m + Math.Cos(a) * r * 0.7, m + 3 + Math.Sin(a) * r * 0.7, 1.6), Palette.NavyLight);
        }
        c.Fill(Capsule(m, m + 3, m, m + 3 - r * 0.5, 3), Palette.Navy);
        c.Fill(Capsule(m, m + 3, m + r * 0.38, m + 3 + r * 0.12, 3), Palette.Orange);
        c.Fill(Circle(m, m + 3, 4), Palette.Navy);
    }

    public static void Nitrogen(Canvas c)
    {
        // Horizontal measures scale with the width while the bolt's heights stay fixed at 34 to
        // 84, so a much shorter canvas would let the bolt run out of the bottle.
        double w = c.Width;
        Sdf body = RoundRect(w * 0.3, 24, w * 0.4, c.Height - 30, 12);
        c.Fill(RoundRect(w * 0.42, 8, w * 0.16, 18, 3), Palette.Grey.Darker(0.1));
        c.Fill(RoundRect(w * 0.37, 4, w * 0.26, 8, 3), Palette.Red);
        // Shades across the bottle to make it look round: lightest at 42% of the width, 40% of the
        // way to dark at the left edge and about 93% at the right.
        c.Body(body, (x, _) => Palette.Blue.Lighter(0.35).Lerp(Palette.Blue.Darker(0.45), Math.Abs(x - w * 0.42) / (w * 0.3)), Palette.Blue.Darker(0.65), 3, 4);
        Sdf bolt = Polygon((w * 0.55, 34), (w * 0.38, 60), (w * 0.5, 60), (w * 0.44, 84), (w * 0.63, 54), (w * 0.51, 54), (w * 0.58, 34));
        c.Fill(bolt.Move(1.5, 2), Palette.Ink.WithA(0.4));
        c.Fill(bolt, Vertical(34, 84, Palette.Yellow.Lighter(0.3), Palette.Orange));
        c.Fill(RoundRect(w * 0.34, 30, 5, c.Height - 46, 2.5), White.WithA(0.35));
    }

    public static void Speedometer(Canvas c)
    {
        double m = c.Width / 2.0, cy = m + 8, r = m - 12;
        Sdf dial = Circle(m, cy, r + 6);
        c.Body(dial, Radial(m, cy, r * 1.3, Palette.NavyLight, Palette.Navy), Palette.Line, 3, 4);
        Rgba[] bands = { Palette.Green, Palette.Yellow, Palette.Orange, Palette.Red };
        // The scale starts at 144 degrees, lower left, and sweeps 252 degrees over the top to the
        // lower right, leaving a 108 degree opening at the bottom.
        double from = Math.PI * 0.8, span = Math.PI * 1.4;
        // Each band covers 63 degrees, trimmed by 0.04 radians at both ends so that a thin gap
        // separates neighbours.
        for (int i = 0; i < 4; i++)
            c.Fill(Arc(m, cy, r - 4, 7, from + span * i / 4 + 0.04, from + span * (i + 1) / 4 - 0.04), bands[i]);
        // 72% of the sweep falls in the third of the four bands, so the needle points into the
        // orange, up and to the right.
        double needle = from + span * 0.72;
        c.Fill(Capsule(m, cy, m + Math.Cos(needle) * (r - 12), cy + Math.Sin(needle) * (r - 12), 3), White);
        c.Fill(Circle(m, cy, 7), Palette.Orange);
        c.Fill(Circle(m, cy, 3), Palette.Navy);
    }

    public static void Badge(Canvas c)
    {
        double m = c.Width / 2.0;
        // The red disc above it is 3 px smaller in radius, so the white stays visible as a ring.
        c.Fill(Circle(m, m, m - 2), White);
        c.Fill(Circle(m, m, m - 5), Radial(m - 4, m - 5, m * 1.6, Palette.Red.Lighter(0.3), Palette.Red.Darker(0.3)));
        c.Fill(Ellipse(m - 3, m - 6, m * 0.35, m * 0.18), White.WithA(0.4));
    }

    public static void Close(Canvas c)
    {
        double m = c.Width / 2.0;
        Sdf disc = Circle(m, m, m - 6);
        c.Body(disc, Radial(m - 6, m - 8, m * 1.6, Palette.Red.Lighter(0.25), Palette.Red.Darker(0.35)), Palette.Red.Darker(0.6), 3, 4);
        // The cross scales with the button, but its stroke stays fixed: a 96 px canvas gives arms
        // reaching about 17 px from the centre on each axis.
        double k = m * 0.36;
        Sdf x = Union(Capsule(m - k, m - k, m + k, m + k, 5), Capsule(m - k, m + k, m + k, m - k, 5));
        c.Fill(x.Move(1.5, 2), Palette.Ink.WithA(0.35));
        c.Fill(x, White);
    }

    public static void StarIcon(Canvas c)
    {
        double m = c.Width / 2.0;
        Sdf star = Polygon(Star(m, m + 4, m - 8, (m - 8) * 0.45, 5)).Grow(0);
        c.Body(star, Vertical(8, c.Height - 8, Palette.Yellow.Lighter(0.35), Palette.Orange), Palette.Orange.Darker(0.5), 3, 4);
        // A smaller star on the same centre, with nearly the same ratio of inner to outer radius,
        // so its edges run parallel to the big one.
        c.Fill(Polygon(Star(m, m + 4, (m - 8) * 0.55, (m - 8) * 0.25, 5)), White.WithA(0.25));
    }

    public static void Lock(Canvas c)
    {
        double w = c.Width, m = w / 2.0;
        // With y growing downwards, the angles from pi to two pi trace the upper half circle. The
        // two capsules carry its ends down to y = 48, behind the body that starts at 44 and is
        // painted after them.
        c.Fill(Arc(m, 40, 18, 9, Math.PI, Math.PI * 2), Palette.Grey.Lighter(0.2));
        c.Fill(Capsule(m - 18, 40, m - 18, 48, 4.5), Palette.Grey.Lighter(0.2));
        c.Fill(Capsule(m + 18, 40, m + 18, 48, 4.5), Palette.Grey.Lighter(0.2));
        Sdf body = RoundRect(m - 30, 44, 60, 46, 10);
        c.Body(body, Vertical(44, 90, Palette.Yellow.Lighter(0.2), Palette.Orange.Darker(0.2)), Palette.Orange.Darker(0.6), 3, 4);
        Sdf hole = Union(Circle(m, 62, 7), RoundRect(m - 3, 62, 6, 16, 2));
        c.Fill(hole, Palette.Ink.WithA(0.8));
    }

    public static void Arrow(Canvas c)
    {
        double w = c.Width, h = c.Height;
        // The shaft takes the middle 24% of the height up to half the width, where the head opens
        // out to 14 px from the top and bottom.
        Sdf arrow = Polygon((16, h * 0.38), (w * 0.5, h * 0.38), (w * 0.5, 14), (w - 12, h / 2), (w * 0.5, h - 14), (w * 0.5, h * 0.62), (16, h * 0.62)).Grow(-2).Grow(3);
        c.Body(arrow, Vertical(14, h - 14, Palette.Yellow.Lighter(0.3), Palette.Orange), Palette.Orange.Darker(0.55), 3, 4);
    }

    /// <summary>"NITRO LANE" in slanted block letters with speed streaks trailing to the left.</summary>
    public static void Logo(Canvas c)
    {
        double w = c.Width, h = c.Height;
        double cell = 11, slant = 0.22;
        string top = "NITRO", bottom = "LANE";
        double tw = PixelFont.TextWidth(top, cell), bw = PixelFont.TextWidth(bottom, cell);
        // Both lines sit right of centre to leave space for the streaks, the lower one further.
        // With 11 px cells and seven rows, the first line ends at 30 + 77 = 107 and the second
        // starts at 129.
        double tx = (w - tw) / 2 + 30, ty = 30, bx = (w - bw) / 2 + 70, by = ty + 7 * cell + 22;
        Sdf text = Union(PixelFont.Text(top, tx, ty, cell, slant), PixelFont.Text(bottom, bx, by, cell, slant));

        // Streaks trail from the slanted left edge of each line of letters.
        for (int i = 0; i < 10; i++)
        {
            bool upper = i < 5;
            double lineTop = upper ? ty : by, lineLeft = upper ? tx : bx;
            // Five streaks per line, at 0.5, 2, 3.5, 5 and 6.5 cells down, spread evenly over the
            // seven rows.
            double y = lineTop + cell * (0.5 + 1.5 * (i % 5));
            // The slant moves higher rows further right: 15.7 px for the first streak and 1.2 px
            // for the fifth. The last term pulls the end back by a scattered 0 to 19 px, computed
            // from i so that the logo comes out the same each time.
            double x1 = lineLeft + slant * (lineTop + 7 * cell - y) - 16 - i * 29 % 20;
            double len = 70 + i * 53 % 110;
            Rgba col = i % 3 == 0 ? Palette.Orange : Palette.Yellow;
            double x0 = x1 - len;
            // Opacity rises from 0 at the tail to 0.9 beside the letters; the clamp covers the
            // rounded caps, which reach past x0 and x1.
            c.Fill(Capsule(x0, y, x1, y, i % 2 == 0 ? 4 : 2.5), (x, _) => col.WithA(0.9 * Math.Clamp((x - x0) / len, 0, 1)));
        }
        c.Shadow(text, 5, 7, 6, new Rgba(0, 0, 0.1, 0.6));
        // Widest first: the orange covers the navy up to 4 px from the letters, leaving a 3 px
        // navy rim outside it.
        c.Fill(text.Grow(7), Palette.Navy);
        c.Fill(text.Grow(4), Palette.Orange.Darker(0.35));
        c.Fill(text, (x, y) =>
        {
            // Measures the position within the line of letters, 0 at its top and 1 at its bottom,
            // so both lines get the full gradient. The switch at by - 8 = 121 lies in the gap
            // between them.
            double row = y < by - 8 ? (y - ty) / (7 * cell) : (y - by) / (7 * cell);
            return Palette.Yellow.Lighter(0.55).Lerp(Palette.Yellow, row * 2).Lerp(Palette.Orange, (row - 0.5) * 2);
        });
        // Glossy top band on each line of letters.
        c.Fill(text.And((x, y) => Math.Min(Math.Abs(y - ty - cell * 1.2) - cell * 0.9, Math.Abs(y - by - cell * 1.2) - cell * 0.9)), White.WithA(0.22));
    }

    /// <summary>Progress bar fill, sliceable at its rounded ends.</summary>
    public static void Bar(Canvas c, Rgba col)
    {
        double h = c.Height;
        // The radius is half the bar's height, so each round end finishes h / 2 from the canvas
        // side. A slice border narrower than that would stretch the curve.
        Sdf bar = RoundRect(2, 2, c.Width - 4, h - 4, (h - 4) / 2);
        c.Fill(bar, Vertical(2, h - 2, col.Lighter(0.35), col.Darker(0.25)));
        c.Fill(RoundRect(8, 4, c.Width - 16, (h - 4) * 0.35, (h - 4) * 0.2), White.WithA(0.3));
        c.Fill((x, y) => Math.Abs(bar(x, y) + 1) - 1, col.Darker(0.55));
    }

    public static void Knob(Canvas c, Rgba col)
    {
        double m = c.Width / 2.0;
        // A translucent halo almost as wide as the canvas; the solid dot over it takes 62% of the
        // half width.
        c.Fill(Circle(m, m, m - 1), col.WithA(0.35), 6);
        Sdf dot = Circle(m, m, m * 0.62);
        c.Fill(dot, Radial(m - 4, m - 5, m * 1.2, col.Lighter(0.5), col.Darker(0.2)));
        c.Fill((x, y) => Math.Abs(dot(x, y) + 1) - 1, col.Darker(0.55));
        c.Fill(Circle(m, m, m * 0.24), White);
    }

    /// <summary>Round medallion with a small car seen from the side, the progress bar's end marker.</summary>
    public static void CarMedallion(Canvas c, Rgba col)
    {
        double m = c.Width / 2.0;
        Sdf disc = Circle(m, m, m - 5);
        c.Body(disc, Radial(m - 8, m - 10, m * 1.7, col.Lighter(0.35), col.Darker(0.4)), col.Darker(0.65), 3, 4);
        // The car is laid out for a 72 px canvas and scaled from there: a 144 px one doubles its
        // coordinates, while the disc's 5 px margin stays fixed.
        double s = c.Width / 72.0;
        Sdf car = Union(Polygon((14 * s, 44 * s), (14 * s, 36 * s), (24 * s, 32 * s), (30 * s, 24 * s), (46 * s, 24 * s), (52 * s, 32 * s), (60 * s, 35 * s), (60 * s, 44 * s)).Grow(2 * s));
        c.Fill(car, White);
        c.Fill(Polygon((31 * s, 31 * s), (34 * s, 27 * s), (44 * s, 27 * s), (48 * s, 31 * s)), col.Darker(0.3));
        c.Fill(Circle(24 * s, 46 * s, 5 * s), Palette.Navy);
        c.Fill(Circle(50 * s, 46 * s, 5 * s), Palette.Navy);
    }

    public static void Tab(Canvas c, bool selected)
    {
        double w = c.Width, h = c.Height;
        Sdf tab = RoundRect(3, 3, w - 6, h - 6, 18);
        Rgba col = selected ? Palette.Yellow : Palette.NavyMid;
        c.Body(tab, Vertical(3, h, col.Lighter(0.25), col.Darker(0.2)), selected ? Palette.Orange.Darker(0.4) : Palette.Line, 3, 3);
        // Only the selected tab gets the gloss, on top of its yellow fill and orange edge.
        if (selected) c.Fill(RoundRect(12, 7, w - 24, h * 0.3, 10), White.WithA(0.25));
    }
}

/*
 * Draws a prop icon by composing signed distance functions, which are negative inside a shape and
 * positive outside. Icon paints the tile, asks Symbol for the white part's outline and layers
 * shadow, fill and edge line from that one shape. Symbol builds the simpler signs itself and hands
 * the rest to PartSymbol. Coordinates are written in units of a 96-wide grid with y pointing down,
 * and the factor s turns them into pixels, so it has to reach each length exactly once.
 */
using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

public enum PropSymbol
{
    Gear, Wheel, Bolt, Wrench, Key, Battery, Piston, Drop,
    // One picture per prop of the manual.
    SparkPlug, OilCan, AirFilter, BrakeDisc, GearKnob, TurboFan, Tyre, NitroBottle, Spoiler, EngineBlock, Trophy,
}

/// <summary>Prop icons: a coloured tile with a white part symbol, drawn on a 96 px grid.</summary>
public static class Props
{
    public static void Icon(Canvas c, PropSymbol symbol, Rgba tile)
    {
        // Only the width sets the scale: a canvas 192 wide gives s = 2.
        double s = c.Width / 96.0;
        Sdf plate = RoundRect(5 * s, 5 * s, 86 * s, 86 * s, 18 * s);
        c.Body(plate, Radial(30 * s, 24 * s, 100 * s, tile.Lighter(0.3), tile.Darker(0.45)), tile.Darker(0.65), 3, 4);
        c.Fill(plate.And(Ellipse(48 * s, 8 * s, 60 * s, 30 * s)), Palette.White.WithA(0.12));
        Sdf shape = Symbol(symbol, s);
        // Painting order matters: the offset shadow goes down before the symbol, which then covers
        // all but its lower right edge.
        c.Fill(shape.Move(2 * s, 3 * s), Palette.Ink.WithA(0.35), 2);
        c.Fill(shape, Vertical(16 * s, 82 * s, Palette.White, Rgba.Hex(0xDDE3F0)));
        c.Fill((x, y) => Math.Abs(shape(x, y) + 0.75) - 0.75, tile.Darker(0.5).WithA(0.6));
    }

    static Sdf Symbol(PropSymbol symbol, double s)
    {
        // These helpers take grid units and multiply by s themselves; lengths passed straight to
        // Polygon, Grow or Arc must be scaled by the caller.
        Sdf Circ(double x, double y, double r) => Circle(x * s, y * s, r * s);
        Sdf Box(double x, double y, double w, double h, double r) => RoundRect(x * s, y * s, w * s, h * s, r * s);
        Sdf Cap(double ax, double ay, double bx, double by, double r) => Capsule(ax * s, ay * s, bx * s, by * s, r * s);
        switch (symbol)
        {
            case PropSymbol.Gear:
                Sdf teeth = (x, y) =>
                {
                    double dx = x - 48 * s, dy = y - 48 * s, a = Math.Atan2(dy, dx);
                    // cos(8a) makes eight teeth, and the factor 3 with the clamp flattens tips and
                    // gaps. At angle 0 tooth is 1 and the radius 31; at 22.5 degrees tooth is 0
                    // and the radius 24.
                    double tooth = Math.Clamp(Math.Cos(8 * a) * 3, -1, 1) * 0.5 + 0.5;
                    return Math.Sqrt(dx * dx + dy * dy) - (24 + 7 * tooth) * s;
                };
                return teeth.Minus(Circ(48, 48, 9));
            case PropSymbol.Wheel:
                Sdf spokes = Union(Cap(48, 48, 48, 30, 3), Cap(48, 48, 65, 54, 3), Cap(48, 48, 31, 54, 3), Circ(48, 48, 7));
                return Union(Circ(48, 48, 31).Minus(Circ(48, 48, 21)), Circ(48, 48, 19).Minus(Circ(48, 48, 15)), spokes);
            case PropSymbol.Bolt:
                return Polygon((56 * s, 14 * s), (28 * s, 54 * s), (46 * s, 54 * s), (38 * s, 84 * s), (70 * s, 40 * s), (52 * s, 40 * s), (62 * s, 14 * s)).Grow(1.5 * s);
            case PropSymbol.Wrench:
                // The slot starts at y 14, above the head's top at 18, so the jaw is open. The
                // small hole is cut from the finished union because the handle covers that spot
                // too.
                return Union(Cap(28, 70, 58, 40, 7), Circ(64, 33, 15).Minus(Box(62, 14, 12, 22, 2).Move(0, 0)), Circ(26, 72, 9)).Minus(Circ(26, 72, 4));
            case PropSymbol.Key:
                return Union(Circ(32, 44, 16).Minus(Circ(32, 44, 7)), Cap(44, 44, 78, 44, 5), Box(62, 46, 7, 14, 2), Box(72, 46, 6, 10, 2));
            case PropSymbol.Battery:
                // The cut-outs form a plus on the left and a minus on the right.
                return Union(Box(18, 30, 60, 42, 7), Box(27, 23, 12, 9, 2), Box(57, 23, 12, 9, 2))
                    .Minus(Union(Cap(28, 51, 40, 51, 2.5), Cap(34, 45, 34, 57, 2.5), Cap(56, 51, 68, 51, 2.5)));
            case PropSymbol.Piston:
                return Union(Box(28, 16, 40, 32, 6).Minus(Union(Box(28, 24, 40, 2.5, 1), Box(28, 31, 40, 2.5, 1))), Cap(48, 44, 48, 68, 6),
                    Circ(48, 72, 12).Minus(Circ(48, 72, 5)));
            case PropSymbol.Drop:
                // At y 50 the circle is about 19.4 wide to each side and the triangle 19, so the
                // two join without a visible step.
                return Union(Circ(48, 58, 21), Polygon((48 * s, 12 * s), (29 * s, 50 * s), (67 * s, 50 * s)));
            default:
                // Symbols without a case here go to PartSymbol, whose own default draws the
                // trophy, so a new enum member needs a case in one of the two switches.
                return PartSymbol(symbol, s);
        }
    }

    /// <summary>The car parts of the prop table, each drawn as the part it is.</summary>
    static Sdf PartSymbol(PropSymbol symbol, double s)
    {
        Sdf Circ(double x, double y, double r) => Circle(x * s, y * s, r * s);
        Sdf Box(double x, double y, double w, double h, double r) => RoundRect(x * s, y * s, w * s, h * s, r * s);
        Sdf Cap(double ax, double ay, double bx, double by, double r) => Capsule(ax * s, ay * s, bx * s, by * s, r * s);
        Sdf Poly(params (double X, double Y)[] v) => Polygon(v.Select(p => (p.X * s, p.Y * s)).ToArray());
        // Slots around a centre: n radial bars of half width w between radii r0 and r1.
        Sdf Radial(double cx, double cy, int n, double r0, double r1, double w, double turn = 0) => (x, y) =>
        {
            double dx = x - cx * s, dy = y - cy * s, r = Math.Sqrt(dx * dx + dy * dy);
            // Inside this method Radial means these bars, not the gradient that Icon calls by the
            // same name. k is the angle of one sector.
            double k = 2 * Math.PI / n, a = Math.Atan2(dy, dx) - turn;
            // Folds the angle into one sector, measured from its middle. The second % is needed
            // because C# keeps the sign and Atan2 can be negative: with n = 4, -30 degrees becomes
            // 60, then 15 past the bar. The first bar therefore lies at turn + k / 2, not at turn.
            double m = ((a % k) + k) % k - k / 2;
            // Max intersects the three limits: arc distance from the bar's middle line, inner
            // radius and outer radius.
            return Math.Max(Math.Abs(m) * r - w * s, Math.Max(r0 * s - r, r - r1 * s));
        };
        switch (symbol)
        {
            case PropSymbol.SparkPlug:
            {
                // Notches 5 wide from both sides of the 16-wide box leave a core of 6, which reads
                // as a screw thread.
                Sdf thread = Box(40, 60, 16, 16, 2).Minus(Union(Box(40, 64, 5, 2.2, 1), Box(51, 64, 5, 2.2, 1), Box(40, 70, 5, 2.2, 1), Box(51, 70, 5, 2.2, 1)));
                Sdf hook = Union(Cap(48, 76, 48, 84, 2.6), Cap(48, 84, 57, 84, 2.6));
                return Union(Box(43, 8, 10, 10, 3), Cap(48, 20, 48, 42, 8).Minus(Union(Box(36, 26, 24, 2.4, 1), Box(36, 33, 24, 2.4, 1))),
                    Box(33, 44, 30, 15, 3), thread, hook);
            }
            case PropSymbol.OilCan:
            {
                Sdf body = Poly((22, 44), (60, 44), (66, 80), (16, 80)).Grow(2 * s);
                Sdf spout = Cap(58, 52, 84, 32, 4);
                Sdf handle = Arc(34 * s, 44 * s, 13 * s, 4.5 * s, Math.PI, Math.PI * 2);
                Sdf label = Box(26, 56, 30, 12, 3);
                // The label is cut out and a smaller bar put back, leaving a gap of 4 units at the
                // sides and 2 above and below.
                return Union(body.Minus(label), Box(30, 58, 22, 8, 2), spout, handle, Circ(86, 44, 4));
            }
            case PropSymbol.AirFilter:
            {
                Sdf ring = Circ(48, 48, 33).Minus(Circ(48, 48, 12));
                // The slots run from 17 to 29 in a ring from 12 to 33, so solid bands remain at
                // both edges.
                return Union(ring.Minus(Radial(48, 48, 20, 17, 29, 1.7)), Circ(48, 48, 5));
            }
            case PropSymbol.BrakeDisc:
            {
                Sdf caliper = Union(Cap(60, 18, 80, 40, 9), Box(66, 16, 14, 10, 3));
                Sdf bolts = Union(Enumerable.Range(0, 5).Select(i => Circle((44 + 13 * Math.Cos(i * 2 * Math.PI / 5)) * s, (52 + 13 * Math.Sin(i * 2 * Math.PI / 5)) * s, 2.6 * s)).ToArray());
                Sdf drill = Union(Enumerable.Range(0, 10).Select(i => Circle((44 + 25 * Math.Cos(i * 2 * Math.PI / 10 + 0.3)) * s, (52 + 25 * Math.Sin(i * 2 * Math.PI / 10 + 0.3)) * s, 2.2 * s)).ToArray());
                // The cuts must not run into each other: hub up to 7, bolts 10.4 to 15.6, groove
                // 18 to 20, drill holes 22.8 to 27.2.
                Sdf disc = Circ(44, 52, 32).Minus(Circ(44, 52, 7)).Minus(bolts).Minus(drill).Minus(Circ(44, 52, 20).Minus(Circ(44, 52, 18)));
                // Cutting the caliper grown by 3 units first leaves a gap that keeps it apart from
                // the disc.
                return Union(disc.Minus(caliper.Grow(3 * s)), caliper);
            }
            case PropSymbol.GearKnob:
            {
                Sdf pattern = Union(Cap(40, 26, 40, 40, 1.8), Cap(56, 26, 56, 40, 1.8), Cap(40, 33, 56, 33, 1.8), Cap(48, 26, 48, 40, 1.8));
                Sdf ball = Circ(48, 33, 20).Minus(pattern);
                return Union(ball, Cap(48, 52, 48, 70, 6), Poly((34, 70), (62, 70), (70, 86), (26, 86)).Grow(2 * s));
            }
            case PropSymbol.TurboFan:
            {
                Sdf housing = Union(Circ(44, 54, 32), Box(50, 12, 30, 26, 5));
                // Blades end at 19 inside a bore of 22, so the wheel stands clear of the housing.
                Sdf wheel = Union(Circ(44, 54, 6), Radial(44, 54, 7, 6, 19, 2.2, 0.2));
                Sdf scroll = housing.Minus(Circ(44, 54, 22)).Minus(Box(56, 18, 18, 14, 3));
                return Union(scroll, wheel);
            }
            case PropSymbol.Tyre:
            {
                Sdf tread = Circ(48, 48, 35).Minus(Circ(48, 48, 20)).Minus(Radial(48, 48, 6, 26, 30, 5, 0.25));
                Sdf rim = Circ(48, 48, 16).Minus(Circ(48, 48, 12.5));
                // Spokes run from 4 to 14, overlapping both the hub at 5 and the rim from 12.5, so
                // no seam shows.
                return Union(tread, rim, Radial(48, 48, 5, 4, 14, 2.4), Circ(48, 48, 5));
            }
            case PropSymbol.NitroBottle:
            {
                // The bands are 36 wide against a body of 32, so they cut right across it.
                Sdf body = Cap(48, 42, 48, 76, 16).Minus(Box(30, 54, 36, 3.5, 1.5)).Minus(Box(30, 62, 36, 3.5, 1.5));
                return Union(body, Box(42, 20, 12, 12, 3), Cap(36, 16, 60, 16, 3.5), Box(45, 12, 6, 8, 2), Cap(60, 16, 66, 24, 3));
            }
            case PropSymbol.Spoiler:
            {
                Sdf wing = Poly((10, 32), (80, 22), (84, 34), (14, 44)).Grow(1.5 * s);
                return Union(wing, Box(78, 16, 9, 30, 3), Box(9, 26, 9, 26, 3), Cap(32, 42, 36, 68, 4.5), Cap(62, 38, 58, 68, 4.5), Box(20, 66, 56, 10, 4));
            }
            case PropSymbol.EngineBlock:
            {
                Sdf left = Poly((14, 30), (40, 40), (36, 56), (10, 46)).Grow(2 * s);
                // Mirrors the left bank about x = 48, each x becoming 96 - x; change both
                // together.
                Sdf right = Poly((82, 30), (56, 40), (60, 56), (86, 46)).Grow(2 * s);
                Sdf block = Box(26, 46, 44, 30, 6).Minus(Union(Circ(38, 58, 3.5), Circ(58, 58, 3.5)));
                Sdf heads = Union(left, right).Minus(Union(Cap(16, 38, 36, 46, 1.6), Cap(80, 38, 60, 46, 1.6)));
                return Union(heads, block, Circ(48, 80, 9).Minus(Circ(48, 80, 3.5)), Box(44, 26, 8, 14, 2));
            }
            default: // the trophy
            {
                // The box keeps only the bowl below y 26, and the rim, reaching down to 28, hides
                // the cut.
                Sdf cup = Union(Circ(48, 30, 22).And(Box(20, 26, 56, 40, 0)), Box(24, 18, 48, 10, 3));
                Sdf handles = Union(Circ(24, 38, 11).Minus(Circ(24, 38, 6)), Circ(72, 38, 11).Minus(Circ(72, 38, 6)));
                Sdf star = Polygon(Star(48 * s, 36 * s, 9 * s, 4 * s, 5));
                return Union(cup.Minus(star), handles.Minus(Circ(48, 30, 22)).Minus(Box(26, 8, 44, 20, 0)), Cap(48, 52, 48, 66, 4.5), Box(34, 64, 28, 8, 2), Box(28, 72, 40, 10, 3));
            }
        }
    }
}

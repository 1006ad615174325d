using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

public enum PropSymbol { Gear, Wheel, Bolt, Wrench, Key, Battery, Piston, Drop }

/// <summary>Prop icons: a coloured tile with a white part symbol, drawn on a 96 px grid.</summary>
public static class Props
{
    public static void Icon(Canvas c, PropSymbol symbol, Rgba tile)
    {
        double s = c.Width / 96.0;
        Sdf plate = RoundRect(5 * s, 5 * s, 86 * s, 86 * s, 18 * s);
        c.Body(plate, Radial(30 * s, 24 * s, 100 * s, tile.Lighter(0.3), tile.Darker(0.45)), tile.Darker(0.65), 3, 4);
        c.Fill(plate.And(Ellipse(48 * s, 8 * s, 60 * s, 30 * s)), Palette.White.WithA(0.12));
        Sdf shape = Symbol(symbol, s);
        c.Fill(shape.Move(2 * s, 3 * s), Palette.Ink.WithA(0.35), 2);
        c.Fill(shape, Vertical(16 * s, 82 * s, Palette.White, Rgba.Hex(0xDDE3F0)));
        c.Fill((x, y) => Math.Abs(shape(x, y) + 0.75) - 0.75, tile.Darker(0.5).WithA(0.6));
    }

    static Sdf Symbol(PropSymbol symbol, double s)
    {
        Sdf Circ(double x, double y, double r) => Circle(x * s, y * s, r * s);
        Sdf Box(double x, double y, double w, double h, double r) => RoundRect(x * s, y * s, w * s, h * s, r * s);
        Sdf Cap(double ax, double ay, double bx, double by, double r) => Capsule(ax * s, ay * s, bx * s, by * s, r * s);
        switch (symbol)
        {
            case PropSymbol.Gear:
                Sdf teeth = (x, y) =>
                {
                    double dx = x - 48 * s, dy = y - 48 * s, a = Math.Atan2(dy, dx);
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
                return Union(Cap(28, 70, 58, 40, 7), Circ(64, 33, 15).Minus(Box(62, 14, 12, 22, 2).Move(0, 0)), Circ(26, 72, 9)).Minus(Circ(26, 72, 4));
            case PropSymbol.Key:
                return Union(Circ(32, 44, 16).Minus(Circ(32, 44, 7)), Cap(44, 44, 78, 44, 5), Box(62, 46, 7, 14, 2), Box(72, 46, 6, 10, 2));
            case PropSymbol.Battery:
                return Union(Box(18, 30, 60, 42, 7), Box(27, 23, 12, 9, 2), Box(57, 23, 12, 9, 2))
                    .Minus(Union(Cap(28, 51, 40, 51, 2.5), Cap(34, 45, 34, 57, 2.5), Cap(56, 51, 68, 51, 2.5)));
            case PropSymbol.Piston:
                return Union(Box(28, 16, 40, 32, 6).Minus(Union(Box(28, 24, 40, 2.5, 1), Box(28, 31, 40, 2.5, 1))), Cap(48, 44, 48, 68, 6),
                    Circ(48, 72, 12).Minus(Circ(48, 72, 5)));
            default:
                return Union(Circ(48, 58, 21), Polygon((48 * s, 12 * s), (29 * s, 50 * s), (67 * s, 50 * s)));
        }
    }
}

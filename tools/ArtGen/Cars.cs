/*
 * Paints side-view cars from signed-distance shapes, negative inside, in canvas pixels with y
 * growing downwards. Shape gives the outline points and wheel radius for a style, Hull turns them
 * into body and cabin shapes with the wheel arches cut out, and both Picture and Silhouette start
 * from that hull. Fills are laid back to front, so their order decides what stays visible.
 */
using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

public enum CarStyle { Sedan, Coupe, Sports, Suv, Pickup, Van }

/// <summary>Side views of the cars (facing right) and their locked silhouettes.</summary>
public static class Cars
{
    public const int Width = 360, Height = 200;
    const double WheelY = 160, RearWheel = 92, FrontWheel = 270;

    /// <summary>
    /// Body points run from the lower left over the top to the lower right, and the polygon closes
    /// along the bottom. Each cabin's base lies slightly below the top of its body, so the two
    /// overlap and their union has no gap. Sedan and undefined values take the last arm.
    /// </summary>
    static ((double, double)[] Body, (double, double)[] Cabin, double Wheel) Shape(CarStyle style) => style switch
    {
        CarStyle.Coupe => (new[] { (20.0, 150.0), (22, 116), (80, 104), (296, 106), (340, 122), (342, 150) },
                           new[] { (110.0, 108.0), (165, 68), (228, 68), (290, 110) }, 28),
        CarStyle.Sports => (new[] { (18.0, 150.0), (20, 122), (60, 110), (300, 112), (344, 130), (344, 150) },
                            new[] { (115.0, 112.0), (162, 78), (232, 78), (288, 114) }, 27),
        CarStyle.Suv => (new[] { (20.0, 150.0), (20, 100), (40, 92), (300, 94), (338, 108), (340, 150) },
                         new[] { (40.0, 96.0), (60, 50), (248, 50), (296, 96) }, 32),
        CarStyle.Pickup => (new[] { (20.0, 150.0), (20, 102), (320, 102), (340, 114), (340, 150) },
                            new[] { (168.0, 104.0), (184, 56), (254, 56), (300, 104) }, 31),
        CarStyle.Van => (new[] { (20.0, 150.0), (20, 100), (320, 100), (340, 114), (340, 150) },
                         new[] { (20.0, 104.0), (28, 44), (246, 44), (302, 104) }, 28),
        _ => (new[] { (20.0, 150.0), (20, 116), (70, 104), (290, 104), (340, 118), (342, 150) },
              new[] { (96.0, 106.0), (138, 66), (244, 66), (290, 106) }, 28),
    };

    static Sdf Hull(CarStyle style, out Sdf body, out Sdf cabin, out double wheel)
    {
        var (b, cab, w) = Shape(style);
        wheel = w;
        // A wheel radius of 28 gives an arch of 34, a 6 px gap around the tyre. The arches are cut
        // after the body is grown, or growing would close that gap.
        double arch = w + 6;
        body = Polygon(b).Grow(6).Minus(Union(Circle(RearWheel, WheelY, arch), Circle(FrontWheel, WheelY, arch)));
        cabin = Polygon(cab).Grow(4);
        return Union(body, cabin);
    }

    public static void Picture(Canvas c, CarStyle style, Rgba paint, Rgba stripe)
    {
        Sdf hull = Hull(style, out Sdf body, out Sdf cabin, out double wheel);
        c.Fill(Ellipse(Width / 2.0, 186, 160, 10), new Rgba(0, 0, 0.05, 0.45), 8);
        c.Fill(cabin, Vertical(40, 110, paint.Lighter(0.1), paint.Darker(0.25)));
        c.Fill(body, Vertical(95, 160, paint.Lighter(0.3), paint.Darker(0.35)));
        // Side crease light and the accent stripe.
        c.Fill(body.And((_, y) => Math.Abs(y - 122) - 4), stripe);
        c.Fill(body.And((_, y) => Math.Abs(y - 112) - 1.5), Palette.White.WithA(0.35));
        // The glass is the cabin shrunk by 9 px and split by a pillar at x = 195, the same x as
        // the door line below.
        Sdf glass = cabin.Grow(-9).Minus(Capsule(FrontWheel - 75, 0, FrontWheel - 75, 200, 4));
        c.Fill(glass, Vertical(50, 110, Rgba.Hex(0xBFE3FF), Rgba.Hex(0x3B6EA8)));
        // A slanted glint 20 px wide in x: its centre is at x = 202 for y = 60 and at x = 170 for
        // y = 100.
        c.Fill(glass.And((x, y) => Math.Abs(x + y * 0.8 - 250) - 10), Palette.White.WithA(0.3));
        // Lights and door line.
        c.Fill(RoundRect(326, 114, 16, 10, 4), Rgba.Hex(0xFFF3B0));
        c.Fill(RoundRect(18, 112, 12, 12, 3), Palette.Red);
        c.Fill(body.And((x, _) => Math.Abs(x - (FrontWheel - 75)) - 1), paint.Darker(0.5).WithA(0.7));
        // Negative for distances from -3 to 0, which gives a 3 px outline just inside the hull's
        // edge.
        c.Fill((x, y) => Math.Abs(hull(x, y) + 1.5) - 1.5, paint.Darker(0.65));
        foreach (double wx in new[] { RearWheel, FrontWheel }) Wheel(c, wx, WheelY, wheel);
    }

    static void Wheel(Canvas c, double x, double y, double r)
    {
        c.Fill(Circle(x, y, r), Rgba.Hex(0x1A1C24));
        c.Fill((px, py) => Math.Abs(Circle(x, y, r - 3)(px, py)) - 1, Rgba.Hex(0x3A3E4C));
        c.Fill(Circle(x, y, r * 0.6), Radial(x - 5, y - 6, r, Rgba.Hex(0xE8ECF3), Rgba.Hex(0x7D8596)));
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, straight up because y grows downwards, and steps by 72
            // degrees.
            double a = Math.PI * 2 * i / 5 - Math.PI / 2;
            c.Fill(Capsule(x, y, x + Math.Cos(a) * r * 0.5, y + Math.Sin(a) * r * 0.5, 2.4), Rgba.Hex(0x5A6172));
        }
        c.Fill(Circle(x, y, r * 0.18), Rgba.Hex(0x2A2E38));
    }

    /// <summary>The locked car: its outline only, in the navy of the UI, with a question mark.</summary>
    public static void Silhouette(Canvas c, CarStyle style)
    {
        // Hull leaves the arches empty, so the wheels are joined on to complete the outline.
        Sdf hull = Union(Hull(style, out _, out _, out double wheel), Circle(RearWheel, WheelY, wheel), Circle(FrontWheel, WheelY, wheel));
        c.Fill(Ellipse(Width / 2.0, 186, 160, 10), new Rgba(0, 0, 0.05, 0.35), 8);
        c.Fill(hull, Vertical(40, 190, Rgba.Hex(0x2B365A), Rgba.Hex(0x1A2240)));
        c.Fill((x, y) => Math.Abs(hull(x, y) + 1.5) - 1.5, Rgba.Hex(0x4A5A8A));
        Sdf mark = PixelFont.Text("?", Width / 2.0 - 15, 96, 6);
        c.Fill(mark, Rgba.Hex(0x5B6C9E));
    }
}

/*
 * Turns shapes described as distance functions into 8-bit RGBA pixels. Shapes builds and combines
 * the Sdf closures, and also the Paint closures that give a colour at a point. Canvas.Fill samples
 * a shape at the centre of each pixel and asks the paint for a colour where it is covered; Stroke,
 * Shadow and Body are Fill calls with an altered distance. Layers pile up in premultiplied
 * doubles, so call order is layer order, and ToRgba8 returns to straight alpha at the end.
 * Coordinates are pixels with y growing downwards.
 */
namespace NitroLane.Tools.ArtGen;

/// <summary>Straight (not premultiplied) colour, channels 0..1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    /// <summary>
    /// Reads 0xRRGGBB and ignores the top byte: 0xFF8000 gives R 1, G 0.502 and B 0.
    /// </summary>
    public static Rgba Hex(uint rgb, double a = 1) =>
        new(((rgb >> 16) & 0xFF) / 255.0, ((rgb >> 8) & 0xFF) / 255.0, (rgb & 0xFF) / 255.0, a);

    public Rgba Lerp(Rgba o, double t)
    {
        // The clamp holds a gradient at its end colours beyond its range, which Vertical and
        // Radial rely on.
        t = Math.Clamp(t, 0, 1);
        return new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    }

    public Rgba WithA(double a) => this with { A = a };
    /// <summary>
    /// The black target carries this colour's own alpha, so only R, G and B move: k 0 changes
    /// nothing, k 1 gives black at the same opacity.
    /// </summary>
    public Rgba Darker(double k) => Lerp(new Rgba(0, 0, 0, A), k);
    public Rgba Lighter(double k) => Lerp(new Rgba(1, 1, 1, A), k);
}

/// <summary>Signed distance in pixels: negative inside the shape.</summary>
public delegate double Sdf(double x, double y);

/// <summary>
/// Gives the straight-alpha colour at a point in canvas pixels.
/// </summary>
public delegate Rgba Paint(double x, double y);

/// <summary>A float RGBA canvas drawn with anti-aliased signed-distance shapes.</summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    /// <summary>
    /// Rows run from the top, with four values per pixel starting at (y * Width + x) * 4. A new
    /// canvas is all zeros, so fully transparent.
    /// </summary>
    readonly double[] px;   // premultiplied RGBA

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new double[width * height * 4];
    }

    /// <summary>Source-over fill; coverage comes from the distance, spread over <paramref name="soft"/> pixels.</summary>
    public void Fill(Sdf shape, Paint paint, double soft = 1)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                double cx = x + 0.5, cy = y + 0.5;
                // With soft 1, a distance of -0.5 or less gives full cover, 0 gives half and 0.5
                // or more gives none. With soft 5 the same ramp runs from -2.5 to 2.5.
                double cover = Math.Clamp(0.5 - shape(cx, cy) / soft, 0, 1);
                if (cover <= 0) continue;
                Rgba c = paint(cx, cy);
                double a = c.A * cover;
                int i = (y * Width + x) * 4;
                // The new colour is multiplied by its alpha here, while the stored one already
                // carries its own and is only dimmed by 1 - a.
                px[i] = c.R * a + px[i] * (1 - a);
                px[i + 1] = c.G * a + px[i + 1] * (1 - a);
                px[i + 2] = c.B * a + px[i + 2] * (1 - a);
                px[i + 3] = a + px[i + 3] * (1 - a);
            }
    }

    /// <summary>Source-over of one straight-alpha colour onto one pixel.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        // Pixels off the canvas are dropped silently, so a caller may draw across the edge.
        if (x < 0 || y < 0 || x >= Width || y >= Height || c.A <= 0) return;
        int i = (y * Width + x) * 4;
        double a = Math.Clamp(c.A, 0, 1);
        px[i] = c.R * a + px[i] * (1 - a);
        px[i + 1] = c.G * a + px[i + 1] * (1 - a);
        px[i + 2] = c.B * a + px[i + 2] * (1 - a);
        px[i + 3] = a + px[i + 3] * (1 - a);
    }

    public void Fill(Sdf shape, Rgba color, double soft = 1) => Fill(shape, (_, _) => color, soft);

    /// <summary>A line of the given width centred on the shape's edge.</summary>
    public void Stroke(Sdf shape, double width, Rgba color) => Fill((x, y) => Math.Abs(shape(x, y)) - width / 2, color);

    /// <summary>A blurred, offset copy of the shape beneath what follows.</summary>
    public void Shadow(Sdf shape, double dx, double dy, double blur, Rgba color) =>
        Fill((x, y) => shape(x - dx, y - dy), color, blur);

    /// <summary>The usual treatment of a UI piece: drop shadow, body paint, outline.</summary>
    public void Body(Sdf shape, Paint paint, Rgba outline, double outlineWidth = 3, double shadow = 5)
    {
        // The shadow goes first so that the body covers it. The default of 5 moves it 3 px down
        // and fades it over 5 px, half on each side of the moved edge.
        if (shadow > 0) Shadow(shape, 0, shadow * 0.6, shadow, new Rgba(0, 0, 0.05, 0.35));
        Fill(shape, paint);
        // Adding half the width before Abs puts the line wholly inside the shape, unlike Stroke:
        // at width 3 it covers distances -3 to 0, so the piece does not grow.
        if (outlineWidth > 0) Fill((x, y) => Math.Abs(shape(x, y) + outlineWidth / 2) - outlineWidth / 2, outline);
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            // Dividing by alpha undoes the premultiplying; a clear pixel gets zeros, which avoids
            // 0 / 0.
            double a = px[i * 4 + 3];
            for (int k = 0; k < 3; k++)
                bytes[i * 4 + k] = a > 0 ? ToByte(px[i * 4 + k] / a) : (byte)0;
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>
    /// The clamp comes before the cast, so a value just over 1 becomes 255 instead of wrapping
    /// round to a small byte.
    /// </summary>
    static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
}

public static class Shapes
{
    public static Sdf Circle(double cx, double cy, double r) => (x, y) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(double cx, double cy, double rx, double ry) => (x, y) =>
    {
        // The result is exact only on the edge. Elsewhere the relative radius is scaled by the
        // shorter half-axis: with rx 60 and ry 30, a point 6 px past the long end has k 1.1 and
        // returns 3.
        double k = Math.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry));
        return (k - 1) * Math.Min(rx, ry);
    };

    /// <summary>Rectangle from its corner and size, with rounded corners.</summary>
    public static Sdf RoundRect(double left, double top, double width, double height, double radius)
    {
        double hw = width / 2, hh = height / 2, cx = left + hw, cy = top + hh;
        // A radius above half the shorter side is cut to that half, which gives a pill shape.
        radius = Math.Min(radius, Math.Min(hw, hh));
        return (x, y) =>
        {
            // Distances are taken from an inner box shrunk by the radius. For 100 by 40 with
            // radius 10, the middle of the right edge has qx 10 and qy -10 and returns 0; the
            // centre returns -20.
            double qx = Math.Abs(x - cx) - hw + radius, qy = Math.Abs(y - cy) - hh + radius;
            double ox = Math.Max(qx, 0), oy = Math.Max(qy, 0);
            return Math.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - radius;
        };
    }

    /// <summary>A line segment with round caps.</summary>
    public static Sdf Capsule(double ax, double ay, double bx, double by, double r) => (x, y) =>
    {
        double px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        // h is the position of the nearest point along the segment, 0 to 1; the clamp makes the
        // round caps. The two ends must differ, as their squared distance is the divisor.
        double h = Math.Clamp((px * ex + py * ey) / (ex * ex + ey * ey), 0, 1);
        double dx = px - ex * h, dy = py - ey * h;
        return Math.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>Exact distance to a simple polygon (even-odd inside test).</summary>
    public static Sdf Polygon(params (double X, double Y)[] v) => (x, y) =>
    {
        // Squared distances are compared throughout, so a single square root at the end is enough.
        double d = (x - v[0].X) * (x - v[0].X) + (y - v[0].Y) * (y - v[0].Y);
        double s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            double ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            double wx = x - v[i].X, wy = y - v[i].Y;
            double h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
            double bx = wx - ex * h, by = wy - ey * h;
            d = Math.Min(d, bx * bx + by * by);
            bool c1 = y >= v[i].Y, c2 = y < v[j].Y, c3 = ex * wy > ey * wx;
            // The sign flips for each edge that a sideways ray from the point crosses, so an odd
            // number of crossings means inside, whichever way the vertices run.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * Math.Sqrt(d);
    };

    /// <summary>
    /// Gives vertices for Polygon, outer and inner in turn. The quarter turn back puts the first
    /// tip at the top: 5 points make 10 vertices, 36 degrees apart.
    /// </summary>
    public static (double X, double Y)[] Star(double cx, double cy, double outer, double inner, int points, double rotation = 0)
    {
        var v = new (double, double)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            double a = rotation - Math.PI / 2 + Math.PI * i / points;
            double r = i % 2 == 0 ? outer : inner;
            v[i] = (cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }
        return v;
    }

    /// <summary>Arc of a ring between two angles (radians, 0 = right, clockwise on screen).</summary>
    public static Sdf Arc(double cx, double cy, double r, double width, double from, double to) => (x, y) =>
    {
        double a = Math.Atan2(y - cy, x - cx);
        double mid = (from + to) / 2, half = (to - from) / 2;
        // Brings the angle to within half a turn of the middle, so arcs may cross the Atan2 seam.
        // From pi to 2 pi, straight up is -pi/2 and mid is 1.5 pi, which gives rel 0.
        double rel = Math.IEEERemainder(a - mid, 2 * Math.PI);
        double ring = Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2;
        if (Math.Abs(rel) <= half) return ring;
        // Round ends.
        double e1x = cx + r * Math.Cos(from), e1y = cy + r * Math.Sin(from);
        double e2x = cx + r * Math.Cos(to), e2y = cy + r * Math.Sin(to);
        double d1 = Math.Sqrt((x - e1x) * (x - e1x) + (y - e1y) * (y - e1y));
        double d2 = Math.Sqrt((x - e2x) * (x - e2x) + (y - e2y) * (y - e2y));
        return Math.Min(d1, d2) - width / 2;
    };

    /// <summary>
    /// The nearest part wins. With no parts the distance stays at MaxValue, which Fill treats as no
    /// cover.
    /// </summary>
    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        double d = double.MaxValue;
        foreach (Sdf p in parts) d = Math.Min(d, p(x, y));
        return d;
    };

    /// <summary>
    /// Negating b swaps its inside and outside, so the larger distance keeps only what lies in a
    /// and not in b.
    /// </summary>
    public static Sdf Minus(this Sdf a, Sdf b) => (x, y) => Math.Max(a(x, y), -b(x, y));
    public static Sdf And(this Sdf a, Sdf b) => (x, y) => Math.Max(a(x, y), b(x, y));
    /// <summary>
    /// Lowering the distance pushes the edge outwards, which also rounds the outer corners of an
    /// exact shape such as Polygon.
    /// </summary>
    public static Sdf Grow(this Sdf a, double by) => (x, y) => a(x, y) - by;
    public static Sdf Move(this Sdf a, double dx, double dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Vertical gradient between two rows.</summary>
    public static Paint Vertical(double y0, double y1, Rgba top, Rgba bottom) => (_, y) => top.Lerp(bottom, (y - y0) / (y1 - y0));

    public static Paint Radial(double cx, double cy, double r, Rgba inner, Rgba outer) =>
        (x, y) => inner.Lerp(outer, Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    public static Paint Solid(Rgba c) => (_, _) => c;
}

using System.Numerics;
using NitroLane.Engine;
using NitroLane.Tools.CarLooks;
using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

/// <summary>
/// The garage's car pictures: the run's low-poly body of each car (the same parts, the same primitive meshes,
/// placed the way the run joins them), seen from its front right and flat-shaded like the 3D view; the locked
/// silhouette is the same picture's outline.
/// </summary>
public static class CarPictures
{
    public const int Width = 360, Height = 200;
    const int Ss = 3;                       // samples per pixel along each axis
    const int W = Width * Ss, H = Height * Ss;
    const float Margin = 10, Baseline = Height - 20;

    // Looking down a little at the car's right side and nose: +z (the nose) points right on the picture.
    static readonly Vector3 Fwd = Vector3.Normalize(new Vector3(-0.86f, -0.38f, -0.34f));
    static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Fwd));
    static readonly Vector3 Up = Vector3.Cross(Fwd, Right);

    // The light comes from above the viewer's right shoulder.
    static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(0.55f, 1f, 0.7f));
    static readonly Vector3 Ambient = new(0.45f, 0.47f, 0.55f);
    static readonly Vector3 LightColor = new(0.85f, 0.83f, 0.78f);

    /// <summary>Pixels per metre: one scale for every car, so a van shows bigger than a sports car.</summary>
    static readonly float Scale = FitScale();

    readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Vector3 Rgb);

    /// <summary>The car's triangles in world space with their lit colours.</summary>
    static List<Tri> Triangles(CarLook look)
    {
        var tris = new List<Tri>();
        void Add(string meshName, Vector3 pos, Vector3 rot, Vector3 scale, Rgb tint, Rgb emission)
        {
            Mesh mesh = MeshBuilder.Shared(meshName);
            if (mesh == null) throw new ArgumentException($"{look.Mesh}: unknown primitive '{meshName}'");
            // As the run's model joins its parts: scale, then turn, then place.
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(rot)) * Matrix4x4.CreateTranslation(pos);
            var t = new Vector3(tint.R, tint.G, tint.B);
            var e = new Vector3(emission.R, emission.G, emission.B);
            for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
            {
                int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
                Vector3 n = Vector3.TransformNormal(mesh.normals[a], m);
                n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                var vc = mesh.colors != null ? new Vector3(mesh.colors[a].r, mesh.colors[a].g, mesh.colors[a].b) : Vector3.One;
                Vector3 lit = vc * t * (Ambient + LightColor * MathF.Max(Vector3.Dot(n, ToLight), 0)) + e;
                tris.Add(new Tri(Vector3.Transform(mesh.vertices[a], m), Vector3.Transform(mesh.vertices[b], m),
                    Vector3.Transform(mesh.vertices[c], m), Vector3.Clamp(lit, Vector3.Zero, Vector3.One)));
            }
        }
        var none = new Rgb(0, 0, 0);
        foreach (var p in CarBodies.Body(look)) Add(p.Mesh, p.Position, p.Rotation, p.Scale, p.Color, none);
        foreach (var l in CarBodies.Lamps(look)) Add("cube", l.Position, Vector3.Zero, l.Size, l.Color, l.Emission);
        return tris;
    }

    static (float MinX, float MaxX, float MinY, float MaxY) Extent(List<Tri> tris)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var t in tris)
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                float x = Vector3.Dot(p, Right), y = Vector3.Dot(p, Up);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        return (minX, maxX, minY, maxY);
    }

    static float FitScale()
    {
        float scale = float.MaxValue;
        foreach (var look in CarBodies.All)
        {
            var e = Extent(Triangles(look));
            scale = MathF.Min(scale, MathF.Min((Width - 2 * Margin) / (e.MaxX - e.MinX), (Baseline - Margin) / (e.MaxY - e.MinY)));
        }
        return scale;
    }

    /// <summary>The car drawn at <see cref="Ss"/> times the size: colour per sample, and which samples it covers.</summary>
    static (Vector3[] Rgb, bool[] Cover) Rasterize(CarLook look)
    {
        var tris = Triangles(look);
        var e = Extent(tris);
        float s = Scale * Ss;
        // Centred across, standing on the baseline.
        float ox = W * 0.5f - (e.MinX + e.MaxX) * 0.5f * s, oy = Baseline * Ss + e.MinY * s;
        var rgb = new Vector3[W * H];
        var cover = new bool[W * H];
        var depth = new float[W * H];
        Array.Fill(depth, float.MaxValue);
        foreach (var t in tris)
        {
            Vector3 Project(Vector3 p) => new(ox + Vector3.Dot(p, Right) * s, oy - Vector3.Dot(p, Up) * s, Vector3.Dot(p, Fwd));
            Vector3 a = Project(t.A), b = Project(t.B), c = Project(t.C);
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(H - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                    float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                    float w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int i = y * W + x;
                    if (z >= depth[i]) continue;
                    depth[i] = z;
                    rgb[i] = t.Rgb;
                    cover[i] = true;
                }
        }
        return (rgb, cover);
    }

    /// <summary>Samples within <paramref name="radius"/> of a sample where <paramref name="inside"/> is true.</summary>
    static bool[] Dilate(bool[] inside, int radius)
    {
        var grown = new bool[inside.Length];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (!inside[y * W + x]) continue;
                for (int dy = -radius; dy <= radius; dy++)
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= W || ny >= H || dx * dx + dy * dy > radius * radius) continue;
                        grown[ny * W + nx] = true;
                    }
            }
        return grown;
    }

    /// <summary>Averages each pixel's samples (painted ones only) onto the canvas.</summary>
    static void Resolve(Canvas canvas, Func<int, Rgba?> sample)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Ss; sy++)
                    for (int sx = 0; sx < Ss; sx++)
                        if (sample((y * Ss + sy) * W + x * Ss + sx) is Rgba c)
                        {
                            r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                        }
                if (a <= 0) continue;
                canvas.Blend(x, y, new Rgba(r / a, g / a, b / a, a / (Ss * Ss)));
            }
    }

    static void Shadow(Canvas c, bool[] cover, double alpha)
    {
        int min = W, max = 0;
        for (int i = 0; i < cover.Length; i++)
            if (cover[i]) { min = Math.Min(min, i % W); max = Math.Max(max, i % W); }
        double cx = (min + max) * 0.5 / Ss, half = (max - min) * 0.5 / Ss;
        c.Fill(Ellipse(cx, Baseline + 2, half * 0.92, 9), new Rgba(0, 0, 0.05, alpha), 8);
    }

    public static void Picture(Canvas c, CarLook look)
    {
        var (rgb, cover) = Rasterize(look);
        bool[] outline = Dilate(cover, Ss);
        Shadow(c, cover, 0.45);
        var ink = Rgba.Hex(0x0B1022);
        Resolve(c, i => cover[i] ? new Rgba(rgb[i].X, rgb[i].Y, rgb[i].Z) : outline[i] ? ink : null);
    }

    /// <summary>The locked car: the same outline, filled in the navy of the UI, with a question mark.</summary>
    public static void Silhouette(Canvas c, CarLook look)
    {
        var (_, cover) = Rasterize(look);
        bool[] shape = Dilate(cover, Ss);
        bool[] outside = new bool[shape.Length];
        for (int i = 0; i < shape.Length; i++) outside[i] = !shape[i];
        bool[] rim = Dilate(outside, Ss + 1);
        Shadow(c, cover, 0.35);
        Rgba top = Rgba.Hex(0x2B365A), bottom = Rgba.Hex(0x1A2240), edge = Rgba.Hex(0x4A5A8A);
        Resolve(c, i => !shape[i] ? null : rim[i] ? edge : top.Lerp(bottom, (double)(i / W) / H));
        int min = W, max = 0, minY = H, maxY = 0;
        for (int i = 0; i < cover.Length; i++)
            if (cover[i])
            {
                min = Math.Min(min, i % W); max = Math.Max(max, i % W);
                minY = Math.Min(minY, i / W); maxY = Math.Max(maxY, i / W);
            }
        const double cell = 9;
        double mx = (min + max) * 0.5 / Ss, my = (minY + maxY) * 0.5 / Ss;
        c.Fill(PixelFont.Text("?", mx - PixelFont.TextWidth("?", cell) / 2, my - PixelFont.GlyphHeight * cell / 2, cell), Rgba.Hex(0x5B6C9E));
    }
}

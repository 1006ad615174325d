/*
 * Runs the game for a fixed number of frames, then judges the start screen by counting pixels of
 * expected colours in regions of the screenshot. ReadPng turns the file into plain RGB rows and
 * Count works on those, so no image library is involved. Both helpers are also called by other
 * window tests, so a change to their layout or bounds reaches those too.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace NitroLane.Tests.Window;

/// <summary>
/// Boots the real game in a window (a child process, so no state is shared with other tests) and reads the
/// start screen off its screenshot. Needs a display: without DISPLAY the test reports itself skipped (CI runs it under
/// a virtual X server).
/// </summary>
public class StartScreenWindowTests
{
    [SkippableFact]
    public async Task StartScreen_InTheWindow_ShowsTheShowroomCarAndTheStartButton_WhenADisplayIsPresent()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");

        string dir = Path.Combine(Path.GetTempPath(), "nl-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "start.png");
        try
        {
            string game = typeof(Program).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", game, "--frames", "400", "--seed", "1", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the game runs; if one filled up unread, the game would
            // block on writing and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not exit within two minutes");
            string err = await stderr, output = await stdout;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var (w, h, rgb) = ReadPng(File.ReadAllBytes(shot));
            // Cross-multiplying avoids rounding: 540 x 960 gives 8640 on both sides.
            Assert.True(w * 16 == h * 9, $"the view is {w}x{h}, not portrait 9:16");

            // Not blank and not one colour: a drawn scene with a UI has many colours.
            var colours = new HashSet<int>();
            // Samples every seventh pixel, a step of 21 bytes, and packs its three channels into
            // one int so the set counts distinct colours.
            for (int i = 0; i < rgb.Length; i += 3 * 7) colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
            Assert.True(colours.Count > 200, $"only {colours.Count} colours");

            // The yellow "tap to start" button across the middle, below the car.
            int yellow = Count(rgb, w, h, 0.2, 0.8, 0.60, 0.68, (r, g, b) => r > 200 && g > 150 && b < 120);
            // Thresholds scale with the view: at 540 x 960 this one asks for more than 2592
            // pixels.
            Assert.True(yellow > w * h / 200, $"no start button: {yellow} yellow pixels");

            // The current car (a red body) standing in the showroom above the button.
            int red = Count(rgb, w, h, 0.1, 0.9, 0.30, 0.58, (r, g, b) => r > 170 && g < 90 && b < 90);
            Assert.True(red > w * h / 100, $"no car in the showroom: {red} red pixels");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Counts matching pixels in a rectangle given as fractions of the view, with y running down
    /// from the top. Bounds are truncated and the upper ones excluded: 0.60 to 0.68 of 960 rows
    /// covers rows 576 to 651. Fractions must stay within 0 to 1 to index inside the image.
    /// </summary>
    internal static int Count(byte[] rgb, int w, int h, double x0, double x1, double y0, double y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = (int)(y0 * h); y < (int)(y1 * h); y++)
            for (int x = (int)(x0 * w); x < (int)(x1 * w); x++)
            {
                int i = (y * w + x) * 3;
                if (match(rgb[i], rgb[i + 1], rgb[i + 2])) n++;
            }
        return n;
    }

    /// <summary>An 8-bit RGB or RGBA, non-interlaced PNG as RGB rows from the top.</summary>
    internal static (int W, int H, byte[] Rgb) ReadPng(byte[] file)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        int pos = 8, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence 12
        // bytes besides the body. The checksum is skipped, not verified.
        while (pos + 12 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var body = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth must be 8. Colour type 2 is RGB and 6 is RGBA, and the last header
                // byte must say non-interlaced, because the unfiltering below assumes whole rows
                // of one byte per channel.
                Assert.Equal(8, body[8]);
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
                Assert.Equal(0, body[12]);
            }
            else if (type == "IDAT") idat.Write(body);
            pos += 12 + len;
        }
        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] data = raw.ToArray();
        int stride = w * channels;
        var px = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            // Each stored row is one filter byte followed by its pixels, so rows lie stride + 1
            // bytes apart in data but stride apart in px.
            byte f = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours left, above and above-left, taken from bytes already restored in px;
                // rows must therefore run top down and bytes left to right. Outside the image they
                // count as 0.
                int a = i >= channels ? px[y * stride + i - channels] : 0;
                int b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? px[(y - 1) * stride + i - channels] : 0;
                int pp = a + b - c, pa = Math.Abs(pp - a), pb = Math.Abs(pp - b), pc = Math.Abs(pp - c);
                // Filters 0 to 3 are none, left, above and average; any other value is handled as
                // Paeth, which picks the neighbour closest to a + b - c. With a = 100, b = 120, c
                // = 110 the estimate is 110, so c is chosen.
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The sum wraps modulo 256, as the format requires: 200 + 100 is stored as 44.
                px[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + pred);
            }
        }
        var rgb = new byte[w * h * 3];
        // The source advances by 3 or 4 bytes and the target by 3, which drops any alpha.
        for (int i = 0, j = 0; i < px.Length; i += channels, j += 3)
        {
            rgb[j] = px[i];
            rgb[j + 1] = px[i + 1];
            rgb[j + 2] = px[i + 2];
        }
        return (w, h, rgb);
    }
}

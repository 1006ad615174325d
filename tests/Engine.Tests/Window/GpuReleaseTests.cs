/*
 * Runs small scenes in a window and reads the backend's GpuCopies counts to check that copies go
 * once their meshes or textures are unreachable. The tests share one course: the per-frame
 * callback adds or swaps boxes, drops its references, forces a garbage collection a few frames
 * later, and then lets the run go on before the last count is taken. Release is thus tied to
 * collection, so a stray reference in a local, list or closure would spoil the result. Helper
 * methods build the boxes, and a small PNG writer supplies files for the test of textures that
 * share a source path.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>Meshes and textures the game let go of do not keep their GPU copies (a scene change reads its sprites afresh).</summary>
[Collection("Window")]
public class GpuReleaseTests
{
    /// <summary>
    /// Kept out of line so that the mesh, texture and material locals live in this method's own
    /// frame. Inlined into a caller, they could stay reachable from its stack and survive the
    /// forced collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static GameObject TexturedBox(int i)
    {
        var go = new GameObject("Box" + i);
        var mesh = MeshBuilder.Primitive("cube");
        var pixels = new byte[4 * 4 * 4];
        // The fill differs by index, 40 for box 0 up to 60 for box 20, so no two textures have the
        // same pixels.
        Array.Fill(pixels, (byte)(40 + i));
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.material = new Material(Color.white) { mainTexture = new Texture2D { name = "T" + i, width = 4, height = 4, Pixels = pixels } };
        return go;
    }

    [SkippableFact]
    public void CopiesOfCollectedMeshesAndTextures_AreFreed_TheLiveOnesKept()
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -6);
        cam.AddComponent<Camera>();
        var kept = TexturedBox(0);
        (int Meshes, int Textures) peak = default, after = default;
        GameObject current = null;
        WindowBackend backend = null;
        var shot = WindowRun.Run(w, 600, opened: b => backend = b, perFrame: (world, f) =>
        {
            // Sampled before this frame's swap, so a box made in this call is first counted in a
            // later frame.
            var now = backend.GpuCopies;
            peak = (Math.Max(peak.Meshes, now.Meshes), Math.Max(peak.Textures, now.Textures));
            // Twenty "scenes" of a new box each, then nothing refers to them any more.
            if (f < 400 && f % 20 == 0)
            {
                // At frame 0 there is nothing to destroy. Swaps fall on frames 0, 20 and so on to
                // 380, which makes boxes 1 to 20.
                if (current != null) EngineObject.Destroy(current);
                current = TexturedBox(1 + f / 20);
            }
            if (f == 400)
            {
                EngineObject.Destroy(current);
                // The callback captures this variable, so without the null the closure would keep
                // the last box reachable after its destruction.
                current = null;
            }
            // The first collection queues finalizable objects, the wait lets their finalizers run,
            // and the second reclaims what those finalizers had kept.
            if (f == 405) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
        }, beforeLast: b => after = b.GpuCopies);
        // Guards against an empty pass: with 20 swapped boxes and the kept one, 21 textures are
        // possible, and a low final count means something only if many were uploaded first.
        Assert.True(peak.Textures >= 20, $"at most {peak.Textures} textures were ever on the GPU");
        // The kept box's texture, and at most one more: the last box may still be held by the draw lists' last frame.
        Assert.True(after.Textures <= 2, $"{after.Textures} textures still on the GPU (peak {peak.Textures})");
        Assert.True(after.Meshes <= peak.Meshes - 1, $"{after.Meshes} meshes still on the GPU (peak {peak.Meshes})");
        Console.WriteLine($"gpu copies: peak {peak}, after {after}");
        // Keeps the first box reachable up to this point, since the JIT may otherwise treat the
        // local as dead after its last use.
        GC.KeepAlive(kept);
    }

    /// <summary>A real RGBA PNG of one colour (stored zlib blocks are enough for raylib's reader).</summary>
    static void WritePng(string path, int w, int h, byte grey)
    {
        // Each PNG row starts with a filter byte, left at 0 for no filtering. An 8 by 8 image
        // takes 8 * (1 + 32) = 264 bytes.
        var raw = new byte[h * (1 + w * 4)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w * 4; x++) raw[y * (1 + w * 4) + 1 + x] = x % 4 == 3 ? (byte)255 : grey;
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read below, because that writes the final
        // block and checksum.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        using var f = new BinaryWriter(File.Create(path));
        f.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The length counts the data alone, while the CRC covers type and data. BinaryWriter is
        // little-endian and PNG big-endian, hence the byte swaps.
        void Chunk(string type, byte[] data)
        {
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            f.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(data.Length));
            f.Write(body);
            uint crc = 0xFFFFFFFF;
            foreach (byte b in body)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
            f.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(~crc));
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA); the zeros after them mean deflate, standard
        // filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static GameObject FileBox(string name, string file, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = MeshBuilder.Primitive("cube");
        // A fresh engine texture per object, as a scene read afresh makes them.
        r.material = new Material(Color.white) { mainTexture = new Texture2D { name = name, width = 8, height = 8, SourcePath = file } };
        return go;
    }

    [SkippableFact]
    public void TexturesReadFromOneFile_ShareOneCopy_FreedWithTheirLastUser()
    {
        string dir = Directory.CreateTempSubdirectory("nitrolane-gpu-").FullName;
        try
        {
            string a = Path.Combine(dir, "a.png"), b = Path.Combine(dir, "b.png");
            WritePng(a, 8, 8, 200);
            WritePng(b, 8, 8, 90);
            var w = new World(seed: 1);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 0, -8);
            cam.AddComponent<Camera>();
            var boxes = new List<GameObject>();
            WindowBackend backend = null;
            var seen = new Dictionary<int, int>();
            WindowRun.Run(w, 320, opened: x => backend = x, perFrame: (_, f) =>
            {
                // Three "scenes" reading a.png afresh, the last one b.png too; then all of them let go.
                if (f is 0 or 10 or 20) boxes.Add(FileBox("A" + f, a, f / 10 - 1));
                if (f == 30) boxes.Add(FileBox("B", b, 2));
                // Read on the last frame before the next change, so new boxes have had nine frames
                // or more to be drawn. At frame 29 three texture objects name a.png, yet one copy
                // is expected.
                if (f is 9 or 29 or 39) seen[f] = backend.GpuCopies.Textures;
                if (f == 40)
                {
                    foreach (var o in boxes) EngineObject.Destroy(o);
                    // Destroying the objects is not enough: the list would still reach their
                    // textures.
                    boxes.Clear();
                }
                if (f == 45) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
                if (f == 319) seen[f] = backend.GpuCopies.Textures;
            });
            Assert.Equal(1, seen[9]);
            Assert.Equal(1, seen[29]);
            Assert.Equal(2, seen[39]);
            Assert.Equal(0, seen[319]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Texture2D Texture(int i)
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)(40 + i));
        return new Texture2D { name = "T" + i, width = 4, height = 4, Pixels = pixels };
    }

    /// <summary>A renderer that stays in view but changes what it is textured with does not keep the textures it left.</summary>
    [SkippableTheory]
    [InlineData("takes a new material")]
    [InlineData("has its material's texture replaced")]
    public void TexturesALiveRendererLeft_AreFreed(string how)
    {
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -6);
        cam.AddComponent<Camera>();
        var box = TexturedBox(0).GetComponent<MeshRenderer>();
        // Made before the run: setting up a material is an edit the renderer hears of too.
        var fresh = new Queue<Material>(Enumerable.Range(1, 20).Select(i => new Material(Color.white) { mainTexture = Texture(i) }));
        int peak = 0, after = 0;
        WindowBackend backend = null;
        WindowRun.Run(w, 300, opened: b => backend = b, perFrame: (_, f) =>
        {
            peak = Math.Max(peak, backend.GpuCopies.Textures);
            // Twenty swaps, at frames 0 to 190, use up exactly the twenty queued materials.
            if (f < 200 && f % 10 == 0)
            {
                if (how == "takes a new material") box.material = fresh.Dequeue();
                else box.material.mainTexture = Texture(1 + f / 10);
            }
            if (f == 205) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
        }, beforeLast: b => after = b.GpuCopies.Textures);
        // The peak counts copies present at once, so it shows that abandoned textures really did
        // pile up before the collection.
        Assert.True(peak >= 10, $"{how}: at most {peak} textures were ever on the GPU");
        Assert.True(after <= 2, $"{how}: {after} textures still on the GPU (peak {peak})");
    }
}

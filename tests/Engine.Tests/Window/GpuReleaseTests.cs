using System.Numerics;
using System.Runtime.CompilerServices;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>Meshes and textures the game let go of do not keep their GPU copies (a scene change reads its sprites afresh).</summary>
[Collection("Window")]
public class GpuReleaseTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    static GameObject TexturedBox(int i)
    {
        var go = new GameObject("Box" + i);
        var mesh = MeshBuilder.Primitive("cube");
        var pixels = new byte[4 * 4 * 4];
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
            var now = backend.GpuCopies;
            peak = (Math.Max(peak.Meshes, now.Meshes), Math.Max(peak.Textures, now.Textures));
            // Twenty "scenes" of a new box each, then nothing refers to them any more.
            if (f < 400 && f % 20 == 0)
            {
                if (current != null) EngineObject.Destroy(current);
                current = TexturedBox(1 + f / 20);
            }
            if (f == 400)
            {
                EngineObject.Destroy(current);
                current = null;
            }
            if (f == 405) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); }
        }, beforeLast: b => after = b.GpuCopies);
        Assert.True(peak.Textures >= 20, $"at most {peak.Textures} textures were ever on the GPU");
        // The kept box's texture, and at most one more: the last box may still be held by the draw lists' last frame.
        Assert.True(after.Textures <= 2, $"{after.Textures} textures still on the GPU (peak {peak.Textures})");
        Assert.True(after.Meshes <= peak.Meshes - 1, $"{after.Meshes} meshes still on the GPU (peak {peak.Meshes})");
        Console.WriteLine($"gpu copies: peak {peak}, after {after}");
        GC.KeepAlive(kept);
    }
}

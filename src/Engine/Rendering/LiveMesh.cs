using System.Numerics;
using NitroLane.Engine.Window;

namespace NitroLane.Engine;

/// <summary>
/// What the window's renderer keeps of one live mesh renderer between frames, in one flat array beside
/// <see cref="RenderRegistry.LiveMeshes"/> (same order). A frame then reads this array and the renderer,
/// its transform's version and its material, instead of the object, the mesh and its GPU copy as well:
/// the first touch of each of those after the rasterizer went through the caches is what a frame pays.
/// Everything here but the renderer and its transform is a cache, taken afresh when the entry joins.
/// </summary>
internal struct LiveMesh
{
    public MeshRenderer Renderer;
    public Transform Transform;
    /// <summary>The mesh drawn last, its version then, and its GPU copy with the resources that made it.</summary>
    public Mesh? Mesh;
    public int MeshVersion;
    public GpuMesh? Gpu;
    public GpuResources? GpuOwner;
    /// <summary>The GPU copy's slot (draws are grouped by it) and whether it holds anything to draw.</summary>
    public int MeshSlot;
    public bool Loaded;
    /// <summary>The transform's version when <see cref="Model"/> and the box were taken; -1 for none yet.</summary>
    public int TransformVersion;
    public Matrix4x4 Model;
    public Vector3 BoxCenter, BoxExtents;
}

using System.Numerics;
using NitroLane.Engine.Window;

namespace NitroLane.Engine;

/// <summary>
/// What the window's renderer keeps of one live mesh renderer between frames, in one flat array beside
/// <see cref="RenderRegistry.LiveMeshes"/> (same order). A steady frame reads only this array: the first
/// touch of the renderer, its transform, material, mesh and GPU copy after the rasterizer went through the
/// caches is what a frame pays. The renderer's setters mark <see cref="Changed"/>, its transform's moves
/// <see cref="Moved"/>; material and mesh edits are seen by their global counts.
/// Everything here but the renderer and its transform is a cache, taken afresh when the entry joins.
/// </summary>
internal struct LiveMesh
{
    public MeshRenderer Renderer;
    public Transform Transform;
    /// <summary>The renderer's mesh or material was set since the last look at it.</summary>
    public bool Changed;
    /// <summary>The transform or an ancestor moved since <see cref="Model"/> and the box were taken.</summary>
    public bool Moved;
    /// <summary>The mesh drawn last, its version then, and its GPU copy with the resources that made it.</summary>
    public Mesh? Mesh;
    public int MeshVersion;
    public GpuMesh? Gpu;
    public GpuResources? GpuOwner;
    /// <summary>The GPU copy's slot (draws are grouped by it) and whether it holds anything to draw.</summary>
    public int MeshSlot;
    public bool Loaded;
    /// <summary>The material last read, its look's number in the renderer's table and that table's epoch.</summary>
    public Material? Material;
    public int Look;
    public int LookEpoch;
    public Matrix4x4 Model;
    public Vector3 BoxCenter, BoxExtents;
}

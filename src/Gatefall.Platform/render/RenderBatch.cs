using System.Numerics;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// Every visible renderer of one mesh and one material in a frame: drawn in one instanced call.
/// </summary>
/// <remarks>Filled by <see cref="RenderScene.Gather"/>; the arrays are reused frame to frame and only
/// the first <see cref="Count"/> entries are valid.</remarks>
public sealed class RenderBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[8];

    internal RenderBatch(PrimitiveMesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public PrimitiveMesh Mesh { get; }
    public Material Material { get; }
    public int Count { get; private set; }

    /// <summary>Local-to-world matrices (System.Numerics row-vector convention), first <see cref="Count"/> valid.</summary>
    public Matrix4x4[] Transforms => _transforms;

    public ReadOnlySpan<Matrix4x4> Span => _transforms.AsSpan(0, Count);

    /// <summary>Gathers in a row this batch stayed empty; long-empty batches are dropped.</summary>
    internal int IdleGathers;

    internal void Reset() => Count = 0;

    internal void Add(in Matrix4x4 m)
    {
        if (Count == _transforms.Length) Array.Resize(ref _transforms, _transforms.Length * 2);
        _transforms[Count++] = m;
    }
}

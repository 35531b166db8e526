namespace Gatefall.Platform.Rendering;

public sealed partial class RenderScene
{
    /// <summary>Gathers a batch may stay empty before it is dropped (a material instance whose
    /// renderers are gone would otherwise be kept for ever).</summary>
    private const int IdleGathersBeforeDrop = 120;

    private readonly Dictionary<(PrimitiveMesh, Material), RenderBatch> _batchMap = new();
    private readonly List<RenderBatch> _opaque = new();
    private readonly List<RenderBatch> _transparent = new();
    private readonly List<(PrimitiveMesh, Material)> _drop = new();

    /// <summary>Mesh-material pairs currently kept, empty ones included.</summary>
    internal int KeptBatches => _batchMap.Count;

    /// <summary>Opaque batches of the last <see cref="Gather"/>, non-empty only.</summary>
    public IReadOnlyList<RenderBatch> OpaqueBatches => _opaque;

    /// <summary>See-through batches of the last <see cref="Gather"/> (material alpha below 1), drawn after the opaque ones.</summary>
    public IReadOnlyList<RenderBatch> TransparentBatches => _transparent;

    private System.Numerics.Vector3 _viewPoint;
    private Comparison<RenderBatch>? _farFirst;

    /// <summary>Groups the visible mesh renderers by mesh and material, see-through batches ordered far
    /// to near from <paramref name="viewPoint"/> (by their nearest member). Allocates only when a new
    /// mesh-material pair appears or a batch outgrows its array.</summary>
    public void Gather(System.Numerics.Vector3? viewPoint = null)
    {
        foreach (var b in _batchMap.Values) b.Reset();
        for (int i = 0; i < Meshes.Count; i++)
        {
            var r = Meshes[i];
            var key = (r.Mesh, r.SharedMaterial);
            if (!_batchMap.TryGetValue(key, out var batch))
                _batchMap[key] = batch = new RenderBatch(key.Item1, key.Item2);
            batch.Add(r.Transform.LocalToWorld);
        }

        _opaque.Clear();
        _transparent.Clear();
        foreach (var (key, b) in _batchMap)
        {
            if (b.Count == 0)
            {
                if (++b.IdleGathers > IdleGathersBeforeDrop) _drop.Add(key);
                continue;
            }
            b.IdleGathers = 0;
            (b.Material.IsTransparent ? _transparent : _opaque).Add(b);
        }
        if (_drop.Count > 0)
        {
            foreach (var k in _drop) _batchMap.Remove(k);
            _drop.Clear();
        }
        if (viewPoint is { } vp && _transparent.Count > 1)
        {
            _viewPoint = vp;
            _farFirst ??= (a, b) => NearestDistance(b).CompareTo(NearestDistance(a));
            _transparent.Sort(_farFirst);
        }
    }

    private float NearestDistance(RenderBatch b)
    {
        float best = float.MaxValue;
        foreach (ref readonly var m in b.Span) best = Math.Min(best, System.Numerics.Vector3.DistanceSquared(m.Translation, _viewPoint));
        return best;
    }
}

using Gatefall.Platform.Rendering;

namespace Gatefall.Platform.Tests.Regression;

public sealed class RenderBatchLifetimeTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Batches_of_material_copies_whose_renderers_are_gone_are_let_go()
    {
        // Every ball that reads its own material makes a new mesh-material pair; a long game spawns
        // and destroys thousands, and their batches must not pile up.
        var scene = RenderScene.For(_rt);
        var keep = new GameObject("Keep").AddComponent<MeshRenderer>();
        for (int i = 0; i < 50; i++)
        {
            var r = new GameObject("Ball").AddComponent<MeshRenderer>();
            r.Material.Color = new Color(i / 50f, 0f, 0f);
            scene.Gather();
            GameObject.DestroyImmediate(r.GameObject);
        }
        Assert.True(scene.KeptBatches > 10);
        for (int i = 0; i < 130; i++) scene.Gather();
        Assert.Equal(1, scene.KeptBatches);
        Assert.Equal(1, Assert.Single(scene.OpaqueBatches).Count);
        Assert.Same(keep.SharedMaterial, scene.OpaqueBatches[0].Material);
    }
}

/*
 * Checks the DuiXiangChi pool, which deactivates parked objects and hands them back by name,
 * oldest first. The pool is reached through a shared Instance, so each test clears it before use.
 */
using Gatefall.Gameplay;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class BallPoolTests : RuntimeFixture
{
    [Fact]
    public void Parked_objects_come_back_oldest_first_and_active()
    {
        var pool = DuiXiangChi.Instance;
        pool.ClearPool();
        var a = new Platform.GameObject("Ball(Clone)");
        var b = new Platform.GameObject("Ball(Clone)");
        var other = new Platform.GameObject("Chain");
        pool.PutInPool(a);
        // Parked between the two balls to show that names are kept apart: it neither blocks the
        // second ball nor comes out in its place.
        pool.PutInPool(other);
        pool.PutInPool(b);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        var first = pool.GetInPool("Ball(Clone)");
        var second = pool.GetInPool("Ball(Clone)");
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // A name whose objects have all been taken gives null, just like a name that was never
        // parked.
        Assert.Null(pool.GetInPool("Ball(Clone)"));
        Assert.Null(pool.GetInPool("never parked"));
        Assert.Same(other, pool.GetInPool("Chain"));
    }

    [Fact]
    public void Clearing_forgets_parked_objects_without_touching_them()
    {
        var pool = DuiXiangChi.Instance;
        pool.ClearPool();
        var a = new Platform.GameObject("Ball(Clone)");
        pool.PutInPool(a);
        pool.ClearPool();
        Assert.Null(pool.GetInPool("Ball(Clone)"));
        // The forgotten object stays alive and inactive, so clearing leaves its fate to whoever
        // still holds it.
        Assert.True(a.IsLive);
        Assert.False(a.ActiveSelf);
    }
}

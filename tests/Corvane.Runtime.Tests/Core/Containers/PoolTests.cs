/*
 * Covers ObjectPool and the static ListPool: reuse order, the release action, and the report of a
 * repeated release. The console field captures log output, and since xUnit builds a new instance
 * for each test, every test starts with its own capture.
 */
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

public sealed class PoolTests : IDisposable
{
    private readonly LogCapture console = new();

    public void Dispose() => console.Dispose();

    [Fact]
    public void Released_objects_come_back_newest_first_after_the_release_action()
    {
        var cleared = new List<Piece>();
        var pool = new ObjectPool<Piece>(cleared.Add);
        var a = pool.Get();
        var b = pool.Get();

        pool.Release(a);
        pool.Release(b);

        Assert.Equal([a, b], cleared);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        // Both returned objects are out again, so the pool has to make a new one.
        Assert.NotSame(a, pool.Get());
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void Releasing_the_last_released_object_again_is_reported_and_dropped()
    {
        var releases = 0;
        var pool = new ObjectPool<Piece>(_ => releases++);
        var piece = pool.Get();

        pool.Release(piece);
        // The second release logs an error, skips the release action and stores nothing. Had the
        // piece been stored twice, the two Get calls below would hand out the same object to two
        // owners.
        pool.Release(piece);

        var error = Assert.Single(console.Entries);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Equal("Internal error. Trying to destroy object that is already released to pool.", error.Text);
        Assert.Equal(1, releases);
        Assert.Same(piece, pool.Get());
        Assert.NotSame(piece, pool.Get());
    }

    [Fact]
    public void A_pool_without_a_release_action_still_recycles()
    {
        var pool = new ObjectPool<Piece>(null);
        var piece = pool.Get();

        pool.Release(piece);

        Assert.Same(piece, pool.Get());
    }

    [Fact]
    public void A_released_list_comes_back_empty()
    {
        var list = ListPool<Piece>.Get();
        list.Add(new Piece());

        ListPool<Piece>.Release(list);
        var again = ListPool<Piece>.Get();

        Assert.Same(list, again);
        Assert.Empty(again);
        // The pool is static and outlives the test, so the list is given back.
        ListPool<Piece>.Release(again);
    }

    /// <summary>Pooled in these tests only, so no other test shares its pools.</summary>
    private sealed class Piece;
}

/*
 * Checks how InstantiateQueue spreads the making of copies over frames: a budget per frame limits
 * them, and waiting requests go by greatest priority. Used directly, the queue answers through a
 * callback; used by GameObjectPool, it completes a wait. Either way, held requests move on only
 * while the engine runs frames.
 */
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Tests.Content.Pools;

public sealed class InstantiateQueueTests : IDisposable
{
    private readonly PoolFixture pool = new();

    public void Dispose() => pool.Dispose();

    [Fact]
    public void With_the_budget_spent_requests_arrive_greatest_priority_first_one_a_frame()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var queue = new InstantiateQueue();
        var arrivals = new List<(int Priority, int Frame)>();
        // Nothing has used the budget yet, so this request is served at once and comes first
        // despite having the lowest priority.
        queue.Instantiate(template, 0, _ => arrivals.Add((0, Time.FrameCount)));

        foreach (var priority in (int[])[1, 5, 3])
            queue.Instantiate(template, priority, instance => arrivals.Add((priority, Time.FrameCount)));
        pool.Engine.Frames(5);

        // The copy made at once spends the budget up to the queue's next step; from the step after, one a frame.
        Assert.Equal([0, 5, 3, 1], arrivals.Select(a => a.Priority));
        var queued = arrivals[1].Frame;
        Assert.Equal([queued, queued + 1, queued + 2], arrivals.Skip(1).Select(a => a.Frame));
        Assert.True(queued > arrivals[0].Frame);
    }

    [Fact]
    public void With_no_budget_nothing_arrives_and_a_spawn_through_the_queue_keeps_waiting()
    {
        pool.LoadTemplate("orc");
        var queue = new InstantiateQueue { InstantiateCountPerFrame = 0 };
        var wait = GameObjectPool.Instance.SpawnAssetWithQueue(PoolFixture.Id("orc"), queue, 0);

        pool.Engine.Advance(3f);

        Assert.True(wait.KeepWaiting);
        Assert.Null(wait.Instance);
        // Raising the budget on the same queue serves the old request within two frames, which
        // shows that it was held and not dropped.
        queue.InstantiateCountPerFrame = 1;
        pool.Engine.Frames(2);
        Assert.False(wait.KeepWaiting);
        Assert.Equal("Orc(Clone)", wait.Instance!.Name);
    }
}

using Corvane.Engine.Hosting;

namespace Corvane.Engine.Animations;

/// <summary>Something that poses bones once a frame: the simple clip player and the animator.</summary>
internal interface IAnimationPlayer
{
    /// <summary>Advances by scaled and unscaled seconds, then poses the bones.</summary>
    void Step(float delta, float unscaledDelta);
}

/// <summary>
/// The enabled players of one engine, stepped in <see cref="FramePhase.Animation"/>. The engine makes it as it starts,
/// and it joins the frame with the first player. Drivers (timeline players, which tell animators what to pose) are
/// stepped before the players that pose. A player joins as it is enabled and leaves as it is disabled; one that leaves
/// mid-walk leaves a hole that is closed afterwards, so the walk allocates nothing.
/// </summary>
internal sealed class AnimationRunner(EngineHost host)
{
    private readonly PlayerList drivers = new();
    private readonly PlayerList players = new();
    private bool joined;

    public void Add(IAnimationPlayer player)
    {
        Join();
        players.Add(player);
    }

    public void Remove(IAnimationPlayer player) => players.Remove(player);

    /// <summary>A player stepped before every posing player, so that what it sets is posed in the same frame.</summary>
    public void AddDriver(IAnimationPlayer driver)
    {
        Join();
        drivers.Add(driver);
    }

    public void RemoveDriver(IAnimationPlayer driver) => drivers.Remove(driver);

    private void Join()
    {
        if (joined)
            return;
        joined = true;
        host.AddSystem(FramePhase.Animation, Step);
    }

    [PerFrame]
    private void Step()
    {
        var delta = Time.Delta;
        var unscaled = Time.UnscaledDelta;
        drivers.Step(delta, unscaled);
        players.Step(delta, unscaled);
    }

    private sealed class PlayerList
    {
        private readonly List<IAnimationPlayer?> players = [];
        private bool holes;

        public void Add(IAnimationPlayer player) => players.Add(player);

        public void Remove(IAnimationPlayer player)
        {
            var index = players.IndexOf(player);
            if (index < 0)
                return;
            players[index] = null;
            holes = true;
        }

        [PerFrame]
        public void Step(float delta, float unscaled)
        {
            var count = players.Count;
            for (var i = 0; i < count; i++)
            {
                try
                {
                    players[i]?.Step(delta, unscaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e, players[i] as EngineObject);
                }
            }

            if (holes)
            {
                players.RemoveAll(static p => p is null);
                holes = false;
            }
        }
    }
}

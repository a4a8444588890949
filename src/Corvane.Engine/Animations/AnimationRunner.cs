using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;

namespace Corvane.Engine.Animations;

/// <summary>Something that poses bones once a frame: the simple clip player and the animator.</summary>
internal interface IAnimationPlayer
{
    /// <summary>Advances by scaled and unscaled seconds, then poses the bones.</summary>
    void Step(float delta, float unscaledDelta);

    /// <summary>Asks the memory for the objects that the player's step reads first: two players ahead of the walk.</summary>
    void FetchState();

    /// <summary>Asks the memory for the pose's arrays, once <see cref="FetchState"/> has been: one player ahead.</summary>
    void FetchPose();
}

/// <summary>
/// The enabled players of one engine, stepped in <see cref="FramePhase.Animation"/>. The engine makes it as it starts,
/// and it joins the frame with the first player. A player joins as it is enabled and leaves as it is disabled; one
/// that leaves mid-walk leaves a hole that is closed afterwards, so the walk allocates nothing. The players, their
/// mixers and their bones lie apart in the heap, so the walk asks for each player's memory a few players ahead, a
/// step of the chain at a time (<see cref="CacheHint"/>), and a frame whose memory others have taken from the caches
/// waits on one player at a time rather than on every object of every player in turn.
/// </summary>
internal sealed class AnimationRunner(EngineHost host)
{
    private readonly List<IAnimationPlayer?> players = [];
    private bool holes;
    private bool joined;

    public void Add(IAnimationPlayer player)
    {
        if (!joined)
        {
            joined = true;
            host.AddSystem(FramePhase.Animation, Step);
        }

        players.Add(player);
    }

    public void Remove(IAnimationPlayer player)
    {
        var index = players.IndexOf(player);
        if (index < 0)
            return;
        players[index] = null;
        holes = true;
    }

    [PerFrame]
    private void Step()
    {
        var delta = Time.Delta;
        var unscaled = Time.UnscaledDelta;
        var count = players.Count;
        for (var i = 0; i < count; i++)
        {
            FetchAhead(i, count);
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

    [PerFrame]
    private void FetchAhead(int i, int count)
    {
        if (i + 3 < count)
            CacheHint.Fetch(players[i + 3], 2);
        if (i + 2 < count)
            players[i + 2]?.FetchState();
        if (i + 1 < count)
            players[i + 1]?.FetchPose();
    }
}

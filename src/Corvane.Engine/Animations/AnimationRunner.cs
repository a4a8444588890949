using Corvane.Engine.Hosting;

namespace Corvane.Engine.Animations;

/// <summary>Something that poses bones once a frame: the simple clip player and the animator.</summary>
internal interface IAnimationPlayer
{
    /// <summary>Advances by scaled and unscaled seconds, then poses the bones.</summary>
    void Step(float delta, float unscaledDelta);
}

/// <summary>
/// The enabled players of one engine, stepped in <see cref="FramePhase.Animation"/>. A player joins as it is
/// enabled and leaves as it is disabled; one that leaves mid-walk leaves a hole that is closed afterwards, so the
/// walk allocates nothing.
/// </summary>
internal sealed class AnimationRunner
{
    private static AnimationRunner? current;

    private readonly EngineHost host;
    private readonly List<IAnimationPlayer?> players = [];
    private bool holes;

    private AnimationRunner(EngineHost host)
    {
        this.host = host;
        host.AddSystem(FramePhase.Animation, Step);
    }

    public static AnimationRunner? ForCurrentEngine()
    {
        if (EngineHost.Current is not { } host)
            return null;
        if (current?.host != host)
            current = new AnimationRunner(host);
        return current;
    }

    public void Add(IAnimationPlayer player) => players.Add(player);

    public void Remove(IAnimationPlayer player)
    {
        var index = players.IndexOf(player);
        if (index < 0)
            return;
        players[index] = null;
        holes = true;
    }

    private void Step()
    {
        var delta = Time.Delta;
        var unscaled = Time.UnscaledDelta;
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

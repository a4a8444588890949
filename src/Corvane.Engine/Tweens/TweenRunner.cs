namespace Corvane.Engine.Tweens;

/// <summary>
/// The tweens of one engine, stepped in the frame phase after routines. The engine makes it as it starts, so a new
/// engine starts with none, and it joins the frame with the first tween.
/// </summary>
internal sealed class TweenRunner(EngineHost host)
{
    private readonly List<Tween?> tweens = [];
    private bool walking;
    private bool joined;

    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var tween in tweens)
            {
                if (tween is { IsPlaying: true })
                    count++;
            }

            return count;
        }
    }

    public void Add(Tween tween)
    {
        if (!joined)
        {
            joined = true;
            host.AddSystem(FramePhase.AfterUpdate, Step);
        }

        tweens.Add(tween);
    }

    /// <summary>Kills every playing tween; those made by completions meanwhile play on.</summary>
    public void KillAll(bool complete)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
            tweens[i]?.Kill(complete);
        if (!walking)
            tweens.RemoveAll(static t => t is not { IsPlaying: true });
    }

    [PerFrame]
    private void Step()
    {
        var scaled = Time.Delta;
        var unscaled = Time.UnscaledDelta;
        var holes = false;

        // Tweens made during the walk, by callbacks, wait for the next frame.
        walking = true;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween is null)
                continue;
            tween.Step(scaled, unscaled);
            if (!tween.IsPlaying)
            {
                tweens[i] = null;
                holes = true;
            }
        }

        walking = false;
        if (holes)
            tweens.RemoveAll(static t => t is null);
    }
}

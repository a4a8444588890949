namespace Corvane.Engine.Tweens;

/// <summary>
/// The tweens of one engine, stepped in the frame phase after routines. It comes into being with the first tween that
/// an engine makes, so a new engine starts with none.
/// </summary>
internal sealed class TweenRunner
{
    private static TweenRunner? current;

    private readonly EngineHost host;
    private readonly List<Tween?> tweens = [];
    private bool walking;

    private TweenRunner(EngineHost host)
    {
        this.host = host;
        host.AddSystem(FramePhase.AfterUpdate, Step);
    }

    /// <summary>The running engine's tweens, or null before it made one.</summary>
    public static TweenRunner? Existing => current is { } runner && runner.host == EngineHost.Current ? runner : null;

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

    public static TweenRunner ForCurrentEngine()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("Tweens need a running engine.");
        if (current?.host != host)
            current = new TweenRunner(host);
        return current;
    }

    public void Add(Tween tween) => tweens.Add(tween);

    /// <summary>Kills every playing tween; those made by completions meanwhile play on.</summary>
    public void KillAll(bool complete)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
            tweens[i]?.Kill(complete);
        if (!walking)
            tweens.RemoveAll(static t => t is not { IsPlaying: true });
    }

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

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// A volley: several flights, each with its own effect, delay and path, towards one target. The hit comes with the
/// first flight to arrive, the completion once all have.
/// </summary>
[Script("Corvane")]
public sealed class ProjectileMulitiply : Projectile
{
    [Stored] private ProjectileObject[]? projectileObjects;

    private Transform? target;
    private Vector3 targetPosition;
    private Action? hited;
    private Action? complete;

    [Script] public ProjectileObject[] ProjectileObjects => projectileObjects ??= [];

    /// <summary>Starts every flight; while an earlier volley is under way the new request completes at once.</summary>
    public override void Play(Vector3 sourceScale, Transform? target, int layer, Action? hited, Action? complete)
    {
        if (this.complete is not null)
        {
            complete?.Invoke();
            return;
        }

        this.target = target;
        targetPosition = target.IsMissing ? Transform.Position : target!.Position;
        this.hited = hited;

        // An empty callback still marks the volley as under way.
        this.complete = complete ?? (static () => { });
        foreach (var flight in ProjectileObjects)
            flight.Play(sourceScale, Transform.Position, layer);
    }

    protected override void OnUpdate()
    {
        if (complete is null)
            return;
        if (!target.IsMissing)
            targetPosition = target!.Position;
        var delta = Time.Delta;
        var anyPlaying = false;
        foreach (var flight in ProjectileObjects)
        {
            flight.Step(targetPosition, delta);
            if (flight.Playing)
            {
                anyPlaying = true;
            }
            else if (hited is { } hit)
            {
                hited = null;
                hit();
            }
        }

        if (anyPlaying)
            return;
        var done = complete;
        complete = null;
        done();
    }
}

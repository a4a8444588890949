namespace Corvane.Runtime.Render.Wrappers;

/// <summary>
/// One render effect of a <see cref="RenderEffectManager"/>. It is in its manager's lists while enabled: among the
/// static effects when <see cref="IsStatic"/> holds and the game is playing, else among the dynamic ones.
/// </summary>
public abstract class RenderEffect : Component
{
    private LinkedListNode<RenderEffect>? node;
    private bool joinedStatic;

    public abstract bool IsStatic { get; }

    public abstract RenderEffectManager EffectManager { get; }

    /// <summary>Whether this effect applies to <paramref name="renderer"/>.</summary>
    public abstract bool IsTakeEffect(CorvaneRenderer renderer);

    protected override void OnCreate() => Join();

    protected override void OnEnable() => Join();

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    private void Join()
    {
        if (node is not null)
            return;
        joinedStatic = IsStatic && Application.IsPlaying;
        node = joinedStatic ? EffectManager.AddStaticEffect(this) : EffectManager.AddDynamicEffect(this);
    }

    private void Leave()
    {
        if (node is null)
            return;
        if (joinedStatic)
            EffectManager.RemoveStaticEffect(node);
        else
            EffectManager.RemoveDynamicEffect(node);
        node = null;
    }
}

using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Props;

/// <summary>
/// Keeps the animator beside it off for a while after the object starts. The delay counts frames times the fixed
/// physics step, not frame time, so it lasts a number of frames whatever the frame rate.
/// </summary>
public sealed class DelayAnimator : Component
{
    [Stored] private float delayTime = 5f;

    private float startTime;
    private bool needDelay = true;
    private Animator? ani;

    protected override void OnStart()
    {
        ani = Get<Animator>();
        if (ani is not null)
            ani.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!needDelay || ani.IsMissing)
            return;
        startTime += Time.FixedDelta;
        if (delayTime > startTime)
            return;
        needDelay = false;
        ani!.Enabled = true;
    }
}

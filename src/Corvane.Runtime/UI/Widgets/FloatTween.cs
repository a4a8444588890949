using Corvane.Engine.Hosting;
using Corvane.Engine.Tweens;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Makes objects bob up and down together on one shared rhythm: one endless tween of a shared value from -1 to 1 and
/// back, started when the first of them is enabled, that each scales by its own distance.
/// </summary>
[Script("Corvane")]
public sealed class FloatTween : Component
{
    /// <summary>The swing, in local units.</summary>
    [Script, Stored] public float distance = 10f;

    private Vector3 originalPos;

    /// <summary>The rhythm, in swings a second, for the next shared tween started.</summary>
    [Script(Name = "speed")] public static int Speed { get => State.Speed; set => State.Speed = value; }

    [Script] public static void SetSpeed(int newSpeed) => State.Speed = newSpeed;

    protected override void OnStart() => originalPos = Transform.LocalPosition;

    protected override void OnEnable()
    {
        if (State.BehaviourCount == 0)
        {
            if (State.Speed == 0)
                State.Speed = 1;
            Tweening.FromTo(-1f, 1f, 1f / State.Speed, v => State.FloatValue = v)
                .WithEase(Ease.Linear)
                .WithLoops(-1, LoopKind.Yoyo);
        }

        State.BehaviourCount++;
    }

    protected override void OnDisable() => State.BehaviourCount--;

    protected override void OnUpdate() =>
        Transform.LocalPosition = new Vector3(originalPos.X, originalPos.Y + State.FloatValue * distance, originalPos.Z);

    private static Rhythm State => EngineModules.Current.Get<Rhythm>();

    /// <summary>The running engine's shared swing and how many objects follow it.</summary>
    private sealed class Rhythm
    {
        public float FloatValue;
        public int BehaviourCount;
        public int Speed = 1;
    }
}

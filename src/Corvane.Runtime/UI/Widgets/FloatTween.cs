using Corvane.Engine.Tweens;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Makes objects bob up and down together on one shared rhythm: one endless tween of a shared value from -1 to 1 and
/// back, started when the first of them is enabled, that each scales by its own distance.
/// </summary>
[Script("Corvane")]
public sealed class FloatTween : Component
{
    private static float floatValue;
    private static int behaviourCount;
    private static int speed = 1;

    /// <summary>The swing, in local units.</summary>
    [Script, Stored] public float distance = 10f;

    private Vector3 originalPos;

    /// <summary>The rhythm, in swings a second, for the next shared tween started.</summary>
    [Script(Name = "speed")] public static int Speed { get => speed; set => speed = value; }

    [Script] public static void SetSpeed(int newSpeed) => speed = newSpeed;

    protected override void OnStart() => originalPos = Transform.LocalPosition;

    protected override void OnEnable()
    {
        if (behaviourCount == 0)
        {
            if (speed == 0)
                speed = 1;
            Tweening.FromTo(-1f, 1f, 1f / speed, v => floatValue = v)
                .WithEase(Ease.Linear)
                .WithLoops(-1, LoopKind.Yoyo);
        }

        behaviourCount++;
    }

    protected override void OnDisable() => behaviourCount--;

    protected override void OnUpdate() =>
        Transform.LocalPosition = new Vector3(originalPos.X, originalPos.Y + floatValue * distance, originalPos.Z);
}

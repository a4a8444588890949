using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Props;

/// <summary>
/// The ground circle of a skill: resized to the skill's area, turned to its direction, and time-stretched so that its
/// animation lasts exactly as long as the skill, starting at the matching point when joined late.
/// </summary>
[Script("Corvane")]
public sealed class Fazhen : Component
{
    /// <summary>The circle's size at scale 1.</summary>
    [Stored] private Vector2 originalSize;

    [Stored] private Animator? animator;

    private float originalSpeed = 1f;
    private float originalTime;

    /// <summary>The base speed of legacy animations; -1 takes it from the first state met.</summary>
    private float initSpeed = -1f;

    /// <summary>Scales the circle to <paramref name="size"/>; its depth follows the second axis on both y and z.</summary>
    [Script]
    public void SetSize(Vector2 size)
    {
        if (size == Vector2.Zero || originalSize == Vector2.Zero)
            return;
        var depth = size.Y / originalSize.Y;
        Transform.LocalScale = new Vector3(size.X / originalSize.X, depth, depth);
    }

    /// <summary>Takes <paramref name="angle"/> degrees as the world yaw, keeping pitch and roll.</summary>
    [Script]
    public void SetRotateY(float angle)
    {
        var euler = Transform.Rotation.EulerAngles;
        Transform.Rotation = Quaternion.FromEuler(euler.X, angle, euler.Z);
    }

    [Script] public void SetInitSpeed(float speed) => initSpeed = speed;

    /// <summary>Plays the circle so that it lasts <paramref name="total_time"/>, from <paramref name="elapse_time"/> in.</summary>
    [Script]
    public void Play(float elapse_time, float total_time)
    {
        if (total_time > float.Epsilon && !animator.IsMissing)
        {
            animator!.Speed = originalSpeed * originalTime / total_time;
            var from = elapse_time > float.Epsilon ? elapse_time : 0f;
            var state = animator.GetCurrentAnimatorStateInfo(0);
            animator.Play(state.FullPathHash, 0, from / total_time);
            return;
        }

        if (total_time == 0f || !animator.IsMissing)
            return;
        foreach (var legacy in SceneObject.GetAllInChildren<Animation>())
        {
            foreach (var state in legacy.AllStates)
            {
                if (initSpeed < 0f)
                    initSpeed = state.Speed;
                state.Speed = state.Length / total_time * initSpeed;
            }

            legacy.Play();
        }
    }

    protected override void OnCreate()
    {
        if (animator.IsMissing)
            return;
        var state = animator!.GetCurrentAnimatorStateInfo(0);
        originalSpeed = state.Speed;
        originalTime = state.Length;
    }
}

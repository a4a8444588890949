namespace Corvane.Engine.Tweens;

/// <summary>Tweens of a transform's pose, from where it stands when the tween starts.</summary>
public static class TransformTweens
{
    extension(Transform transform)
    {
        public Tween TweenPosition(Vector3 end, float duration) =>
            Tweening.To(() => transform.Position, v => transform.Position = v, end, duration, transform);

        /// <summary>Tweens the world height alone, so that moves across the ground go on meanwhile.</summary>
        public Tween TweenHeight(float end, float duration) =>
            Tweening.To(() => transform.Position.Y, h => SetHeight(transform, h), end, duration, transform);

        public Tween TweenScale(Vector3 end, float duration) =>
            Tweening.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration, transform);

        /// <summary>Tweens the local scale to <paramref name="end"/> on all three axes.</summary>
        public Tween TweenScale(float end, float duration) => transform.TweenScale(new Vector3(end), duration);

        public Tween TweenLocalRotation(Quaternion end, float duration) =>
            Tweening.To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration, transform);
    }

    private static void SetHeight(Transform transform, float height)
    {
        var position = transform.Position;
        position.Y = height;
        transform.Position = position;
    }
}

using Corvane.Engine.Assets;

namespace Corvane.Engine.Animations;

/// <summary>
/// Keyed motion of a hierarchy: curves by bone path and property, a length, a frame rate, how it wraps, and events.
/// Clips come from models (docs/packing.md, "Models") or are built in code; the players bind them to the objects
/// below theirs by path, so one clip serves every copy of a rig.
/// </summary>
[Script]
public sealed class AnimationClip : Asset
{
    /// <summary>Frames a second of a clip that says nothing else, as model files do.</summary>
    public const float DefaultFrameRate = 30f;

    private readonly List<ClipCurve> curves = [];
    private readonly List<AnimationEvent> events = [];
    private float length;

    public AnimationClip(string name = "")
        : base(name)
    {
    }

    /// <summary>Seconds; at least the last key of any curve, unless set longer.</summary>
    [Script]
    public float Length
    {
        get => length;
        set => length = MathF.Max(0f, value);
    }

    [Script]
    public float FrameRate { get; set; } = DefaultFrameRate;

    [Script]
    public WrapMode WrapMode { get; set; }

    /// <summary>Whether the clip starts over at its end, which the animator's states follow.</summary>
    [Script]
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>A copy of the events, in time order. Setting replaces them all.</summary>
    [Script]
    public AnimationEvent[] Events
    {
        get => [.. events];
        set
        {
            events.Clear();
            foreach (var added in value ?? [])
                AddEvent(added);
        }
    }

    /// <summary>
    /// Bumped by every change of curves, so that players rebind; a player checks it once a frame, which costs a
    /// comparison.
    /// </summary>
    internal int Version { get; private set; }

    internal List<AnimationEvent> EventList => events;

    /// <summary>Adds a curve, replacing one of the same path and property; the length grows to its last key.</summary>
    public void SetCurve(ClipCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var index = curves.FindIndex(c => c.Path == curve.Path && c.Property == curve.Property);
        if (index >= 0)
            curves[index] = curve;
        else
            curves.Add(curve);
        length = MathF.Max(length, curve.LastTime);
        Version++;
    }

    [Script]
    public void ClearCurves()
    {
        curves.Clear();
        Version++;
    }

    /// <summary>Adds an event in time order; events at the same time keep the order they were added in.</summary>
    [Script]
    public void AddEvent(AnimationEvent added)
    {
        ArgumentNullException.ThrowIfNull(added);
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > added.Time)
            index--;
        events.Insert(index, added);
    }

    /// <summary>Poses the objects below <paramref name="root"/> as the clip has them at <paramref name="time"/> seconds.</summary>
    [Script]
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var curve in curves)
        {
            if (root.Transform.Find(curve.Path) is { } bone)
                Apply(bone, curve.Property, curve.Sample(time));
        }
    }

    private static void Apply(Transform bone, BoneProperty property, Vector4 value)
    {
        switch (property)
        {
            case BoneProperty.Position:
                bone.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                break;
            case BoneProperty.Rotation:
                bone.LocalRotation = new Quaternion(value.X, value.Y, value.Z, value.W);
                break;
            default:
                bone.LocalScale = new Vector3(value.X, value.Y, value.Z);
                break;
        }
    }
}

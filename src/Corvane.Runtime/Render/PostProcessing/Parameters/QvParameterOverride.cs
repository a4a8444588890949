using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>
/// One value of a post-processing effect, with a flag that says whether it overrides what lies beneath it: the
/// layer's base state, or a volume of lower priority. Volumes blend values towards theirs with <see cref="Interp"/>.
/// </summary>
[Serializable]
[Script("QvPostProcessing")]
public abstract class QvParameterOverride
{
    /// <summary>True when this value is applied over the value underneath it.</summary>
    [Stored][Script] public bool overrideState;

    /// <summary>Moves this parameter's value from <paramref name="from"/>'s towards <paramref name="to"/>'s by t.</summary>
    public abstract void Interp(QvParameterOverride from, QvParameterOverride to, float t);

    /// <summary>A hash of the flag and the value, with wrap-around arithmetic.</summary>
    [Script] public abstract int GetHash();

    /// <summary>Copies the other parameter's value; the override flag stays as it was.</summary>
    public abstract void SetValue(QvParameterOverride parameter);

    public T GetValue<T>() => ((QvParameterOverride<T>)this).value;

    /// <summary>Runs when the owning settings are enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs when the owning settings are disabled.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>(17 × 23 + h(flag)) × 23 + h(value), wrapping.</summary>
    private protected int Combine(int valueHash)
    {
        unchecked
        {
            var hash = 17;
            hash = hash * 23 + (overrideState ? 1 : 0);
            hash = hash * 23 + valueHash;
            return hash;
        }
    }

    private protected static int HashOf(Vector4 v) =>
        v.X.GetHashCode() ^ (v.Y.GetHashCode() << 2) ^ (v.Z.GetHashCode() >> 2) ^ (v.W.GetHashCode() >> 1);
}

/// <summary>A parameter of one value type; by default a switch: any blend factor above 0 takes the other value.</summary>
[Serializable]
public abstract class QvParameterOverride<T> : QvParameterOverride
{
    [Stored] public T value = default!;

    protected QvParameterOverride()
    {
    }

    protected QvParameterOverride(T value, bool overrideState = false)
    {
        this.value = value;
        this.overrideState = overrideState;
    }

    public static implicit operator T(QvParameterOverride<T> parameter) => parameter.value;

    public override void Interp(QvParameterOverride from, QvParameterOverride to, float t) =>
        Interp(from.GetValue<T>(), to.GetValue<T>(), t);

    public virtual void Interp(T from, T to, float t) => value = t > 0f ? to : from;

    /// <summary>Turns the override on with this value.</summary>
    public void Override(T x)
    {
        overrideState = true;
        value = x;
    }

    public override void SetValue(QvParameterOverride parameter) => value = parameter.GetValue<T>();

    public override int GetHash() => Combine(value is null ? 0 : value.GetHashCode());
}

/// <summary>A float, blended linearly.</summary>
[Serializable]
[Script("QvPostProcessing")]
public sealed class QvFloatParameter : QvParameterOverride<float>
{
    [Script]
    public QvFloatParameter()
    {
    }

    public QvFloatParameter(float value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    /// <summary>The value, for scripts.</summary>
    [Script(Name = "value")]
    public float Value { get => value; set => this.value = value; }

    [Script]
    public override void Interp(float from, float to, float t) => value = from + (to - from) * t;

    [Script(Name = "Override")]
    public void OverrideValue(float x) => Override(x);

    [Script(Name = "GetHash")]
    public int GetFloatHash() => GetHash();
}

/// <summary>An integer, blended in floating point and truncated toward zero.</summary>
[Serializable]
public sealed class QvIntParameter : QvParameterOverride<int>
{
    public QvIntParameter()
    {
    }

    public QvIntParameter(int value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public override void Interp(int from, int to, float t) => value = (int)(from + (to - from) * t);
}

[Serializable]
[Script("QvPostProcessing")]
public sealed class QvBoolParameter : QvParameterOverride<bool>
{
    [Script]
    public QvBoolParameter()
    {
    }

    public QvBoolParameter(bool value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    /// <summary>The value, for scripts.</summary>
    [Script(Name = "value")]
    public bool Value { get => value; set => this.value = value; }

    [Script(Name = "Override")]
    public void OverrideValue(bool x) => Override(x);

    public override int GetHash() => Combine(value ? 1 : 0);
}

/// <summary>What an absent texture stands for; stored with the parameter and read by nothing here.</summary>
[Script("QvPostProcessing")]
public enum TextureParameterDefault
{
    None = 0,
    Black = 1,
    White = 2,
    Transparent = 3,
    Lut2D = 4,
}

[Serializable]
public sealed class QvTextureParameter : QvParameterOverride<Texture?>
{
    [Stored] public TextureParameterDefault defaultState = TextureParameterDefault.Black;

    public QvTextureParameter()
    {
    }

    public QvTextureParameter(Texture? value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

[Serializable]
public sealed class QvGradingModeParameter : QvParameterOverride<GradingMode>
{
    public QvGradingModeParameter()
    {
    }

    public QvGradingModeParameter(GradingMode value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public override int GetHash() => Combine((int)value);
}

[Serializable]
public sealed class QvTonemapperParameter : QvParameterOverride<Tonemapper>
{
    public QvTonemapperParameter()
    {
    }

    public QvTonemapperParameter(Tonemapper value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public override int GetHash() => Combine((int)value);
}

[Serializable]
public sealed class QvKernelSizeParameter : QvParameterOverride<KernelSize>
{
    public QvKernelSizeParameter()
    {
    }

    public QvKernelSizeParameter(KernelSize value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public override int GetHash() => Combine((int)value);
}

/// <summary>A colour of four floats, blended per component and never clamped.</summary>
[Serializable]
public sealed class QvColorParameter : QvParameterOverride<Color>
{
    public QvColorParameter()
    {
    }

    public QvColorParameter(Color value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public static implicit operator Vector4(QvColorParameter parameter) => parameter.value;

    public override void Interp(Color from, Color to, float t) => value = new Color(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public override int GetHash() => Combine(HashOf(value));
}

[Serializable]
public sealed class QvVector4Parameter : QvParameterOverride<Vector4>
{
    public QvVector4Parameter()
    {
    }

    public QvVector4Parameter(Vector4 value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public static implicit operator Vector2(QvVector4Parameter parameter) =>
        new(parameter.value.X, parameter.value.Y);

    public static implicit operator Vector3(QvVector4Parameter parameter) =>
        new(parameter.value.X, parameter.value.Y, parameter.value.Z);

    public override void Interp(Vector4 from, Vector4 to, float t) => value = from + (to - from) * t;

    public override int GetHash() => Combine(HashOf(value));
}

/// <summary>
/// A curve, blended through its 128 cached samples. The blend writes into the samples of the spline this parameter
/// holds; when either side has no spline it switches references instead.
/// </summary>
[Serializable]
public sealed class QvSplineParameter : QvParameterOverride<QvSpline?>
{
    public QvSplineParameter()
    {
    }

    public QvSplineParameter(QvSpline? value, bool overrideState = false)
        : base(value, overrideState)
    {
    }

    public override void Interp(QvSpline? from, QvSpline? to, float t)
    {
        if (from is null || to is null || value is null)
        {
            base.Interp(from, to, t);
            return;
        }

        var frame = Time.RenderedFrameCount;
        from.Cache(frame);
        to.Cache(frame);
        var samples = value.cachedData;
        for (var i = 0; i < QvSpline.Precision; i++)
        {
            var a = from.cachedData[i];
            samples[i] = a + (to.cachedData[i] - a) * t;
        }
    }

    /// <summary>
    /// Takes the other spline and fills its samples from its curve afresh. The refill is forced rather than once a
    /// frame, because this is how each camera's blend starts from the base state: a spline that an earlier camera's
    /// blend wrote into this frame must not hand those samples on to the next camera.
    /// </summary>
    public override void SetValue(QvParameterOverride parameter)
    {
        base.SetValue(parameter);
        value?.Refill();
    }

    protected internal override void OnEnable() => value?.Cache(int.MinValue);
}

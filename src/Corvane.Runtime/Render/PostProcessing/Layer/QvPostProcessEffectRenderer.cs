using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>Records one effect's draws into its layer's buffer, through the frame's context.</summary>
public abstract class QvPostProcessEffectRenderer
{
    protected bool ResetPending = true;

    public virtual void Init()
    {
    }

    /// <summary>The camera depth textures the effect reads.</summary>
    public virtual DepthTextureMode GetCameraFlags() => DepthTextureMode.None;

    public virtual void ResetHistory() => ResetPending = true;

    public virtual void Release() => ResetHistory();

    public abstract void Render(QvPostProcessRenderContext context);

    public abstract void SetSettings(QvPostProcessEffectSettings settings);
}

/// <summary>A renderer of one settings class.</summary>
public abstract class QvPostProcessEffectRenderer<T> : QvPostProcessEffectRenderer where T : QvPostProcessEffectSettings
{
    public T Settings { get; private set; } = null!;

    public override void SetSettings(QvPostProcessEffectSettings settings) => this.Settings = (T)settings;
}

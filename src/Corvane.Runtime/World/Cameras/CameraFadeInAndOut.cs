using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Tweens;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// Fades the screen out and back in once per trigger: a screen pass on its own camera, drawn after the others, runs
/// the fade value "_Process" from 1 (the picture as it is) down to 0 and back over twice <see cref="time"/>. At rest
/// the component and its camera are off.
/// </summary>
[Script("Corvane")]
public sealed class CameraFadeInAndOut : Component
{
    private static readonly int processId = Shader.PropertyToId("_Process");

    /// <summary>The screen pass; its float "_Process" takes the fade value. The stock fade to black when unset.</summary>
    [Stored, Script] public Shader? shader;

    /// <summary>1 at rest, 0 at the turning point of a fade.</summary>
    [Script] public float fadeProcess = 1f;

    /// <summary>Seconds of each half of the fade.</summary>
    [Stored, Script] public float time = 1f;

    private Material? mat;
    private Tween? tweener;
    private Camera? selfCamera;

    /// <summary>The one registered fade.</summary>
    [Script]
    public static CameraFadeInAndOut? Instance
    {
        get => EngineModules.Current.Find<CameraFadeInAndOut>();
        private set => EngineModules.Current.Set(value);
    }

    /// <summary>Fades out and back in; a fade under way starts again from the picture as it is.</summary>
    [Script]
    public void TriggerFade()
    {
        KillFadeTween();
        Enabled = true;
        if (selfCamera is { IsMissing: false } camera)
            camera.Enabled = true;
        tweener = Tweening.FromTo(1f, 0f, time, SetProcess, target: this)
            .WithEase(Ease.Linear)
            .WithLoops(2, LoopKind.Yoyo)
            .OnDone(Finished);
    }

    /// <summary>Stops a fade under way without completing it, and rests.</summary>
    [Script]
    public void KillFadeTween()
    {
        tweener?.Kill();
        tweener = null;
        Reset();
    }

    /// <summary>Sets the fade camera's place in the drawing order.</summary>
    [Script]
    public void SetCameraDepth(float depth)
    {
        if (selfCamera is { IsMissing: false } camera)
            camera.Depth = depth;
    }

    public void Reset()
    {
        fadeProcess = 1f;
        Enabled = false;
        if (selfCamera is { IsMissing: false } camera)
            camera.Enabled = false;
    }

    protected override void OnCreate()
    {
        if (Instance is { IsMissing: false })
            Log.Error("请不要重复实例化单例", this);
        else
            Instance = this;
        selfCamera = Get<Camera>();
        Reset();
    }

    protected override void OnStart() => mat = new Material(shader ?? Shader.Find("Corvane/ScreenFade")!);

    protected override void OnPostRender()
    {
        if (mat is null)
            return;
        mat.SetFloat(processId, fadeProcess);
        GL.DrawScreen(mat);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        if (mat is not null)
            Destroy(mat);
    }

    private void SetProcess(float value) => fadeProcess = value;

    /// <summary>A fade runs to its end also when the component went in the meantime; then there is nothing to rest.</summary>
    private void Finished()
    {
        if (!IsDestroyed)
            Reset();
    }
}

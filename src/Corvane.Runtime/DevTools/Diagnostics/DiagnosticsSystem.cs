using Corvane.Engine.Gui;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The diagnostics bench that a scene carries: corner texts of device facts, frame rate and memory, pulsing hot
/// spots, and the "Diagnostics Bench" window with its tabs, opened by a hot key or three quick taps on a hot spot and
/// closed by its close button. With <c>destroyOnRelease</c> set, which is the default, it removes its object at
/// wake-up unless the build is a development one, so release players never show it.
/// </summary>
public sealed class DiagnosticsSystem : Component
{
    /// <summary>The reference canvas that the bench is laid out on, landscape; portrait swaps the sides.</summary>
    private const float CanvasLong = 1280f, CanvasShort = 768f;

    /// <summary>Keeps the bench's object across scene loads.</summary>
    [Stored] private bool makePersistent = true;

    /// <summary>Removes the bench's object at wake-up in builds that are not development ones.</summary>
    [Stored] private bool destroyOnRelease = true;

    [Stored] private DiagnosticsHotspot hotspot = new();
    [Stored] private DiagnosticsGeneric generic = new();
    [Stored] private DiagnosticsFPSProfiler fpsProfiler = new();
    [Stored] private DiagnosticsMemoryProfiler memoryProfiler = new();
    [Stored] private DiagnosticsLog log = new();
    [Stored] private DiagnosticsWorkbench workbench = new();

    private readonly DiagnosticsDockers dockers = new();

    /// <summary>The bench window is open.</summary>
    [Stored] private bool showWorkbench;

    private bool removed;
    private IDisposable? guiPass;

    /// <summary>The live bench of the running engine, or null.</summary>
    public static DiagnosticsSystem? Instance => EngineModules.Current.Get<Live>().System is { IsMissing: false } live
        ? live
        : null;

    public bool ShowWorkbench
    {
        get => showWorkbench;
        set => showWorkbench = value;
    }

    public DiagnosticsHotspot Hotspot => hotspot;

    public DiagnosticsGeneric Generic => generic;

    public DiagnosticsFPSProfiler FpsProfiler => fpsProfiler;

    public DiagnosticsMemoryProfiler MemoryProfiler => memoryProfiler;

    public DiagnosticsLog Logs => log;

    public DiagnosticsWorkbench Workbench => workbench;

    public DiagnosticsDockers Dockers => dockers;

    protected override void OnCreate()
    {
        if (destroyOnRelease && !Application.IsDevelopmentBuild)
        {
            removed = true;
            Destroy(SceneObject);
            return;
        }

        EngineModules.Current.Get<Live>().System = this;
        if (makePersistent)
            SceneObject.KeepAcrossLoads();
        fpsProfiler.Initialize();
        log.Initialize();
    }

    protected override void OnEnable()
    {
        if (!removed)
            guiPass ??= GuiPasses.Add(OnGui);
    }

    protected override void OnStart()
    {
        if (removed)
            return;
        dockers.AddDocker(generic);
        dockers.AddDocker(fpsProfiler);
        dockers.AddDocker(memoryProfiler);
        workbench.AddTab(generic);
        workbench.AddTab(fpsProfiler);
        workbench.AddTab(memoryProfiler);
        workbench.AddTab(log);
    }

    protected override void OnUpdate()
    {
        if (removed)
            return;
        if (!showWorkbench)
        {
            if (!hotspot.IsTrigger())
            {
                fpsProfiler.Update();
                return;
            }

            showWorkbench = true;
        }

        // An open bench has been seen: the errors that pulsed the hot spots red are acknowledged.
        if (generic.ErrorTips && log.HasError)
            log.HasError = false;
        fpsProfiler.Update();
    }

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    protected override void OnDestroy()
    {
        if (removed)
            return;
        log.StopCapture();
        var live = EngineModules.Current.Get<Live>();
        if (live.System == this)
            live.System = null;
    }

    private void OnGui()
    {
        if (generic.ErrorTips && log.HasError)
            hotspot.DrawErrorTips();
        else if (generic.HotspotTips)
            hotspot.DrawClickTips();

        dockers.UpdateTexts();
        dockers.DrawTexts();

        if (!showWorkbench)
            return;
        var kept = GuiControls.Matrix;
        var landscape = Screen.Width >= Screen.Height;
        var scale = landscape
            ? new Vector3(Screen.Width / CanvasLong, Screen.Height / CanvasShort, 1f)
            : new Vector3(Screen.Width / CanvasShort, Screen.Height / CanvasLong, 1f);
        GuiControls.Matrix = Matrix4x4.CreateScale(scale);
        showWorkbench = workbench.Draw(this);
        GuiControls.Matrix = kept;
    }

    /// <summary>The running engine's live bench.</summary>
    private sealed class Live
    {
        public DiagnosticsSystem? System { get; set; }
    }
}

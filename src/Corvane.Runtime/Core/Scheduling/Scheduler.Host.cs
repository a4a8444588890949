using System.Collections;

namespace Corvane.Runtime.Core.Scheduling;

/// <summary>The persistent host that runs the scheduler's lists each frame and carries its step-wise tasks.</summary>
public sealed partial class Scheduler : Component
{
    /// <summary>The running engine's host component, made on first use while the application plays.</summary>
    [NoScript]
    public static Scheduler? Instance
    {
        get
        {
            CheckInstance();
            return EngineModules.Current.Find<Scheduler>();
        }
    }

    /// <summary>
    /// Starts a step-wise task on the host. Its first step runs before this returns; the engine resumes it once a
    /// frame, or when what it waits on is done.
    /// </summary>
    [Script]
    public static Routine? RunCoroutine(IEnumerator task) => Instance?.StartRoutine(task);

    [Script]
    public static void StopShcCoroutine(Routine? handle) => Instance?.StopRoutine(handle);

    protected override void OnCreate() => SceneObject.KeepAcrossLoads();

    protected override void OnUpdate() => RunUpdate();

    protected override void OnDestroy() => Clear();

    private static void CheckInstance()
    {
        if (!Application.IsPlaying || !EngineModules.Current.Find<Scheduler>().IsMissing)
            return;
        var host = new SceneObject("Scheduler");
        EngineModules.Current.Set(host.Add<Scheduler>());
    }
}

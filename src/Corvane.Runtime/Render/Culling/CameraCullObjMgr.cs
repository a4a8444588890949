using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Culling;

/// <summary>
/// Shows marked scene objects (<see cref="CameraCullObj"/>) only while they are near the main camera and in front of
/// it. The follow camera asks for a sweep every frame; at most five a second run.
/// </summary>
public sealed class CameraCullObjMgr : Singleton<CameraCullObjMgr>
{
    /// <summary>Seconds of game time between two sweeps.</summary>
    private const float SweepInterval = 0.2f;

    private readonly HashSet<CameraCullObj> cullObjs = [];

    /// <summary>The set as a sweep found it: showing an object can register or remove others mid-sweep.</summary>
    private readonly List<CameraCullObj> sweep = [];
    private float nextCheckCullTime;
    private bool isUpdating;

    public int Count => cullObjs.Count;

    public void AddCullObj(CameraCullObj cullObj, string name)
    {
        if (isUpdating)
            Log.Error("CameraCullObjMgr is updating!   " + name);
        cullObjs.Add(cullObj);
    }

    public void RemoveCullObj(CameraCullObj cullObj) => cullObjs.Remove(cullObj);

    /// <summary>Re-evaluates every marked object, unless the last sweep was less than 0.2 s of game time ago.</summary>
    public void UpdateCull()
    {
        var now = Time.Now;
        if (now - nextCheckCullTime < SweepInterval)
            return;
        nextCheckCullTime = now;
        isUpdating = true;
        sweep.AddRange(cullObjs);
        try
        {
            foreach (var cullObj in sweep)
            {
                if (!cullObj.IsMissing)
                    cullObj.RefreshCullStatus();
            }
        }
        finally
        {
            sweep.Clear();
            isUpdating = false;
        }
    }

    /// <summary>A restart forgets every marked object.</summary>
    public void OnGameStop() => cullObjs.Clear();
}

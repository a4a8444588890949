using System.Globalization;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The root of the weather family, on the scene's weather template, and the finder that the family's singletons
/// share: the hub, the light manager, the day-night cycle and the clouds are looked up through it and cached.
/// </summary>
/// <remarks>
/// The finder lists components that are not awake yet (a loading scene's, a fresh copy's) by their stored enabled
/// flag, so the family works whatever order its parts wake in.
/// </remarks>
public sealed class QvWeather : Component
{
    private const string RequiredMessage =
        "Object of type {0} is required, please ensure it is active in the SkywrightPrefab";

    private static QvWeather? instance;

    /// <summary>Types that a lookup that may fail searched for and did not find; they are not searched again.</summary>
    private static readonly HashSet<Type> nullInstances = [];

    [Stored("CameraType")] private CameraMode cameraType = CameraMode.Auto;

    /// <summary>The scene's root; its absence is logged at each lookup while playing.</summary>
    public static QvWeather? Instance => FindOrCreateInstance(ref instance, required: true);

    public CameraMode CameraType { get => cameraType; set => cameraType = value; }

    /// <summary>
    /// The live, enabled component of type <typeparamref name="T"/> (a <see cref="QvWeather"/> even when disabled),
    /// cached in <paramref name="cache"/>; none is ever made. A failed lookup that is not <paramref name="required"/>
    /// is remembered until <see cref="RemoveNull{T}"/>; a required one logs each time, while playing.
    /// </summary>
    public static T? FindOrCreateInstance<T>(ref T? cache, bool required) where T : Component
    {
        if (cache is { IsMissing: false })
            return cache;

        // A scene that is being torn down is not searched: what it holds is on its way out.
        if (nullInstances.Contains(typeof(T)) || TeardownHookRunning)
            return cache is { IsMissing: false } ? cache : null;

        var found = Search<T>();
        if (found is not null)
        {
            cache = found;
            nullInstances.Remove(typeof(T));
            return found;
        }

        if (!required)
            nullInstances.Add(typeof(T));
        else if (Application.IsPlaying)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, RequiredMessage, typeof(T).Name));
        return null;
    }

    /// <summary>Forgets that a lookup of <typeparamref name="T"/> failed, so that the next one searches again.</summary>
    public static void RemoveNull<T>() where T : Component => nullInstances.Remove(typeof(T));

    /// <summary>
    /// The camera mode in effect: the given mode, else the root's; with a camera (the given one, else the main one),
    /// <see cref="CameraMode.Auto"/> follows its projection and <see cref="CameraMode.Unknown"/> is
    /// <see cref="CameraMode.OrthographicXZ"/>.
    /// </summary>
    public static CameraMode ResolveCameraMode(CameraMode? mode = null, Camera? camera = null)
    {
        var eye = camera is { IsMissing: false } ? camera : Camera.Main;
        var asked = mode ?? (Instance is { } root ? root.cameraType : CameraMode.Auto);
        if (eye is null)
            return asked == CameraMode.Auto ? CameraMode.Perspective : asked;
        return asked switch
        {
            CameraMode.Auto => eye.Orthographic ? CameraMode.OrthographicXY : CameraMode.Perspective,
            CameraMode.Perspective => CameraMode.Perspective,
            CameraMode.OrthographicXY => CameraMode.OrthographicXY,
            _ => CameraMode.OrthographicXZ,
        };
    }

    /// <summary>
    /// Whether a component should leave a camera alone: no camera, no root, or the component missing, switched off or
    /// on an inactive object.
    /// </summary>
    /// <param name="ignoreReflections">Not consulted: no camera here renders a reflection for the weather.</param>
    public static bool ShouldIgnoreCamera(Component? script, Camera? camera, bool ignoreReflections) =>
        camera is not { IsMissing: false }
        || Instance is null
        || script is not { IsMissing: false, IsActiveAndEnabled: true };

    protected override void OnUpdate()
    {
        Shader.SetGlobalFloat(SkywrightIds._SkywrightCloudGlobalShadow, 1f);
        Shader.SetGlobalFloat(SkywrightIds._SkywrightCloudGlobalShadow2, 1f);
    }

    private static T? Search<T>() where T : Component
    {
        foreach (var candidate in FindAll<T>())
        {
            if (candidate.IsBeingDestroyed)
                continue;
            var owner = candidate.SceneObject;
            if (!owner.IsTemplate && owner.ActiveInHierarchy && (candidate.Enabled || candidate is QvWeather))
                return candidate;
        }
        return null;
    }
}

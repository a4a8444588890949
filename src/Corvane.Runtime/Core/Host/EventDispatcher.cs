using Corvane.Runtime.DevTools.Profiling;
using Corvane.Scripting;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// Hands scene components' reports to the scripts in batches: asset slots and raw-image slots that were enabled,
/// disabled or destroyed are gathered and sent as one list per kind and frame. Click effects and single-projectile
/// hit effects go to their script functions at once. It comes with the boot scene; nothing else makes one.
/// </summary>
/// <remarks>
/// A list waits while its script function is not set, and is delivered whole once it is. A function that fails
/// keeps its list, and the lists after it, for the next frame.
/// </remarks>
[Script]
public sealed class EventDispatcher : Component
{
    private const int InitialCapacity = 256;

    private readonly List<Component> enabledGameObjAttach = new(InitialCapacity);
    private readonly List<Component> disabledGameObjAttach = new(InitialCapacity);
    private readonly List<int> destroyedGameObjAttach = new(InitialCapacity);
    private readonly List<Component> enabledLoadRawImage = new(InitialCapacity);
    private readonly List<Component> disabledLoadRawImage = new(InitialCapacity);
    private readonly List<int> destroyedLoadRawImage = new(InitialCapacity);

    public static EventDispatcher? Instance
    {
        get => EngineModules.Current.Find<EventDispatcher>();
        private set => EngineModules.Current.Set(value);
    }

    public LuaFunction? EnableGameObjAttachFunc { get; set; }

    public LuaFunction? DisableGameObjAttachFunc { get; set; }

    public LuaFunction? DestroyGameObjAttachFunc { get; set; }

    public LuaFunction? EnableLoadRawImageFunc { get; set; }

    public LuaFunction? DisableLoadRawImageFunc { get; set; }

    public LuaFunction? DestroyLoadRawImageFunc { get; set; }

    public LuaFunction? ProjectileSingleEffectFunc { get; set; }

    public LuaFunction? UIMouseClickEffectFunc { get; set; }

    public void OnGameObjAttachEnable(Component gameObjAttach) => enabledGameObjAttach.Add(gameObjAttach);

    public void OnGameObjAttachDisable(Component gameObjAttach) => disabledGameObjAttach.Add(gameObjAttach);

    /// <summary>Keeps the id only: the component may be gone by the time the list is sent.</summary>
    public void OnGameObjAttachDestroyed(Component gameObjAttach) => destroyedGameObjAttach.Add(gameObjAttach.Id);

    public void OnLoadRawImageEnable(Component loadRawImage) => enabledLoadRawImage.Add(loadRawImage);

    public void OnLoadRawImageDisable(Component loadRawImage) => disabledLoadRawImage.Add(loadRawImage);

    public void OnLoadRawImageDestroy(Component loadRawImage) => destroyedLoadRawImage.Add(loadRawImage.Id);

    /// <summary>Calls "ProjectileSingleEffectEvent" with the hit effect and how to place it; dropped when unset.</summary>
    public void OnProjectileSingleEffect(Component hitEffect, Vector3 position, Quaternion rotation,
        bool hitEffectWithRotation, Vector3 sourceScale, int layer)
    {
        if (ProjectileSingleEffectFunc is { IsAlive: true } function)
            function.CallAll(hitEffect, position, rotation, hitEffectWithRotation, sourceScale, layer);
    }

    /// <summary>Calls "UIMouseClickEffectEvent" with the effect shown and where; dropped when unset.</summary>
    public void OnUIMouseClickEffect(SceneObject effectInstance, SceneObject[] effects, Component canvas,
        Transform mouseClickTransform)
    {
        if (UIMouseClickEffectFunc is { IsAlive: true } function)
            function.Call(effectInstance, effects, canvas, mouseClickTransform);
    }

    /// <summary>Takes the eight script functions of a state that has run its start script.</summary>
    public void TakeScriptFunctions(LuaState state)
    {
        EnableGameObjAttachFunc = state.GetFunction("EnableGameObjAttachEvent");
        DisableGameObjAttachFunc = state.GetFunction("DisableGameObjAttachEvent");
        DestroyGameObjAttachFunc = state.GetFunction("DestroyGameObjAttachEvent");
        EnableLoadRawImageFunc = state.GetFunction("EnableLoadRawImageEvent");
        DisableLoadRawImageFunc = state.GetFunction("DisableLoadRawImageEvent");
        DestroyLoadRawImageFunc = state.GetFunction("DestroyLoadRawImageEvent");
        UIMouseClickEffectFunc = state.GetFunction("UIMouseClickEffectEvent");
        ProjectileSingleEffectFunc = state.GetFunction("ProjectileSingleEffectEvent");
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnUpdate()
    {
        Flush("c:DisableGameObjAttachFunc", disabledGameObjAttach, DisableGameObjAttachFunc);
        Flush("c:EnableGameObjAttachFunc", enabledGameObjAttach, EnableGameObjAttachFunc);
        Flush("c:DestroyGameObjAttachFunc", destroyedGameObjAttach, DestroyGameObjAttachFunc);
        Flush("c:DisableLoadRawImageFunc", disabledLoadRawImage, DisableLoadRawImageFunc);
        Flush("c:EnableLoadRawImageFunc", enabledLoadRawImage, EnableLoadRawImageFunc);
        Flush("c:DestroyLoadRawImageFunc", destroyedLoadRawImage, DestroyLoadRawImageFunc);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Sends a list to its function and empties it; a failure leaves it, and the rest, for next frame.</summary>
    private static void Flush<T>(string sample, List<T> list, LuaFunction? function)
    {
        ScriptProfile.AddProfileBeginSample(sample);
        try
        {
            if (list.Count > 0 && function is { IsAlive: true })
            {
                function.Call(list);
                list.Clear();
            }
        }
        finally
        {
            ScriptProfile.AddProfileEndSample();
        }
    }
}

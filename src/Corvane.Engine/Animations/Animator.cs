using System.IO.Hashing;
using System.Text;
using Corvane.Engine.Assets.Stored;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Animations;

/// <summary>
/// Plays an animator controller on the objects below its own: each layer's state machine advances, takes its
/// transitions and calls its state behaviours, and the layers' poses are blended by weight and mask, in the
/// animation phase of each frame (docs/animation.md). States, parameters and layers are found by
/// name or by <see cref="StringToHash"/>; an unknown one does nothing, and a write to an unknown parameter is
/// logged once a name.
/// </summary>
[Script]
public sealed partial class Animator : Component, IAnimationPlayer
{
    [Stored] private RuntimeAnimatorController? controller;
    [Stored] private AnimatorCullingMode cullingMode;
    [Stored] private AnimatorUpdateMode updateMode;

    private readonly List<AnimatorLayerRun> layers = [];
    private readonly List<Renderer> renderers = [];
    private readonly HashSet<int> unknown = [];
    private AnimatorController? bound;
    private RuntimeAnimatorController? boundFrom;
    private float[] values = [];
    private PoseMixer? mixer;
    private bool resetPending;
    private bool renderersFound;

    /// <summary>
    /// The destroy hook has run and destroyed the copies of the behaviours. The animator binds nothing after that:
    /// nothing would destroy the new copies, which would live on for as long as anything still held the animator.
    /// </summary>
    private bool tornDown;

    /// <summary>The controller; swapping it starts the new one from its defaults, and none stops all animation.</summary>
    [Script]
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            if (controller == value)
                return;
            controller = value;
            Unbind();
        }
    }

    [Script]
    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set => cullingMode = value;
    }

    [Script]
    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    /// <summary>A factor on every layer's time; 0 holds the pose.</summary>
    [Script]
    public float Speed { get; set; } = 1f;

    /// <summary>Whether it has a controller to play and is active: only then do its states and parameters mean anything.</summary>
    [Script]
    public bool IsInitialized => IsActiveAndEnabled && Bind() is not null;

    [Script]
    public bool HasController => controller is { IsDestroyed: false } && controller.Definition is not null;

    [Script]
    public int LayerCount => Bind() is null ? 0 : layers.Count;

    [Script]
    public int ParameterCount => Bind()?.Parameters.Count ?? 0;

    /// <summary>The controller's parameters, with their kinds and defaults.</summary>
    [Script]
    public AnimatorParameter[] Parameters => Bind() is { } definition ? [.. definition.Parameters] : [];

    /// <summary>A number for a name, as states, parameters and layers are also known by.</summary>
    [Script]
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var length = Encoding.UTF8.GetByteCount(name);
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        Encoding.UTF8.GetBytes(name, bytes);
        return unchecked((int)Crc32.HashToUInt32(bytes));
    }

    [Script]
    public AnimatorParameter? GetParameter(int index) =>
        Bind() is { } definition && (uint)index < (uint)definition.Parameters.Count ? definition.Parameters[index] : null;

    [Script]
    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Layer.Name ?? "";

    /// <summary>The index of the layer of that name, or -1.</summary>
    [Script]
    public int GetLayerIndex(string layerName)
    {
        Bind();
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].Layer.Name == layerName)
                return i;
        }

        return -1;
    }

    [Script]
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight, 0 to 1; the first layer always weighs 1, and an unknown layer is ignored.</summary>
    [Script]
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex > 0 && Layer(layerIndex) is { } layer)
            layer.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Whether the layer has a state of that short or full hash.</summary>
    [Script]
    public bool HasState(int layerIndex, int stateHash) => Layer(layerIndex) is { } layer && StateIndex(layer, stateHash) >= 0;

    [Script]
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        Layer(layerIndex) is { Current: >= 0 } layer ? Info(layer, layer.Current, layer.CurrentTime) : default;

    /// <summary>The state that a transition leads to, or all zeros outside a transition.</summary>
    [Script]
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        Layer(layerIndex) is { Next: >= 0 } layer ? Info(layer, layer.Next, layer.NextTime) : default;

    [Script]
    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition ?? false;

    /// <summary>
    /// This animator's copies of the behaviours of type <typeparamref name="T"/>, on every state; none once the
    /// animator is destroyed, as its copies go with it.
    /// </summary>
    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var found = new List<T>();
        Bind();
        foreach (var layer in layers)
        {
            foreach (var state in layer.Behaviours)
            {
                foreach (var behaviour in state)
                {
                    if (behaviour is T { IsDestroyed: false } wanted)
                        found.Add(wanted);
                }
            }
        }

        return found;
    }

    /// <summary>The clips that the controller plays, with overrides applied.</summary>
    [Script]
    public AnimationClip[] AnimationClips => controller is { IsDestroyed: false } ? controller.AnimationClips : [];

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and poses the bones now; 0 only poses them.</summary>
    [Script]
    public void Update(float deltaTime) => Advance(deltaTime, pose: true);

    /// <summary>Every layer back to its default state and every parameter to its default; bones back to rest.</summary>
    [Script]
    public void Rebind()
    {
        mixer?.Rest();
        mixer = null;
        Unbind();
    }

    [PerFrame]
    void IAnimationPlayer.Step(float delta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled)
            return;
        if (Bind() is null)
        {
            PoseTimeline();
            return;
        }

        if (cullingMode != AnimatorCullingMode.AlwaysAnimate && !AnyRendererVisible())
        {
            if (cullingMode == AnimatorCullingMode.CullUpdateTransforms)
                Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : delta, pose: false);
            return;
        }

        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : delta, pose: true);
    }

    protected override void OnEnable()
    {
        EngineHost.Current?.Animations.Add(this);
        if (resetPending)
            ResetToDefaults();
    }

    /// <summary>
    /// States and parameters stay readable in other components' disable hooks and go back to their defaults when the
    /// animator is enabled again, unless something was played or set while it was off, which then holds.
    /// </summary>
    protected override void OnDisable()
    {
        EngineHost.Current?.Animations.Remove(this);
        resetPending = true;
        renderersFound = false;
    }

    protected override void OnDestroy()
    {
        tornDown = true;
        DestroyBehaviours();
    }

    private AnimatorController? Bind()
    {
        if (controller is not { IsDestroyed: false })
        {
            if (bound is not null)
                Unbind();
            return null;
        }

        if (bound is not null && boundFrom == controller && !bound.IsDestroyed)
            return bound;
        Unbind();
        if (tornDown || IsDestroyed || controller.Definition is not { } definition)
            return null;

        bound = definition;
        boundFrom = controller;
        foreach (var layer in definition.Layers)
            layers.Add(new AnimatorLayerRun(layer, CopyBehaviours(layer)));
        values = new float[definition.Parameters.Count];
        ResetToDefaults();
        return bound;
    }

    private void Unbind()
    {
        DestroyBehaviours();
        layers.Clear();
        bound = null;
        boundFrom = null;
        values = [];
        resetPending = false;
    }

    private static StateMachineBehaviour[][] CopyBehaviours(AnimatorControllerLayer layer)
    {
        var copies = new StateMachineBehaviour[layer.States.Count][];
        for (var s = 0; s < copies.Length; s++)
        {
            var authored = layer.States[s].Behaviours;
            var list = new List<StateMachineBehaviour>(authored.Count);
            foreach (var behaviour in authored)
            {
                if (!behaviour.IsDestroyed && ObjectCopier.CopyAsset(behaviour) is StateMachineBehaviour copy)
                    list.Add(copy);
            }

            copies[s] = [.. list];
        }

        return copies;
    }

    private void DestroyBehaviours()
    {
        foreach (var layer in layers)
        {
            foreach (var state in layer.Behaviours)
            {
                foreach (var behaviour in state)
                    DestroyImmediate(behaviour);
            }
        }
    }

    private void ResetToDefaults()
    {
        resetPending = false;
        if (bound is null)
            return;
        for (var i = 0; i < values.Length; i++)
        {
            var parameter = bound.Parameters[i];
            values[i] = parameter.Type switch
            {
                AnimatorParameterType.Float => parameter.DefaultFloat,
                AnimatorParameterType.Int => parameter.DefaultInt,
                _ => parameter.DefaultBool ? 1f : 0f,
            };
        }

        foreach (var layer in layers)
        {
            layer.Weight = layer.Layer.DefaultWeight;
            layer.Current = layer.Layer.DefaultState;
            layer.CurrentTime = 0f;
            layer.Next = -1;
            layer.EnterPending = layer.Current >= 0;
        }
    }

    /// <summary>A write made while a reset is owed applies that reset first, so that the write is what holds.</summary>
    private void ResetIfOwed()
    {
        if (resetPending)
            ResetToDefaults();
    }

    private AnimatorLayerRun? Layer(int index) => Bind() is not null && (uint)index < (uint)layers.Count ? layers[index] : null;

    private static int StateIndex(AnimatorLayerRun layer, int hash)
    {
        var states = layer.Layer.States;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].NameHash == hash || states[i].FullPathHash == hash)
                return i;
        }

        return -1;
    }

    private AnimationClip? ClipOf(AnimatorControllerState state)
    {
        var clip = controller?.ClipFor(state.Clip) ?? state.Clip;
        return clip is { IsDestroyed: false } ? clip : null;
    }

    private float LengthOf(AnimatorControllerState state) =>
        ClipOf(state) is { Length: > 0f } clip ? clip.Length : AnimatorLayerRun.EmptyStateLength;

    private float MultiplierOf(AnimatorControllerState state) =>
        state.SpeedParameter >= 0 && state.SpeedParameter < values.Length ? values[state.SpeedParameter] : 1f;

    private AnimatorStateInfo Info(AnimatorLayerRun layer, int stateIndex, float time)
    {
        var state = layer.Layer.States[stateIndex];
        var length = LengthOf(state);
        return new AnimatorStateInfo(state.NameHash, state.FullPathHash, state.Tag.Length > 0 ? StringToHash(state.Tag) : 0,
            time / length, length, state.Speed, MultiplierOf(state), ClipOf(state)?.IsLooping ?? false);
    }

    [PerFrame]
    private bool AnyRendererVisible()
    {
        if (!renderersFound)
        {
            renderersFound = true;
            renderers.Clear();
            SceneObject.GetAllInChildren(renderers);
        }

        foreach (var renderer in renderers)
        {
            if (!renderer.IsMissing && renderer.IsVisible)
                return true;
        }

        return false;
    }
}

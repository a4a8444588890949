using System.Collections;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Physics;

namespace Corvane.Engine.Scenes;

/// <summary>
/// A piece of behaviour on a scene object. Hooks are virtual methods; a component takes part in a per-frame hook only
/// when its type overrides it, so components without hooks cost nothing per frame. A hook that throws is logged and
/// the frame goes on.
/// </summary>
[Script]
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>
    /// The owner's transform, kept here: hooks reach their transform on every frame, and going through the owner would
    /// read one more object's memory each time.
    /// </summary>
    private Transform? transform;

    private bool enabled = true;

    protected Component()
        : base("")
    {
        Hooks = HookTable.For(GetType());
    }

    /// <summary>The object that carries this component.</summary>
    [Script]
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached.");

    [Script]
    public Transform Transform => transform ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The name of the object that carries the component.</summary>
    public override string Name
    {
        get => owner?.Name ?? "";
        set
        {
            if (owner is not null)
                owner.Name = value;
        }
    }

    [Script]
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Whether the component wants to run; it runs only while its object is active too.</summary>
    [Script]
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || this is Transform)
                return;
            enabled = value;
            World.Current?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    [Script]
    public bool IsActiveAndEnabled => IsLive && Awake;

    /// <summary>True while this component's disable hook runs.</summary>
    public bool IsDisabling { get; internal set; }

    /// <summary>
    /// True while the disable or destroy hook of any component runs, and so inside whatever that hook calls: a lookup
    /// made then would search a scene that is being torn down.
    /// </summary>
    public static bool TeardownHookRunning => World.Current?.TeardownHookRunning ?? false;

    /// <summary>True while this component's destroy hook runs, or its destruction is pending.</summary>
    public bool IsBeingDestroyed => State == ComponentState.Destroying || (owner?.IsBeingDestroyed ?? false);

    internal HookMask Hooks { get; }

    /// <summary>The transform, or null while detached.</summary>
    internal Transform? CachedTransform => transform;

    /// <summary>The carrying object, or null once detached.</summary>
    internal SceneObject? Owner => owner;

    internal ComponentState State { get; set; }

    /// <summary>The creation hook has run.</summary>
    internal bool Created { get; set; }

    /// <summary>The enable hook has run and the disable hook has not since.</summary>
    internal bool Awake { get; set; }

    internal bool Started { get; set; }

    internal bool StartPending { get; set; }

    /// <summary>Slots in the per-frame hook lists, or -1.</summary>
    internal int FixedSlot = -1;

    internal int UpdateSlot = -1;

    internal int LateSlot = -1;

    internal int NoticeSlot = -1;

    internal int OverlaySlot = -1;

    internal bool IsLive => owner is not null && !IsDestroyed && State != ComponentState.Destroying;

    /// <summary>Whether hooks should now see this component as running.</summary>
    internal bool WantsAwake => IsLive && (enabled || this is Transform) && owner!.ActiveInHierarchy
                                && !owner.Dormant;

    public T? Get<T>() where T : class => SceneObject.Get<T>();

    public bool TryGet<T>(out T component) where T : class => SceneObject.TryGet(out component);

    public T? GetInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetInChildren<T>(includeInactive);

    public T? GetInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetInParent<T>(includeInactive);

    /// <summary>
    /// Starts a step-wise task owned by this component. Its first step runs inside this call. A component whose object
    /// is inactive cannot start one: the call logs an error and returns null.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body, string? name = null) =>
        World.Current?.Routines.Start(this, body, name);

    [Script]
    public void StopRoutine(Routine? routine) => World.Current?.Routines.Stop(routine);

    /// <summary>Stops every routine of this component that was started under <paramref name="name"/>.</summary>
    [Script]
    public void StopRoutine(string name) => World.Current?.Routines.StopNamed(this, name);

    [Script]
    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Puts the component on <paramref name="sceneObject"/>, or tells it that the object's transform changed.</summary>
    internal void Attach(SceneObject sceneObject)
    {
        owner = sceneObject;
        transform = this as Transform ?? sceneObject.Transform;
        SceneShape.Changed();
    }

    internal void Detach()
    {
        owner = null;
        transform = null;
    }

    /// <summary>Runs when the component first becomes part of an active object: once, before any other hook.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the first update after the component was first enabled.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Runs at each fixed step, before physics.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    /// <summary>
    /// Leaves out the next <paramref name="frames"/> calls of <see cref="OnUpdate"/>, for a component that knows it
    /// has nothing to do until then, such as one that works once every few frames: the frame passes it by without
    /// reading it, and the other components' updates keep their order. It ends early with <see cref="ResumeUpdates"/>,
    /// and when the component stops updating.
    /// </summary>
    protected void SkipUpdates(int frames) => World.Current?.SkipUpdates(this, frames);

    /// <summary>Ends <see cref="SkipUpdates"/> at once; gives how many calls it still had to leave out.</summary>
    protected int ResumeUpdates() => World.Current?.ResumeUpdates(this) ?? 0;

    /// <summary>Runs after every update, animation and particle of the frame.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>
    /// The batch that runs this component's late update together with its neighbours' in the late-update list, in
    /// place of their hooks; null for its own hook. Read when the component joins the list, so it must not change.
    /// </summary>
    protected internal virtual LateUpdateBatch? LateBatch => null;

    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component is destroyed, after its disable hook.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs when this object, or an object above it, got another parent.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Runs when a UI group above the object changed what it passes down, such as alpha or interactivity.</summary>
    protected virtual void OnCanvasGroupChanged()
    {
    }

    /// <summary>On a camera's object: before that camera culls. Renderers switched and objects moved here count.</summary>
    protected virtual void OnPreCull()
    {
    }

    /// <summary>On a camera's object: after culling, before the camera draws.</summary>
    protected virtual void OnPreRender()
    {
    }

    /// <summary>On a camera's object: after the camera has drawn its queues.</summary>
    protected virtual void OnPostRender()
    {
    }

    /// <summary>
    /// On a visible renderer's object, once for each camera about to draw it. Materials, property blocks and poses set
    /// here apply to that draw; another camera may be rendered from here on the spot.
    /// </summary>
    protected virtual void OnWillRenderObject()
    {
    }

    /// <summary>At the fixed step in which this object's collider or rigid body first touched another collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>At each later fixed step while the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>When another collider first overlaps a trigger of this object, or this object's collider a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>When another 2D collider first overlaps a 2D trigger of this object, or the reverse.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>
    /// On a camera's object, an image effect: after the camera has drawn, it draws <paramref name="source"/>, the image
    /// so far, into <paramref name="destination"/>, such as with <see cref="Graphics.Rendering.Drawing.Blit(Texture?,
    /// RenderTexture?)"/>. Effects chain in component order, each reading what the one before it wrote; the last one's
    /// destination is the camera's target texture, or null for the screen.
    /// </summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
    }

    /// <summary>
    /// While the developer switch is on (<see cref="Hosting.DeveloperMode.Enabled"/>): every frame, after layout and
    /// before the cameras draw, on each enabled component of an active object. The place to issue this frame's
    /// <see cref="Graphics.DebugDraw"/> lines, which show what the component computes. Never runs with the switch off.
    /// </summary>
    protected virtual void OnDrawOverlay()
    {
    }

    /// <summary>
    /// While the developer switch is on: checks the component's stored settings and mends what is out of range, and
    /// brings what follows from them up to date. It runs right after the creation hook, for every created component
    /// when the switch is turned on, and for an object's components when <see cref="Hosting.DeveloperMode.Validate"/>
    /// is called after its settings were changed. Never runs with the switch off.
    /// </summary>
    protected virtual void OnValidate()
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Runs when the application is minimised (true) or shown again (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    private protected override void DestroyDeferred()
    {
        if (this is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its object.", this);
            return;
        }

        if (owner is null || World.Current is not { } world)
        {
            DestroyNow();
            return;
        }

        world.DestroyLater(this);
    }

    private protected override void DestroyNow()
    {
        if (this is Transform && owner is { IsDestroyed: false, IsBeingDestroyed: false })
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its object.", this);
            return;
        }

        if (World.Current is { } world && owner is not null)
            world.DestroyComponent(this);
        else
            MarkDestroyed();
    }

    internal void FinishDestroy() => MarkDestroyed();

    // The world calls hooks through these, so that hooks stay protected to the types that override them.
    internal void RunCreate() => OnCreate();

    internal void RunEnable() => OnEnable();

    internal void RunStart() => OnStart();

    internal void RunFixedUpdate() => OnFixedUpdate();

    internal void RunUpdate() => OnUpdate();

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RunDisable() => OnDisable();

    internal void RunDestroy() => OnDestroy();

    internal void RunParentChanged() => OnParentChanged();

    internal void RunCanvasGroupChanged() => OnCanvasGroupChanged();

    internal void RunApplicationQuit() => OnApplicationQuit();

    internal void RunPreCull() => OnPreCull();

    internal void RunPreRender() => OnPreRender();

    internal void RunPostRender() => OnPostRender();

    internal void RunWillRenderObject() => OnWillRenderObject();

    internal void RunRenderImage(RenderTexture source, RenderTexture? destination) =>
        OnRenderImage(source, destination);

    internal void RunApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void RunCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void RunCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void RunCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);

    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    internal void RunTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    internal void RunApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunDrawOverlay() => OnDrawOverlay();

    internal void RunValidate() => OnValidate();
}

/// <summary>Where a component is in its life.</summary>
internal enum ComponentState : byte
{
    Alive,
    DestroyQueued,
    Destroying,
}

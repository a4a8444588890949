namespace Corvane.Engine.Scenes;

/// <summary>
/// The objects of one engine and the hook lists they take part in: creation, enabling, starting, per-frame hooks,
/// disabling and destruction, in an order that holds while hooks add, switch and destroy objects.
/// </summary>
internal sealed partial class World
{
    private readonly HookList<FixedUpdateCall> fixedUpdates = new();
    private readonly HookList<UpdateCall> updates = new();
    private readonly HookList<LateUpdateCall> lateUpdates = new();
    private readonly HookList<NoticeCall> notices = new();
    private readonly HookList<DrawOverlayCall> overlays = new();
    private readonly List<Component> pendingStarts = [];
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly List<SceneObject> sleepers = [];
    private int wakeHolds;

    /// <summary>How many disable and destroy hooks are running, one inside another.</summary>
    private int teardownHookDepth;

    public World()
    {
        ActiveScene = new Scene("", "", -1);
        LoadedScenes.Add(ActiveScene);
    }

    /// <summary>The world of the running engine, or null.</summary>
    public static World? Current => EngineHost.Current?.World;

    public RoutineRunner Routines { get; } = new();

    /// <summary>True while any component's disable or destroy hook runs, however deep in the call chain.</summary>
    public bool TeardownHookRunning => teardownHookDepth > 0;

    public int UpdateCount => updates.Count;

    [PerFrame]
    public void RunStarts()
    {
        // Starts may add components that start in this same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var component = pendingStarts[i];
            component.StartPending = false;
            if (!component.Awake || component.Started || !component.IsLive || component.Owner!.IsBeingDestroyed)
                continue;
            component.Started = true;
            Call(component, static c => c.RunStart());
            if (component.Awake)
                JoinLists(component);
        }

        pendingStarts.Clear();
    }

    [PerFrame]
    public void RunFixedUpdates() => fixedUpdates.Run();

    [PerFrame]
    public void RunUpdates() => updates.Run();

    /// <summary>Leaves a component out of the next walks of the update hooks; see <see cref="Component.SkipUpdates"/>.</summary>
    public void SkipUpdates(Component component, int frames) => updates.Skip(component, frames);

    public int ResumeUpdates(Component component) => updates.Resume(component);

    [PerFrame]
    public void RunLateUpdates() => lateUpdates.Run();

    /// <summary>Whether the developer hooks run: <see cref="Component"/>'s overlay and validation hooks.</summary>
    public bool DeveloperHooks { get; private set; }

    /// <summary>The developer overlays, each frame before the cameras draw, while the developer hooks run.</summary>
    [PerFrame]
    public void RunDrawOverlays()
    {
        if (DeveloperHooks)
            overlays.Run();
    }

    /// <summary>Turns the developer hooks on or off; turning them on validates every created component.</summary>
    public void SetDeveloperHooks(bool on)
    {
        if (DeveloperHooks == on)
            return;
        DeveloperHooks = on;
        if (!on)
            return;
        foreach (var scene in AllScenes().ToArray())
        {
            // Validation may add or remove roots.
            var roots = scene.RootTransforms.ToArray();
            foreach (var root in roots)
                ValidateTree(root);
        }
    }

    /// <summary>Validates the created components at and below <paramref name="transform"/>, while the hooks run.</summary>
    public void ValidateTree(Transform transform)
    {
        if (!DeveloperHooks || transform.IsDestroyed)
            return;
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            Validate(components[i]);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            ValidateTree(children[i]);
    }

    /// <summary>Destroys what was destroyed during the frame, in the order it was asked.</summary>
    [PerFrame]
    public void FlushDestroys()
    {
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            switch (pendingDestroys[i])
            {
                case SceneObject obj:
                    DestroyObject(obj);
                    break;
                case Component component:
                    DestroyComponent(component);
                    break;
            }
        }

        pendingDestroys.Clear();
    }

    /// <summary>Tells every listening component about focus, pause or quitting.</summary>
    public void Notify(HookMask notice, bool value)
    {
        var listeners = new List<Component>();
        notices.CopyTo(listeners);
        foreach (var component in listeners)
        {
            if (!component.Awake || (component.Hooks & notice) == 0)
                continue;
            switch (notice)
            {
                case HookMask.ApplicationFocus:
                    Call(component, c => c.RunApplicationFocus(value));
                    break;
                case HookMask.ApplicationPause:
                    Call(component, c => c.RunApplicationPause(value));
                    break;
                case HookMask.ApplicationQuit:
                    Call(component, static c => c.RunApplicationQuit());
                    break;
            }
        }
    }

    /// <summary>Holds back the waking of new objects until the returned scope ends, as a loading scene needs.</summary>
    public WakeHold HoldWaking()
    {
        wakeHolds++;
        return new WakeHold(this);
    }

    /// <summary>A new object: at the root of the active scene, and awake unless waking is held.</summary>
    public void AdoptNew(SceneObject obj)
    {
        ActiveScene.AddRoot(obj);
        obj.ActiveInHierarchy = obj.ActiveSelf;
        if (wakeHolds > 0)
        {
            obj.Dormant = true;
            sleepers.Add(obj);
        }
    }

    /// <summary>A component was added: it is created and enabled at once where its object is awake.</summary>
    public void Introduce(Component component)
    {
        var owner = component.Owner;
        if (owner is null || owner.Dormant)
            return;
        Sync(component);
    }

    public void RefreshComponent(Component component)
    {
        if (component.Owner is { Dormant: false })
            Sync(component);
    }

    /// <summary>An object was switched on or off: everything below it follows.</summary>
    public void RefreshHierarchy(SceneObject obj)
    {
        var parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        obj.Transform.RefreshActive(parentActive);
        SyncTree(obj.Transform);
    }

    public void ParentChanged(Transform transform)
    {
        RefreshHierarchy(transform.SceneObject);
        NotifyParentChanged(transform);
    }

    public void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.RootScene == KeptScene)
            return;
        root.RootScene?.RemoveRoot(root);
        KeptScene.AddRoot(root);
    }

    public void DestroyLater(SceneObject obj)
    {
        if (obj.IsBeingDestroyed)
            return;
        MarkLeaving(obj.Transform);
        pendingDestroys.Add(obj);
    }

    public void DestroyLater(Component component)
    {
        if (component.State != ComponentState.Alive)
            return;
        component.State = ComponentState.DestroyQueued;
        LeaveLists(component);
        pendingDestroys.Add(component);
    }

    /// <summary>Destroys an object and everything below it now: all disable hooks run first, then the destroys.</summary>
    public void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        MarkLeaving(obj.Transform);
        DisableTree(obj.Transform);
        DestroyTree(obj.Transform);
        obj.Transform.DetachFromParent();
        ForgetTree(obj.Transform);
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.State == ComponentState.Destroying)
            return;
        component.State = ComponentState.Destroying;
        LeaveLists(component);
        Routines.StopAll(component);
        if (component.Awake)
            Disable(component);
        if (component.Created)
            RunDestroyHook(component);
        component.Owner?.RemoveComponent(component);
        component.FinishDestroy();
    }

    /// <summary>Wakes the objects made while waking was held, in the order they were made.</summary>
    internal void ReleaseWaking()
    {
        if (--wakeHolds > 0)
            return;
        var woken = sleepers.ToArray();
        sleepers.Clear();
        foreach (var obj in woken)
            obj.Dormant = false;
        // Each woken tree is walked once from its top: a root, or an object put under one that was awake already,
        // as a copy placed under a live parent is.
        var wokenSet = new HashSet<SceneObject>(woken, ReferenceEqualityComparer.Instance);
        foreach (var obj in woken)
        {
            if (!obj.IsDestroyed && (obj.Transform.Parent is not { } parent || !wokenSet.Contains(parent.SceneObject)))
                SyncTree(obj.Transform);
        }
    }

    private void SyncTree(Transform transform)
    {
        var obj = transform.SceneObject;
        if (obj.IsDestroyed)
            return;

        // Hooks may add or remove components and children while this walk runs.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            Sync(components[i]);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            SyncTree(children[i]);
    }

    private void Sync(Component component)
    {
        var owner = component.Owner;
        if (owner is null || !component.IsLive || owner.Dormant)
            return;

        if (!component.Created && owner.ActiveInHierarchy)
        {
            component.Created = true;
            Call(component, static c => c.RunCreate());
            if (!component.IsLive)
                return;
            if (DeveloperHooks)
                Validate(component);
            if (!component.IsLive)
                return;
        }

        var wants = component.WantsAwake;
        if (wants && !component.Awake)
        {
            component.Awake = true;
            Call(component, static c => c.RunEnable());
            if (!component.Awake || !component.IsLive)
                return;
            if (component.Started)
                JoinLists(component);
            else if (!component.StartPending)
            {
                component.StartPending = true;
                pendingStarts.Add(component);
            }
        }
        else if (!wants && component.Awake)
        {
            Disable(component);
        }
    }

    private void Disable(Component component)
    {
        component.Awake = false;
        LeaveLists(component);

        // Routines end with their object's deactivation or destruction, not when only the component is switched off.
        if (component.Owner is not { ActiveInHierarchy: true, IsBeingDestroyed: false }
            || component.State != ComponentState.Alive)
            Routines.StopAll(component);
        component.IsDisabling = true;
        teardownHookDepth++;
        try
        {
            Call(component, static c => c.RunDisable());
        }
        finally
        {
            teardownHookDepth--;
            component.IsDisabling = false;
        }
    }

    private void RunDestroyHook(Component component)
    {
        teardownHookDepth++;
        try
        {
            Call(component, static c => c.RunDestroy());
        }
        finally
        {
            teardownHookDepth--;
        }
    }

    private void JoinLists(Component component)
    {
        if (component.State != ComponentState.Alive || component.Owner is { IsBeingDestroyed: true })
            return;
        var hooks = component.Hooks;
        if ((hooks & HookMask.FixedUpdate) != 0)
            fixedUpdates.Add(component);
        if ((hooks & HookMask.Update) != 0)
            updates.Add(component);
        if ((hooks & HookMask.LateUpdate) != 0)
            lateUpdates.Add(component);
        if ((hooks & HookMask.Notices) != 0)
            notices.Add(component);
        if ((hooks & HookMask.DrawOverlay) != 0)
            overlays.Add(component);
    }

    private static void Validate(Component component)
    {
        if (component.Created && component.State == ComponentState.Alive && (component.Hooks & HookMask.Validate) != 0)
            Call(component, static c => c.RunValidate());
    }

    private void LeaveLists(Component component)
    {
        fixedUpdates.Remove(component);
        updates.Remove(component);
        lateUpdates.Remove(component);
        notices.Remove(component);
        overlays.Remove(component);
    }

    private void MarkLeaving(Transform transform)
    {
        var obj = transform.SceneObject;
        obj.IsBeingDestroyed = true;
        foreach (var component in obj.Components)
            LeaveLists(component);
        foreach (var child in transform.Children)
            MarkLeaving(child);
    }

    private void DisableTree(Transform transform)
    {
        var obj = transform.SceneObject;
        Routines.StopAll(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Awake)
                Disable(component);
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            DisableTree(children[i]);
    }

    private void DestroyTree(Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.State == ComponentState.Destroying)
                continue;
            component.State = ComponentState.Destroying;
            if (component.Created)
                RunDestroyHook(component);
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            DestroyTree(children[i]);
    }

    private static void ForgetTree(Transform transform)
    {
        foreach (var child in transform.Children)
            ForgetTree(child);
        var obj = transform.SceneObject;
        foreach (var component in obj.Components)
            component.FinishDestroy();
        obj.FinishDestroy();
    }

    /// <summary>A canvas group at <paramref name="transform"/> changed: the components at and below it hear it.</summary>
    public static void CanvasGroupChanged(Transform transform) =>
        NotifyTree(transform, HookMask.CanvasGroupChanged, static c => c.RunCanvasGroupChanged());

    private static void NotifyParentChanged(Transform transform) =>
        NotifyTree(transform, HookMask.ParentChanged, static c => c.RunParentChanged());

    /// <summary>Runs a hook on every awake component at and below <paramref name="transform"/> that overrides it.</summary>
    private static void NotifyTree(Transform transform, HookMask hook, Action<Component> run)
    {
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Awake && (component.Hooks & hook) != 0)
                Call(component, run);
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            NotifyTree(children[i], hook, run);
    }

    private static void Call(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Log.Exception(e, component);
        }
    }

    /// <summary>Ends a hold on waking.</summary>
    internal readonly struct WakeHold(World world) : IDisposable
    {
        public void Dispose() => world.ReleaseWaking();
    }
}

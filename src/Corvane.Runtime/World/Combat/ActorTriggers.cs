using Corvane.Engine.Animations;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.World.Animators;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Turns an actor's animator events into presentation: effects, halts of game time, sounds, camera kicks, scene
/// fades and footsteps, each a stored trigger record of its kind. Six kinds have a switch (sounds have none); a
/// switch change applies to every trigger of its kind at once.
/// </summary>
/// <remarks>
/// The triggers subscribe once, when the component is made, in the order effect, halt, sound, camera shake, field of
/// view, scene fade, footstep, so triggers sharing an event fire in that order; each frame they update in the order
/// field of view, scene fade, effect, halt, sound, camera shake, footstep. Scripts reach the component through the
/// actor's <see cref="ActorController"/>.
/// </remarks>
[Script("Corvane")]
[Requires(typeof(Animator))]
public sealed class ActorTriggers : Component, IActorTarget
{
    [Stored] private ActorTriggerEffect[]? effects;
    [Stored] private ActorTriggerHalt[]? halts;
    [Stored] private ActorTriggerSound[]? sounds;
    [Stored] private ActorTriggerCameraShake[]? cameraShakes;
    [Stored] private ActorTriggerCameraFOV[]? cameraFOVs;
    [Stored] private ActorTriggerSceneFade[]? sceneFades;
    [Stored] private ActorTriggerFootstep[]? footsteps;

    private Animator? animator;
    private bool enableEffect = true;
    private bool enableHalt = true;
    private bool enableCameraShake = true;
    private bool enableCamera = true;
    private bool enableSceneFade = true;
    private bool enableFootsteps = true;

    [Script] public ActorTriggerEffect[] Effects => effects ??= [];

    [Script] public ActorTriggerHalt[] Halts => halts ??= [];

    [Script] public ActorTriggerSound[] Sounds => sounds ??= [];

    [Script] public ActorTriggerCameraShake[] CameraShakes => cameraShakes ??= [];

    [Script] public ActorTriggerCameraFOV[] CameraFOVs => cameraFOVs ??= [];

    [Script] public ActorTriggerSceneFade[] SceneFades => sceneFades ??= [];

    [Script] public ActorTriggerFootstep[] FootSteps => footsteps ??= [];

    /// <summary>The transform that triggers treat as the current target; may be empty.</summary>
    [Script] public Transform? Target { get; set; }

    public Animator? Animator => animator;

    [Script] public bool EnableEffect { get => enableEffect; set => Switch(ref enableEffect, value, Effects); }

    [Script] public bool EnableHalt { get => enableHalt; set => Switch(ref enableHalt, value, Halts); }

    [Script]
    public bool EnableCameraShake { get => enableCameraShake; set => Switch(ref enableCameraShake, value, CameraShakes); }

    [Script] public bool EnableCameraFOV { get => enableCamera; set => Switch(ref enableCamera, value, CameraFOVs); }

    [Script] public bool EnableSceneFade { get => enableSceneFade; set => Switch(ref enableSceneFade, value, SceneFades); }

    [Script] public bool EnableFootsteps { get => enableFootsteps; set => Switch(ref enableFootsteps, value, FootSteps); }

    /// <summary>Stops every effect that the effect triggers are playing; each fades out and goes back to the pool.</summary>
    [Script]
    public void StopEffects()
    {
        foreach (var trigger in Effects)
            trigger.StopEffects();
    }

    protected override void OnCreate()
    {
        animator = Get<Animator>();
        var dispatcher = this.GetOrAddComponent<AnimatorEventDispatcher>();
        Init(Effects, dispatcher, null);
        Init(Halts, dispatcher, enableHalt);
        Init(Sounds, dispatcher, null);
        Init(CameraShakes, dispatcher, enableCameraShake);
        Init(CameraFOVs, dispatcher, enableCamera);
        Init(SceneFades, dispatcher, enableSceneFade);
        Init(FootSteps, dispatcher, null);
    }

    protected override void OnUpdate()
    {
        Step(CameraFOVs);
        Step(SceneFades);
        Step(Effects);
        Step(Halts);
        Step(Sounds);
        Step(CameraShakes);
        Step(FootSteps);
    }

    protected override void OnDisable()
    {
        foreach (var halt in Halts)
            halt.Reset();
    }

    // A scene fade left running would keep the scenery tinted, and every other fade out, for good.
    protected override void OnDestroy()
    {
        foreach (var fade in SceneFades)
            fade.Abandon();
    }

    private void Init<T>(T[] triggers, AnimatorEventDispatcher dispatcher, bool? enabled) where T : ActorTriggerBase
    {
        foreach (var trigger in triggers)
        {
            trigger.Init(this, dispatcher, this);
            if (enabled is { } on)
                trigger.Enalbed = on;
        }
    }

    private static void Step<T>(T[] triggers) where T : ActorTriggerBase
    {
        foreach (var trigger in triggers)
            trigger.Update();
    }

    private static void Switch<T>(ref bool field, bool value, T[] triggers) where T : ActorTriggerBase
    {
        if (field == value)
            return;
        field = value;
        foreach (var trigger in triggers)
            trigger.Enalbed = value;
    }
}

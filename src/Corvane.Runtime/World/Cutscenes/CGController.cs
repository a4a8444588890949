using Corvane.Engine.Animations;
using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Controls;
using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.World.Actors.Attach;
using Corvane.Runtime.World.Actors.Looks;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.World.Cutscenes;

/// <summary>
/// Plays the cutscene of its template with the player's own characters (docs/animation.md, "Cutscenes"): scripts
/// lend live actors to named animation tracks in place of the authored placeholders, mute tracks, hook the skip and
/// option buttons, ask for the screen fade near the end and hear once when the cutscene ends by itself or is
/// skipped. The end gives the actors back active, without a follower, with their LOD switching on.
/// </summary>
[Script("Corvane")]
public sealed class CGController : Component
{
    /// <summary>The skip btn: a click skips the cutscene.</summary>
    [Stored] private Button? skinBtn;

    /// <summary>The opera btn list: the option buttons, by index.</summary>
    [Stored] private List<Button?> operaBtns = [];

    /// <summary>需要挂在主角身上的特效: effect followers that must follow the main role.</summary>
    [Stored] private AttachTransform?[] roleEffcts = [];

    private const string LodMark = "LOD";

    private readonly List<SceneObject> newActorList = [];
    private TimelinePlayer? director;
    private Action? endCallback;
    private bool lasIsPlaying;

    /// <summary>Set by scripts: the screen fade is triggered once, its own time before the end.</summary>
    [Script] public bool needFadeOut;

    /// <summary>
    /// Puts <paramref name="newActor"/> on the animation track whose output is named <paramref name="trackName"/>,
    /// in place of what the track was bound to, which is switched off. False, with nothing bound or listed, for no
    /// actor, an empty name, no timeline, or no animation track of that name; the actor keeps the animator it is
    /// given in any case once a timeline is there.
    /// </summary>
    [Script]
    public bool AddActor(SceneObject? newActor, string? trackName)
    {
        if (newActor.IsMissing || string.IsNullOrEmpty(trackName) || director.IsMissing
            || director!.Timeline is not { IsDestroyed: false } timeline)
            return false;
        var actor = newActor!;
        actor.GetOrAdd<Animator>();
        if (AnimationTrack(timeline, trackName) is not { } track)
            return false;

        // A placeholder is bound as a scene object; a component binding has no object to stand in for.
        if (director.GetBinding(track) is SceneObject { IsDestroyed: false } old)
        {
            if (old.Get<AttachTransform>() is { } follower && actor.Get<AttachTransform>() is null)
            {
                var copy = actor.Add<AttachTransform>();
                copy.target = follower.target;
                copy.offset = follower.offset;
                copy.rotation = follower.rotation;
            }

            old.SetActive(false);
            actor.SetActive(true);
        }

        director.SetBinding(track, actor);
        RetargetRoleEffects(actor);
        SwitchLod(actor, false);
        newActorList.Add(actor);
        return true;
    }

    /// <summary>
    /// Mutes or unmutes every track named <paramref name="trackName"/>, in groups too; it tells at the next
    /// <see cref="Play"/>, which builds the graph anew.
    /// </summary>
    [Script]
    public void SetTrackMute(string trackName, bool isMute)
    {
        if (director.IsMissing || director!.Timeline is not { IsDestroyed: false } timeline)
            return;
        foreach (var output in timeline.Outputs)
            Mute(output.Source, trackName, isMute);
    }

    /// <summary>
    /// Adds a click listener to option button <paramref name="btnIndex"/> that calls <paramref name="callback"/> with
    /// the index; listeners add up. An index with no button is ignored.
    /// </summary>
    [Script]
    public void SetOperaBtnCallback(int btnIndex, Action<int>? callback)
    {
        if (callback is null || btnIndex < 0 || btnIndex >= operaBtns.Count || operaBtns[btnIndex] is not { IsDestroyed: false } button)
            return;
        button.OnClick.AddListener(() => callback(btnIndex));
    }

    /// <summary>The callback of the next end, replacing the one set before; it is called once.</summary>
    [Script]
    public void SetPlayEndCallback(Action? callback) => endCallback = callback;

    /// <summary>Builds the player's graph anew, plays it, and shows every actor below in high-detail textures.</summary>
    [Script]
    public void Play()
    {
        if (director.IsMissing)
            return;
        director!.RebuildGraph();
        director.Play();
        var renders = ListPool<ActorRender>.Get();
        SceneObject.GetAllInChildren(renders, includeInactive: true);
        foreach (var render in renders)
            render.SetIsHdTexture(true);
        ListPool<ActorRender>.Release(renders);
    }

    /// <summary>Stops the player and gives the actors back; the end callback is dropped without a call.</summary>
    [Script]
    public void Stop()
    {
        if (director.IsMissing)
            return;
        director!.Stop();
        Clear();
        endCallback = null;
    }

    /// <summary>While the player plays: stops it and ends the cutscene, calling the end callback.</summary>
    [Script]
    public void Skip()
    {
        if (director.IsMissing || !director!.IsPlaying)
            return;
        director.Stop();
        End();
    }

    [Script]
    public TimelinePlayer? GetPlayableDirector() => director;

    protected override void OnCreate()
    {
        director = SceneObject.GetInChildren<TimelinePlayer>(includeInactive: true);
        if (!skinBtn.IsMissing)
            skinBtn!.OnClick.AddListener(Skip);
    }

    protected override void OnUpdate()
    {
        if (director.IsMissing)
            return;
        if (lasIsPlaying && !director!.IsPlaying)
        {
            lasIsPlaying = false;
            End();
        }

        if (!lasIsPlaying && director!.IsPlaying)
            lasIsPlaying = true;
        if (needFadeOut && CameraFadeInAndOut.Instance is { IsDestroyed: false } fade
            && director!.Duration - director.Time <= fade.time)
        {
            needFadeOut = false;
            fade.TriggerFade();
        }
    }

    /// <summary>
    /// The natural end or a skip: the actors go back, then the callback is called. It is taken out of its field
    /// first, so that a callback that sets the next one (a replay, a chained cutscene) keeps it.
    /// </summary>
    private void End()
    {
        Clear();
        var callback = endCallback;
        endCallback = null;
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Gives every lent actor that still exists back: active, without its follower, with LOD switching on. The
    /// placeholders stay off, and the option buttons stay listed.
    /// </summary>
    private void Clear()
    {
        foreach (var actor in newActorList)
        {
            if (actor.IsDestroyed)
                continue;
            actor.SetActive(true);
            if (actor.Get<AttachTransform>() is { } follower)
                Destroy(follower);
            SwitchLod(actor, true);
        }

        newActorList.Clear();
    }

    /// <summary>The first output of that stream name, when its source is an animation track; null otherwise.</summary>
    private static TimelineTrack? AnimationTrack(Timeline timeline, string name)
    {
        foreach (var output in timeline.Outputs)
        {
            if (output.StreamName == name)
                return output.Source.Kind == TimelineTrackKind.Animation ? output.Source : null;
        }

        return null;
    }

    private static void Mute(TimelineTrack track, string name, bool muted)
    {
        if (track.Name == name)
            track.Muted = muted;
        foreach (var child in track.Children)
            Mute(child, name, muted);
    }

    /// <summary>Each effect follower that has a target follows the transform of the same name in the actor, if any.</summary>
    private void RetargetRoleEffects(SceneObject actor)
    {
        foreach (var effect in roleEffcts)
        {
            if (effect.IsMissing || effect!.target.IsMissing)
                continue;
            if (FindDepthFirst(actor.Transform, effect.target!.Name) is { } found)
                effect.target = found;
        }
    }

    private static Transform? FindDepthFirst(Transform at, string name)
    {
        if (at.Name == name)
            return at;
        foreach (var child in at.Children)
        {
            if (FindDepthFirst(child, name) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>
    /// With an LOD group on the actor's own object: the group, and every active skinned renderer below whose object is
    /// named as an LOD level, switched on or off.
    /// </summary>
    private static void SwitchLod(SceneObject actor, bool on)
    {
        if (actor.Get<LODGroup>() is not { } group)
            return;
        group.Enabled = on;
        var renderers = ListPool<SkinnedMeshRenderer>.Get();
        actor.GetAllInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (renderer.SceneObject.Name.Contains(LodMark, StringComparison.Ordinal))
                renderer.Enabled = on;
        }

        ListPool<SkinnedMeshRenderer>.Release(renderers);
    }
}

namespace Corvane.Engine.Animations;

public sealed partial class Animator
{
    /// <summary>
    /// Plays a state at once from <paramref name="normalizedTime"/>; negative infinity keeps the time of a state that
    /// already plays and starts any other from 0. A layer of -1 takes the first layer that has the state.
    /// </summary>
    [Script]
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    [Script]
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Find(stateNameHash, layer, out var run, out var state) is false)
            return;
        ResetIfOwed();
        var length = LengthOf(run.Layer.States[state]);
        var keep = float.IsNegativeInfinity(normalizedTime) && run.Current == state && !run.InTransition;
        var time = keep ? run.CurrentTime : (float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime) * length;
        if (run.Current != state || run.InTransition)
        {
            Leave(run, layers.IndexOf(run));
            run.Current = state;
            run.EnterPending = true;
        }

        run.CurrentTime = time;
    }

    /// <summary>Fades to a state over a duration in lengths of the state it leaves.</summary>
    [Script]
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    [Script]
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (Find(stateHashName, layer, out var run, out var state) is false)
            return;
        var leaving = run.Current >= 0 ? LengthOf(run.Layer.States[run.Current]) : 0f;
        Fade(run, state, normalizedTransitionDuration * leaving, normalizedTimeOffset);
    }

    /// <summary>Fades to a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    [Script]
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, normalizedTimeOffset);

    [Script]
    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (Find(stateHashName, layer, out var run, out var state))
            Fade(run, state, fixedTransitionDuration, normalizedTimeOffset);
    }

    private bool Find(int hash, int layer, out AnimatorLayerRun run, out int state)
    {
        run = null!;
        state = -1;
        if (Bind() is null)
            return false;
        for (var i = layer < 0 ? 0 : layer; i < layers.Count && (layer < 0 || i == layer); i++)
        {
            state = StateIndex(layers[i], hash);
            if (state >= 0)
            {
                run = layers[i];
                return true;
            }
        }

        if (unknown.Add(hash))
            Log.Warning($"{Name}: the animator has no state of hash {hash}{(layer >= 0 ? $" in layer {layer}" : "")}.", this);
        return false;
    }

    private void Fade(AnimatorLayerRun run, int state, float seconds, float offset)
    {
        ResetIfOwed();
        var index = layers.IndexOf(run);
        if (run.Current < 0)
        {
            run.Current = state;
            run.CurrentTime = offset * LengthOf(run.Layer.States[state]);
            run.EnterPending = true;
            return;
        }

        // A fade that starts inside another takes the state it was fading to as the one it leaves.
        if (run.InTransition)
            Finish(run, index);
        run.Next = state;
        run.NextTime = offset * LengthOf(run.Layer.States[state]);
        run.FadeElapsed = 0f;
        run.FadeDuration = MathF.Max(0f, seconds);
        CallEnter(run, index, state, run.NextTime);
        if (run.FadeDuration <= 0f)
            Finish(run, index);
    }

    /// <summary>Advances every layer by <paramref name="delta"/> seconds of the animator's clock, then poses the bones.</summary>
    [PerFrame]
    private void Advance(float delta, bool pose)
    {
        if (Bind() is null)
            return;
        delta *= Speed;
        for (var i = 0; i < layers.Count; i++)
            AdvanceLayer(layers[i], i, delta);
        if (pose)
            Pose();
    }

    private void AdvanceLayer(AnimatorLayerRun run, int index, float delta)
    {
        if (run.Current < 0)
            return;
        if (run.EnterPending)
        {
            run.EnterPending = false;
            CallEnter(run, index, run.Current, run.CurrentTime);
        }

        var from = run.CurrentTime;
        run.CurrentTime = Step(run, run.Current, from, delta, fresh: false);
        if (run.InTransition)
        {
            var nextFrom = run.NextTime;
            run.NextTime = Step(run, run.Next, nextFrom, delta, fresh: false);
            run.FadeElapsed += MathF.Abs(delta);
            CallUpdate(run, index, run.Current, run.CurrentTime);
            CallUpdate(run, index, run.Next, run.NextTime);
            if (run.FadeElapsed >= run.FadeDuration)
                Finish(run, index);
            return;
        }

        CallUpdate(run, index, run.Current, run.CurrentTime);
        TryTransitions(run, index, from);
    }

    /// <summary>Moves a state's time and fires the clip events it passes; returns the new time.</summary>
    private float Step(AnimatorLayerRun run, int stateIndex, float from, float delta, bool fresh)
    {
        var state = run.Layer.States[stateIndex];
        var to = from + delta * state.Speed * MultiplierOf(state);
        if (ClipOf(state) is { } clip)
            ClipTime.FireEvents(SceneObject, clip, from, clip.IsLooping ? to : Math.Min(to, clip.Length), fresh, clip.IsLooping);
        return to;
    }

    private void TryTransitions(AnimatorLayerRun run, int index, float from)
    {
        foreach (var transition in run.Layer.AnyStateTransitions)
        {
            if ((transition.CanTransitionToSelf || transition.Destination != run.Current) && Holds(run, transition, from))
            {
                Take(run, index, transition);
                return;
            }
        }

        foreach (var transition in run.Layer.States[run.Current].Transitions)
        {
            if (Holds(run, transition, from))
            {
                Take(run, index, transition);
                return;
            }
        }
    }

    /// <summary>
    /// Whether a transition may be taken now: its conditions hold and, with an exit time, the state reached it in
    /// this update; in a looping state an exit time below 1 comes round in every loop.
    /// </summary>
    private bool Holds(AnimatorLayerRun run, AnimatorTransition transition, float from)
    {
        if (transition.HasExitTime)
        {
            var state = run.Layer.States[run.Current];
            var length = LengthOf(state);
            var before = from / length;
            var now = run.CurrentTime / length;
            var looping = ClipOf(state)?.IsLooping ?? false;
            var exit = transition.ExitTime;
            var reached = looping && exit < 1f
                ? MathF.Floor(now - exit) > MathF.Floor(before - exit) || (before == 0f && now >= exit)
                : now >= exit;
            if (!reached)
                return false;
        }
        else if (transition.Conditions.Length == 0)
        {
            return false;
        }

        foreach (var condition in transition.Conditions)
        {
            var value = condition.Parameter < values.Length ? values[condition.Parameter] : 0f;
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => value == condition.Threshold,
                _ => value != condition.Threshold,
            };
            if (!holds)
                return false;
        }

        return true;
    }

    private void Take(AnimatorLayerRun run, int index, AnimatorTransition transition)
    {
        // The triggers that let it through are used up.
        foreach (var condition in transition.Conditions)
        {
            if (bound!.Parameters[condition.Parameter].Type == AnimatorParameterType.Trigger)
                values[condition.Parameter] = 0f;
        }

        var leaving = LengthOf(run.Layer.States[run.Current]);
        var duration = transition.HasFixedDuration ? transition.Duration : transition.Duration * leaving;
        Fade(run, transition.Destination, duration, transition.Offset);
    }

    /// <summary>Ends a transition: the state it left is exited and the one it led to becomes current.</summary>
    private void Finish(AnimatorLayerRun run, int index)
    {
        var left = run.Current;
        var leftTime = run.CurrentTime;
        run.Current = run.Next;
        run.CurrentTime = run.NextTime;
        run.Next = -1;
        run.FadeElapsed = 0f;
        run.FadeDuration = 0f;
        CallExit(run, index, left, leftTime);
    }

    /// <summary>Leaves whatever plays at once, as a direct play does.</summary>
    private void Leave(AnimatorLayerRun run, int index)
    {
        if (run.InTransition)
        {
            var next = run.Next;
            run.Next = -1;
            CallExit(run, index, next, run.NextTime);
        }

        if (run.Current >= 0 && !run.EnterPending)
            CallExit(run, index, run.Current, run.CurrentTime);
    }

    private void CallEnter(AnimatorLayerRun run, int index, int state, float time)
    {
        var info = Info(run, state, time);
        foreach (var behaviour in run.Behaviours[state])
        {
            try
            {
                behaviour.OnStateEnter(this, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private void CallUpdate(AnimatorLayerRun run, int index, int state, float time)
    {
        var behaviours = run.Behaviours[state];
        if (behaviours.Length == 0)
            return;
        var info = Info(run, state, time);
        foreach (var behaviour in behaviours)
        {
            try
            {
                behaviour.OnStateUpdate(this, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private void CallExit(AnimatorLayerRun run, int index, int state, float time)
    {
        var info = Info(run, state, time);
        foreach (var behaviour in run.Behaviours[state])
        {
            try
            {
                behaviour.OnStateExit(this, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private void Pose()
    {
        if (mixer is null)
        {
            mixer = new PoseMixer(Transform);
            BindEveryClip(mixer);
        }

        mixer.Begin();
        for (var i = 0; i < layers.Count; i++)
        {
            var run = layers[i];
            if (run.Current < 0)
                continue;
            var weight = i == 0 ? 1f : run.Weight;
            var additive = run.Layer.Blending == AnimatorLayerBlending.Additive;
            if (weight >= 1f && !additive && !run.InTransition && run.Layer.Mask is null)
            {
                if (ClipOf(run.Layer.States[run.Current]) is { } alone)
                    mixer.Set(mixer.Bind(alone), Wrapped(alone, run.CurrentTime));
                continue;
            }

            mixer.BeginLayer();
            var fade = run.InTransition ? run.Fade : 0f;
            AddState(run, run.Current, run.CurrentTime, 1f - fade, additive);
            if (run.InTransition)
                AddState(run, run.Next, run.NextTime, fade, additive);

            // Bones join the mixer as clips bind, so a mask is worked out again when there are more of them.
            if (run.Layer.Mask is not null && (run.Mask is null || run.Mask.Length != mixer.Count))
                run.Mask = mixer.MaskOf(run.Layer.Mask);
            mixer.EndLayer(weight, additive, run.Mask);
        }

        mixer.Apply();
        PoseTimeline();
    }

    /// <summary>
    /// Binds the clip of every state of every layer as posing begins: the rest pose is then the bones as they stood
    /// before any clip moved them, the same bones are driven whichever states have played, and a state that is
    /// first entered late in play (a strike, a hurt) finds its binding made.
    /// </summary>
    private void BindEveryClip(PoseMixer poses)
    {
        foreach (var run in layers)
        {
            foreach (var state in run.Layer.States)
            {
                if (ClipOf(state) is { } clip)
                    poses.Bind(clip);
            }
        }
    }

    private void AddState(AnimatorLayerRun run, int stateIndex, float time, float weight, bool additive)
    {
        if (ClipOf(run.Layer.States[stateIndex]) is not { } clip)
            return;
        mixer!.Add(mixer.Bind(clip), Wrapped(clip, time), weight, additive);
    }

    private static float Wrapped(AnimationClip clip, float time) =>
        ClipTime.Wrap(time, clip.Length, clip.IsLooping ? WrapMode.Loop : WrapMode.ClampForever);
}

using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.Animations;

/// <summary>Delivers clip events to the components of the animated object, by method name, through their stored descriptions.</summary>
internal static class AnimationEvents
{
    /// <summary>
    /// Calls the event's function on every enabled component of <paramref name="target"/> that has it. One that
    /// throws is logged, and the others are still called; an event that no component takes is logged once a name.
    /// </summary>
    public static void Fire(SceneObject target, AnimationEvent fired)
    {
        var taken = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                taken |= Call(component, fired);
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
                taken = true;
            }
        }

        if (!taken && unheard.Add(fired.FunctionName))
            Log.Warning($"{target.Name}: no component takes the animation event \"{fired.FunctionName}\".", target);
    }

    private static readonly HashSet<string> unheard = new(StringComparer.Ordinal);

    private static bool Call(Component component, AnimationEvent fired)
    {
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            if (StoredTypes.Find(type) is not { } description)
                continue;
            if (description.Invoke(component, fired.FunctionName, StoredArgument.Of(fired.StringParameter)))
                return true;
            var number = fired.FloatParameter != 0f ? fired.FloatParameter : fired.IntParameter;
            if (description.Invoke(component, fired.FunctionName, StoredArgument.Of(number))
                || description.Invoke(component, fired.FunctionName, StoredArgument.None))
            {
                return true;
            }
        }

        return false;
    }
}

using Corvane.Engine.Animations;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// Keeps an animator's parameters and its layers' states across a deactivation of its object: it records them as the
/// object goes inactive and puts them back when it is active again, where the animator alone would start from its
/// controller's defaults. Floats, ints and bools come back; triggers do not. The animator pays its reset before the
/// first write made while it is off, so the values put back hold whichever of the two enable hooks runs first.
/// </summary>
public sealed class PreserveAnimatorOnDisable : Component
{
    private readonly List<AnimParam> parameters = [];

    /// <summary>One state hash per layer, the index being the layer.</summary>
    private readonly List<int> layerState = [];

    private Animator? animator;

    protected override void OnStart() => animator = Get<Animator>();

    protected override void OnDisable()
    {
        if (animator.IsMissing || !animator!.HasController)
            return;
        var count = animator.ParameterCount;
        for (var i = 0; i < count; i++)
        {
            var parameter = animator.GetParameter(i)!;
            var hash = parameter.NameHash;
            object? data = parameter.Type switch
            {
                AnimatorParameterType.Float => animator.GetFloat(hash),
                AnimatorParameterType.Bool => animator.GetBool(hash),
                AnimatorParameterType.Int => animator.GetInteger(hash),
                _ => null,
            };
            parameters.Add(new AnimParam(parameter.Type, hash, data));
        }

        for (var layer = 0; layer < animator.LayerCount; layer++)
            layerState.Add(animator.GetCurrentAnimatorStateInfo(layer).ShortNameHash);
    }

    protected override void OnEnable()
    {
        if (animator.IsMissing)
        {
            parameters.Clear();
            layerState.Clear();
            return;
        }

        foreach (var parameter in parameters)
        {
            switch (parameter.Type)
            {
                case AnimatorParameterType.Float:
                    animator!.SetFloat(parameter.NameHash, (float)parameter.Data!);
                    break;
                case AnimatorParameterType.Bool:
                    animator!.SetBool(parameter.NameHash, (bool)parameter.Data!);
                    break;
                case AnimatorParameterType.Int:
                    animator!.SetInteger(parameter.NameHash, (int)parameter.Data!);
                    break;
            }
        }

        parameters.Clear();
        for (var layer = 0; layer < layerState.Count; layer++)
            animator!.Play(layerState[layer], layer);
        layerState.Clear();
    }

    /// <summary>One recorded parameter: its kind, its name's hash and its value (a float, a bool or an int).</summary>
    public readonly record struct AnimParam(AnimatorParameterType Type, int NameHash, object? Data);
}

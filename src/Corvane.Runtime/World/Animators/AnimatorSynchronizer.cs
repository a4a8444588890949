using Corvane.Engine.Animations;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// Copies named parameters every frame from a source animator to the animator on its own object: bools, then ints,
/// then floats. Without a source or an animator of its own it does nothing. In authoring it is found under the menu
/// path "Corvane/Animator/Animator Synchronizer".
/// </summary>
public sealed class AnimatorSynchronizer : Component
{
    /// <summary>The source animator.</summary>
    [Stored] private Animator? source;

    /// <summary>Names of bool parameters to copy.</summary>
    [Stored] private string[]? booleanParams;

    /// <summary>Names of int parameters to copy.</summary>
    [Stored] private string[]? integerParams;

    /// <summary>Names of float parameters to copy.</summary>
    [Stored] private string[]? floatParams;

    private Animator? animator;
    private int[]? booleanParamKeys;
    private int[]? integerParamKeys;
    private int[]? floatParamKeys;

    /// <summary>The source animator.</summary>
    public Animator? Source { get => source; set => source = value; }

    protected override void OnCreate()
    {
        animator = Get<Animator>();
        booleanParamKeys = Hash(ref booleanParams);
        integerParamKeys = Hash(ref integerParams);
        floatParamKeys = Hash(ref floatParams);
    }

    protected override void OnUpdate()
    {
        if (source.IsMissing || animator.IsMissing)
            return;
        if (booleanParamKeys is not null)
        {
            foreach (var key in booleanParamKeys)
                animator!.SetBool(key, source!.GetBool(key));
        }

        if (integerParamKeys is not null)
        {
            foreach (var key in integerParamKeys)
                animator!.SetInteger(key, source!.GetInteger(key));
        }

        if (floatParamKeys is not null)
        {
            foreach (var key in floatParamKeys)
                animator!.SetFloat(key, source!.GetFloat(key));
        }
    }

    /// <summary>The names' hashes in their order, and the names dropped; null when there were none.</summary>
    private static int[]? Hash(ref string[]? names)
    {
        if (names is null)
            return null;
        var keys = new int[names.Length];
        for (var i = 0; i < names.Length; i++)
            keys[i] = Animator.StringToHash(names[i]);
        names = null;
        return keys;
    }
}

/*
 * Gets and sets animator parameters by name or by hash. Name overloads hash first, then every
 * getter goes through Read and every setter through Write. All kinds share the float array values,
 * indexed by the bound definition, with bools and triggers as 0 or 1. Without a definition, reads
 * give 0 and writes do nothing.
 */
namespace Corvane.Engine.Animations;

public sealed partial class Animator
{
    [Script]
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    [Script]
    public float GetFloat(int id) => Read(id, AnimatorParameterType.Float);

    [Script]
    public void SetFloat(string name, float value) => Write(StringToHash(name), name, AnimatorParameterType.Float, value);

    /// <summary>
    /// With no name to pass on, a warning shows the hash instead.
    /// </summary>
    [Script]
    public void SetFloat(int id, float value) => Write(id, null, AnimatorParameterType.Float, value);

    [Script]
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    [Script]
    public int GetInteger(int id) => (int)Read(id, AnimatorParameterType.Int);

    [Script]
    public void SetInteger(string name, int value) => Write(StringToHash(name), name, AnimatorParameterType.Int, value);

    /// <summary>
    /// The value travels as a float, which holds whole numbers exactly up to 16,777,216.
    /// </summary>
    [Script]
    public void SetInteger(int id, int value) => Write(id, null, AnimatorParameterType.Int, value);

    [Script]
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>
    /// Anything but 0 counts as true, so a float parameter at 0.5 reads as true here.
    /// </summary>
    [Script]
    public bool GetBool(int id) => Read(id, AnimatorParameterType.Bool) != 0f;

    [Script]
    public void SetBool(string name, bool value) => Write(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);

    [Script]
    public void SetBool(int id, bool value) => Write(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger, which stays set until a transition takes it or it is reset.</summary>
    [Script]
    public void SetTrigger(string name) => Write(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);

    [Script]
    public void SetTrigger(int id) => Write(id, null, AnimatorParameterType.Trigger, 1f);

    [Script]
    public void ResetTrigger(string name) => Write(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);

    [Script]
    public void ResetTrigger(int id) => Write(id, null, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether the controller has a parameter of that name hash.</summary>
    [Script]
    public bool HasParameter(int id) => Bind()?.ParameterIndex(id) >= 0;

    /// <summary>A parameter's value; bools and triggers read as 0 or 1, and an unknown one as 0.</summary>
    private float Read(int id, AnimatorParameterType type)
    {
        var index = Bind()?.ParameterIndex(id) ?? -1;
        if (index < 0)
            return 0f;
        var value = values[index];
        // Truncation follows the type asked for, not the parameter's own: GetInteger on a float of
        // -2.7 gives -2. Unlike Write, a mismatch is neither refused nor logged.
        return type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private void Write(int id, string? name, AnimatorParameterType type, float value)
    {
        if (Bind() is not { } definition)
            return;
        var index = definition.ParameterIndex(id);
        if (index < 0)
        {
            // Add is true only for an id not yet in the set, so a write repeated each frame does
            // not flood the log. Mismatched kinds below share the set.
            if (unknown.Add(id))
                Log.Warning($"{Name}: the animator has no parameter {(name is null ? "of hash " + id : "\"" + name + "\"")}.", this);
            return;
        }

        // Must come before the store below, so that nothing it does to the values can undo this
        // write.
        ResetIfOwed();
        var kind = definition.Parameters[index].Type;

        // Bools and triggers take each other's writes, as do floats and ints; across those kinds a write is a mistake.
        var flag = kind is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        // SetBool on a trigger compares true with true and passes; SetFloat on a bool compares
        // true with false and is refused, leaving the value as it was.
        if (flag != (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
        {
            if (unknown.Add(id))
            {
                var shown = name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Log.Warning($"{Name}: the animator parameter {shown} is a {kind}, not a {type}.", this);
            }
            return;
        }

        // Here the parameter's own kind decides: SetFloat with 2.7 on an int stores 2.
        values[index] = kind == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }
}

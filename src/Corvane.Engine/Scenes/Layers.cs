namespace Corvane.Engine.Scenes;

/// <summary>
/// The project's 32 named layers, from the settings' "layers" list. Names are case-sensitive; an unnamed layer has
/// the empty name.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] names = new string[Count];

    static Layers() => Use(["Default"]);

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Count; i++)
        {
            if (names[i] == name)
                return i;
        }

        return -1;
    }

    /// <summary>The layer's name; empty for an unnamed layer or an index out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Takes the names of the layers, by index; missing ones are unnamed.</summary>
    internal static void Use(IReadOnlyList<string> layerNames)
    {
        for (var i = 0; i < Count; i++)
            names[i] = i < layerNames.Count ? layerNames[i] : "";
        if (names[0].Length == 0)
            names[0] = "Default";
    }
}

/// <summary>A set of layers, one bit each.</summary>
/// <param name="Value">Bit n stands for layer n.</param>
[Script(AllMembers = true)]
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    [NoScript]
    public static LayerMask Of(params ReadOnlySpan<string> layerNames) => new(Layers.GetMask(layerNames));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}

using Corvane.Runtime.Render;

namespace Corvane.Runtime.World.Cameras;

/// <summary>The layer and mask of walkable ground, as the cameras ask for them.</summary>
[Script("Corvane")]
public static class EditorSupport
{
    [Script("Corvane")]
    public static class LayerDefine
    {
        /// <summary>The index of the layer "Walkable", or -1.</summary>
        [Script] public static int Walkable => GameLayers.Walkable;
    }

    [Script("Corvane")]
    public static class LayerMask
    {
        /// <summary>Only the bit of the layer "Walkable"; no bit when the project has no such layer.</summary>
        [Script] public static int Walkable => Bit(GameLayers.Walkable);

        internal static int Bit(int layer) => layer >= 0 ? 1 << layer : 0;
    }
}

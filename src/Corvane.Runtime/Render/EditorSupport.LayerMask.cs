namespace Corvane.Runtime.Render;

public static partial class EditorSupport
{
    [Script("Corvane")]
    public static class LayerMask
    {
        /// <summary>Only the bit of the layer "Walkable"; no bit when the project has no such layer.</summary>
        [Script] public static int Walkable => Bit(GameLayers.Walkable);

        internal static int Bit(int layer) => layer >= 0 ? 1 << layer : 0;
    }
}

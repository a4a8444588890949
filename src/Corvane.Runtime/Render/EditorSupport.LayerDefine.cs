namespace Corvane.Runtime.Render;

public static partial class EditorSupport
{
    [Script("Corvane")]
    public static class LayerDefine
    {
        /// <summary>The index of the layer "Walkable", or -1.</summary>
        [Script] public static int Walkable => GameLayers.Walkable;
    }
}

namespace Corvane.Engine.Particles;

/// <summary>How a texture sheet animates.</summary>
[Script]
public enum ParticleSheetAnimation
{
    /// <summary>Through every tile, row by row from the top left.</summary>
    WholeSheet = 0,

    /// <summary>Along one row: <see cref="ParticleTextureSheetAnimationModule.RowIndex"/>, or a random one.</summary>
    SingleRow = 1,
}

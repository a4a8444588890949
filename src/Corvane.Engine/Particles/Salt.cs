namespace Corvane.Engine.Particles;

/// <summary>The numbers that set apart the fractions a particle derives from its seed, one for each setting.</summary>
internal static class Salt
{
    public const uint Lifetime = 1, Speed = 2, Size = 3, SizeY = 4, SizeZ = 5, Rotation = 6, RotationX = 7;
    public const uint RotationY = 8, Color = 9, SizeOverLife = 10, ColorOverLife = 11, VelocityX = 12;
    public const uint VelocityY = 13, VelocityZ = 14, Spin = 15, Limit = 16, SheetFrame = 17, SheetStart = 18;
    public const uint SheetRow = 19, Gravity = 20;
}

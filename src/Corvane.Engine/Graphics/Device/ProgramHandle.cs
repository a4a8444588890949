namespace Corvane.Engine.Graphics.Device;

/// <summary>A linked program on the device. The default is none.</summary>
internal readonly record struct ProgramHandle(uint Id)
{
    public bool IsNone => Id == 0;
}

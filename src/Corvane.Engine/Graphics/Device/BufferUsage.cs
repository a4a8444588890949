namespace Corvane.Engine.Graphics.Device;

/// <summary>What a buffer's contents are expected to do: stay, or be replaced about every frame.</summary>
internal enum BufferUsage
{
    Static = 0,
    Stream = 1,
}

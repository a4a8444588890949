namespace Corvane.Engine.Assets;

/// <summary>
/// The base of loadable content: textures, meshes, materials, sounds, text, data. An asset lives until it is
/// destroyed, its bundle unloads it, or a sweep finds that nothing uses it.
/// </summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name = "")
        : base(name)
    {
    }
}

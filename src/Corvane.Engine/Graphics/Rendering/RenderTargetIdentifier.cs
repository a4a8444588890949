using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>The targets that a command names without holding a texture. The numbers are fixed: scripts store them.</summary>
[Script]
public enum BuiltinTarget
{
    /// <summary>No texture: as a source it reads as none; as a target it leaves the bound one in place.</summary>
    None = 0,

    /// <summary>The target that the running camera draws into, its off-screen image when it has one.</summary>
    CameraTarget = 2,

    /// <summary>Whatever <see cref="RenderTexture.Active"/> is when the command runs.</summary>
    CurrentActive = 1,

    /// <summary>
    /// The window itself, whatever the camera draws into: as a blit's destination, how a camera that renders into
    /// textures of its own shows its picture. As a source, or as a render target, it names nothing.
    /// </summary>
    Screen = 3,
}

/// <summary>
/// Names a texture for a command buffer: a texture itself, a property id (a temporary of the buffer, else the global
/// texture of that name when the command runs), the running camera's target, or none.
/// </summary>
[Script(AllMembers = true)]
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(BuiltinTarget builtin, int property, Texture? texture)
    {
        Builtin = builtin;
        Property = property;
        Texture = texture;
    }

    [Script]
    public RenderTargetIdentifier(BuiltinTarget builtin)
        : this(builtin, -1, null)
    {
    }

    [Script]
    public RenderTargetIdentifier(int propertyId)
        : this(BuiltinTarget.None, propertyId, null)
    {
    }

    [Script]
    public RenderTargetIdentifier(string propertyName)
        : this(BuiltinTarget.None, ShaderProperty.ToId(propertyName), null)
    {
    }

    [Script]
    public RenderTargetIdentifier(Texture? texture)
        : this(BuiltinTarget.None, -1, texture)
    {
    }

    public BuiltinTarget Builtin { get; }

    /// <summary>The property id it names, or -1.</summary>
    public int Property { get; }

    public Texture? Texture { get; }

    public static RenderTargetIdentifier CameraTarget => new(BuiltinTarget.CameraTarget);

    public static RenderTargetIdentifier None => new(BuiltinTarget.None);

    public static implicit operator RenderTargetIdentifier(BuiltinTarget builtin) => new(builtin);

    public static implicit operator RenderTargetIdentifier(int propertyId) => new(propertyId);

    public static implicit operator RenderTargetIdentifier(Texture? texture) => new(texture);

    public override string ToString() => Texture is { } texture
        ? $"texture \"{texture.Name}\""
        : Property >= 0 ? $"\"{ShaderProperty.NameOf(Property)}\"" : Builtin.ToString();
}

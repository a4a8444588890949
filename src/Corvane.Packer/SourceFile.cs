using Corvane.Engine.Audio;

namespace Corvane.Packer;

/// <summary>One file of the sources.</summary>
/// <param name="Path">Relative to the sources, with '/' between folders, in the case it has on disk.</param>
/// <param name="WriteTicks">Its last write time in UTC ticks; with the size, it tells a changed file cheaply.</param>
public sealed record SourceFile(string Path, string FullPath, long Size, long WriteTicks)
{
    /// <summary>What kind of source it is, by where it lies and its extension.</summary>
    public SourceKind Kind { get; } = KindOf(Path);

    /// <summary>
    /// The bundle it goes into; empty for a file that is not packed into one. The scan of the sources gives a file
    /// below a marked folder that folder's bundle (<see cref="SourceTree.BundleMarker"/>).
    /// </summary>
    public string Bundle { get; init; } = BundleOf(Path);

    /// <summary>Its entry path in the bundle: lower case, as assets are listed.</summary>
    public string EntryPath => Kind == SourceKind.Lua
        ? PackageLayout.LuaAssetPath(LuaPath)
        : Path.ToLowerInvariant();

    /// <summary>For a Lua source, its path below the Lua folder, such as "lib/startup.lua", which scripts require.</summary>
    public string LuaPath => Path[SourceTree.LuaFolder.Length..];

    /// <summary>Extensions of other JSON content: plain data.</summary>
    private static readonly string[] contentExtensions = [".json"];

    /// <summary>Whether it is JSON, which the packer checks and scans for references.</summary>
    public bool IsJson => Kind is SourceKind.Content or SourceKind.Scene or SourceKind.Template or SourceKind.DataAsset
        or SourceKind.Material or SourceKind.Controller or SourceKind.Timeline;

    private static SourceKind KindOf(string path)
    {
        if (path.StartsWith(SourceTree.LuaFolder, StringComparison.Ordinal))
            return path.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? SourceKind.Lua : SourceKind.Skipped;
        if (!path.Contains('/') || path.StartsWith(SourceTree.ServerFolder, StringComparison.Ordinal))
            return path == PackageLayout.SettingsName ? SourceKind.Settings : SourceKind.Skipped;
        var extension = System.IO.Path.GetExtension(path).ToLowerInvariant();
        return extension switch
        {
            ".scene" => SourceKind.Scene,
            ".prefab" => SourceKind.Template,
            ".asset" => SourceKind.DataAsset,
            ".mat" => SourceKind.Material,
            ".controller" => SourceKind.Controller,
            ".timeline" => SourceKind.Timeline,
            ".png" or ".jpg" or ".jpeg" => SourceKind.Texture,
            ".gltf" or ".glb" => SourceKind.Model,
            ".ttf" or ".otf" => SourceKind.Font,
            ".shader" => SourceKind.Shader,
            _ when contentExtensions.Contains(extension) => SourceKind.Content,
            _ when AudioClipDecoder.Extensions.Contains(extension) => SourceKind.Sound,
            _ => SourceKind.Raw,
        };
    }

    /// <summary>
    /// A folder a bundle: the top folder names an asset bundle, and the folder below "lua/" a Lua bundle, with the
    /// sources right in "lua/" going to "lua/main".
    /// </summary>
    private static string BundleOf(string path)
    {
        switch (KindOf(path))
        {
            case SourceKind.Lua:
                var rest = path[SourceTree.LuaFolder.Length..];
                var slash = rest.IndexOf('/');
                return PackageLayout.LuaBundlePrefix + (slash < 0 ? "main" : rest[..slash].ToLowerInvariant());
            case SourceKind.Skipped or SourceKind.Settings:
                return "";
            default:
                return path[..path.IndexOf('/')].ToLowerInvariant();
        }
    }
}

/// <summary>What a source file is, which decides what the packer checks and how it stores it.</summary>
public enum SourceKind
{
    /// <summary>
    /// Not packed: a file at the top other than the settings, one in the Lua folder that is not Lua, or one of the
    /// stand-in server.
    /// </summary>
    Skipped,

    /// <summary>The sources' settings.json, copied into the package.</summary>
    Settings,

    /// <summary>A Lua source, packed into a Lua bundle after its syntax is checked.</summary>
    Lua,

    /// <summary>Other JSON content, checked and stored as it is.</summary>
    Content,

    /// <summary>A scene, stored as one that loads by name.</summary>
    Scene,

    /// <summary>A template (".prefab"), checked against the stored fields of its components.</summary>
    Template,

    /// <summary>A data asset (".asset"), checked against the stored fields of its type and stored as that type.</summary>
    DataAsset,

    /// <summary>A sound (".wav", ".ogg"), stored as it is under the sound kind, so that it loads as a clip.</summary>
    Sound,

    /// <summary>A material source (".mat"), checked and stored as a material.</summary>
    Material,

    /// <summary>An animator controller source (".controller"), checked and stored as a controller.</summary>
    Controller,

    /// <summary>A timeline source (".timeline"), checked and stored as a timeline.</summary>
    Timeline,

    /// <summary>A PNG or JPEG picture, stored as it is as a texture.</summary>
    Texture,

    /// <summary>A glTF model (".gltf", ".glb"), turned into a template, meshes, materials and textures.</summary>
    Model,

    /// <summary>A TrueType or OpenType font (".ttf", ".otf"), stored as it is under the font kind.</summary>
    Font,

    /// <summary>A shader file (".shader"), whose directives and the GLSL of every variant are checked.</summary>
    Shader,

    /// <summary>Anything else (buffers of models, say), stored as it is.</summary>
    Raw,
}

using System.Globalization;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>What an OpenGL context says of itself.</summary>
/// <param name="Version">The driver's version text, such as "4.5 (Core Profile) Mesa 22.3.6".</param>
internal readonly record struct ContextInfo(int Major, int Minor, string Version, string Renderer, string Vendor)
{
    public bool AtLeast(int major, int minor) => Major > major || (Major == major && Minor >= minor);

    /// <summary>
    /// The shading level that the version stands for: 4.0 brought tessellation (50), 3.x geometry shaders and integer
    /// textures (40), 2.x a shading language with loops and branches (30); anything older is the fixed-function 20.
    /// </summary>
    public int ShaderLevel => Major switch
    {
        >= 4 => 50,
        3 => 40,
        2 => 30,
        _ => 20,
    };

    /// <summary>One phrase for messages: "OpenGL 4.5 (Core Profile) Mesa 22.3.6 on llvmpipe".</summary>
    public override string ToString() => $"OpenGL {Version} on {Renderer}";

    public static ContextInfo Read(GL gl)
    {
        var version = gl.GetStringS(StringName.Version) ?? "";
        var (major, minor) = ParseVersion(version);
        return new ContextInfo(
            major,
            minor,
            version,
            gl.GetStringS(StringName.Renderer) ?? "an unknown renderer",
            gl.GetStringS(StringName.Vendor) ?? "");
    }

    /// <summary>
    /// Reads "major.minor" from the start of a version text. Desktop drivers begin with the number, ES ones with
    /// "OpenGL ES"; anything unreadable is 0.0, which is too old for everything.
    /// </summary>
    public static (int Major, int Minor) ParseVersion(string version)
    {
        var start = 0;
        while (start < version.Length && !char.IsAsciiDigit(version[start]))
            start++;

        var text = version.AsSpan(start);
        var dot = text.IndexOf('.');
        if (dot <= 0)
            return (0, 0);

        var minorLength = 0;
        while (dot + 1 + minorLength < text.Length && char.IsAsciiDigit(text[dot + 1 + minorLength]))
            minorLength++;

        var majorOk = int.TryParse(text[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var major);
        var minorOk = int.TryParse(text.Slice(dot + 1, minorLength), NumberStyles.None, CultureInfo.InvariantCulture,
            out var minor);
        return majorOk && minorOk ? (major, minor) : (0, 0);
    }
}

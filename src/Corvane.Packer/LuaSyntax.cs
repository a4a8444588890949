using System.Globalization;
using Corvane.Scripting;

namespace Corvane.Packer;

/// <summary>
/// Checks Lua sources with LuaJIT's own parser, through a Lua state of the binding layer: a chunk is compiled, never
/// run.
/// </summary>
internal sealed class LuaSyntax : IDisposable
{
    private readonly LuaState state = new();

    /// <summary>Compiles <paramref name="source"/>; a syntax error is added to <paramref name="errors"/>.</summary>
    /// <param name="file">The source's path, which names it in the error.</param>
    public bool Check(string file, ReadOnlySpan<byte> source, List<PackError> errors)
    {
        if (state.Compile(source, "@" + file) is not { } message)
            return true;
        errors.Add(ToError(file, message));
        return false;
    }

    public void Dispose() => state.Dispose();

    /// <summary>
    /// Splits LuaJIT's "file:line: cause" into place and cause; a message of another form is kept whole.
    /// </summary>
    private static PackError ToError(string file, string message)
    {
        var prefix = file + ":";
        if (message.StartsWith(prefix, StringComparison.Ordinal))
        {
            var rest = message[prefix.Length..];
            var colon = rest.IndexOf(':');
            if (colon > 0 && int.TryParse(rest[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var line))
                return new PackError(file, line, 0, "", $"Lua syntax error: {rest[(colon + 1)..].Trim()}");
        }

        return PackError.OfFile(file, $"Lua syntax error: {message}");
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Corvane.Packer;

/// <summary>
/// Checks Lua sources with LuaJIT's own parser: a chunk is compiled, never run. It holds one Lua state of its own,
/// with no libraries opened, since compiling needs none.
/// </summary>
internal sealed partial class LuaSyntax : IDisposable
{
    private const string Library = "libluajit-5.1.so.2";

    /// <summary>What <c>luaL_loadbuffer</c> gives for a chunk that compiled.</summary>
    private const int Compiled = 0;

    private nint state;

    public LuaSyntax()
    {
        state = luaL_newstate();
        if (state == 0)
            throw new InvalidOperationException("LuaJIT could not make a state to check Lua sources with");
    }

    /// <summary>Compiles <paramref name="source"/>; a syntax error is added to <paramref name="errors"/>.</summary>
    /// <param name="file">The source's path, which names it in the error.</param>
    public bool Check(string file, ReadOnlySpan<byte> source, List<PackError> errors)
    {
        ObjectDisposedException.ThrowIf(state == 0, this);
        int status;
        unsafe
        {
            fixed (byte* bytes = source)
                status = luaL_loadbuffer(state, bytes, (nuint)source.Length, "@" + file);
        }

        if (status == Compiled)
        {
            lua_settop(state, 0);
            return true;
        }

        var message = TopText();
        lua_settop(state, 0);
        errors.Add(ToError(file, message));
        return false;
    }

    public void Dispose()
    {
        if (state == 0)
            return;
        lua_close(state);
        state = 0;
    }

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

    private string TopText()
    {
        var text = lua_tolstring(state, -1, out var length);
        if (text == 0)
            return "the parser gave no message";
        unsafe
        {
            return Encoding.UTF8.GetString((byte*)text, checked((int)length));
        }
    }

    [LibraryImport(Library)]
    private static partial nint luaL_newstate();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int luaL_loadbuffer(nint state, byte* buffer, nuint size, string name);

    [LibraryImport(Library)]
    private static partial nint lua_tolstring(nint state, int index, out nuint length);

    [LibraryImport(Library)]
    private static partial void lua_settop(nint state, int index);

    [LibraryImport(Library)]
    private static partial void lua_close(nint state);
}

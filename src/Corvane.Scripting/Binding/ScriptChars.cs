using System.Numerics;
using System.Text;

namespace Corvane.Scripting.Binding;

/// <summary>
/// A script's string decoded into characters that the thread keeps, for a member that takes text without a new
/// string (<c>TextSetter</c>). The characters are good until it is disposed; a member that a script calls while
/// another holds them decodes into a buffer of its own, so nested calls never share one.
/// </summary>
public readonly ref struct ScriptChars : IDisposable
{
    private const int FirstLength = 64;

    [ThreadStatic] private static List<char[]>? buffers;
    [ThreadStatic] private static int depth;

    internal ScriptChars(ReadOnlySpan<byte> utf8)
    {
        buffers ??= [];
        if (depth == buffers.Count)
            buffers.Add(new char[FirstLength]);
        var buffer = buffers[depth];
        var most = Encoding.UTF8.GetMaxCharCount(utf8.Length);
        if (buffer.Length < most)
            buffers[depth] = buffer = new char[BitOperations.RoundUpToPowerOf2((uint)most)];
        depth++;
        Span = buffer.AsSpan(0, Encoding.UTF8.GetChars(utf8, buffer));
    }

    public ReadOnlySpan<char> Span { get; }

    public void Dispose() => depth--;
}

namespace Corvane.Engine.Assets.Sources;

/// <summary>Turns byte offsets in a text into lines and columns, both counted from 1; columns count bytes.</summary>
public readonly struct LineTable
{
    private readonly List<int> starts;

    public LineTable(ReadOnlySpan<byte> text)
    {
        starts = [0];
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == (byte)'\n')
                starts.Add(i + 1);
        }
    }

    public (int Line, int Column) Locate(int offset)
    {
        var line = starts.BinarySearch(offset);
        if (line < 0)
            line = ~line - 1;
        return (line + 1, offset - starts[line] + 1);
    }
}

namespace Corvane.Runtime.UI.Ordering;

/// <summary>The offsets handed out by name, and the next one, which wraps from past 29999 to -30000.</summary>
internal sealed class OrderBand(int step)
{
    private readonly Dictionary<string, int> groupOrder = new(StringComparer.Ordinal);
    private int curOrder;

    /// <summary>The offset of a name, given the next one when the name is new.</summary>
    public (int Offset, bool IsNew) Find(string name)
    {
        if (groupOrder.TryGetValue(name, out var offset))
            return (offset, false);
        groupOrder[name] = curOrder;
        return (curOrder, true);
    }

    public void Advance()
    {
        curOrder += step;
        if (curOrder > 29999)
            curOrder = -30000;
    }

    public void Clear()
    {
        curOrder = 0;
        groupOrder.Clear();
    }
}

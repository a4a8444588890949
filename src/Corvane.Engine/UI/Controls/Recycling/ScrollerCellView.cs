namespace Corvane.Engine.UI.Controls.Recycling;

/// <summary>
/// One cell of a <see cref="RecyclingScroller"/>: the scroller places it, hides it when it scrolls out of view and
/// hands it out again, for another data index, to whoever asks for a cell of the same template.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public class ScrollerCellView : Component
{
    /// <summary>The data index that the cell shows, or -1 while it waits for reuse.</summary>
    [Script] public int DataIndex { get; internal set; } = -1;

    /// <summary>The cell's place among the scroller's cells; equal to the data index, since the list does not loop.</summary>
    [Script] public int CellIndex { get; internal set; } = -1;

    /// <summary>Whether the cell is on display, as opposed to waiting for reuse.</summary>
    [Script] public bool IsShown => DataIndex >= 0;

    /// <summary>The template that this cell was made from, which is also the key under which it is reused.</summary>
    internal ScrollerCellView? Template { get; set; }

    /// <summary>Fills the cell again for the index it shows; the scroller calls it on each shown cell when asked to.</summary>
    [Script]
    public virtual void RefreshCellView()
    {
    }
}

namespace Corvane.Engine.UI.Controls.Recycling;

/// <summary>What a <see cref="RecyclingScroller"/> asks of its list: how long it is, how long each cell is, and a cell.</summary>
public interface IScrollerDelegate
{
    int GetNumberOfCells(RecyclingScroller scroller);

    /// <summary>The length of a cell along the scroll direction, in canvas units.</summary>
    float GetCellViewSize(RecyclingScroller scroller, int dataIndex);

    /// <summary>The cell that shows <paramref name="dataIndex"/>, usually from <see cref="RecyclingScroller.GetCellView"/>.</summary>
    ScrollerCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex);
}

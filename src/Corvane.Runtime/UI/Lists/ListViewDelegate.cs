using Corvane.Engine.UI.Controls.Recycling;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// A recycling scroller's delegate whose three answers are script functions. It does not guard them: a missing
/// function, or one that fails, is an error to whoever asked the scroller.
/// </summary>
[Script("Corvane")]
public sealed class ListViewDelegate : IScrollerDelegate
{
    public delegate int NumberOfCellsDelegate();

    public delegate int CellViewSizeDelegate(int dataIndex);

    public delegate ScrollerCellView CellViewDelegate(RecyclingScroller scroller, int dataIndex, int cellIndex);

    [Script] public NumberOfCellsDelegate? numberOfCellsDel;
    [Script] public CellViewSizeDelegate? cellViewSizeDel;
    [Script] public CellViewDelegate? cellViewDel;

    [Script]
    public int GetNumberOfCells(RecyclingScroller scroller) => Require(numberOfCellsDel, nameof(numberOfCellsDel))();

    [Script]
    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) =>
        Require(cellViewSizeDel, nameof(cellViewSizeDel))(dataIndex);

    [Script]
    public ScrollerCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex) =>
        Require(cellViewDel, nameof(cellViewDel))(scroller, dataIndex, cellIndex);

    private static T Require<T>(T? function, string name) where T : Delegate =>
        function ?? throw new InvalidOperationException($"The list delegate has no {name}.");
}

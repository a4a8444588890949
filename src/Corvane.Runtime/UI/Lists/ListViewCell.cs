using Corvane.Engine.UI.Controls.Recycling;

namespace Corvane.Runtime.UI.Lists;

/// <summary>A recycling scroller's cell whose refresh is the scripts' callback.</summary>
[Script("Corvane")]
public sealed class ListViewCell : ScrollerCellView
{
    public delegate void RefreshCell();

    /// <summary>The scripts' fill of this cell, replaced each time the cell is handed out for a data index.</summary>
    [Script] public RefreshCell? refreshCell;

    [Script] public override void RefreshCellView() => refreshCell?.Invoke();
}

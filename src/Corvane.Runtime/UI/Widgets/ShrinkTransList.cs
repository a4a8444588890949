namespace Corvane.Runtime.UI.Widgets;

/// <summary>One button of a shrinking row: the button whose width changes, what slides with it, and its red dot.</summary>
[Script("Game")]
public sealed class ShrinkTransList
{
    [Stored] private SceneObject? gameObj;
    [Stored] private SceneObject? move;
    [Stored] private SceneObject? redPoint;

    public ShrinkTransList()
    {
    }

    public ShrinkTransList(SceneObject? gameObj, SceneObject? move, SceneObject? redPoint)
    {
        this.gameObj = gameObj;
        this.move = move;
        this.redPoint = redPoint;
    }

    [Script] public SceneObject? GetGameObj() => gameObj;

    [Script] public SceneObject? GetMoveObj() => move;

    [Script] public SceneObject? GetRedPointObj() => redPoint;
}

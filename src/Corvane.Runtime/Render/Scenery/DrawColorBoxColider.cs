namespace Corvane.Runtime.Render.Scenery;

/// <summary>An authoring aid that draws a box collider in a colour; in the running game it removes itself.</summary>
public sealed class DrawColorBoxColider : Component
{
    [Stored] private int _layer;
    [Stored] private Color Color = new(0f, 0f, 0f, 1f);

    public int Layer => _layer;

    public Color BoxColor => Color;

    protected override void OnCreate() => Destroy(this);
}

namespace Corvane.Runtime.Render.Scenery;

/// <summary>An authoring aid that draws a box collider in a colour; in the running game it removes itself.</summary>
public sealed class DrawColorBoxColider : Component
{
    [Stored("_layer")] private int layer;
    [Stored("Color")] private Color color = new(0f, 0f, 0f, 1f);

    public int Layer => layer;

    public Color BoxColor => color;

    protected override void OnCreate() => Destroy(this);
}

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// Draws its graphic once more behind itself, moved by <see cref="EffectDistance"/> (canvas units) and coloured
/// <see cref="EffectColor"/>; with <see cref="UseGraphicAlpha"/> the copy also takes each vertex's own alpha.
/// </summary>
[Script]
public class Shadow : BaseMeshEffect
{
    [Stored] private Color effectColor = new(0f, 0f, 0f, 0.5f);
    [Stored] private Vector2 effectDistance = new(1f, -1f);
    [Stored] private bool useGraphicAlpha = true;

    private readonly List<UIVertex> stream = [];

    [Script]
    public Color EffectColor
    {
        get => effectColor;
        set => Change(ref effectColor, value);
    }

    [Script]
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => Change(ref effectDistance, value);
    }

    [Script]
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set => Change(ref useGraphicAlpha, value);
    }

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled)
            return;
        vertices.GetUIVertexStream(stream);
        var count = stream.Count;

        // The copies go first, so that the graphic draws over its shadow.
        for (var i = 0; i < count; i++)
            stream.Add(stream[i]);
        for (var i = 0; i < count; i++)
            stream[i] = Shade(stream[i]);
        vertices.ReplaceWithStream(stream);
        stream.Clear();
    }

    private UIVertex Shade(UIVertex vertex)
    {
        var color = (Color32)effectColor;
        if (useGraphicAlpha)
            color.A = (byte)(color.A * vertex.Color.A / 255);
        vertex.Position += new Vector3(effectDistance, 0f);
        vertex.Color = color;
        return vertex;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Graphic?.SetVerticesDirty();
    }
}

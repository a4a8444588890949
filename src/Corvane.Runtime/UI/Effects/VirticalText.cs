using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Sets its text in vertical columns, as East Asian books are: characters run down from the top of the rectangle,
/// as many to a column as its height holds at <c>spacing</c> font sizes apiece, and columns follow each other from
/// the left or from the right, one line step apart. A line break starts a new column, unless wrapping has just
/// filled the one before it. It asks its text for a quad per character and only moves them, quad i being vertices
/// 4i to 4i + 3. Panels carry it as stored content; scripts do not reach it.
/// </summary>
public sealed class VirticalText : BaseMeshEffect, ICharacterQuadModifier
{
    /// <summary>Which way the columns follow one another. The names and numbers are stored in content.</summary>
#pragma warning disable IDE1006 // Spelled as stored content names them.
    public enum PosType
    {
        leftToRight = 0,
        righTotLeft = 1,
    }
#pragma warning restore IDE1006

    /// <summary>The step from one character to the next down a column, in font sizes.</summary>
    [Stored] private float spacing = 1f;

    [Stored] private PosType orientation = PosType.leftToRight;

    // Working values, worked out again at every rebuild: the column step and the character step, in units, and the
    // distances from the rectangle's middle to the first column and the first row.
    [Stored] private float lineSpacing = 1f;
    [Stored] private float textSpacing = 1f;
    [Stored] private float xOffset;
    [Stored] private float yOffset;

    private bool warned;

    bool ICharacterQuadModifier.WantsQuadPerCharacter => true;

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || Get<Text>() is not { } text)
            return;
        var f = text.FontSize;
        var size = ((RectTransform)Transform).SizeDelta;
        lineSpacing = text.LineSpacing * f;
        textSpacing = spacing * f;
        xOffset = size.X / 2f - f / 2;
        yOffset = size.Y / 2f - f / 2;

        var perColumn = textSpacing != 0f ? size.Y / textSpacing : 0f;
        if (!(perColumn >= 1f))
        {
            Warn();
            return;
        }

        var n = perColumn < int.MaxValue ? (int)perColumn : int.MaxValue;
        Place(vertices, text.Characters, text.CachedTextGenerator.CharacterCountVisible, n);
    }

    /// <summary>Walks the shown characters, counting places in the run and columns opened by breaks and by wrapping.</summary>
    private void Place(VertexHelper vertices, ReadOnlySpan<char> content, int visible, int n)
    {
        int k = 0, breaks = 0, wrapped = 0;
        for (var i = 0; i < visible && i < content.Length; i++)
        {
            var lineBreak = content[i] == '\n';
            if (lineBreak && OpensColumn(content, i, k, n))
            {
                wrapped += k / n;
                breaks++;
                k = 0;
            }

            var column = breaks + wrapped + k / n;
            var row = k % n;
            var y = yOffset - row * textSpacing;
            var x = orientation == PosType.righTotLeft
                ? xOffset - column * lineSpacing
                : column * lineSpacing - xOffset;
            if (!MoveQuad(vertices, i, new Vector3(x, y, 0f)))
                return;
            if (!lineBreak)
                k++;
        }
    }

    /// <summary>A break opens a column unless wrapping has just filled the current one.</summary>
    private static bool OpensColumn(ReadOnlySpan<char> content, int i, int k, int n) =>
        !(k >= 1 && k % n == 0 && (i == 0 || content[i - 1] != '\n'));

    /// <summary>Centres quad <paramref name="quad"/> on <paramref name="centre"/>; false past the last quad.</summary>
    private static bool MoveQuad(VertexHelper vertices, int quad, Vector3 centre)
    {
        var first = 4 * quad;
        if (first + 3 >= vertices.CurrentVertCount)
            return false;
        var vertex = default(UIVertex);
        vertices.PopulateUIVertex(ref vertex, first);
        var a = vertex.Position;
        vertices.PopulateUIVertex(ref vertex, first + 2);
        var shift = centre - (a + vertex.Position) / 2f;
        for (var i = first; i < first + 4; i++)
        {
            vertices.PopulateUIVertex(ref vertex, i);
            vertex.Position += shift;
            vertices.SetUIVertex(vertex, i);
        }

        return true;
    }

    private void Warn()
    {
        if (warned)
            return;
        warned = true;
        Log.Warning("VirticalText: its rectangle holds no character a column at this spacing; the text stays as laid out",
            this);
    }
}

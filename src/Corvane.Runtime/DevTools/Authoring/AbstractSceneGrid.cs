using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Physics;

namespace Corvane.Runtime.DevTools.Authoring;

/// <summary>
/// A rectangular grid of cells laid over a scene's ground for authoring tools: each cell holds the heights of its four
/// corners, fitted to the ground by downward casts, and the grid shows itself as coloured cell meshes with outlines,
/// in segments of at most <see cref="SegmentX"/> by <see cref="SegmentY"/> cells. A tool derives from it, holds the
/// cells and colours them by its own data.
/// </summary>
/// <remarks>
/// Row r spans world x from the grid's origin plus r cell widths, column c world z likewise; a cell's "left" and
/// "right" are its low and high x sides, its "top" and "bottom" its low and high z sides. Cells are row-major. The
/// root object, the segment objects, their meshes and materials are made from the cells and are never saved.
/// </remarks>
public abstract class AbstractSceneGrid : Component
{
    public const string RootName = "SceneGridRoot";
    public const string CellShaderName = "Corvane/Editor/GridCell";
    public const string OutlineShaderName = "Corvane/Editor/GridOutline";

    /// <summary>What the segment objects are tagged: they belong to the authoring environment only.</summary>
    public const string EditorOnlyTag = "EditorOnly";

    /// <summary>Cells per segment along the rows, and along the columns.</summary>
    public static readonly int SegmentX = 64;
    public static readonly int SegmentY = 64;

    /// <summary>The size that <see cref="Initialize"/> gives a count that was never set.</summary>
    private const int DefaultCount = 32;

    // Casts start this high above the ground and reach this far down.
    private const float CastHeight = 10000f;
    private const float CastLength = 100000f;

    private static readonly Color32 uncolouredCell = new(128, 128, 128, 255);

    [Stored] private int row;
    [Stored] private int column;

    /// <summary>A cell's extent along world x (per row) and world z (per column).</summary>
    [Stored] private Vector2 cellSize = new(0.5f, 0.5f);

    /// <summary>The corner height where the ground casts find nothing.</summary>
    [Stored] private float baseHeight;

    /// <summary>The physics layers of the ground; layer 8 by default.</summary>
    [Stored] private int groundMask = 256;

    /// <summary>Whether the grid meshes are shown.</summary>
    [Stored] private bool editing = true;

    private Transform? gridRoot;
    private Mesh[]? cellMeshes;
    private Vector3[][]? cellVertices;
    private Color32[][]? cellColors;
    private Mesh[]? outlineMeshes;
    private Vector3[][]? outlineVertices;
    private Material? cellMaterial;
    private Material? outlineMaterial;

    public int Row => row;

    public int Column => column;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }

    /// <summary>The corner height used where the ground casts find nothing.</summary>
    public float BaseHeight { get => baseHeight; set => baseHeight = value; }

    /// <summary>The largest row count offered to tools; the grid itself does not hold to it.</summary>
    public virtual int MaxRow => 1280;

    /// <summary>The largest column count offered to tools; the grid itself does not hold to it.</summary>
    public virtual int MaxColumn => 1280;

    /// <summary>The tool's cells, row-major, <see cref="Row"/> times <see cref="Column"/> of them.</summary>
    public abstract AbstractSceneCell[]? Cells { get; set; }

    /// <summary>A new cell of the tool's own type.</summary>
    public abstract AbstractSceneCell CreateCell();

    /// <summary>Prepares the cells, the root and the meshes; a tool calls it before use.</summary>
    public void Initialize()
    {
        if (Cells is not { } cells || cells.Length != row * column)
        {
            if (row == 0)
                row = DefaultCount;
            if (column == 0)
                column = DefaultCount;
            ResizeData(row, column);
        }

        if (gridRoot.IsMissing)
            gridRoot = FindOrMakeRoot();
        gridRoot!.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        gridRoot.LocalScale = Vector3.One;

        if (cellMeshes is null || cellVertices is null || cellColors is null || outlineMeshes is null
            || outlineVertices is null)
            UpdateMesh();
        SetGridVisible(editing);
    }

    /// <summary>A new size, keeping the cells that still fit; then the meshes are made again.</summary>
    public void Resize(int row, int column)
    {
        if (!CountsAllowed(row, column))
            return;
        if (Cells is not null)
            ResizeData(row, column);
        else
            BuildData(row, column);
        UpdateMesh();
    }

    /// <summary>
    /// Grows (positive) or shrinks (negative) the grid by rows in front, columns in front, rows at the back and columns
    /// at the back, keeping every cell and the object's other children at their world places; then the meshes are made
    /// again. A change that would leave a count below zero is refused and logged.
    /// </summary>
    public void Resize(int offsetX, int offsetY, int offsetR, int offsetC)
    {
        if (!CountsAllowed(offsetX + row + offsetR, offsetY + column + offsetC))
            return;
        ResizeData(offsetX, offsetY, offsetR, offsetC);
        UpdateMesh();
    }

    /// <summary>The data step of <see cref="Resize(int, int)"/>: cell (i, j) stays where both grids hold it.</summary>
    public void ResizeData(int row, int column)
    {
        if (!CountsAllowed(row, column))
            return;
        var old = Cells;
        var cells = new AbstractSceneCell[row * column];
        for (var i = 0; i < row; i++)
        {
            for (var j = 0; j < column; j++)
                cells[i * column + j] = OldCell(old, i, j) ?? CreateCell();
        }

        Cells = cells;
        this.row = row;
        this.column = column;
    }

    /// <summary>
    /// The data step of <see cref="Resize(int, int, int, int)"/>. Moving the front edge moves the grid's origin, with the
    /// object's other children held at their world places, so that the kept cells stay where they were in the world.
    /// </summary>
    public void ResizeData(int offsetX, int offsetY, int offsetR, int offsetC)
    {
        var rows = offsetX + row + offsetR;
        var columns = offsetY + column + offsetC;
        if (!CountsAllowed(rows, columns))
            return;
        if (offsetX != 0 || offsetY != 0)
            MoveOrigin(new Vector3(-offsetX * cellSize.X, 0f, -offsetY * cellSize.Y));

        var old = Cells;
        var cells = new AbstractSceneCell[rows * columns];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
                cells[i * columns + j] = OldCell(old, i - offsetX, j - offsetY) ?? CreateCell();
        }

        Cells = cells;
        row = rows;
        column = columns;
    }

    /// <summary>Sets the counts and, when there are no cells yet, makes them.</summary>
    public void BuildData(int row, int column)
    {
        if (!CountsAllowed(row, column))
            return;
        this.row = row;
        this.column = column;
        if (Cells is { Length: > 0 } || row <= 0 || column <= 0)
            return;
        var cells = new AbstractSceneCell[row * column];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = CreateCell();
        Cells = cells;
    }

    /// <summary>
    /// Sets every cell's corner heights from the ground and makes the meshes again. A corner that neighbouring cells
    /// share is cast for each of them and gives each the same height.
    /// </summary>
    public void FitToGround()
    {
        if (Cells is not { } cells)
            return;
        var origin = Transform.Position;
        for (var r = 0; r < row; r++)
        {
            for (var c = 0; c < column; c++)
            {
                if (r * column + c >= cells.Length || cells[r * column + c] is not { } cell)
                    continue;
                var x0 = origin.X + r * cellSize.X;
                var x1 = origin.X + (r + 1) * cellSize.X;
                var z0 = origin.Z + c * cellSize.Y;
                var z1 = origin.Z + (c + 1) * cellSize.Y;
                cell.HeightLT = PickHeight(x0, z0) - origin.Y;
                cell.HeightRT = PickHeight(x1, z0) - origin.Y;
                cell.HeightLB = PickHeight(x0, z1) - origin.Y;
                cell.HeightRB = PickHeight(x1, z1) - origin.Y;
            }
        }

        UpdateMesh();
    }

    /// <summary>The cell, or null outside the grid.</summary>
    public AbstractSceneCell? GetCell(int row, int column)
    {
        if (row < 0 || row >= this.row || column < 0 || column >= this.column)
            return null;
        var index = row * this.column + column;
        return Cells is { } cells && index < cells.Length ? cells[index] : null;
    }

    /// <summary>A cell's left-top corner in the grid's local space.</summary>
    public Vector3 GetCellPositionLT(int row, int column) =>
        new(row * cellSize.X, CornerCell(row, column)?.HeightLT ?? baseHeight, column * cellSize.Y);

    public Vector3 GetCellPositionRT(int row, int column) =>
        new((row + 1) * cellSize.X, CornerCell(row, column)?.HeightRT ?? baseHeight, column * cellSize.Y);

    public Vector3 GetCellPositionLB(int row, int column) =>
        new(row * cellSize.X, CornerCell(row, column)?.HeightLB ?? baseHeight, (column + 1) * cellSize.Y);

    public Vector3 GetCellPositionRB(int row, int column) =>
        new((row + 1) * cellSize.X, CornerCell(row, column)?.HeightRB ?? baseHeight, (column + 1) * cellSize.Y);

    /// <summary>
    /// The highest ground under world (x, z), leaving out the colliders of the grid object's own children; the base
    /// height where there is none.
    /// </summary>
    public float PickHeight(float x, float z)
    {
        var hits = PhysicsSystem.RaycastAll(new Vector3(x, CastHeight, z), -Vector3.UnitY, CastLength, groundMask);
        var best = float.NegativeInfinity;
        foreach (var hit in hits)
        {
            if (hit.Collider is not { } collider || collider.Transform.Parent == Transform)
                continue;
            best = MathF.Max(best, hit.Point.Y);
        }

        return float.IsNegativeInfinity(best) ? baseHeight : best;
    }

    /// <summary>Colours every cell by <paramref name="fill"/>, each channel clamped and rounded to 8 bits.</summary>
    public void FillGridColor(Func<AbstractSceneCell, Color> fill)
    {
        if (cellMeshes is null || cellColors is null)
            UpdateMesh();
        for (var sx = 0; sx < SegmentCount(row, SegmentX); sx++)
        {
            for (var sy = 0; sy < SegmentCount(column, SegmentY); sy++)
            {
                var segment = SegmentIndex(sx, sy);
                var colors = cellColors![segment];
                var (rows, columns) = SegmentSize(sx, sy);
                for (var r = 0; r < rows; r++)
                {
                    for (var c = 0; c < columns; c++)
                    {
                        if (GetCell(sx * SegmentX + r, sy * SegmentY + c) is { } cell)
                            Fill(colors, 4 * (r * columns + c), (Color32)fill(cell));
                    }
                }

                cellMeshes![segment].Colors32 = colors;
            }
        }
    }

    /// <summary>Colours one cell; the segment's mesh that holds it is the only one rewritten.</summary>
    public void SetCellColor(int row, int column, Color32 color)
    {
        if (!HasSegments)
            UpdateMesh();
        if (!SegmentOf(row, column, out var segment, out var first))
            return;
        var colors = cellColors![segment];
        Fill(colors, first, color);
        cellMeshes![segment].Colors32 = colors;
    }

    /// <summary>Moves one cell's four vertices, in its cell mesh and its outline, to the heights the cell holds.</summary>
    public void UpdateCellHeight(int row, int column)
    {
        if (!HasSegments)
            UpdateMesh();
        if (GetCell(row, column) is not { } cell || !SegmentOf(row, column, out var segment, out var first))
            return;
        var cellPositions = cellVertices![segment];
        var outlinePositions = outlineVertices![segment];
        Span<float> heights = [cell.HeightLT, cell.HeightRT, cell.HeightRB, cell.HeightLB];
        for (var k = 0; k < 4; k++)
        {
            cellPositions[first + k].Y = heights[k];
            outlinePositions[first + k].Y = heights[k];
        }

        cellMeshes![segment].Vertices = cellPositions;
        outlineMeshes![segment].Vertices = outlinePositions;
    }

    /// <summary>Makes every segment object again from the cells.</summary>
    public void UpdateMesh()
    {
        if (gridRoot.IsMissing)
            gridRoot = FindOrMakeRoot();
        ClearSegments();

        var count = SegmentCount(row, SegmentX) * SegmentCount(column, SegmentY);
        cellMeshes = new Mesh[count];
        cellVertices = new Vector3[count][];
        cellColors = new Color32[count][];
        outlineMeshes = new Mesh[count];
        outlineVertices = new Vector3[count][];
        cellMaterial ??= NewMaterial(CellShaderName);
        outlineMaterial ??= NewMaterial(OutlineShaderName);
        for (var sx = 0; sx < SegmentCount(row, SegmentX); sx++)
        {
            for (var sy = 0; sy < SegmentCount(column, SegmentY); sy++)
                BuildSegment(sx, sy);
        }
    }

    /// <summary>Shows or hides the grid's root object, when there is one.</summary>
    public void SetGridVisible(bool visible)
    {
        if (!gridRoot.IsMissing)
            gridRoot!.SceneObject.SetActive(visible);
    }

    /// <summary>The root object that holds the segment objects, or null.</summary>
    public SceneObject? GetGridRoot() => gridRoot.IsMissing ? null : gridRoot!.SceneObject;

    protected override void OnDestroy()
    {
        ClearSegments();
        DestroyImmediate(cellMaterial);
        DestroyImmediate(outlineMaterial);
    }

    private bool HasSegments =>
        cellMeshes is not null && cellVertices is not null && cellColors is not null && outlineMeshes is not null
        && outlineVertices is not null;

    private static int SegmentCount(int cells, int perSegment) => (cells + perSegment - 1) / perSegment;

    private int SegmentIndex(int sx, int sy) => sx * SegmentCount(column, SegmentY) + sy;

    /// <summary>The rows and columns of a segment: the last ones along each side hold what is left.</summary>
    private (int Rows, int Columns) SegmentSize(int sx, int sy) =>
        (Math.Min(SegmentX, row - sx * SegmentX), Math.Min(SegmentY, column - sy * SegmentY));

    /// <summary>The segment that holds a cell, and the first of the cell's four vertices in it.</summary>
    private bool SegmentOf(int row, int column, out int segment, out int first)
    {
        segment = first = 0;
        if (row < 0 || row >= this.row || column < 0 || column >= this.column)
            return false;
        int sx = row / SegmentX, sy = column / SegmentY;
        var (_, columns) = SegmentSize(sx, sy);
        segment = SegmentIndex(sx, sy);
        first = 4 * ((row - sx * SegmentX) * columns + (column - sy * SegmentY));
        return true;
    }

    /// <summary>The cell whose heights a corner takes: the cell itself, else cell (0, 0), else none.</summary>
    private AbstractSceneCell? CornerCell(int row, int column) => GetCell(row, column) ?? GetCell(0, 0);

    private AbstractSceneCell? OldCell(AbstractSceneCell[]? old, int i, int j)
    {
        if (old is null || i < 0 || i >= row || j < 0 || j >= column)
            return null;
        var index = i * column + j;
        return index < old.Length ? old[index] : null;
    }

    private static bool CountsAllowed(int rows, int columns)
    {
        if (rows >= 0 && columns >= 0)
            return true;
        Log.Error($"[AbstractSceneGrid] refused a size of {rows} x {columns}: a grid holds zero cells or more");
        return false;
    }

    /// <summary>Moves the grid object while its children other than the root stay where they are in the world.</summary>
    private void MoveOrigin(Vector3 offset)
    {
        var held = new List<(Transform Child, int Index)>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child != gridRoot)
                held.Add((child, i));
        }

        foreach (var (child, _) in held)
            child.SetParent(null, keepWorldPose: true);
        Transform.Position += offset;
        foreach (var (child, index) in held)
        {
            child.SetParent(Transform, keepWorldPose: true);
            child.SiblingIndex = index;
        }
    }

    private Transform FindOrMakeRoot()
    {
        var root = Transform.Find(RootName);
        if (root is null)
        {
            root = new SceneObject(RootName).Transform;
            root.SetParent(Transform, keepWorldPose: false);
        }

        root.SceneObject.HideFlags = HideFlags.HideAndDontSave;
        return root;
    }

    private static Material NewMaterial(string shaderName) =>
        new(Shader.Find(shaderName)!) { Name = shaderName, HideFlags = HideFlags.HideAndDontSave };

    /// <summary>Destroys the segment objects and the meshes they held.</summary>
    private void ClearSegments()
    {
        if (!gridRoot.IsMissing)
        {
            for (var i = gridRoot!.ChildCount - 1; i >= 0; i--)
                DestroyImmediate(gridRoot.GetChild(i).SceneObject);
        }

        DestroyAll(cellMeshes);
        DestroyAll(outlineMeshes);
    }

    private static void DestroyAll(Mesh[]? meshes)
    {
        if (meshes is null)
            return;
        foreach (var mesh in meshes)
            DestroyImmediate(mesh);
    }

    private void BuildSegment(int sx, int sy)
    {
        var segment = SegmentIndex(sx, sy);
        var (rows, columns) = SegmentSize(sx, sy);
        var cells = rows * columns;
        var vertices = new Vector3[cells * 4];
        var triangles = new int[cells * 6];
        var lines = new int[cells * 8];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                int gr = sx * SegmentX + r, gc = sy * SegmentY + c;
                var v = 4 * (r * columns + c);
                vertices[v] = GetCellPositionLT(gr, gc);
                vertices[v + 1] = GetCellPositionRT(gr, gc);
                vertices[v + 2] = GetCellPositionRB(gr, gc);
                vertices[v + 3] = GetCellPositionLB(gr, gc);
                WriteQuad(triangles, 6 * (r * columns + c), v);
                WriteOutline(lines, 8 * (r * columns + c), v);
            }
        }

        var colors = new Color32[vertices.Length];
        Array.Fill(colors, uncolouredCell);

        var cellName = $"GridCell: {sx}-{sy}";
        var cellMesh = new Mesh(cellName) { Vertices = vertices, Triangles = triangles, Colors32 = colors };
        cellMesh.HideFlags = HideFlags.HideAndDontSave;
        cellMesh.RecalculateBounds();
        var cellObject = SegmentObject(cellName, cellMesh, cellMaterial!);
        cellObject.Add<MeshCollider>().SharedMesh = cellMesh;

        var outlineName = $"GridOutline: {sx}-{sy}";
        var outlineMesh = new Mesh(outlineName) { Vertices = vertices, HideFlags = HideFlags.HideAndDontSave };
        outlineMesh.SetIndices(lines, MeshTopology.Lines, 0);
        outlineMesh.RecalculateBounds();
        SegmentObject(outlineName, outlineMesh, outlineMaterial!);

        cellMeshes![segment] = cellMesh;
        cellVertices![segment] = vertices;
        cellColors![segment] = colors;
        outlineMeshes![segment] = outlineMesh;
        outlineVertices![segment] = (Vector3[])vertices.Clone();
    }

    private SceneObject SegmentObject(string name, Mesh mesh, Material material)
    {
        var item = new SceneObject(name) { Tag = EditorOnlyTag };
        item.Transform.SetParent(gridRoot, keepWorldPose: false);
        item.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        item.Add<MeshFilter>().SharedMesh = mesh;
        item.Add<MeshRenderer>().SharedMaterial = material;
        return item;
    }

    /// <summary>A cell's two triangles over its corners LT, RT, RB, LB: (RB, RT, LT) and (LT, LB, RB).</summary>
    private static void WriteQuad(int[] triangles, int at, int first)
    {
        triangles[at] = first + 2;
        triangles[at + 1] = first + 1;
        triangles[at + 2] = first;
        triangles[at + 3] = first;
        triangles[at + 4] = first + 3;
        triangles[at + 5] = first + 2;
    }

    /// <summary>A cell's four edges as line pairs around its corners.</summary>
    private static void WriteOutline(int[] lines, int at, int first)
    {
        for (var k = 0; k < 4; k++)
        {
            lines[at + 2 * k] = first + k;
            lines[at + 2 * k + 1] = first + (k + 1) % 4;
        }
    }

    private static void Fill(Color32[] colors, int first, Color32 color)
    {
        for (var k = 0; k < 4; k++)
            colors[first + k] = color;
    }
}

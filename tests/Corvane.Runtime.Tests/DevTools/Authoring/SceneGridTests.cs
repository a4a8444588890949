/*
 * Checks AbstractSceneGrid through TestGrid, a subclass that adds only the storage and creation of
 * cells: building meshes, colouring and raising cells, resizing, fitting to the ground and staying
 * out of saved scenes. BuildData makes the cells and Initialize the segment objects, so a test
 * calls NewGrid, sets sizes and then runs Initialize before it looks at meshes. Rows run along x
 * and columns along z; in a corner's name L or R picks the near or far x, T or B the near or far
 * z. Each test has its own TestEngine, made with the class instance and disposed after it.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.DevTools.Authoring;

namespace Corvane.Runtime.Tests.DevTools.Authoring;

public sealed class SceneGridTests : IDisposable
{
    /// <summary>
    /// FitToGround has to accept colliders on this layer and pass over those on layer 0, as the
    /// ground test shows with a box on each.
    /// </summary>
    private const int GroundLayer = 8;

    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A segment holds at most 64 cells each way: 100 x 70 splits into rows of 64 + 36 and columns
    /// of 64 + 6, so four segments with 36 x 6 cells in the last. A grid without cells is given 32
    /// x 32 by Initialize.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 32, 32, 1, 32, 32)]
    [InlineData(100, 70, 100, 70, 4, 36, 6)]
    [InlineData(64, 128, 64, 128, 2, 64, 64)]
    public void Initialize_splits_the_cells_into_segments_of_at_most_64_by_64(
        int rows, int columns, int madeRows, int madeColumns, int segments, int lastRows, int lastColumns)
    {
        var grid = NewGrid(rows, columns);

        grid.Initialize();

        Assert.Equal((madeRows, madeColumns), (grid.Row, grid.Column));
        Assert.Equal(madeRows * madeColumns, grid.Cells!.Length);
        var root = grid.GetGridRoot()!;
        Assert.Equal(AbstractSceneGrid.RootName, root.Name);
        Assert.True(root.HideFlags.HasFlag(HideFlags.DontSave));
        // Each segment is two objects under the root, one for the cells and one for their outline.
        Assert.Equal(2 * segments, root.Transform.ChildCount);

        var cells = Segment(grid, "GridCell: ", segments - 1);
        var outline = Segment(grid, "GridOutline: ", segments - 1);
        Assert.All([cells, outline], o => Assert.Equal(AbstractSceneGrid.EditorOnlyTag, o.Tag));
        var cellMesh = cells.Get<MeshFilter>()!.SharedMesh!;
        // Cells share no vertices: each has four, and six indices for its two triangles. For 36 x
        // 6 cells that makes 864 vertices and 1296 indices.
        Assert.Equal(lastRows * lastColumns * 4, cellMesh.VertexCount);
        Assert.Equal(lastRows * lastColumns * 6, cellMesh.GetIndices(0).Length);
        Assert.Same(cellMesh, cells.Get<MeshCollider>()!.SharedMesh);

        var outlineMesh = outline.Get<MeshFilter>()!.SharedMesh!;
        Assert.Equal(MeshTopology.Lines, outlineMesh.GetTopology(0));
        // Each cell brings four edges of two indices, 1728 for 36 x 6 cells, so an edge between
        // two neighbours is in the mesh twice.
        Assert.Equal(lastRows * lastColumns * 8, outlineMesh.GetIndices(0).Length);
        Assert.Null(outline.Get<MeshCollider>());
    }

    [Fact]
    public void SetCellColor_colours_the_four_vertices_of_that_very_cell()
    {
        var grid = NewGrid(100, 70);
        grid.CellSize = new Vector2(1f, 2f);
        grid.Initialize();
        var red = new Color32(255, 0, 0, 255);

        // The last cell of all, in segment 3. With cells of 1 x 2 its near corner is at x 99 * 1
        // and z 69 * 2 = 138, its far corner at (100, 140), and its vertices go round as LT, RT,
        // RB, LB.
        grid.SetCellColor(99, 69, red);

        var mesh = Segment(grid, "GridCell: ", 3).Get<MeshFilter>()!.SharedMesh!;
        var colors = mesh.Colors32;
        var vertices = mesh.Vertices;
        var coloured = Enumerable.Range(0, colors.Length).Where(i => colors[i] == red).ToArray();
        Assert.Equal(4, coloured.Length);
        Assert.Equal(
            [new(99, 0, 138), new(100, 0, 138), new(100, 0, 140), new(99, 0, 140)],
            coloured.Select(i => vertices[i]));
        // The first segment must keep the default gray, which catches a colour written to the
        // wrong mesh.
        Assert.All(Segment(grid, "GridCell: ", 0).Get<MeshFilter>()!.SharedMesh!.Colors32,
            c => Assert.Equal(new Color32(128, 128, 128, 255), c));
    }

    [Fact]
    public void FillGridColor_rounds_each_channel_to_eight_bits_and_UpdateCellHeight_moves_both_meshes()
    {
        var grid = NewGrid(2, 1);
        grid.Initialize();

        // Channels are clamped, scaled by 255 and rounded: 2 gives 255, -1 gives 0, 0.5 gives
        // 127.5 and so 128, 0.25 gives 63.75 and so 64.
        grid.FillGridColor(cell => cell == grid.GetCell(1, 0) ? new Color(2f, 0.5f, -1f, 0.25f) : new Color(0, 0, 1));
        var cell = grid.GetCell(1, 0)!;
        cell.HeightLT = 1f;
        cell.HeightRT = 2f;
        cell.HeightRB = 3f;
        cell.HeightLB = 4f;
        grid.UpdateCellHeight(1, 0);

        var cells = Segment(grid, "GridCell: ", 0).Get<MeshFilter>()!.SharedMesh!;
        var outline = Segment(grid, "GridOutline: ", 0).Get<MeshFilter>()!.SharedMesh!;
        Assert.Equal(new Color32(0, 0, 255, 255), cells.Colors32[0]);
        Assert.Equal(new Color32(255, 128, 0, 64), cells.Colors32[4]);
        // Vertices 0 to 3 belong to cell (0, 0) and stay flat; 4 to 7 are cell (1, 0) as LT, RT,
        // RB, LB, in the same order in both meshes.
        float[] heights = [0, 0, 0, 0, 1, 2, 3, 4];
        Assert.Equal(heights, cells.Vertices.Select(v => v.Y));
        Assert.Equal(heights, outline.Vertices.Select(v => v.Y));
    }

    /// <summary>
    /// Positive offsets add and negative ones cut: 5 rows more and 1 column less at the back turn 4
    /// x 3 into 9 x 2.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Resizes => new()
    {
        // offsets (front rows, front columns, back rows, back columns) on a grid of 4 x 3, then the new counts
        { 2, 0, 0, 0, 6, 3 },
        { -1, 0, 0, 0, 3, 3 },
        { 0, 1, 0, 2, 4, 6 },
        { 0, 0, 5, -1, 9, 2 },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Resizing_by_sides_keeps_the_cells_and_the_other_children_at_their_world_places(
        int offsetX, int offsetY, int offsetR, int offsetC, int rows, int columns)
    {
        var grid = NewGrid(4, 3);
        grid.Transform.Position = new Vector3(10, 1, 20);
        var marker = new SceneObject("Marker").Transform;
        marker.SetParent(grid.Transform);
        marker.Position = new Vector3(11, 5, 21);
        grid.Initialize();
        var before = WorldCorners(grid);

        grid.Resize(offsetX, offsetY, offsetR, offsetC);

        Assert.Equal((rows, columns), (grid.Row, grid.Column));
        // Rows added in front would push the old cells along x, so the grid itself steps back by
        // as much: two rows of 0.5 take its x from 10 to 9.
        Assert.Equal(10f - offsetX * grid.CellSize.X, grid.Transform.Position.X, 1e-5f);
        Assert.Equal(20f - offsetY * grid.CellSize.Y, grid.Transform.Position.Z, 1e-5f);
        Assert.Equal(new Vector3(11, 5, 21), marker.Position);
        Assert.Same(grid.Transform, marker.Parent);
        foreach (var ((r, c), (cell, corner)) in before)
        {
            // The old cell (r, c) is now at (r + offsetX, c + offsetY), and null means it was cut
            // away. In the last case column 2 has to come back null and not wrap into the next
            // row, or the check for the same cell fails.
            if (grid.GetCell(r + offsetX, c + offsetY) is not { } now)
                continue;
            Assert.Same(cell, now);
            var place = grid.Transform.Position + grid.GetCellPositionLT(r + offsetX, c + offsetY);
            Assert.True(Vector3.Distance(corner, place) < 1e-4f, $"cell ({r}, {c}) moved to {place}");
        }

        // Distinct catches a cell object that sits in two places; the two children below show that
        // no old segment is left beside the new one.
        Assert.Equal(rows * columns, grid.Cells!.Distinct().Count());
        Assert.Equal(2, grid.GetGridRoot()!.Transform.ChildCount);
    }

    [Fact]
    public void Growing_the_counts_keeps_every_old_cell_and_adds_new_ones_at_the_end()
    {
        var grid = NewGrid(4, 3);
        grid.Initialize();
        var old = grid.Cells!;

        // With two arguments Resize takes the new counts, not offsets. Cells are stored row by
        // row, so the 12 old ones stay in front and five rows of three follow.
        grid.Resize(grid.Row + 5, grid.Column);

        Assert.Equal(27, grid.Cells!.Length);
        Assert.Equal(old, grid.Cells.Take(12));
        Assert.DoesNotContain(grid.Cells.Skip(12), old.Contains);
    }

    [Fact]
    public void FitToGround_takes_the_highest_ground_leaves_out_the_grids_children_and_falls_back_to_the_base_height()
    {
        var grid = NewGrid(2, 1);
        grid.Transform.Position = new Vector3(0, 1, 0);
        grid.BaseHeight = -7f;
        grid.CellSize = new Vector2(2f, 2f);
        // Ground from x -10 to 3, its top at 3: the second row's far corners, at x 4, lie beyond it.
        Box("Ground", new Vector3(-3.5f, 2.5f, 0), new Vector3(13, 1, 20), GroundLayer);
        Box("Roof on another layer", new Vector3(0, 9, 0), new Vector3(30, 1, 30), 0);
        var ownChild = Box("Grid's own block", new Vector3(0, 6, 0), new Vector3(30, 1, 30), GroundLayer);
        ownChild.Transform.SetParent(grid.Transform);
        grid.Initialize();

        // Heights are stored relative to the grid, which stands at y 1: ground at 3 gives 2, and a
        // corner that hits nothing gives BaseHeight less 1, so -8. The grid's own block, with its
        // top at 6.5, must not count although it is on the ground layer.
        grid.FitToGround();

        var near = grid.GetCell(0, 0)!;
        var far = grid.GetCell(1, 0)!;
        Assert.Equal([2f, 2f, 2f, 2f], [near.HeightLT, near.HeightRT, near.HeightLB, near.HeightRB]);
        Assert.Equal([2f, -8f, 2f, -8f], [far.HeightLT, far.HeightRT, far.HeightLB, far.HeightRB]);
        // PickHeight answers in world height, so a miss gives BaseHeight itself.
        Assert.Equal(-7f, grid.PickHeight(50, 50));
        var bounds = Segment(grid, "GridCell: ", 0).Get<MeshFilter>()!.SharedMesh!.Bounds;
        Assert.Equal((-8f, 2f), (bounds.Min.Y, bounds.Max.Y));
    }

    [Fact]
    public void A_size_below_zero_is_refused_and_logged_with_the_grid_unchanged()
    {
        var grid = NewGrid(4, 3);
        grid.Transform.Position = new Vector3(5, 0, 0);
        grid.Initialize();
        var cells = grid.Cells;
        using var log = new LogCapture();

        // The four calls ask for -1 rows, -1 columns, -1 rows and -1 columns. The first would also
        // move the grid by 2.5 along x, so the position checked below shows that a refusal leaves
        // the transform alone too.
        grid.Resize(-5, 0, 0, 0);
        grid.Resize(0, 0, 0, -4);
        grid.Resize(-1, 3);
        grid.BuildData(2, -1);

        Assert.Equal(4, log.OfKind(LogKind.Error).Count(e => e.Text.Contains("refused a size", StringComparison.Ordinal)));
        Assert.Equal((4, 3), (grid.Row, grid.Column));
        Assert.Same(cells, grid.Cells);
        Assert.Equal(new Vector3(5, 0, 0), grid.Transform.Position);
    }

    [Fact]
    public void Corners_outside_the_grid_take_cell_0_0_and_those_of_an_empty_grid_the_base_height()
    {
        var grid = NewGrid(2, 2);
        grid.Initialize();
        grid.GetCell(0, 0)!.HeightRB = 3f;
        Assert.Null(grid.GetCell(2, 0));
        // Only the height is borrowed from cell (0, 0); x and z follow the indices asked for, (6 +
        // 1) * 0.5 = 3.5 and (2 + 1) * 0.5 = 1.5.
        Assert.Equal(new Vector3(3.5f, 3f, 1.5f), grid.GetCellPositionRB(6, 2));

        var empty = NewGrid(0, 0);
        empty.BaseHeight = 4f;
        Assert.Equal(new Vector3(0.5f, 4f, 0.5f), empty.GetCellPositionRB(0, 0));
        Assert.Null(empty.GetCell(0, 0));
    }

    [Fact]
    public void A_written_scene_holds_the_grid_and_its_other_children_but_none_of_the_objects_it_made()
    {
        var grid = NewGrid(2, 2);
        new SceneObject("Marker").Transform.SetParent(grid.Transform);
        grid.Initialize();

        var text = Encoding.UTF8.GetString(ContentFiles.WriteScene(grid.SceneObject.Scene!));

        // Finding the marker shows that the grid's children are written, so the missing root below
        // is not just the result of an empty text.
        Assert.Contains("\"Marker\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain(AbstractSceneGrid.RootName, text, StringComparison.Ordinal);
        Assert.DoesNotContain("GridCell", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns a grid whose cells are built but whose meshes are not; the caller runs Initialize
    /// once position, cell size and base height are set.
    /// </summary>
    private static TestGrid NewGrid(int rows, int columns)
    {
        var grid = new SceneObject("Grid").Add<TestGrid>();
        grid.BuildData(rows, columns);
        return grid;
    }

    /// <summary>
    /// The index counts only children with the prefix, in child order, so one index gives the cells
    /// and the outline of the same segment. ElementAt throws when there are too few.
    /// </summary>
    private static SceneObject Segment(AbstractSceneGrid grid, string prefix, int index)
    {
        var root = grid.GetGridRoot()!.Transform;
        var matching = root.Children.Where(t => t.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal));
        return matching.ElementAt(index).SceneObject;
    }

    /// <summary>
    /// Adding the grid's position gives a world place only while the grid is neither turned nor
    /// scaled, as in the resize test.
    /// </summary>
    private static Dictionary<(int, int), (AbstractSceneCell, Vector3)> WorldCorners(AbstractSceneGrid grid)
    {
        var corners = new Dictionary<(int, int), (AbstractSceneCell, Vector3)>();
        for (var r = 0; r < grid.Row; r++)
        {
            for (var c = 0; c < grid.Column; c++)
                corners[(r, c)] = (grid.GetCell(r, c)!, grid.Transform.Position + grid.GetCellPositionLT(r, c));
        }

        return corners;
    }

    /// <summary>
    /// The object keeps its unit scale, so the size is the collider's full extent in world units: a
    /// centre at y 2.5 with height 1 has its top at 3.
    /// </summary>
    private static SceneObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = center;
        box.Add<BoxCollider>().Size = size;
        return box;
    }
}

/// <summary>A tool's grid in its plainest form: cells with no data of their own.</summary>
public sealed class TestGrid : AbstractSceneGrid
{
    private AbstractSceneCell[]? cells;

    /// <summary>
    /// The base class reads and replaces the array through this property; it is null until the
    /// first set.
    /// </summary>
    public override AbstractSceneCell[]? Cells { get => cells; set => cells = value; }

    /// <summary>
    /// Has to return a new object on each call, since the resize test counts distinct cells.
    /// </summary>
    public override AbstractSceneCell CreateCell() => new TestCell();
}

public sealed class TestCell : AbstractSceneCell;

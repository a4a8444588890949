namespace Corvane.Runtime.World.Movement;

/// <summary>
/// The walkability grid of the current map: one cell type per cell, loaded from a packed mask, with an overlay of
/// cells blocked at run time. It answers cell queries, finds paths with an 8-neighbour search, turns a path into a
/// few turning points and tests straight lines. Columns x run from 0 to <see cref="Width"/> - 1, rows y from 0 to
/// <see cref="Height"/> - 1; a cell's index is x + y × width. Coordinates outside the grid are answered, never refused.
/// </summary>
[Script]
public sealed class GridFindWay
{
    private const int roadCost = 10000;
    private const int stepCost = 15000;
    private const int maxExpansions = 1000000;
    private const int maxSkippedInRow = 10000;
    private const int maxPathLinks = 9999;

    /// <summary>The steps of the search in the order it tries them; a step's index is its direction code.</summary>
    private static readonly (int X, int Y)[] steps =
        [(1, 0), (0, 1), (-1, 0), (0, -1), (-1, 1), (1, 1), (1, -1), (-1, -1)];

    private readonly GridMask mask = new();
    private readonly List<GridPoint> inflexPoints = [];
    private int width;
    private int height;
    private byte[] blocks;
    private int blockSize;
    private byte[] dynamicBlocks;
    private int dynamicBlockSize;

    // The search records, one entry per cell: cost from the start (0 untouched), closed flag, the direction code of
    // the step that reached the cell (-1 none) and the cell it came from (-1 none).
    private int[] cost;
    private bool[] closed;
    private sbyte[] direction;
    private int[] parent;
    private int cellSize;
    private int[] openList = new int[1024];
    private int openHead;
    private int openCount;
    private int endX;
    private int endY;

    [Script]
    public GridFindWay(int width, int height)
    {
        var cells = CellCount(width, height);
        this.width = width;
        this.height = height;
        blocks = new byte[cells];
        dynamicBlocks = new byte[cells];
        cost = new int[cells];
        closed = new bool[cells];
        direction = new sbyte[cells];
        parent = new int[cells];
        blockSize = dynamicBlockSize = cellSize = cells;
    }

    [Script] public int Width => width;

    [Script] public int Height => height;

    /// <summary>
    /// Installs a packed mask (Base64 of LZMA properties and data ending in the end marker). A mask that is no Base64,
    /// is cut short or damaged, holds fewer cells than the grid, or unpacks to far more, raises an error and leaves the
    /// grid as it was. Cells blocked at run time stay blocked when the size stays the same, and are cleared when it
    /// changes, since they then stand for other places.
    /// </summary>
    [Script]
    public void LoadData(int width, int height, string mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        var cells = CellCount(width, height);
        var decoded = this.mask.Decode(mask, cells);

        blockSize = decoded.Length;
        if (blocks.Length < blockSize)
            blocks = new byte[blockSize];
        decoded.CopyTo(blocks, 0);

        var resized = width != this.width || height != this.height;
        this.width = width;
        this.height = height;
        if (dynamicBlocks.Length < cells)
            dynamicBlocks = new byte[cells];
        else if (resized)
            Array.Clear(dynamicBlocks);
        if (cost.Length < cells)
        {
            cost = new int[cells];
            closed = new bool[cells];
            direction = new sbyte[cells];
            parent = new int[cells];
        }

        dynamicBlockSize = cellSize = cells;
    }

    /// <summary>
    /// Whether an actor may not stand on the cell: always outside the grid; never otherwise with
    /// <paramref name="ignoreBlock"/>; else when blocked at run time or by its type.
    /// </summary>
    [Script]
    public bool IsBlock(int x, int y, bool ignoreHighArea, bool ignoreBlock)
    {
        if (!Inside(x, y))
            return true;
        if (ignoreBlock)
            return false;
        var index = x + y * width;
        if (dynamicBlocks[index] != 0)
            return true;
        return (GridCellType)blocks[index] switch
        {
            GridCellType.Obstacle or GridCellType.ObstacleWay or GridCellType.ClientBlock or GridCellType.Border => true,
            GridCellType.HighArea => !ignoreHighArea,
            _ => false,
        };
    }

    /// <summary>Whether the path search refuses the cell whatever its flags.</summary>
    [Script]
    public bool IsBlockFindWay(int x, int y) =>
        GetCellType(x, y) is GridCellType.Obstacle or GridCellType.ClientBlock;

    [Script] public bool IsWaterWay(int x, int y) => StoredType(x, y) == GridCellType.Water;

    /// <summary>True outside the grid.</summary>
    [Script] public bool IsInSafeArea(int x, int y) => !Inside(x, y) || StoredType(x, y) == GridCellType.Safe;

    [Script] public bool IsTunnelArea(int x, int y) => StoredType(x, y) == GridCellType.Tunnel;

    [Script] public bool IsBorder(int x, int y) => StoredType(x, y) == GridCellType.Border;

    /// <summary>True outside the grid.</summary>
    [Script] public bool IsHighArea(int x, int y) => !Inside(x, y) || StoredType(x, y) == GridCellType.HighArea;

    [Script] public bool IsWaterRipple(int x, int y) => StoredType(x, y) == GridCellType.WaterRipple;

    /// <summary>Blocks the cell at run time; a cell outside the grid is ignored.</summary>
    [Script]
    public void SetBlock(int x, int y)
    {
        if (Inside(x, y))
            dynamicBlocks[x + y * width] = 1;
    }

    [Script]
    public void RevertBlock(int x, int y)
    {
        if (Inside(x, y))
            dynamicBlocks[x + y * width] = 0;
    }

    /// <summary>
    /// Searches for a path, first in first out, trying the neighbours of each cell in a fixed order, and stops the
    /// first time it reaches the end: the path is the first found, not always the cheapest. False when either end is
    /// outside the grid or blocked, when they are the same cell, or when the end cannot be reached.
    /// </summary>
    [Script]
    public bool FindWay(int startX, int startY, int endX, int endY, bool ignoreHighArea, bool ignoreBlock)
    {
        if (!Inside(startX, startY) || !Inside(endX, endY) || (startX == endX && startY == endY)
            || IsBlock(startX, startY, ignoreHighArea, ignoreBlock) || IsBlock(endX, endY, ignoreHighArea, ignoreBlock))
            return false;

        this.endX = endX;
        this.endY = endY;
        ResetAStar();
        return DoAStar(startX + startY * width, endX + endY * width, ignoreHighArea, ignoreBlock);
    }

    /// <summary>
    /// Turns the last search's path into its turning points, end first: the end (or, with a positive range, the
    /// farthest cell back from the end still within range of it), each cell where the path turns, and the start.
    /// Points that a straight free line can skip are dropped.
    /// </summary>
    [Script]
    public void GenerateInflexPoints(int range)
    {
        inflexPoints.Clear();
        var end = endX + endY * width;
        if ((uint)end >= (uint)cellSize)
            return;

        var cut = end;
        if (range > 0)
        {
            var reach = (long)range * range;
            for (var links = 0; links < maxPathLinks; links++)
            {
                var previous = parent[cut];
                if (previous < 0 || DistanceSquared(previous, end) > reach)
                    break;
                cut = previous;
            }
        }

        var lastDirection = -1;
        var cell = cut;
        for (var visited = 0; cell >= 0 && visited < maxPathLinks; visited++)
        {
            if (direction[cell] != lastDirection)
                inflexPoints.Add(new GridPoint(cell % width, cell / width));
            lastDirection = direction[cell];
            cell = parent[cell];
        }

        Smooth();
    }

    [Script] public int GetPathLenth() => inflexPoints.Count;

    /// <summary>Point <paramref name="index"/> of the path: 0 is its start end, the last its end (or cut point).</summary>
    [Script]
    public void GetPathPoint(int index, ref int x, ref int y)
    {
        var position = inflexPoints.Count - 1 - index;
        if ((uint)position >= (uint)inflexPoints.Count)
            return;
        x = inflexPoints[position].X;
        y = inflexPoints[position].Y;
    }

    /// <summary>Whether the straight line to the end crosses no blocked cell and ends on a free one.</summary>
    [Script]
    public bool IsWayLine(int x, int y, int endX, int endY, bool ignoreHighArea, bool ignoreBlock)
    {
        if (IsBlock(endX, endY, ignoreHighArea, ignoreBlock))
            return false;
        var line = new GridLine(x, y, endX, endY);
        for (var f = 1; f < line.Length; f++)
        {
            line.Sample(f, out var sx, out var sy);
            if (IsBlock(sx, sy, ignoreHighArea, ignoreBlock))
                return false;
        }

        return true;
    }

    /// <summary>The farthest cell toward the end reachable in a straight line before a blocked one.</summary>
    [Script]
    public void GetLineEndXY(
        int x, int y, int endX, int endY, ref int targetX, ref int targetY, bool ignoreHighArea, bool ignoreBlock)
    {
        targetX = x;
        targetY = y;
        var line = new GridLine(x, y, endX, endY);
        for (var f = 1; f < line.Length; f++)
        {
            line.Sample(f, out var sx, out var sy);
            if (IsBlock(sx, sy, ignoreHighArea, ignoreBlock))
                return;
            targetX = sx;
            targetY = sy;
        }
    }

    /// <summary>The free cell nearest to the end on the line, or the start when there is none.</summary>
    [Script]
    public void GetLineEndXY2(
        int x, int y, int endX, int endY, ref int targetX, ref int targetY, bool ignoreHighArea, bool ignoreBlock)
    {
        targetX = x;
        targetY = y;
        var line = new GridLine(endX, endY, x, y);
        for (var f = 0; f < line.Length; f++)
        {
            line.Sample(f, out var sx, out var sy);
            if (!IsBlock(sx, sy, ignoreHighArea, ignoreBlock))
            {
                targetX = sx;
                targetY = sy;
                return;
            }
        }
    }

    /// <summary>
    /// A point within <paramref name="range"/> of the end, as far toward (x, y) as the range allows without crossing
    /// a blocked cell, with the range left there; (x, y) itself with 0 when it already lies within range.
    /// </summary>
    [Script]
    public void GetTargetXY(
        int x, int y, int endX, int endY, int range, ref int targetX, ref int targetY, ref int targetRange)
    {
        var dx = (long)x - endX;
        var dy = (long)y - endY;
        if ((long)range * range >= dx * dx + dy * dy)
        {
            targetX = x;
            targetY = y;
            targetRange = 0;
            return;
        }

        targetX = endX;
        targetY = endY;
        targetRange = range;
        var line = new GridLine(endX, endY, x, y);
        for (var k = 1; targetRange >= 2; k++)
        {
            line.Sample(k, out var sx, out var sy);
            if (IsBlock(sx, sy, false, false))
                return;
            targetX = sx;
            targetY = sy;
            targetRange--;
        }
    }

    /// <summary>
    /// The cell itself when free, else the first free one of the eight at each distance up to
    /// <paramref name="range"/> (right, up-right, up, left, down-left, down, down-right, up-left), else the cell.
    /// </summary>
    [Script]
    public void FindNearestValidPoint(int x, int y, int range, ref int out_x, ref int out_y)
    {
        out_x = x;
        out_y = y;
        if (!IsBlock(x, y, false, false))
            return;
        for (var i = 1; i <= range; i++)
        {
            for (var k = 0; k < ring.Length; k++)
            {
                var cx = x + ring[k].X * i;
                var cy = y + ring[k].Y * i;
                if (!IsBlock(cx, cy, false, false))
                {
                    out_x = cx;
                    out_y = cy;
                    return;
                }
            }
        }
    }

    /// <summary>The cell's type; <see cref="GridCellType.Obstacle"/> outside the grid or when blocked at run time.</summary>
    public GridCellType GetCellType(int x, int y)
    {
        if (!Inside(x, y))
            return GridCellType.Obstacle;
        var index = x + y * width;
        return dynamicBlocks[index] != 0 ? GridCellType.Obstacle : (GridCellType)blocks[index];
    }

    /// <summary>Moves <paramref name="index"/> offsets from (x, y) and tells whether an actor may stand there.</summary>
    public bool IsValidPos(int x, int y, int offsetX, int offsetY, int index, ref int out_x, ref int out_y)
    {
        out_x = x + offsetX * index;
        out_y = y + offsetY * index;
        return !IsBlock(out_x, out_y, false, false);
    }

    public static int Manhattan(int x, int y, int endX, int endY) => Math.Abs(x - endX) + Math.Abs(y - endY);

    /// <summary>Clears the search records and the queue.</summary>
    internal void ResetAStar()
    {
        openHead = openCount = 0;
        Array.Clear(cost, 0, cellSize);
        Array.Clear(closed, 0, cellSize);
        direction.AsSpan(0, cellSize).Fill(-1);
        parent.AsSpan(0, cellSize).Fill(-1);
    }

    /// <summary>The search proper, from a start that passed the checks of <see cref="FindWay"/>.</summary>
    internal bool DoAStar(int start, int end, bool ignoreHighArea, bool ignoreBlock)
    {
        var current = start;
        var expansions = 0;
        while (true)
        {
            if (Expand(current, start, end, ignoreHighArea, ignoreBlock))
                return true;

            var skipped = 0;
            while (true)
            {
                if (openCount == 0)
                    return false;
                current = Dequeue();
                if (ignoreBlock || !closed[current])
                    break;
                if (++skipped >= maxSkippedInRow)
                    return false;
            }

            if (++expansions >= maxExpansions)
                return false;
        }
    }

    /// <summary>Closes the cell and visits its eight neighbours; true when one of them is the end.</summary>
    private bool Expand(int cell, int start, int end, bool ignoreHighArea, bool ignoreBlock)
    {
        closed[cell] = true;
        var cx = cell % width;
        var cy = cell / width;
        var here = cost[cell];
        for (var k = 0; k < steps.Length; k++)
        {
            var nx = cx + steps[k].X;
            var ny = cy + steps[k].Y;
            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                continue;
            var next = nx + ny * width;

            // The start is never stepped onto again: with closed cells reopened it would get a parent, and the path a
            // loop.
            if (next == start)
                continue;
            var type = dynamicBlocks[next] != 0 ? GridCellType.Obstacle : (GridCellType)blocks[next];
            if (type is GridCellType.Obstacle or GridCellType.ClientBlock
                || (type == GridCellType.HighArea && !ignoreHighArea))
                continue;
            if (closed[next] && !ignoreBlock)
                continue;
            if (next == end)
            {
                direction[end] = (sbyte)k;
                parent[end] = cell;
                return true;
            }

            var reached = here + (type == GridCellType.Road ? roadCost : stepCost);
            if (cost[next] != 0 && cost[next] <= reached)
                continue;
            cost[next] = reached;
            direction[next] = (sbyte)k;
            parent[next] = cell;
            Enqueue(next);
        }

        return false;
    }

    private void Enqueue(int cell)
    {
        if (openCount == openList.Length)
        {
            var grown = new int[openList.Length * 2];
            for (var i = 0; i < openCount; i++)
                grown[i] = openList[(openHead + i) % openList.Length];
            openList = grown;
            openHead = 0;
        }

        var tail = openHead + openCount;
        if (tail >= openList.Length)
            tail -= openList.Length;
        openList[tail] = cell;
        openCount++;
    }

    private int Dequeue()
    {
        var cell = openList[openHead];
        if (++openHead == openList.Length)
            openHead = 0;
        openCount--;
        return cell;
    }

    /// <summary>Drops each middle point of three that a free straight line joins the outer two past.</summary>
    private void Smooth()
    {
        var removed = new GridPoint(-1, -1);
        for (var i = 0; i < inflexPoints.Count - 2;)
        {
            var from = inflexPoints[i];
            var to = inflexPoints[i + 2];
            if (IsWayLine(from.X, from.Y, to.X, to.Y, false, false))
            {
                inflexPoints[i + 1] = removed;
                i += 2;
            }
            else
            {
                i++;
            }
        }

        inflexPoints.RemoveAll(p => p.X < 0 || p.Y < 0);
    }

    private static readonly (int X, int Y)[] ring = [(1, 0), (1, 1), (0, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (-1, 1)];

    private bool Inside(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    private GridCellType StoredType(int x, int y) => Inside(x, y) ? (GridCellType)blocks[x + y * width] : GridCellType.Obstacle;

    private long DistanceSquared(int a, int b)
    {
        long dx = a % width - b % width;
        long dy = a / width - b / width;
        return dx * dx + dy * dy;
    }

    private static int CellCount(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid of {width} x {height} cells cannot be made.");
        return width * height;
    }

    /// <summary>Samples of a straight line between two cells, one cell length apart, rounded half to even.</summary>
    private readonly struct GridLine(int x, int y, int endX, int endY)
    {
        private readonly double stepX = Step(endX - x, endY - y, endX - x);
        private readonly double stepY = Step(endX - x, endY - y, endY - y);

        public double Length { get; } = Math.Sqrt((double)(endX - x) * (endX - x) + (double)(endY - y) * (endY - y));

        public void Sample(int f, out int sx, out int sy)
        {
            sx = (int)Math.Round(x + stepX * f);
            sy = (int)Math.Round(y + stepY * f);
        }

        private static double Step(double dx, double dy, double along)
        {
            var length = Math.Sqrt(dx * dx + dy * dy);
            return length > 0 ? along / length : 0;
        }
    }
}

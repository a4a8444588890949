using System.Runtime.CompilerServices;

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
    private const int RoadCost = 10000;
    private const int StepCost = 15000;
    private const int MaxExpansions = 1000000;
    private const int MaxSkippedInRow = 10000;
    private const int MaxPathLinks = 9999;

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

    // The search runs on its own layout: the grid with a frame of one blocked cell round it, so that no step needs a
    // bounds test, and a cell's padded index is (x + 1) + (y + 1) × stride. `passable` holds each padded cell's type
    // with run-time blocks folded in; `cells` the search records.
    private int stride;
    private byte[] passable = [];
    private SearchCell[] cells = [];
    private int paddedSize;
    private int[] openList = new int[1024];
    private int openHead;
    private int openCount;
    private int endX;
    private int endY;
    private readonly int[] offsets = new int[8];

    [Script]
    public GridFindWay(int width, int height)
    {
        var count = CellCount(width, height);
        blocks = new byte[count];
        dynamicBlocks = new byte[count];
        blockSize = dynamicBlockSize = count;
        Resize(width, height);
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
        var count = CellCount(width, height);
        var decoded = this.mask.Decode(mask, count);

        blockSize = decoded.Length;
        if (blocks.Length < blockSize)
            blocks = new byte[blockSize];
        decoded.CopyTo(blocks, 0);

        var resized = width != this.width || height != this.height;
        if (dynamicBlocks.Length < count)
            dynamicBlocks = new byte[count];
        else if (resized)
            Array.Clear(dynamicBlocks);
        dynamicBlockSize = count;
        if (resized)
            Resize(width, height);
        RefreshPassable();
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
        if (!Inside(x, y))
            return;
        dynamicBlocks[x + y * width] = 1;
        RefreshPassable(x, y);
    }

    [Script]
    public void RevertBlock(int x, int y)
    {
        if (!Inside(x, y))
            return;
        dynamicBlocks[x + y * width] = 0;
        RefreshPassable(x, y);
    }

    /// <summary>
    /// Searches for a path, first in first out, trying the neighbours of each cell in a fixed order, and stops the
    /// first time it reaches the end: the path is the first found, not always the cheapest. False when either end is
    /// outside the grid or blocked, when they are the same cell, or when the end cannot be reached.
    /// </summary>
    [Script]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool FindWay(int startX, int startY, int endX, int endY, bool ignoreHighArea, bool ignoreBlock)
    {
        if (!Inside(startX, startY) || !Inside(endX, endY) || (startX == endX && startY == endY)
            || IsBlock(startX, startY, ignoreHighArea, ignoreBlock) || IsBlock(endX, endY, ignoreHighArea, ignoreBlock))
            return false;

        this.endX = endX;
        this.endY = endY;
        ResetAStar();
        return DoAStar(Padded(startX, startY), Padded(endX, endY), ignoreHighArea, ignoreBlock);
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
        if (!Inside(endX, endY))
            return;
        var end = Padded(endX, endY);

        var cut = end;
        if (range > 0)
        {
            var reach = (long)range * range;
            for (var links = 0; links < MaxPathLinks; links++)
            {
                var previous = Parent(cut);
                if (previous < 0 || DistanceSquared(previous, end) > reach)
                    break;
                cut = previous;
            }
        }

        var lastDirection = -1;
        var cell = cut;
        for (var visited = 0; cell >= 0 && visited < MaxPathLinks; visited++)
        {
            var direction = cells[cell].Direction - 1;
            if (direction != lastDirection)
                inflexPoints.Add(new GridPoint(cell % stride - 1, cell / stride - 1));
            lastDirection = direction;
            cell = Parent(cell);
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

        // Only rings that reach the grid can hold a free cell: those nearer than its nearest edge and those beyond its
        // farthest hold none, whatever the range. The points are reckoned in 64 bits, as a ring far out would wrap
        // round into the grid in 32.
        var last = Math.Min(range, FarthestRingInside(x, y));
        for (var i = Math.Max(1L, NearestRingInside(x, y)); i <= last; i++)
        {
            for (var k = 0; k < ring.Length; k++)
            {
                var cx = x + ring[k].X * i;
                var cy = y + ring[k].Y * i;
                if (Inside(cx, cy) && !IsBlock((int)cx, (int)cy, false, false))
                {
                    out_x = (int)cx;
                    out_y = (int)cy;
                    return;
                }
            }
        }
    }

    /// <summary>The smallest distance from (x, y) at which a ring of eight points can meet the grid.</summary>
    private long NearestRingInside(int x, int y) => Math.Max(Outside(x, width), Outside(y, height));

    /// <summary>The largest distance from (x, y) at which a ring of eight points can still meet the grid.</summary>
    private long FarthestRingInside(int x, int y) =>
        Math.Max(Math.Max((long)x, width - 1L - x), Math.Max((long)y, height - 1L - y));

    /// <summary>How far a coordinate lies outside 0 .. <paramref name="size"/> - 1; 0 inside.</summary>
    private static long Outside(int coordinate, int size) =>
        coordinate < 0 ? -(long)coordinate : Math.Max(0L, coordinate - (size - 1L));

    /// <summary>The cell's type; <see cref="GridCellType.Obstacle"/> outside the grid or when blocked at run time.</summary>
    public GridCellType GetCellType(int x, int y)
    {
        if (!Inside(x, y))
            return GridCellType.Obstacle;
        var index = x + y * width;
        return dynamicBlocks[index] != 0 ? GridCellType.Obstacle : (GridCellType)blocks[index];
    }

    /// <summary>Moves <paramref name="index"/> offsets from (x, y) and tells whether an actor may stand there.</summary>
    public bool IsValidPos(int x, int y, int offsetX, int offsetY, int index, ref int outX, ref int outY)
    {
        outX = x + offsetX * index;
        outY = y + offsetY * index;
        return !IsBlock(outX, outY, false, false);
    }

    public static int Manhattan(int x, int y, int endX, int endY) => Math.Abs(x - endX) + Math.Abs(y - endY);

    /// <summary>Clears the search records and the queue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ResetAStar()
    {
        openHead = openCount = 0;
        Array.Clear(cells, 0, paddedSize);
    }

    /// <summary>The search proper, between padded indices, from a start that passed the checks of <see cref="FindWay"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                if (ignoreBlock || !cells[current].Closed)
                    break;
                if (++skipped >= MaxSkippedInRow)
                    return false;
            }

            if (++expansions >= MaxExpansions)
                return false;
        }
    }

    /// <summary>Closes the cell and visits its eight neighbours; true when one of them is the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Expand(int cell, int start, int end, bool ignoreHighArea, bool ignoreBlock)
    {
        var records = cells;
        var types = passable;
        records[cell].Closed = true;
        var here = records[cell].Cost;
        for (var k = 0; k < offsets.Length; k++)
        {
            var next = cell + offsets[k];
            var type = (GridCellType)types[next];

            // The frame round the grid reads as an obstacle. The start is never stepped onto again: with closed cells
            // reopened it would get a parent, and the path a loop.
            if (type is GridCellType.Obstacle or GridCellType.ClientBlock
                || (type == GridCellType.HighArea && !ignoreHighArea) || next == start)
                continue;
            ref var record = ref records[next];
            if (record.Closed && !ignoreBlock)
                continue;
            if (next == end)
            {
                record.Direction = (sbyte)(k + 1);
                return true;
            }

            var reached = here + (type == GridCellType.Road ? RoadCost : StepCost);
            if (record.Cost != 0 && record.Cost <= reached)
                continue;
            record.Cost = reached;
            record.Direction = (sbyte)(k + 1);
            Enqueue(next);
        }

        return false;
    }

    private void Enqueue(int cell)
    {
        if (openCount == openList.Length)
            GrowQueue();
        var tail = openHead + openCount;
        if (tail >= openList.Length)
            tail -= openList.Length;
        openList[tail] = cell;
        openCount++;
    }

    /// <summary>Doubles the queue, which then keeps its size for later searches.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowQueue()
    {
        var grown = new int[openList.Length * 2];
        for (var i = 0; i < openCount; i++)
            grown[i] = openList[(openHead + i) % openList.Length];
        openList = grown;
        openHead = 0;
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

    private bool Inside(long x, long y) => (ulong)x < (ulong)width && (ulong)y < (ulong)height;

    private GridCellType StoredType(int x, int y) => Inside(x, y) ? (GridCellType)blocks[x + y * width] : GridCellType.Obstacle;

    /// <summary>Squared distance between two padded cells.</summary>
    private long DistanceSquared(int a, int b)
    {
        long dx = a % stride - b % stride;
        long dy = a / stride - b / stride;
        return dx * dx + dy * dy;
    }

    private int Padded(int x, int y) => x + 1 + (y + 1) * stride;

    /// <summary>Takes a new size: the search's layout and the steps between neighbours follow it.</summary>
    private void Resize(int width, int height)
    {
        this.width = width;
        this.height = height;
        stride = width + 2;
        paddedSize = stride * (height + 2);
        if (passable.Length < paddedSize)
        {
            passable = new byte[paddedSize];
            cells = new SearchCell[paddedSize];
        }

        // Room for the longest search and path, taken with the grid, so that a search in play makes nothing: a path
        // turns at most once a link, and a search seldom queues more cells than the grid has.
        inflexPoints.EnsureCapacity(Math.Min(MaxPathLinks, width * height));
        if (openList.Length < paddedSize)
            openList = new int[paddedSize];

        for (var k = 0; k < steps.Length; k++)
            offsets[k] = steps[k].X + steps[k].Y * stride;
    }

    /// <summary>Writes every cell's type, and the frame of obstacles round them, into the search's layout.</summary>
    private void RefreshPassable()
    {
        Array.Clear(passable, 0, paddedSize);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                RefreshPassable(x, y);
        }
    }

    private void RefreshPassable(int x, int y)
    {
        var index = x + y * width;
        passable[Padded(x, y)] = dynamicBlocks[index] != 0 ? (byte)GridCellType.Obstacle : blocks[index];
    }

    /// <summary>The padded cell that the search reached this one from, or -1.</summary>
    private int Parent(int cell)
    {
        var code = cells[cell].Direction - 1;
        return code < 0 ? -1 : cell - offsets[code];
    }

    /// <summary>
    /// One cell's search record; the cell it was reached from follows from the direction of that step. Zero is the
    /// state before a search: no cost, open, and no direction (stored plus one), so clearing the array resets it.
    /// </summary>
    private struct SearchCell
    {
        public int Cost;
        public sbyte Direction;
        public bool Closed;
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

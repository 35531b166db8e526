using System.Numerics;

namespace Gatefall.Gameplay.Levels;

/// <summary>A gate: its letter, legend entry, the cells it spans and the way balls pass it.</summary>
public sealed record GateSpan(char Letter, LegendEntry Entry, CellBlock Cells, bool VerticalFlow, int TriTag);

/// <summary>A chain platform: the run of '=' cells and the legend letter inside it.</summary>
public sealed record ChainSpan(char Letter, LegendEntry Entry, CellBlock Cells);

/// <summary>
/// The parsed grid of a level with its sizes: every column and row is <see cref="LevelSource.Cell"/>
/// wide when balls travel along it (two neighbouring open cells in it, or start balls), otherwise
/// <see cref="LevelSource.Wall"/> (the rim, thin walls, crossings). Coordinates are the maze's local
/// plane, origin at the centre of the grid, x right, y up.
/// </summary>
public sealed class LevelGrid
{
    public LevelSource Source { get; }
    public int Rows { get; }
    public int Cols { get; }
    public CellKind[,] Kinds { get; }
    public char[,] Chars { get; }
    public float[] ColWidths { get; }
    public float[] RowHeights { get; }
    public float Width { get; }
    public float Height { get; }
    public IReadOnlyList<GateSpan> Gates { get; }
    public IReadOnlyList<ChainSpan> Chains { get; }
    private readonly float[] _colLeft, _rowTop;

    private LevelGrid(LevelSource source, CellKind[,] kinds, char[,] chars, List<GateSpan> gates, List<ChainSpan> chains)
    {
        Source = source; Kinds = kinds; Chars = chars; Gates = gates; Chains = chains;
        Rows = kinds.GetLength(0); Cols = kinds.GetLength(1);
        ColWidths = new float[Cols]; RowHeights = new float[Rows];
        for (int c = 0; c < Cols; c++) ColWidths[c] = Override(source.Cols, c, "cols") ?? (ColumnCarries(c) ? source.Cell : source.Wall);
        for (int r = 0; r < Rows; r++) RowHeights[r] = Override(source.Rows, r, "rows") ?? (RowCarries(r) ? source.Cell : source.Wall);
        // A one-cell exit is at least `exit` wide across the opening, unless a size is given by hand.
        foreach (var b in ExitBlocks())
        {
            bool vertical = Enumerable.Range(b.Col, b.Cols).All(c => IsOutside(b.Row - 1, c) || IsOutside(b.Row + b.Rows, c));
            if (vertical && b.Cols == 1 && source.Cols?[b.Col] is null) ColWidths[b.Col] = MathF.Max(ColWidths[b.Col], source.Exit);
            else if (!vertical && b.Rows == 1 && source.Rows?[b.Row] is null) RowHeights[b.Row] = MathF.Max(RowHeights[b.Row], source.Exit);
        }
        _colLeft = new float[Cols + 1]; _rowTop = new float[Rows + 1];
        for (int c = 0; c < Cols; c++) _colLeft[c + 1] = _colLeft[c] + ColWidths[c];
        for (int r = 0; r < Rows; r++) _rowTop[r + 1] = _rowTop[r] + RowHeights[r];
        Width = _colLeft[Cols]; Height = _rowTop[Rows];
    }

    private float? Override(float?[]? sizes, int i, string field)
    {
        if (sizes is null) return null;
        int n = field == "cols" ? Kinds.GetLength(1) : Kinds.GetLength(0);
        if (sizes.Length != n) throw new LevelFormatException(Source.Name, field, $"has {sizes.Length} entries, the grid has {n}");
        if (sizes[i] is { } v && !(v > 0)) throw new LevelFormatException(Source.Name, $"{field}[{i}]", $"size {v} must be positive");
        return sizes[i];
    }

    public bool InGrid(int r, int c) => r >= 0 && c >= 0 && r < Rows && c < Cols;
    public CellKind Kind(int r, int c) => InGrid(r, c) ? Kinds[r, c] : CellKind.Void;
    public bool IsOutside(int r, int c) => Kind(r, c) == CellKind.Void;
    /// <summary>Balls can be in the cell: channels, start cells, gates and exits.</summary>
    public bool IsOpen(int r, int c) => Kind(r, c) is CellKind.Channel or CellKind.Start or CellKind.Gate or CellKind.Exit;

    private bool Carries(int r1, int c1, int r2, int c2)
        => IsOpen(r1, c1) && IsOpen(r2, c2) && !(Kind(r1, c1) == CellKind.Exit && Kind(r2, c2) == CellKind.Exit);

    private bool ColumnCarries(int c)
    {
        for (int r = 0; r < Rows; r++)
            if (Kinds[r, c] == CellKind.Start || Carries(r, c, r + 1, c)) return true;
        return false;
    }

    private bool RowCarries(int r)
    {
        for (int c = 0; c < Cols; c++)
            if (Kinds[r, c] == CellKind.Start || Carries(r, c, r, c + 1)) return true;
        return false;
    }

    public CellRect Rect(int r, int c) => Rect(new CellBlock(r, c, 1, 1));

    public CellRect Rect(CellBlock b)
    {
        float x0 = _colLeft[b.Col] - Width / 2, x1 = _colLeft[b.Col + b.Cols] - Width / 2;
        float y1 = Height / 2 - _rowTop[b.Row], y0 = Height / 2 - _rowTop[b.Row + b.Rows];
        return new CellRect(x0, y0, x1, y1);
    }

    public IEnumerable<(int Row, int Col)> Cells(CellKind kind)
    {
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Cols; c++)
            if (Kinds[r, c] == kind) yield return (r, c);
    }

    public List<CellBlock> WallBlocks() => RectMerge.Merge(Rows, Cols, (r, c) => Kinds[r, c] == CellKind.Wall);
    public List<CellBlock> ExitBlocks() => RectMerge.Merge(Rows, Cols, (r, c) => Kinds[r, c] == CellKind.Exit);

    /// <summary>Unit direction from an exit block to the outside, in the maze plane.</summary>
    public Vector2 OutwardOf(CellBlock b)
    {
        if (Enumerable.Range(b.Col, b.Cols).All(c => IsOutside(b.Row - 1, c))) return Vector2.UnitY;
        if (Enumerable.Range(b.Col, b.Cols).All(c => IsOutside(b.Row + b.Rows, c))) return -Vector2.UnitY;
        if (Enumerable.Range(b.Row, b.Rows).All(r => IsOutside(r, b.Col - 1))) return -Vector2.UnitX;
        if (Enumerable.Range(b.Row, b.Rows).All(r => IsOutside(r, b.Col + b.Cols))) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Length of the open run through a cell along a row (horizontal) or a column.</summary>
    public float Run(int r, int c, bool horizontal)
    {
        if (!IsOpen(r, c)) return 0;
        float len = horizontal ? ColWidths[c] : RowHeights[r];
        int dr = horizontal ? 0 : 1, dc = horizontal ? 1 : 0;
        for (int k = 1; IsOpen(r + dr * k, c + dc * k); k++) len += horizontal ? ColWidths[c + k] : RowHeights[r + k];
        for (int k = 1; IsOpen(r - dr * k, c - dc * k); k++) len += horizontal ? ColWidths[c - k] : RowHeights[r - k];
        return len;
    }

    public static LevelGrid Parse(LevelSource source)
    {
        string name = source.Name;
        if (source.Grid.Length == 0) throw new LevelFormatException(name, "grid", "is empty");
        if (!(source.Cell > 0) || !(source.Wall > 0)) throw new LevelFormatException(name, "cell/wall", "sizes must be positive");
        int rows = source.Grid.Length, cols = source.Grid.Max(l => l.Length);
        var kinds = new CellKind[rows, cols];
        var chars = new char[rows, cols];
        var legend = new Dictionary<char, LegendEntry>();
        foreach (var (key, entry) in source.Legend)
        {
            if (key.Length != 1 || !char.IsAsciiLetter(key[0]) || key is "E" or "o")
                throw new LevelFormatException(name, $"legend \"{key}\"", "keys are single letters other than E and o");
            if (entry.IsChain == (entry.Op is not null))
                throw new LevelFormatException(name, $"legend \"{key}\"", "give either \"op\" (a gate) or \"need\" (a chain)");
            if (entry.Op is not null && !Enum.TryParse<GateOp>(entry.Op, ignoreCase: false, out _))
                throw new LevelFormatException(name, $"legend \"{key}\".op", $"\"{entry.Op}\" is not Add, Sub, Mul or Div");
            if (entry.Axis is not (null or "v" or "h"))
                throw new LevelFormatException(name, $"legend \"{key}\".axis", $"\"{entry.Axis}\" is not \"v\" or \"h\"");
            legend[key[0]] = entry;
        }
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            char ch = c < source.Grid[r].Length ? source.Grid[r][c] : ' ';
            chars[r, c] = ch;
            kinds[r, c] = ch switch
            {
                ' ' => CellKind.Void,
                '#' => CellKind.Wall,
                '.' => CellKind.Channel,
                'o' => CellKind.Start,
                'E' => CellKind.Exit,
                '=' => CellKind.Platform,
                _ when char.IsAsciiLetter(ch) && legend.TryGetValue(ch, out var e) => e.IsChain ? CellKind.Platform : CellKind.Gate,
                _ when char.IsAsciiLetter(ch) => throw new LevelFormatException(name, $"grid row {r}, col {c}", $"letter '{ch}' is not in the legend"),
                _ => throw new LevelFormatException(name, $"grid row {r}, col {c}", $"unknown character '{ch}'"),
            };
        }

        var chains = new List<ChainSpan>();
        foreach (var b in RectMerge.Merge(rows, cols, (r, c) => kinds[r, c] == CellKind.Platform))
        {
            var letters = Enumerable.Range(b.Col, b.Cols).Select(c => chars[b.Row, c]).Where(ch => ch != '=').Distinct().ToList();
            if (letters.Count != 1)
                throw new LevelFormatException(name, $"platform {b}", letters.Count == 0 ? "has no chain letter" : "has more than one chain letter");
            chains.Add(new ChainSpan(letters[0], legend[letters[0]], b));
        }

        var grid = new LevelGrid(source, kinds, chars, [], chains);
        var gates = new List<GateSpan>();
        var seen = new bool[rows, cols];
        var order = legend.Keys.Where(k => !legend[k].IsChain).OrderBy(k => k).ToList();
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            if (kinds[r, c] != CellKind.Gate || seen[r, c]) continue;
            char letter = chars[r, c];
            var entry = legend[letter];
            bool vertical = entry.Axis switch
            {
                "v" => true,
                "h" => false,
                // A shaft between side walls passes balls up and down; a corridor between floor and
                // ceiling passes them sideways; anywhere else (a room) falling balls meet it.
                _ when !grid.IsOpen(r, c - 1) && !grid.IsOpen(r, c + 1) => true,
                _ when !grid.IsOpen(r - 1, c) && !grid.IsOpen(r + 1, c) && grid.Kind(r - 1, c) != CellKind.Platform => false,
                _ => true,
            };
            // The gate spans the open run across the flow, wall to wall.
            int lo = vertical ? c : r, hi = lo;
            while (vertical ? IsGateRun(r, lo - 1) : IsGateRun(lo - 1, c)) lo--;
            while (vertical ? IsGateRun(r, hi + 1) : IsGateRun(hi + 1, c)) hi++;
            var block = vertical ? new CellBlock(r, lo, 1, hi - lo + 1) : new CellBlock(lo, c, hi - lo + 1, 1);
            for (int k = lo; k <= hi; k++)
            {
                var (rr, cc) = vertical ? (r, k) : (k, c);
                if (kinds[rr, cc] == CellKind.Gate && chars[rr, cc] != letter)
                    throw new LevelFormatException(name, $"gate '{letter}' at {block}", $"shares its span with gate '{chars[rr, cc]}'");
                seen[rr, cc] = true;
            }
            int tag = entry.Tag != 0 ? entry.Tag : 100 + order.IndexOf(letter);
            gates.Add(new GateSpan(letter, entry, block, vertical, tag));

            bool IsGateRun(int rr, int cc) => grid.Kind(rr, cc) is CellKind.Channel or CellKind.Start or CellKind.Gate;
        }
        return new LevelGrid(source, kinds, chars, gates, chains);
    }
}

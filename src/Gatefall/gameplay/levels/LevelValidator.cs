/*
 * Collects the faults of a level description as a list of issues instead of throwing, so one pass
 * reports as many as it can. The source is first parsed into a LevelGrid; if that fails, the parse
 * error is the only issue, since the later checks read the grid. The checks then run in a fixed
 * order over cells, wall blocks, exits, start balls, gates, chains, legend and routes, and a
 * failed one does not stop the next. LevelsCheck plays a level only when no issue here has Error
 * severity, while warnings let it through.
 */
using System.Globalization;
using L = Gatefall.Gameplay.Levels.LevelLayout;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// The geometry and rule check of a level description: channel and wall widths, the maze radius,
/// openings, start balls, gates, chains, the explosion bound and the routes. Errors make a level
/// unshippable; warnings flag the design rules worth a second look.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// A bound above the first value only warns, and one above the second is an error; the limits
    /// themselves are allowed, so 400 raises nothing and 500 only warns.
    /// </summary>
    public const int BoundLimit = 400, BoundHardStop = 500;

    /// <summary>The explosion bound B: start balls times (n + 1) for every multiplying gate. Each ball meets a
    /// gate identity once and copies inherit that memory, so no run can carry more balls.</summary>
    public static double Bound(LevelSource source) => Bound(LevelGrid.Parse(source));

    /// <summary>
    /// Only multiplying gates raise the product: 3 start balls with gates of 1 and 2 copies give 3
    /// * 2 * 3 = 18. The product is a double, so a long row of gates cannot wrap round as an int
    /// would. Validate(LevelGrid) keeps the same product in its gate loop, so a change to the rule
    /// belongs in both.
    /// </summary>
    public static double Bound(LevelGrid grid)
    {
        double bound = Math.Max(0, grid.Source.Start);
        foreach (var g in grid.Gates)
            if (Enum.Parse<GateOp>(g.Entry.Op!) == GateOp.Mul) bound *= g.Entry.Num + 1;
        return bound;
    }

    public static List<LevelIssue> Validate(LevelSource source)
    {
        LevelGrid grid;
        // Only LevelFormatException becomes an issue; any other exception goes on to the caller.
        try { grid = LevelGrid.Parse(source); }
        catch (LevelFormatException e) { return [new LevelIssue(LevelIssueSeverity.Error, e.Level, e.Where, e.Detail)]; }
        return Validate(grid);
    }

    public static List<LevelIssue> Validate(LevelGrid grid)
    {
        var src = grid.Source;
        var issues = new List<LevelIssue>();
        void Error(string where, string msg) => issues.Add(new LevelIssue(LevelIssueSeverity.Error, src.Name, where, msg));
        void Warn(string where, string msg) => issues.Add(new LevelIssue(LevelIssueSeverity.Warning, src.Name, where, msg));
        // Invariant culture keeps the decimal point the same on every machine, and at most two
        // decimals are shown: 1.5 prints as "1.5", 2 as "2".
        static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

        if (string.IsNullOrWhiteSpace(src.Name)) Error("name", "is missing");
        if (src.Start <= 0) Error("start", "needs at least one ball");
        if (src.Need < 0) Error("need", "cannot be negative");

        // Channels: the open run across every cell a ball can be in.
        for (int r = 0; r < grid.Rows; r++)
        for (int c = 0; c < grid.Cols; c++)
        {
            if (grid.Kind(r, c) is not (CellKind.Channel or CellKind.Start or CellKind.Gate)) continue;
            // The narrower of the cell's two runs counts, so a long corridor is judged by its
            // width and not by its length. The 1e-4 slack here and below lets a size that equals
            // the limit pass despite float rounding.
            float w = MathF.Min(grid.Run(r, c, true), grid.Run(r, c, false));
            if (w < L.MinChannel - 1e-4f) Error($"row {r}, col {c}", $"channel {F(w)} wide, less than {F(L.MinChannel)}");
        }

        float radius = 0;
        foreach (var b in grid.WallBlocks())
        {
            var rect = grid.Rect(b);
            if (MathF.Min(rect.Width, rect.Height) < L.MinWall - 1e-4f) Error($"wall at {b}", $"{F(MathF.Min(rect.Width, rect.Height))} thick, less than {F(L.MinWall)}");
            var col = LevelExpander.RimCollider(grid, b, rect);
            var (outX, outY) = OutsideAxes(grid, b);
            // Only an axis that faces the outside counts. A corner block takes the thinner of
            // both, and an inner block keeps float.MaxValue and so passes.
            float rimThickness = MathF.Min(outX ? col.Width : float.MaxValue, outY ? col.Height : float.MaxValue);
            if (rimThickness < L.MinRimCollider - 1e-4f) Error($"rim wall at {b}", $"collider {F(rimThickness)} thick, less than {F(L.MinRimCollider)}");
            radius = MathF.Max(radius, rect.FarthestCornerFromOrigin());
        }
        // Chains count towards the radius as well as walls, because a platform may reach farther
        // from the origin than any wall block does.
        foreach (var ch in grid.Chains) radius = MathF.Max(radius, grid.Rect(ch.Cells).FarthestCornerFromOrigin());
        if (radius > L.MaxMazeRadius + 1e-4f) Error("maze", $"radius {F(radius)} is more than {F(L.MaxMazeRadius)} (grid {F(grid.Width)} x {F(grid.Height)})");

        // Openings: every cell that touches the outside must be a wall or an exit, and exits must lead out.
        for (int r = 0; r < grid.Rows; r++)
        for (int c = 0; c < grid.Cols; c++)
        {
            var k = grid.Kind(r, c);
            bool touches = grid.IsOutside(r - 1, c) || grid.IsOutside(r + 1, c) || grid.IsOutside(r, c - 1) || grid.IsOutside(r, c + 1);
            // The "or" list is a single pattern, so "touches" applies to all four kinds and not
            // just to Platform.
            if (k is CellKind.Channel or CellKind.Start or CellKind.Gate or CellKind.Platform && touches)
                Error($"row {r}, col {c}", "opening to the outside is not covered by an exit");
            if (k == CellKind.Exit && !touches) Error($"exit at row {r}, col {c}", "does not lead out of the maze");
        }
        foreach (var b in grid.ExitBlocks())
        {
            var rect = grid.Rect(b);
            var o = grid.OutwardOf(b);
            // Width is measured across the way out: an exit facing left or right is as wide as its
            // rectangle is high. With no single outward side the figure means nothing, so that
            // case is reported first.
            float width = o.X != 0 ? rect.Height : rect.Width;
            if (o == System.Numerics.Vector2.Zero) Error($"exit at {b}", "has no single outward side");
            else if (width < 1.0f - 1e-4f) Warn($"exit at {b}", $"{F(width)} wide, less than 1.0");
        }

        // No sealed pockets: every cell a ball can reach must lead to an exit (platforms count as open, they break).
        var reach = new bool[grid.Rows, grid.Cols];
        // The search runs backwards from all exits at once, which suffices because a step between
        // neighbouring cells works both ways. With no exit in the grid, every open cell ends up
        // reported as sealed.
        var queue = new Queue<(int R, int C)>(grid.Cells(CellKind.Exit));
        foreach (var (r, c) in queue) reach[r, c] = true;
        while (queue.Count > 0)
        {
            var (r, c) = queue.Dequeue();
            foreach (var (nr, nc) in new[] { (r - 1, c), (r + 1, c), (r, c - 1), (r, c + 1) })
            {
                // InGrid has to be tested first, since it guards the index into reach.
                if (!grid.InGrid(nr, nc) || reach[nr, nc] || !(grid.IsOpen(nr, nc) || grid.Kind(nr, nc) == CellKind.Platform)) continue;
                reach[nr, nc] = true;
                queue.Enqueue((nr, nc));
            }
        }
        // Merging the unreached cells into blocks gives one error per rectangle instead of one per
        // cell.
        var sealedCells = RectMerge.Merge(grid.Rows, grid.Cols, (r, c) => grid.IsOpen(r, c) && !reach[r, c]);
        foreach (var b in sealedCells) Error(b.ToString(), "is sealed off from every exit");

        // Start balls.
        var startCells = grid.Cells(CellKind.Start).ToList();
        var spots = LevelExpander.StartBallPositions(grid);
        // The missing-cells case comes first, so a grid without 'o' cells is not also reported as
        // having too little room.
        if (startCells.Count == 0 && src.Start > 0) Error("start", "the grid has no 'o' cells");
        else if (spots.Count < src.Start) Error("start", $"{src.Start} balls do not fit the 'o' cells (room for {spots.Count})");
        var startRuns = LevelExpander.StartRuns(grid);
        foreach (var p in spots)
            if (!startRuns.Any(run => run.Contains(p, L.BallRadius)))
                Error($"start ball at ({F(p.X)}, {F(p.Y)})", "is not inside a channel");

        // Gates.
        double bound = Math.Max(0, src.Start);
        foreach (var g in grid.Gates)
        {
            string where = $"gate '{g.Letter}' at {g.Cells}";
            var op = Enum.Parse<GateOp>(g.Entry.Op!);
            int n = g.Entry.Num;
            switch (op)
            {
                // Case order matters here, as the first match wins: a divisor of 1 is an error and
                // never reaches the warning for divisors other than 2. A divisor of 3 is allowed
                // but warns that it keeps 2 of 3 balls.
                case GateOp.Mul when n < 1: Error(where, $"a multiplier of {n} copies makes none"); break;
                case GateOp.Mul when n > 5: Warn(where, $"{MathTri.MulLabel(n)}: keep multipliers within X2-X6 (1 to 5 copies)"); break;
                case GateOp.Sub when n <= 0: Error(where, $"-{n} swallows nothing"); break;
                case GateOp.Div when n < 2: Error(where, $"divisor {n} must be 2 or more"); break;
                case GateOp.Div when n != 2: Warn(where, $"÷{n} keeps {n - 1} of {n} balls; the label reads otherwise"); break;
            }
            if (op == GateOp.Mul) bound *= n + 1;
            // Balls must reach the gate and leave it along its flow.
            var (r0, c0) = (g.Cells.Row, g.Cells.Col);
            // Looks at the line of cells at the given offset from the gate, as long as the gate is
            // across its flow; one open or platform cell is enough. For a gate on row 4 with
            // vertical flow and one row high, the two calls look at rows 3 and 5. On a border the
            // offset leaves the grid, so IsOpen and Kind must accept such indices.
            bool InChannel(int dr, int dc)
            {
                int len = g.VerticalFlow ? g.Cells.Cols : g.Cells.Rows;
                for (int k = 0; k < len; k++)
                {
                    int r = r0 + (g.VerticalFlow ? 0 : k) + dr, c = c0 + (g.VerticalFlow ? k : 0) + dc;
                    if (grid.IsOpen(r, c) || grid.Kind(r, c) == CellKind.Platform) return true;
                }
                return false;
            }
            bool before = g.VerticalFlow ? InChannel(-1, 0) : InChannel(0, -1);
            bool after = g.VerticalFlow ? InChannel(g.Cells.Rows, 0) : InChannel(0, g.Cells.Cols);
            if (!before || !after) Error(where, "is not inside a channel: balls cannot pass it");
            else
            {
                // Straight run on each side along the flow, through the gate's middle cell.
                int mr = g.Cells.Row + g.Cells.Rows / 2, mc = g.Cells.Col + g.Cells.Cols / 2;
                float RunFrom(int dr, int dc)
                {
                    float len = 0;
                    int k = 1;
                    for (; grid.IsOpen(mr + dr * k, mc + dc * k); k++)
                    {
                        // Balls leaving by an exit or dropping from a platform cannot bounce back through.
                        if (grid.Kind(mr + dr * k, mc + dc * k) == CellKind.Exit) return float.PositiveInfinity;
                        len += dr != 0 ? grid.RowHeights[mr + dr * k] : grid.ColWidths[mc + dc * k];
                    }
                    // The loop has stopped at the first cell that is not open, so k points at
                    // whatever ends the run.
                    return grid.Kind(mr + dr * k, mc + dc * k) == CellKind.Platform ? float.PositiveInfinity : len;
                }
                float a = g.VerticalFlow ? RunFrom(-1, 0) : RunFrom(0, -1), z = g.VerticalFlow ? RunFrom(1, 0) : RunFrom(0, 1);
                // An infinite side never causes the warning but may be printed in it, so it is
                // capped: an exit on one side and a run of 1.2 on the other read "99 / 1.2".
                if (MathF.Min(a, z) < 1.5f) Warn(where, $"straight run {F(MathF.Min(a, 99))} / {F(MathF.Min(z, 99))} on its two sides, less than 1.5");
            }
            foreach (var h in grid.Gates)
            {
                if (ReferenceEquals(g, h) || h.TriTag == g.TriTag) continue;
                // Distance is the larger of the row and column gaps between the top-left cells, so
                // diagonal neighbours are 1 apart. The letter comparison makes just one gate of a
                // pair report it: 'A' beside 'B' warns only at 'A'.
                int dist = Math.Max(Math.Abs(h.Cells.Row - g.Cells.Row), Math.Abs(h.Cells.Col - g.Cells.Col));
                if (dist < 2 && string.CompareOrdinal(g.Letter.ToString(), h.Letter.ToString()) < 0) Warn(where, $"is within 2 cells of gate '{h.Letter}'");
            }
        }
        if (bound > BoundHardStop) Error("gates", $"bound B = {bound} is more than {BoundHardStop}");
        else if (bound > BoundLimit) Warn("gates", $"bound B = {bound} is more than {BoundLimit}");
        // A requirement above the bound cannot be met by any route, since no run carries that many
        // balls.
        if (src.Need > bound) Error("need", $"{src.Need} is more than the bound B = {bound}");

        foreach (var ch in grid.Chains)
        {
            int need = ch.Entry.Need!.Value;
            string where = $"chain '{ch.Letter}' at {ch.Cells}";
            if (need <= 0) Error(where, "capacity must be positive");
            if (ch.Cells.Rows != 1) Error(where, "a platform is one row high");
            float len = grid.Rect(ch.Cells).Width;
            // The product comes to 0.15 of length per ball, so a platform for 20 balls warns when
            // shorter than 3.
            if (len < 0.3f * need * 0.5f) Warn(where, $"platform {F(len)} long is short for {need} balls");
            int above = 0;
            for (int c = ch.Cells.Col; c < ch.Cells.Col + ch.Cells.Cols; c++) if (grid.IsOpen(ch.Cells.Row - 1, c)) above++;
            if (above == 0) Error(where, "has no room above it for balls to rest in");
        }
        foreach (var (key, entry) in src.Legend)
        {
            // Just the first character of a key is compared, and an empty key would throw here.
            bool used = grid.Gates.Any(g => g.Letter == key[0]) || grid.Chains.Any(c => c.Letter == key[0]);
            if (!used) Warn($"legend \"{key}\"", "is not used in the grid");
        }

        ValidateRoute(src.Reference, "reference", required: true);
        // A null expert route is skipped and an empty one accepted, while an empty reference route
        // is an error.
        if (src.Expert is not null) ValidateRoute(src.Expert, "expert", required: false);
        return issues;

        void ValidateRoute(RouteStep[] steps, string name, bool required)
        {
            if (steps.Length == 0) { if (required) Error(name, "route has no steps"); return; }
            float angle = 0;
            for (int i = 0; i < steps.Length; i++)
            {
                var s = steps[i];
                // The negated comparison also catches NaN, which "s.Speed <= 0" would let through;
                // the hold test below is written the same way.
                if (!(s.Speed > 0) || s.Speed > RouteCompiler.MaxSpeed) Error($"{name} step {i + 1}", $"speed {F(s.Speed)} deg/s is outside 0-{F(RouteCompiler.MaxSpeed)}");
                if (!(s.Hold >= 0)) Error($"{name} step {i + 1}", "hold cannot be negative");
                if (!float.IsFinite(s.Angle)) Error($"{name} step {i + 1}", "angle is not a number");
                else if (MathF.Abs(s.Angle - angle) > 195f) Warn($"{name} step {i + 1}", $"turns {F(MathF.Abs(s.Angle - angle))} degrees in one step (keep steps within 180)");
                angle = s.Angle;
            }
        }
    }

    /// <summary>Whether the block faces the outside across its left/right sides and across its top/bottom.</summary>
    private static (bool X, bool Y) OutsideAxes(LevelGrid g, CellBlock b)
    {
        bool x = false, y = false;
        // One outside cell along a side is enough to mark the axis, so a block that is only partly
        // on the rim still counts as facing out.
        for (int r = b.Row; r < b.Row + b.Rows; r++) x |= g.IsOutside(r, b.Col - 1) || g.IsOutside(r, b.Col + b.Cols);
        for (int c = b.Col; c < b.Col + b.Cols; c++) y |= g.IsOutside(b.Row - 1, c) || g.IsOutside(b.Row + b.Rows, c);
        return (x, y);
    }
}

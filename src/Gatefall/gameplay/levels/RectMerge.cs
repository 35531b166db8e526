namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Covers the marked cells of a grid with few rectangles: take the first free cell in reading order,
/// grow it right as far as it goes, then down while the whole span is free. A maze of tens of walls
/// stays tens of boxes.
/// </summary>
public static class RectMerge
{
    public static List<CellBlock> Merge(int rows, int cols, Func<int, int, bool> marked)
    {
        var used = new bool[rows, cols];
        var blocks = new List<CellBlock>();
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            if (used[r, c] || !marked(r, c)) continue;
            int w = 1;
            while (c + w < cols && !used[r, c + w] && marked(r, c + w)) w++;
            int h = 1;
            while (r + h < rows && RowFree(r + h)) h++;
            for (int rr = r; rr < r + h; rr++)
            for (int cc = c; cc < c + w; cc++) used[rr, cc] = true;
            blocks.Add(new CellBlock(r, c, h, w));

            bool RowFree(int rr)
            {
                for (int cc = c; cc < c + w; cc++) if (used[rr, cc] || !marked(rr, cc)) return false;
                return true;
            }
        }
        return blocks;
    }
}

using System.Numerics;

namespace Gatefall.Gameplay.Levels;

/// <summary>An axis-aligned rectangle in the maze's local plane (x right, y up, origin at the pivot).</summary>
public readonly record struct CellRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Centre => new((MinX + MaxX) / 2, (MinY + MaxY) / 2);

    public bool Contains(Vector2 p, float margin) => p.X >= MinX + margin && p.X <= MaxX - margin && p.Y >= MinY + margin && p.Y <= MaxY - margin;

    public float FarthestCornerFromOrigin()
        => MathF.Sqrt(MathF.Max(MinX * MinX, MaxX * MaxX) + MathF.Max(MinY * MinY, MaxY * MaxY));

    public CellRect Union(CellRect o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
}

/// <summary>A block of grid cells: rows <see cref="Row"/>..Row+Rows-1, columns Col..Col+Cols-1.</summary>
public readonly record struct CellBlock(int Row, int Col, int Rows, int Cols)
{
    public override string ToString()
        => (Rows == 1 ? $"row {Row}" : $"rows {Row}-{Row + Rows - 1}") + ", " + (Cols == 1 ? $"col {Col}" : $"cols {Col}-{Col + Cols - 1}");
}

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// A maze's outline: where its walls, channels and exits are, whatever gates, chains and start balls sit in the
/// channels. No two levels may share one, so every level looks like a new maze (a mirror image is a maze of its own:
/// the guide's level 7 mirrors level 4 so that the turn goes the other way).
/// </summary>
public static class LevelOutline
{
    /// <summary>The grid with every open cell written '.', walls '#', exits 'E' and outside ' '.</summary>
    public static string Of(LevelSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return string.Join("\n", source.Grid.Select(row => new string(row.Select(Cell).ToArray())));
    }

    private static char Cell(char c) => c switch { '#' => '#', 'E' => 'E', ' ' => ' ', _ => '.' };

    /// <summary>Every pair of levels (lower number first) whose outlines are the same.</summary>
    public static List<(int First, int Second)> Shared(IReadOnlyList<(int Level, LevelSource Source)> levels)
    {
        var outlines = levels.Select(l => (l.Level, Outline: Of(l.Source))).ToList();
        var pairs = new List<(int, int)>();
        for (int i = 0; i < outlines.Count; i++)
            for (int j = i + 1; j < outlines.Count; j++)
                if (outlines[i].Outline == outlines[j].Outline)
                    pairs.Add((Math.Min(outlines[i].Level, outlines[j].Level), Math.Max(outlines[i].Level, outlines[j].Level)));
        return pairs;
    }
}

/*
 * Tests two independent helpers on plain data, with no scene. LevelOutline.Shared compares
 * numbered grids by walls and exits, and ExitsCheck.Facing measures how far an exit points down at
 * a given turn.
 */
using System.Numerics;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Behaviour;

/// <summary>Maze outlines (no two levels may share one) and which exits face down at a pose.</summary>
public sealed class LevelOutlineTests
{
    private static LevelSource Grid(params string[] rows) => new() { Name = "Fixture", Grid = rows };

    public static TheoryData<string[], string[], bool> Pairs => new()
    {
        // two grids, whether they share an outline
        { ["#####", "#oa.#", "##E##"], ["#####", "#..b#", "##E##"], true },
        { ["#####", "#o..#", "#E###"], ["#####", "#..o#", "###E#"], false },
        { ["#####", "#o..#", "#E###"], ["#####", "#o.##", "#E###"], false },
        { ["#####", "#===#", "#.C.#", "##E##"], ["#####", "#.#.#", "#...#", "##E##"], false },
        { ["######", "#o...#", "##E###"], ["#####", "#o..#", "##E##"], false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Gates_chains_and_start_balls_do_not_change_an_outline_but_walls_and_exits_do(string[] a, string[] b, bool shared)
    {
        // The third grid matches neither of the others, so the result must hold the one matching
        // pair or nothing. Pairs are given by level number, (3, 7), not by position in the list.
        var pairs = LevelOutline.Shared([(3, Grid(a)), (7, Grid(b)), (9, Grid("###", "#.#", "#E#"))]);
        Assert.Equal(shared ? [(3, 7)] : [], pairs);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, -1f, 180f, -1f)]
    [InlineData(1f, 0f, 90f, 1f)]
    [InlineData(1f, 0f, -90f, -1f)]
    [InlineData(-1f, 0f, -90f, 1f)]
    [InlineData(0f, -1f, 45f, 0.7071f)]
    [InlineData(0f, 1f, 90f, 0f)]
    public void An_exit_faces_down_when_the_turn_brings_its_outward_side_under_the_maze(float x, float y, float angle, float facing)
    {
        // The result is the downward part of the turned direction, from 1 for straight down to -1
        // for straight up. Positive angles turn clockwise with y up: (1, 0) at 90 becomes (0, -1),
        // giving 1, and 45 degrees gives cos 45 = 0.7071.
        Assert.Equal(facing, ExitsCheck.Facing(new Vector2(x, y), angle), 3);
    }
}

using System.Numerics;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Where a level's parts sit in the world, the same for every level so that the game camera frames
/// them all: the bucket on the floor, its funnel above, the maze above the funnel, the stars in front of
/// the bucket. Balls are destroyed below y 0, so every ball's place is above it.
/// </summary>
/// <remarks>
/// Why these figures: the game camera (50° field of view, aimed at y 5.9) is placed by
/// <see cref="ScreenAdapt"/> so that the largest maze (radius 3.5 about y 6.5, at every angle) and the
/// bucket stay inside the window and below the HUD's top row at every window shape; at 540x960 it stands
/// about 14.3 units in front. The maze centre at y 6.5 keeps the largest maze between the HUD and the
/// funnel at every angle. The funnel mouth (8.6 wide) is wider than the largest maze plus one
/// unit, so an exit at any angle drops into it; its arms run off the screen's sides, rise 26° (balls roll
/// off them) and clear the turning maze by 0.6. Balls leave the guide at the throat at up to 100 units per
/// second, so the bucket floor is 0.9 thick (it reaches below y 0; no ball rests there). The fill band
/// lies across the middle of the bucket at the height of a full pile (about 70 balls), the destroy band
/// directly above it, under the throat: balls pile up in view until the pile's top stays in the fill band,
/// then later arrivals (already counted at the exit) go back to the pool, so the bucket never overflows and
/// the physics carries at most a pile however many the gates make. (With the fill band on the floor the
/// bucket showed a single layer while its counter climbed.) The band leaves the bucket's corners out, where
/// bouncing balls stack against the walls long before the middle is full.
/// </remarks>
public static class LevelLayout
{
    public static readonly Vector3 MazeCentre = new(0f, 6.5f, 0f);
    public const float MaxMazeRadius = 3.5f;

    /// <summary>Walls reach this far in z; the balls roll between two plates closer in.</summary>
    public const float WallDepth = 0.6f;
    public const float PlateInner = 0.17f, PlateThickness = 0.3f;

    /// <summary>Depth of the gate and chain labels: the walls' middle plane, where the labels are fitted. Seen in
    /// perspective a 0.6-deep wall reaches about as far past that plane toward the middle of the view (its
    /// inner side) as away from it (its front face), so a label fitted there clears both; in front of the walls
    /// it would run onto their inner sides. The renderer draws labels over whatever stands nearer.</summary>
    public const float LabelDepth = 0f;

    public const float FloorBottom = -0.4f, FloorTop = 0.5f;
    public const float BucketHalfWidth = 2.2f, BucketWall = 0.3f, BucketWallTop = 2.1f;
    public const float ThroatY = 1.6f, ThroatHalfWidth = 0.6f;
    public const float MouthY = 3.4f, MouthHalfWidth = 4.3f, FunnelThickness = 0.3f;
    public const float GuideThickness = 0.06f;
    /// <summary>The guide spans only the middle of the throat. Reaching over the funnel arms' ends, it slammed a ball
    /// resting on an arm's lip down onto the arm at 100 u/s, which threw the ball beside it sideways off the funnel.
    /// At this width a ball of any size whose centre is still over an arm stays clear of it, while one past the lip's
    /// corner is pushed down and rolls off the corner into the bucket. Narrower, fewer falling balls get the push
    /// and the pile settles differently (a full bucket starts recycling early).</summary>
    public const float GuideHalfWidth = 0.5f;
    public const float FillBottom = 1.32f, FillTop = 1.42f, FillHalfWidth = 1.2f, DestroyTop = 1.55f;

    public const float MinChannel = 0.75f, MinWall = 0.2f, MinRimCollider = 0.3f;
    /// <summary>Rim colliders are grown outward to this thickness (the drawn rim may be thinner).</summary>
    public const float RimCollider = 0.35f;
    public const float ExitDepth = 0.4f;

    /// <summary>Largest ball radius (template scale 0.25 of a unit-diameter sphere) and the spacing of start balls.</summary>
    public const float BallRadius = 0.125f, BallSpacing = 0.27f;

    /// <summary>In front of the bucket, below the throat: the one free band of the screen the balls never cover.</summary>
    public static Vector3 StarsPosition => new(0f, 1.5f, 0.6f);
}

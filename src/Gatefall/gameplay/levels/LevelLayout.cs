using System.Numerics;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Where a level's parts sit in the world, the same for every level so that one camera frames them
/// all: the bucket on the floor, its funnel above, the maze above the funnel, the stars on top.
/// Everything is above y 0, where balls are destroyed.
/// </summary>
/// <remarks>
/// Why these figures: the funnel mouth (8.6 wide) is wider than the largest maze (radius 3.5) plus
/// one unit, so exits at any angle drop into it; its slopes are 35° so no ball rests on them; the
/// maze clears the mouth by 0.4 at every angle. Balls leave the guide at the throat fast (the guide
/// force is large), so the floor is a full unit thick. The destroy band lies directly above the fill
/// band: once balls rest on the floor, later arrivals (already counted) go back to the pool, so the
/// bucket never overflows and the ball count the physics carries stays low.
/// </remarks>
public static class LevelLayout
{
    public static readonly Vector3 MazeCentre = new(0f, 9.3f, 0f);
    public const float MaxMazeRadius = 3.5f;

    /// <summary>Walls reach this far in z; the balls roll between two plates closer in.</summary>
    public const float WallDepth = 0.6f;
    public const float PlateInner = 0.17f, PlateThickness = 0.3f;

    public const float FloorBottom = 0.2f, FloorTop = 1.0f;
    public const float BucketHalfWidth = 3.0f, BucketWall = 0.4f, BucketWallTop = 4.4f;
    public const float ThroatY = 2.8f, ThroatHalfWidth = 0.6f;
    public const float MouthY = 5.4f, MouthHalfWidth = 4.3f, FunnelThickness = 0.3f;
    public const float GuideThickness = 0.06f;
    public const float FillTop = 1.3f, DestroyTop = 1.8f;

    public const float MinChannel = 0.75f, MinWall = 0.2f, MinRimCollider = 0.3f;
    /// <summary>Rim colliders are grown outward to this thickness (the drawn rim may be thinner).</summary>
    public const float RimCollider = 0.35f;
    public const float ExitDepth = 0.4f;

    /// <summary>Largest ball radius (template scale 0.25 of a unit-diameter sphere) and the spacing of start balls.</summary>
    public const float BallRadius = 0.125f, BallSpacing = 0.27f;

    public static Vector3 StarsPosition => MazeCentre + new Vector3(0f, MaxMazeRadius + 0.7f, 0f);
}

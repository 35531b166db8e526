using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// The look the worn skin gives the balls and the bucket. The skin switchers put a look on; every ball and
/// bucket in the scene takes it at once, and balls and buckets made later take it as they start.
/// </summary>
/// <remarks>
/// Main thread only; the look belongs to the current runtime. With no look worn (no ball materials), balls
/// keep the colours of their own template and buckets their own materials, which is how levels run in tests
/// that load no skin switcher. A ball taken back from the pool takes the look when it is re-armed.
/// </remarks>
public static class WornLook
{
    private sealed class State
    {
        public Material[] Balls = [];
        public Material? Bucket, Floor;
        public string Name = "";
    }

    private static State S => Runtime.CurrentState<State>("The worn look");

    /// <summary>Materials the balls pick from; empty when no look is worn.</summary>
    public static IReadOnlyList<Material> Balls => S.Balls;

    /// <summary>The bucket walls' material, or null for the level's own.</summary>
    public static Material? Bucket => S.Bucket;

    /// <summary>The bucket floor's material, or null for the level's own.</summary>
    public static Material? Floor => S.Floor;

    /// <summary>Name of the look worn (the skin's name); empty when none.</summary>
    public static string Name => S.Name;

    /// <summary>Puts a look on and gives it to every ball (parked ones included) and bucket of the scene now.
    /// Null or empty <paramref name="balls"/> leaves the balls their template colours.</summary>
    public static void Wear(string name, IReadOnlyList<Material>? balls, Material? bucket, Material? floor)
    {
        var s = S;
        s.Name = name ?? "";
        s.Balls = balls is null ? [] : [.. balls];
        s.Bucket = bucket;
        s.Floor = floor;
        var runtime = Runtime.RequireCurrent();
        foreach (var ball in runtime.FindObjectsOfType<Ball>(includeInactive: true)) ball.TakeLook();
        foreach (var tint in runtime.FindObjectsOfType<BucketTint>(includeInactive: true)) tint.TakeLook();
    }
}

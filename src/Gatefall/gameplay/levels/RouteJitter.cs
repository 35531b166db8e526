namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Shakes a route the way a hand would, so one lucky bounce cannot hide a fragile level: every target
/// angle moves by up to ±<c>angle</c> degrees and every speed is scaled by 0.7-1.3. Seeded, so a seed
/// always gives the same route.
/// </summary>
public static class RouteJitter
{
    public static RouteStep[] Apply(IReadOnlyList<RouteStep> steps, int seed, float angle = 5f, float minSpeed = 0.7f, float maxSpeed = 1.3f)
    {
        var rng = new Random(seed);
        var result = new RouteStep[steps.Count];
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            float a = s.Angle + (float)(rng.NextDouble() * 2 - 1) * angle;
            float v = Math.Clamp(s.Speed * (minSpeed + (float)rng.NextDouble() * (maxSpeed - minSpeed)), 1f, RouteCompiler.MaxSpeed);
            result[i] = s with { Angle = a, Speed = v };
        }
        return result;
    }
}

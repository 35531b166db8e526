using Gatefall.Platform;

namespace Gatefall.Tests.Support;

/// <summary>A headless runtime driven by explicit frame deltas; hook faults fail the test.</summary>
public class RuntimeFixture : IDisposable
{
    /// <summary>Exactly representable in binary, so frame counts to a deadline are exact.</summary>
    public const float Dt = 1f / 16f;

    protected Runtime Rt { get; } = new(new ManualClock()) { RethrowHookExceptions = true };

    protected void Frames(int count, float dt = Dt) => Rt.RunFrames(count, dt);

    public virtual void Dispose()
    {
        Rt.Dispose();
        GC.SuppressFinalize(this);
    }
}

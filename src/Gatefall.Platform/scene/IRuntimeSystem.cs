namespace Gatefall.Platform;

/// <summary>
/// A service the runtime drives from its frame loop: physics, tweens, animation, audio, input.
/// Every phase has an empty default; implement the ones you need.
/// </summary>
/// <remarks>Main thread only. Systems run in ascending <see cref="Order"/> within a phase.</remarks>
public interface IRuntimeSystem
{
    int Order => 0;
    /// <summary>First thing in a frame (input snapshot).</summary>
    void BeginFrame() { }
    /// <summary>After the step hooks of one physics step (the physics step and trigger hooks).</summary>
    void FixedStep(float dt) { }
    /// <summary>After the frame hooks and timed sequences (tweens, animation, particles).</summary>
    void Update(float scaledDelta, float realDelta) { }
    /// <summary>After the late hooks (camera-dependent work, audio).</summary>
    void LateUpdate() { }
    /// <summary>After deferred destructions and scene loads.</summary>
    void EndFrame() { }
}

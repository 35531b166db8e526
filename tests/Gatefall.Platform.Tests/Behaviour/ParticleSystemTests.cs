/*
 * Checks when a particle system emits, moves, stops and removes particles, by running frames of
 * 0.02 seconds on a runtime with a manual clock. Tests get their system from Make, which
 * configures a template and returns an instance of it, then advance time through Run or a single
 * Frame call and read the counters and live particles. Make's 10 second lifetime outlasts these
 * runs, so a count falls only where a test shortens the lifetime, clears the system or lowers its
 * limit.
 */
using System.Numerics;
using Gatefall.Platform.Particles;
using Gatefall.Platform.Rendering;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The setup runs on the template before Instantiate, so the copy has its settings when it
    /// starts. Setting PlayOnAwake to false on the returned system would be too late, as it can
    /// already be playing.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = GameObject.CreateDetached("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 10f;
        ps.Duration = 1f;
        setup(ps);
        return GameObject.Instantiate(go).GetComponent<ParticleSystem>()!;
    }

    /// <summary>
    /// Rounds because a float quotient such as 0.48 / 0.02 may land just under 24, and a bare cast
    /// would then drop a frame.
    /// </summary>
    private void Run(float seconds) => _rt.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// The counts are burst total plus whole particles from the rate: at 0.52 seconds both bursts
    /// give 17 and 10 a second gives 5.2, so 5. At 1.02 the second cycle adds the first burst of 12
    /// again.
    /// </summary>
    public static TheoryData<string, float, int> Emission => new()
    {
        { "burst at zero fires on the first frame", Dt, 12 },
        { "burst at 0.5 waits for it", 0.48f, 12 + 4 },
        { "burst at 0.5 after it", 0.52f, 17 + 5 },
        { "rate adds ten a second", 0.98f, 17 + 9 },
        { "a second cycle repeats the bursts", 1.02f, 17 + 10 + 12 },
    };

    [Theory]
    [MemberData(nameof(Emission))]
    public void Bursts_and_rate_emit_on_the_cycle_clock(string name, float after, int expected)
    {
        var ps = Make(p =>
        {
            p.Looping = true;
            p.Bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 5)];
            p.RateOverTime = 10f;
        });
        Run(after);
        Assert.True(ps.IsPlaying, name);
        // Allows one particle fewer, since the summed rate can sit just below a whole number.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void The_limit_caps_emission_and_lowering_it_removes_particles()
    {
        var ps = Make(p => { p.MaxParticles = 8; p.Bursts = [new ParticleBurst(0f, 20)]; });
        Run(0.1f);
        Assert.Equal(8, ps.ParticleCount);
        // Takes effect in the setter: the count is read with no frame in between.
        ps.MaxParticles = 0;
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_keeps_playing_until_its_last_particle_dies()
    {
        var ps = Make(p => { p.StartLifetime = 1.5f; p.Bursts = [new ParticleBurst(0f, 4)]; });
        Run(1.2f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
        // Brings the total to 1.6 seconds, past the 1.5 second lifetime of particles born in the
        // first frame.
        Run(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_clear_removes_the_rest()
    {
        var ps = Make(p => { p.Looping = true; p.RateOverTime = 50f; });
        Run(0.5f);
        int n = ps.ParticleCount;
        Assert.True(n > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Run(0.5f);
        // Stop leaves living particles alone, and at 10 seconds of lifetime none expire in this
        // half second.
        Assert.Equal(n, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Run(0.1f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void A_stopped_game_clock_freezes_particles()
    {
        var ps = Make(p => { p.Looping = true; p.RateOverTime = 20f; p.StartSpeed = 1f; });
        Run(0.5f);
        var before = ps.LiveParticles.ToArray();
        _rt.Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(before, ps.LiveParticles.ToArray());
        Assert.Equal(0.5f, ps.Time, 3);
    }

    [Fact]
    public void Gravity_pulls_particles_down_by_its_modifier()
    {
        var ps = Make(p => { p.GravityModifier = 0.5f; p.StartSpeed = 0f; p.Bursts = [new ParticleBurst(0f, 1)]; });
        _rt.Frame(Dt);
        // Sampled after the first frame, so the difference covers exactly the 50 frames of the
        // next second.
        var v0 = ps.LiveParticles[0].Velocity;
        Run(1f);
        var v1 = ps.LiveParticles[0].Velocity;
        Assert.Equal(-ParticleSystem.Gravity * 0.5f * 1f, v1.Y - v0.Y, 2);
        Assert.True(ps.LiveParticles[0].Position.Y < 0f);
    }

    [Fact]
    public void Particles_start_at_the_object_and_take_the_start_values()
    {
        var ps = Make(p =>
        {
            p.StartSpeed = 3f; p.StartSize = 0.25f; p.StartColor = Color.Yellow; p.PlayOnAwake = false;
        });
        ps.Transform.Position = new Vector3(4f, 5f, 6f);
        Assert.False(ps.IsPlaying);
        ps.Emit(3);
        foreach (var p in ps.LiveParticles)
        {
            Assert.Equal(new Vector3(4f, 5f, 6f), p.Position);
            Assert.Equal(3f, p.Velocity.Length(), 3);
            Assert.Equal(0.25f, p.StartSize);
        }
        ps.Material.Color = new Color(0.5f, 0.5f, 1f);
        // The result is start colour times material colour per channel: 0.92 * 0.5 = 0.46 for
        // green, 0.016 * 1 for blue.
        Assert.Equal(new Color(0.5f, 0.46f, 0.016f), ps.ColorOf(ps.LiveParticles[0]));
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        var ps = Make(p => p.Looping = true);
        Assert.True(ps.IsPlaying);
        ps.Stop();
        ps.GameObject.SetActive(false);
        // Reactivation starts the system again even though Stop was called before it was switched
        // off.
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Contains(ps, Enumerable.Range(0, RenderScene.For(_rt).Particles.Count).Select(i => RenderScene.For(_rt).Particles[i]));
    }

    [Fact]
    public void An_inactive_system_does_not_advance()
    {
        var ps = Make(p => { p.Looping = true; p.RateOverTime = 50f; });
        ps.GameObject.SetActive(false);
        Run(0.5f);
        Assert.Equal(0, ps.ParticleCount);
    }
}

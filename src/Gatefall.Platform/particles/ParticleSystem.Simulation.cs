using System.Numerics;

namespace Gatefall.Platform.Particles;

public sealed partial class ParticleSystem
{
    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private GameRandom _random = new(1);
    private bool _wasPlaying;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a non-looping system stays playing
    /// after its cycle until its last particle has died.</summary>
    public bool IsPlaying => _playing || (_wasPlaying && _count > 0);

    /// <summary>True while the system is still emitting (playing and within its cycle).</summary>
    public bool IsEmitting => _playing;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire on the next frame); live particles stay.</summary>
    public void Play()
    {
        _playing = true;
        _wasPlaying = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles go on until they die.</summary>
    public void Stop()
    {
        _playing = false;
        _wasPlaying = false;
    }

    /// <summary>Removes every live particle (emission state is unchanged).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, up to the limit, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = GameObject.Runtime is null ? Vector3.Zero : Transform.Position;
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn(origin);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds of scaled time.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!_playing) return;

        float start = _time;
        float end = start + dt;
        var origin = Transform.Position;
        while (true)
        {
            float cycleEnd = Math.Min(end, _duration);
            EmitBetween(start, cycleEnd, origin);
            if (end < _duration) { _time = end; return; }
            if (!_looping)
            {
                _time = _duration;
                _playing = false;
                return;
            }
            // Wrap into the next cycle; bursts fire again each cycle.
            end -= _duration;
            start = 0f;
            _nextBurst = 0;
            if (end < 1e-7f) { _time = 0f; return; }
        }
    }

    private void EmitBetween(float from, float to, Vector3 origin)
    {
        var bursts = _bursts;
        while (_nextBurst < bursts.Length && bursts[_nextBurst].Time <= to)
        {
            var b = bursts[_nextBurst++];
            for (int i = 0; i < b.Count && _count < _maxParticles; i++) Spawn(origin);
        }
        if (_rateOverTime > 0f)
        {
            _emitCarry += (to - from) * _rateOverTime;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n && _count < _maxParticles; i++) Spawn(origin);
        }
    }

    private void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * _gravityModifier * dt, 0f);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_count == 0 && !_playing) _wasPlaying = false;
    }

    private void Spawn(Vector3 origin)
    {
        if (_count == _particles.Length)
        {
            int size = Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, _maxParticles));
            Array.Resize(ref _particles, size);
        }
        var dir = _random.InsideUnitSphere;
        if (dir.LengthSquared() < 1e-8f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        _particles[_count++] = new Particle
        {
            Position = origin + dir * (_shapeRadius * _random.Value),
            Velocity = dir * _startSpeed,
            StartColor = _startColor,
            StartSize = _startSize,
            Age = 0f,
            Lifetime = _startLifetime,
        };
    }

    /// <summary>Colour of a particle now: start colour times the material colour, fading out over the last half of its life.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.StartColor * SharedMaterial.Color;
        float t = p.Progress;
        float fade = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        return c.WithAlpha(c.A * fade);
    }

    /// <summary>Size of a particle now: its start size, shrinking to a third over its life.</summary>
    public static float SizeOf(in Particle p) => p.StartSize * (1f - 0.67f * p.Progress);
}

using System.Numerics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Platform.Particles;

/// <summary>
/// Emits small quads or spheres from its object's position: bursts at set times and a steady rate
/// over a cycle of <see cref="Duration"/> seconds, once or looping. Particles move in world space
/// under gravity and fade out over their lifetime.
/// </summary>
/// <remarks>
/// Main thread only. The system advances in the runtime's frame with scaled time (a stopped game clock
/// freezes it) while its object is active and it is enabled. The material (<see cref="SharedMaterial"/>,
/// or this system's own copy through <see cref="Material"/>) tints every particle on top of its start colour,
/// as the particle renderer's material colour does. Lowering <see cref="MaxParticles"/> removes the
/// particles above the new limit at once.
/// </remarks>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Acceleration of a gravity modifier of 1, in units per second squared along -y.</summary>
    public const float Gravity = 9.81f;

    private static readonly Material DefaultMaterial = Material.Create("Default-Particle", Color.White);

    [ContentField] private int _maxParticles = 1000;
    [ContentField] private Color _startColor = Color.White;
    [ContentField] private float _startSize = 0.1f;
    [ContentField] private float _startSpeed = 2f;
    [ContentField] private float _startLifetime = 1f;
    [ContentField] private float _gravityModifier;
    [ContentField] private float _duration = 1f;
    [ContentField] private bool _looping;
    [ContentField] private bool _playOnAwake = true;
    [ContentField] private float _rateOverTime;
    [ContentField] private ParticleBurst[] _bursts = [];
    [ContentField] private float _shapeRadius;
    [ContentField] private PrimitiveMesh _renderMesh = PrimitiveMesh.Quad;
    [ContentField] private Material? _sharedMaterial;
    [ContentField] private int _randomSeed = 1;
    private Material? _instance;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    public Color StartColor { get => _startColor; set => _startColor = value; }
    public float StartSize { get => _startSize; set => _startSize = Math.Max(0f, value); }
    public float StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    public float StartLifetime { get => _startLifetime; set => _startLifetime = Math.Max(0f, value); }
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }

    /// <summary>Length of one emission cycle in seconds (at least 0.01).</summary>
    public float Duration { get => _duration; set => _duration = Math.Max(0.01f, value); }
    public bool Looping { get => _looping; set => _looping = value; }

    /// <summary>Start playing whenever the object becomes active in the scene.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>Particles per second emitted steadily while playing.</summary>
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = Math.Max(0f, value); }

    public ParticleBurst[] Bursts { get => _bursts; set => _bursts = value ?? []; }

    /// <summary>Radius of the sphere particles start in; 0 emits from the object's position.</summary>
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = Math.Max(0f, value); }

    /// <summary>What each particle is drawn as: a camera-facing <see cref="PrimitiveMesh.Quad"/> or a small sphere.</summary>
    public PrimitiveMesh RenderMesh { get => _renderMesh; set => _renderMesh = value; }

    public Material SharedMaterial
    {
        get => _sharedMaterial ?? DefaultMaterial;
        set => OwnMaterial.SetShared(ref _sharedMaterial, ref _instance, value);
    }

    /// <summary>This system's own material, copied from the shared one on first read.</summary>
    public Material Material
    {
        get => OwnMaterial.Get(ref _sharedMaterial, ref _instance, DefaultMaterial);
        set => OwnMaterial.SetOwn(ref _sharedMaterial, ref _instance, value);
    }

    public int RandomSeed { get => _randomSeed; set { _randomSeed = value; _random = new GameRandom(value); } }

    protected internal override void OnActivationChanged(bool activeInScene)
    {
        base.OnActivationChanged(activeInScene);
        if (activeInScene && _playOnAwake) Play();
    }

    protected internal override void OnCloned(Component source)
    {
        _instance = null;
        _random = new GameRandom(_randomSeed);
        base.OnCloned(source);
    }
}

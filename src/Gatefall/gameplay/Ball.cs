using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// A ball rolling through the maze: random size and colour, kept in the maze plane, sideways speed tamed
/// while inside the level's ball container, reacting to the level's tagged trigger volumes, and counted
/// into the bucket once per activation.
/// </summary>
/// <remarks>
/// Main thread. Trigger reactions run in the physics step. The level is always the controller's current
/// one (<c>GamePlay.Instance.Level</c>). Balls below height 0 destroy themselves, so levels keep their
/// maze and bucket above y 0.
/// </remarks>
public sealed partial class Ball : Behaviour
{
    public const string BallTag = "Ball";

    /// <summary>Tags of the gates this ball has already passed.</summary>
    public List<int> mathtris = [];

    /// <summary>The ball has not yet reported its arrival at the bucket.</summary>
    public bool isfirst = true;

    public Rigidbody? rigi;

    /// <summary>The visible mesh; hidden inside destroy volumes, shown again by <see cref="Init"/>.</summary>
    public MeshRenderer? mesh;

    /// <summary>Colours to choose from, one at random before the first frame.</summary>
    public Material[] mas = [];

    /// <summary>Parent at the first frame: the level's ball container.</summary>
    private Transform? par;

    /// <summary>Seconds spent so far inside a fill volume.</summary>
    public float timer;

    /// <summary>The bucket sequence has not yet been started.</summary>
    public bool IS = true;

    protected override void Start()
    {
        rigi = GetComponent<Rigidbody>();
        par = Transform.Parent;
    }

    /// <summary>Re-arms a ball taken back from the pool: visible again, and counted again once.</summary>
    public void Init()
    {
        if (mesh is not null) mesh.Enabled = true;
        isfirst = true;
        IS = true;
    }
}

using System.Numerics;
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

    /// <summary>Scale range of the unit-sphere template (both ends possible).</summary>
    public const float MinScale = 0.15f, MaxScale = 0.25f;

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

    /// <summary>Place in the colour list drawn before the first frame.</summary>
    private int m_colour;

    protected override void Start()
    {
        var rnd = GameRandom.Shared;
        float scale = rnd.Range(MinScale, MaxScale);
        Transform.LocalScale = new Vector3(scale);
        // One draw for the colour whatever the skin, so a skin never changes the sizes later balls get.
        var look = WornLook.Balls;
        int choices = mas.Length > 0 ? mas.Length : look.Count;
        if (mesh is not null && choices > 0)
        {
            m_colour = rnd.Range(0, choices);
            mesh.SharedMaterial = look.Count > 0 ? look[m_colour % look.Count] : mas[m_colour];
        }
        rigi = GetComponent<Rigidbody>();
        par = Transform.Parent;
    }

    protected override void Update()
    {
        var t = Transform;
        var pos = t.Position;
        if (pos.Y < 0f)
        {
            t.SetParent(null);
            GameObject.Destroy(GameObject);
        }
        if (rigi is null) return;
        if (MathF.Abs(pos.Z) > 0.1f)
        {
            var v = rigi.velocity;
            rigi.velocity = new Vector3(v.X, v.Y, 0f);
        }
        if (t.Parent != par) return;
        var vel = rigi.velocity;
        if (vel.X > 1f || vel.X < -1f) rigi.velocity = new Vector3(Math.Clamp(vel.X, -1f, 1f), vel.Y, vel.Z);
    }

    /// <summary>Takes the worn skin's ball material (<see cref="WornLook"/>); with none worn the ball keeps its colour.</summary>
    /// <remarks>The ball keeps the place in the colour list it drew, so a change of skin draws nothing new.</remarks>
    public void TakeLook()
    {
        if (mesh is null) return;
        var look = WornLook.Balls;
        if (look.Count > 0) mesh.SharedMaterial = look[m_colour % look.Count];
        else if (m_colour < mas.Length) mesh.SharedMaterial = mas[m_colour];
    }

    /// <summary>Re-arms a ball taken back from the pool: visible again, and counted again once.</summary>
    public void Init()
    {
        if (mesh is not null) mesh.Enabled = true;
        TakeLook();
        isfirst = true;
        IS = true;
    }
}

using System.Numerics;
using Gatefall.Platform.Physics;

namespace Gatefall.Platform.Tests.Support;

/// <summary>A runtime with a physics world and helpers to build small scenes for the physics tests.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;
    public readonly Runtime Runtime = new(new ManualClock()) { RethrowHookExceptions = true };
    public readonly PhysicsWorld World;

    public PhysicsScene(int threads = 1)
    {
        World = PhysicsWorld.For(Runtime);
        World.ThreadCount = threads;
    }

    public void Steps(int n) => Runtime.RunFrames(n, Dt);

    public Rigidbody Ball(Vector3 position, float radius = 0.1f, bool gravity = true, string name = "Ball", Transform? parent = null)
    {
        var go = new GameObject(name) { Tag = "Ball" };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(radius * 2f);
        go.AddComponent<SphereCollider>(); // unit-diameter sphere scaled to the ball's size
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    public BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, string name = "Box", Transform? parent = null, float angleZ = 0f)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleZ);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A closed box maze centred on the origin, inner half width <paramref name="half"/> and depth
    /// <paramref name="depth"/>, walls <paramref name="thickness"/> thick, all children of one root.</summary>
    public GameObject Maze(float half, float depth, float thickness)
    {
        var root = new GameObject("Maze");
        float o = half + thickness / 2f, span = 2f * half + 2f * thickness;
        Box(new Vector3(-o, 0, 0), new Vector3(thickness, span, depth + 2 * thickness), parent: root.Transform, name: "Left");
        Box(new Vector3(o, 0, 0), new Vector3(thickness, span, depth + 2 * thickness), parent: root.Transform, name: "Right");
        Box(new Vector3(0, -o, 0), new Vector3(span, thickness, depth + 2 * thickness), parent: root.Transform, name: "Floor");
        Box(new Vector3(0, o, 0), new Vector3(span, thickness, depth + 2 * thickness), parent: root.Transform, name: "Ceiling");
        float oz = depth / 2f + thickness / 2f;
        Box(new Vector3(0, 0, -oz), new Vector3(span, span, thickness), parent: root.Transform, name: "Back");
        Box(new Vector3(0, 0, oz), new Vector3(span, span, thickness), parent: root.Transform, name: "Front");
        // An inner shelf so the pile has something to be squeezed against.
        Box(new Vector3(-half / 3f, 0, 0), new Vector3(half, thickness, depth), parent: root.Transform, name: "Shelf");
        return root;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Turns its object about z as angle(t) = amplitude · sin(rate · t), in the physics step, as the rotation control does.</summary>
internal sealed class PhysicsTurner : Platform.Behaviour
{
    public float amplitude = 1.5f;
    public float rate = 2f;
    private float _t;

    protected internal override void FixedUpdate()
    {
        _t += 0.02f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, amplitude * MathF.Sin(rate * _t));
    }
}

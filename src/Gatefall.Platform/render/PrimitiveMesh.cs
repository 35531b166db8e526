namespace Gatefall.Platform.Rendering;

/// <summary>The built-in meshes, each centred on its origin and one unit across (the plane is ten
/// units, lying in x-z; the quad one unit, facing +z).</summary>
public enum PrimitiveMesh
{
    Sphere,
    Cube,
    Cylinder,
    Capsule,
    Quad,
    Plane,
}

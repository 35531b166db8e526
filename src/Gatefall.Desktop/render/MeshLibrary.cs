using System.Numerics;
using Gatefall.Platform.Rendering;
using Raylib_cs;

namespace Gatefall.Desktop.Render;

/// <summary>
/// GPU meshes for the built-in primitives, each with the matrix that brings raylib's generated shape to
/// ours (centred, one unit across; cylinder and capsule two units tall; quad facing +z; plane ten units in x-z).
/// </summary>
/// <remarks>Needs a live GL context.</remarks>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _fit;

    /// <param name="detail">Sphere and cylinder segments; software GL is triangle-bound, so CI uses few.</param>
    public MeshLibrary(int detail = 16)
    {
        int n = Enum.GetValues<PrimitiveMesh>().Length;
        _meshes = new Mesh[n];
        _fit = new Matrix4x4[n];
        Set(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, detail, detail), Matrix4x4.Identity);
        Set(PrimitiveMesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveMesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, detail), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Set(PrimitiveMesh.Capsule, BuildCapsule(detail), Matrix4x4.Identity);
        Set(PrimitiveMesh.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
    }

    public Mesh this[PrimitiveMesh kind] => _meshes[(int)kind];

    /// <summary>Matrix applied before the renderer's own transform (row-vector convention).</summary>
    public Matrix4x4 Fit(PrimitiveMesh kind) => _fit[(int)kind];

    private void Set(PrimitiveMesh kind, Mesh mesh, Matrix4x4 fit)
    {
        _meshes[(int)kind] = mesh;
        _fit[(int)kind] = fit;
    }

    /// <summary>A capsule of radius 0.5 and total height 2 around y, built as a lathe of its outline.</summary>
    private static Mesh BuildCapsule(int segments)
    {
        int half = Math.Max(3, segments / 2);
        var ring = new List<(float Y, float R, float NY, float NR)>();
        for (int i = 0; i <= half; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / half;
            ring.Add((-0.5f + 0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2f * i / half;
            ring.Add((0.5f + 0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        int rows = ring.Count, cols = segments + 1;
        var mesh = new Mesh { VertexCount = rows * cols, TriangleCount = (rows - 1) * segments * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            float t = MathF.Tau * c / segments;
            float cs = MathF.Cos(t), sn = MathF.Sin(t);
            var (y, rad, ny, nr) = ring[r];
            int k = r * cols + c;
            v[k] = new Vector3(rad * cs, y, rad * sn);
            nrm[k] = Vector3.Normalize(new Vector3(nr * cs, ny, nr * sn));
            uv[k] = new Vector2((float)c / segments, (float)r / (rows - 1));
        }
        var idx = mesh.IndicesAs<ushort>();
        int w = 0;
        for (int r = 0; r < rows - 1; r++)
        for (int c = 0; c < segments; c++)
        {
            ushort a = (ushort)(r * cols + c), b = (ushort)(a + 1), d = (ushort)(a + cols), e = (ushort)(d + 1);
            // Counter-clockwise seen from outside.
            idx[w++] = a; idx[w++] = d; idx[w++] = b;
            idx[w++] = b; idx[w++] = d; idx[w++] = e;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Gatefall.Desktop.Render;

/// <summary>
/// Our Lambert shader with ambient light and material alpha, in an instanced and a single-draw form.
/// </summary>
/// <remarks>Needs a live GL context; create after the window opens, dispose before it closes.</remarks>
public sealed unsafe class LitShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A touch of wrap light keeps the unlit side from going flat.
            float wrap = max(dot(n, -lightDir) * 0.5 + 0.5, 0.0) * 0.15;
            vec3 c = colDiffuse.rgb * (ambient + lightColor * (diffuse + wrap));
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            // The model matrix itself turns normals right for uniform scale and for a box's face normals
            // under any scale; an inverse per vertex costs a third of the frame on software GL.
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly int[] _lightLocs = new int[6];

    public LitShader()
    {
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        Instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Instanced, "mvp");
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        Single = Raylib.LoadShaderFromMemory(SingleVertex, Fragment);
        Single.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Single, "mvp");
        Single.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Single, "matModel");
        int k = 0;
        foreach (var s in new[] { Instanced, Single })
        {
            _lightLocs[k++] = Raylib.GetShaderLocation(s, "lightDir");
            _lightLocs[k++] = Raylib.GetShaderLocation(s, "lightColor");
            _lightLocs[k++] = Raylib.GetShaderLocation(s, "ambient");
        }
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = Instanced;
        SingleMaterial = Raylib.LoadMaterialDefault();
        SingleMaterial.Shader = Single;
    }

    public Shader Instanced { get; }
    public Shader Single { get; }

    /// <summary>Raylib materials bound to the two shaders; set their diffuse colour before a draw.</summary>
    public Material InstancedMaterial;
    public Material SingleMaterial;

    public bool IsValid => Raylib.IsShaderValid(Instanced) && Raylib.IsShaderValid(Single);

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var shaders = new[] { Instanced, Single };
        for (int i = 0; i < 2; i++)
        {
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 3], direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 3 + 1], color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 3 + 2], ambient, ShaderUniformDataType.Vec3);
        }
    }

    public static void SetColor(ref Material material, Gatefall.Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        // The materials only point at the shaders; unloading the shaders frees the GPU side.
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(Single);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Gatefall.Desktop.Render;

/// <summary>
/// Our Lambert shader with ambient light and material alpha, in an instanced and a single-draw form.
/// </summary>
/// <remarks>Needs a live GL context; create after the window opens, dispose before it closes.</remarks>
public sealed unsafe class LitShader : IDisposable
{
    // Surface kinds as SurfaceKind numbers them: 0 matte, 1 glossy, 2 metallic, 3 glass, 4 striped,
    // 5 two-tone, 6 glowing, 7 dotted. Patterns are laid out in the mesh's own space (a unit sphere's surface
    // lies at radius 0.5), so they turn with a rolling ball.
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        in vec3 localPos;
        uniform vec4 colDiffuse;
        uniform vec4 colPattern;
        uniform int surface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -lightDir);
            float diffuse = max(ndl, 0.0);
            // A touch of wrap light keeps the unlit side from going flat.
            float wrap = max(ndl * 0.5 + 0.5, 0.0) * 0.15;
            vec3 lit = ambient + lightColor * (diffuse + wrap);
            if (surface == 0)
            {
                finalColor = vec4(colDiffuse.rgb * lit, colDiffuse.a);
                return;
            }
            vec4 base = colDiffuse;
            if (surface == 4) base = fract(localPos.y * 3.0 + 0.25) < 0.5 ? colDiffuse : colPattern;
            else if (surface == 5) base = localPos.x < 0.0 ? colPattern : colDiffuse;
            else if (surface == 7) base = length(fract(localPos * 4.5) - 0.5) < 0.3 ? colPattern : colDiffuse;
            vec3 v = normalize(viewPos - fragPos);
            float facing = max(dot(n, v), 0.0);
            float spec = max(dot(n, normalize(v - lightDir)), 0.0);
            vec3 c;
            float a = base.a;
            if (surface == 2)
            {
                // A mirror of a bright sky over a dark ground, so the metal reads as metal without an environment map.
                vec3 r = reflect(-v, n);
                vec3 env = mix(vec3(0.1), vec3(1.15), smoothstep(-0.25, 0.55, r.y));
                c = base.rgb * (env * 0.85 + 0.25 * diffuse * lightColor) + lightColor * pow(spec, 60.0) * mix(base.rgb, vec3(1.0), 0.6);
            }
            else if (surface == 6)
            {
                c = base.rgb * (0.9 + 0.2 * diffuse) + mix(base.rgb, vec3(1.0), 0.55) * pow(facing, 4.0) * 0.5;
            }
            else
            {
                c = base.rgb * lit + lightColor * pow(spec, 48.0) * 0.85;
                if (surface == 3)
                {
                    float rim = pow(1.0 - facing, 2.0);
                    c += vec3(0.6 * rim);
                    a = clamp(base.a + 0.5 * rim + pow(spec, 48.0), 0.0, 1.0);
                }
            }
            finalColor = vec4(c, a);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec3 localPos;
        void main()
        {
            // The model matrix itself turns normals right for uniform scale and for a box's face normals
            // under any scale; an inverse per vertex costs a third of the frame on software GL.
            fragNormal = mat3(instanceTransform) * vertexNormal;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            localPos = vertexPosition;
            gl_Position = mvp * world;
        }
        """;

    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec3 localPos;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            localPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly int[] _lightLocs = new int[8];
    private readonly int[] _surfaceLocs = new int[4];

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
            _lightLocs[k++] = Raylib.GetShaderLocation(s, "viewPos");
        }
        _surfaceLocs[0] = Raylib.GetShaderLocation(Instanced, "surface");
        _surfaceLocs[1] = Raylib.GetShaderLocation(Instanced, "colPattern");
        _surfaceLocs[2] = Raylib.GetShaderLocation(Single, "surface");
        _surfaceLocs[3] = Raylib.GetShaderLocation(Single, "colPattern");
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

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        var shaders = new[] { Instanced, Single };
        for (int i = 0; i < 2; i++)
        {
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 4], direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 4 + 1], color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 4 + 2], ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shaders[i], _lightLocs[i * 4 + 3], viewPosition, ShaderUniformDataType.Vec3);
        }
    }

    public static void SetColor(ref Material material, Gatefall.Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Sets the surface kind and pattern colour of the next draws with the instanced (or the single) shader.</summary>
    public void SetSurface(bool instanced, Gatefall.Platform.Rendering.SurfaceKind surface, Gatefall.Platform.Color pattern)
    {
        var shader = instanced ? Instanced : Single;
        int k = instanced ? 0 : 2;
        Raylib.SetShaderValue(shader, _surfaceLocs[k], (int)surface, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _surfaceLocs[k + 1], new Vector4(pattern.R, pattern.G, pattern.B, pattern.A), ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The materials only point at the shaders; unloading the shaders frees the GPU side.
        Raylib.UnloadShader(Instanced);
        Raylib.UnloadShader(Single);
    }
}

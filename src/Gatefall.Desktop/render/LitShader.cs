/*
 * Builds four shader programs, a matte pair and a surface pair, each with an instanced and a
 * single-draw form, and keeps one raylib material per program. The arrays run in parallel: a
 * program's index selects its material and its block of uniform locations. For each view SetLight
 * first writes the light to all four programs, then For picks a program per batch, writes colour
 * and surface into it and returns its material for the draw. That state is shared and overwritten
 * in place, so each draw must follow its own For call.
 */
using System.Numerics;
using Gatefall.Platform.Rendering;
using Raylib_cs;
using PColor = Gatefall.Platform.Color;
using PMaterial = Gatefall.Platform.Rendering.Material;

namespace Gatefall.Desktop.Render;

/// <summary>
/// Our Lambert shader with ambient light and material alpha, in an instanced and a single-draw form, plus a
/// second pair for the surface kinds the skins wear (glossy, metallic, glass, striped, two-tone, glowing, dotted).
/// </summary>
/// <remarks>
/// Needs a live GL context; create after the window opens, dispose before it closes. Matte materials (walls,
/// plates, the default balls) keep the plain program: the surface one interpolates a view and a model-space
/// position per fragment, which costs about a quarter more per ball on software GL.
/// </remarks>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// lightDir points from the light towards the scene, hence the negation. A surface facing the
    /// light gets diffuse 1 plus wrap 0.15, one edge-on gets 0.075 from wrap alone, and one facing
    /// away gets only ambient. Normals of back faces are flipped because SceneRenderer draws
    /// see-through batches with culling off.
    /// </summary>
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

    /// <summary>
    /// Here mvp holds no per-object transform; each instance brings its own through
    /// instanceTransform. The normal may leave with any length, as the fragment stage normalises
    /// it.
    /// </summary>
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

    /// <summary>
    /// Here mvp already contains the model matrix, so the position must not be multiplied by
    /// matModel again. matModel serves only to turn the normal into world space, where lightDir is
    /// given.
    /// </summary>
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

    // The skins' looks, as SurfaceKind numbers them: 0 matte (drawn with the plain program instead), 1 glossy, 2 metallic, 3 glass, 4 striped,
    // 5 two-tone, 6 glowing, 7 dotted. Patterns are laid out in the mesh's own space (a unit sphere's surface
    // lies at radius 0.5), so they turn with a rolling ball.
    private const string SurfaceFragment = """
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
        // Half the corners of an icosahedron, (0, 1, g), (0, -1, g), (1, g, 0), (-1, g, 0), (g, 0, 1), (-g, 0, 1)
        // normalised; the other half are their opposites, which the spot test takes through abs().
        const vec3 spots[6] = vec3[6](
            vec3(0.0, 0.5257, 0.8507), vec3(0.0, -0.5257, 0.8507), vec3(0.5257, 0.8507, 0.0),
            vec3(-0.5257, 0.8507, 0.0), vec3(0.8507, 0.0, 0.5257), vec3(-0.8507, 0.0, 0.5257));
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -lightDir);
            float diffuse = max(ndl, 0.0);
            // A touch of wrap light keeps the unlit side from going flat.
            float wrap = max(ndl * 0.5 + 0.5, 0.0) * 0.15;
            vec3 lit = ambient + lightColor * (diffuse + wrap);
            vec4 base = colDiffuse;
            if (surface == 4) base = fract(localPos.y * 3.0 + 0.25) < 0.5 ? colDiffuse : colPattern;
            else if (surface == 5) base = localPos.x < 0.0 ? colPattern : colDiffuse;
            else if (surface == 7)
            {
                // Twelve round spots, one around each corner of an icosahedron, evenly over the ball.
                vec3 p = normalize(localPos);
                float nearest = 0.0;
                for (int i = 0; i < 6; i++) nearest = max(nearest, abs(dot(p, spots[i])));
                base = nearest > 0.955 ? colPattern : colDiffuse;
            }
            vec3 v = normalize(viewPos - fragPos);
            float facing = max(dot(n, v), 0.0);
            float highlight = max(dot(n, normalize(v - lightDir)), 0.0);
            vec3 c;
            float a = base.a;
            if (surface == 2)
            {
                // A mirror of a bright sky over a mid ground with a sharp glint at the horizon, so the metal reads as
                // metal without an environment map, also on the flat faces that look straight at the camera.
                vec3 r = reflect(-v, n);
                float env = mix(0.62, 1.25, smoothstep(-0.2, 0.45, r.y)) + 0.4 * exp(-abs(r.y + 0.05) * 14.0);
                c = base.rgb * (env * 0.8 + 0.3 * diffuse * lightColor) + lightColor * pow(highlight, 60.0) * mix(base.rgb, vec3(1.0), 0.6);
            }
            else if (surface == 6)
            {
                c = base.rgb * (0.9 + 0.2 * diffuse) + mix(base.rgb, vec3(1.0), 0.55) * pow(facing, 4.0) * 0.5;
            }
            else
            {
                c = base.rgb * lit + lightColor * pow(highlight, 48.0) * 0.85;
                if (surface == 3)
                {
                    float rim = pow(1.0 - facing, 2.0);
                    c += vec3(0.6 * rim);
                    a = clamp(base.a + 0.5 * rim + pow(highlight, 48.0), 0.0, 1.0);
                }
            }
            finalColor = vec4(c, a);
        }
        """;

    /// <summary>
    /// Adds two outputs to the plain instanced form: fragPos in world space, to be compared with
    /// viewPos for highlights and rims, and localPos left untransformed, so patterns stay fixed to
    /// the mesh.
    /// </summary>
    private const string SurfaceInstancedVertex = """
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

    /// <summary>
    /// The world position is worked out separately for fragPos, because mvp goes straight from
    /// model space to clip space.
    /// </summary>
    private const string SurfaceSingleVertex = """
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

    /// <summary>
    /// Order matters, as For computes the index: 0 matte instanced, 1 matte single, 2 surface
    /// instanced, 3 surface single.
    /// </summary>
    private readonly Shader[] _shaders;
    /// <summary>
    /// One per program, at the same index; For changes their albedo colour in place.
    /// </summary>
    private readonly Raylib_cs.Material[] _materials;
    /// <summary>
    /// Four slots per program: lightDir, lightColor, ambient, viewPos. Program 2 starts at slot 8
    /// and has its viewPos at 11. A uniform the program lacks is stored as -1.
    /// </summary>
    private readonly int[] _lightLocs;
    /// <summary>
    /// Two slots per program, surface then colPattern, so program 3 uses 6 and 7. The matte
    /// programs have neither uniform, and For does not read their slots.
    /// </summary>
    private readonly int[] _surfaceLocs;

    /// <summary>
    /// A program that fails to compile does not stop construction; the caller has to check IsValid,
    /// as SceneRenderer does to log an error.
    /// </summary>
    public LitShader()
    {
        _shaders =
        [
            Load(InstancedVertex, Fragment, instanced: true),
            Load(SingleVertex, Fragment, instanced: false),
            Load(SurfaceInstancedVertex, SurfaceFragment, instanced: true),
            Load(SurfaceSingleVertex, SurfaceFragment, instanced: false),
        ];
        _lightLocs = new int[_shaders.Length * 4];
        _surfaceLocs = new int[_shaders.Length * 2];
        _materials = new Raylib_cs.Material[_shaders.Length];
        for (int i = 0; i < _shaders.Length; i++)
        {
            var s = _shaders[i];
            _lightLocs[i * 4] = Raylib.GetShaderLocation(s, "lightDir");
            _lightLocs[i * 4 + 1] = Raylib.GetShaderLocation(s, "lightColor");
            _lightLocs[i * 4 + 2] = Raylib.GetShaderLocation(s, "ambient");
            _lightLocs[i * 4 + 3] = Raylib.GetShaderLocation(s, "viewPos");
            _surfaceLocs[i * 2] = Raylib.GetShaderLocation(s, "surface");
            _surfaceLocs[i * 2 + 1] = Raylib.GetShaderLocation(s, "colPattern");
            // Each default material has its own map array, so setting the albedo colour for one
            // program leaves the other three unchanged.
            _materials[i] = Raylib.LoadMaterialDefault();
            _materials[i].Shader = s;
        }
    }

    private static Shader Load(string vertex, string fragment, bool instanced)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Locs is a pointer to native memory, so these writes also reach the copies of the struct
        // kept in _shaders and in the materials.
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        // The same slot means two things: raylib's instanced draw reads it as the vertex attribute
        // fed with per-instance matrices, its single draw as a uniform. A wrong kind of location
        // here would leave meshes without their transform.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Raylib.GetShaderLocationAttrib(s, "instanceTransform")
            : Raylib.GetShaderLocation(s, "matModel");
        return s;
    }

    /// <summary>Every program compiled: raylib hands back its own default shader for one that did not, which
    /// would draw every surface flat and unlit.</summary>
    public bool IsValid => _shaders.All(s => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault());

    /// <summary>
    /// Uniform values stay in a program until overwritten, so this must run before the draws of
    /// each view, as highlights depend on the camera. The direction is the way the light travels
    /// and should have unit length, since the shaders do not normalise it.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        for (int i = 0; i < _shaders.Length; i++)
        {
            Raylib.SetShaderValue(_shaders[i], _lightLocs[i * 4], direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shaders[i], _lightLocs[i * 4 + 1], color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shaders[i], _lightLocs[i * 4 + 2], ambient, ShaderUniformDataType.Vec3);
            // Only the surface programs declare viewPos; for the matte pair the location is -1 and
            // the write is skipped.
            if (_lightLocs[i * 4 + 3] >= 0) Raylib.SetShaderValue(_shaders[i], _lightLocs[i * 4 + 3], viewPosition, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The raylib material to draw <paramref name="material"/> with, its colour and surface set:
    /// the plain program for a matte one, the surface program otherwise.</summary>
    public ref Raylib_cs.Material For(PMaterial material, bool instanced, PColor? tint = null)
    {
        var surface = material.Surface;
        // The pair's offset plus the form: matte instanced gives 0, glossy drawn singly gives 2 +
        // 1 = 3. This must match the order in which the constructor loads the programs.
        int k = (surface == SurfaceKind.Matte ? 0 : 2) + (instanced ? 0 : 1);
        // A tint replaces the material's colour and is not multiplied with it; SceneRenderer
        // multiplies the two itself for particles.
        var (r, g, b, a) = (tint ?? material.Color).ToBytes();
        // raylib passes the albedo map's colour to the shader as colDiffuse when it draws.
        _materials[k].Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
        if (surface != SurfaceKind.Matte)
        {
            var p = material.PatternColor;
            // The enum's numeric value is what the fragment shader branches on, so renumbering
            // SurfaceKind without changing the shader would swap the looks.
            Raylib.SetShaderValue(_shaders[k], _surfaceLocs[k * 2], (int)surface, ShaderUniformDataType.Int);
            // Patterned kinds choose between this and colDiffuse per fragment, alpha included. For
            // stripes, local y 0 gives fract 0.25 and the material's colour, while y 0.1 gives
            // 0.55 and the pattern colour.
            Raylib.SetShaderValue(_shaders[k], _surfaceLocs[k * 2 + 1], new Vector4(p.R, p.G, p.B, p.A), ShaderUniformDataType.Vec4);
        }
        // The reference leads to the shared slot, so the next call that picks the same program
        // recolours it. Draw with it before calling For again.
        return ref _materials[k];
    }

    /// <summary>
    /// Afterwards the materials still hold the ids of unloaded programs, so nothing obtained from
    /// For may be drawn any more.
    /// </summary>
    public void Dispose()
    {
        // The materials only point at the shaders; unloading the shaders frees the GPU side.
        foreach (var s in _shaders) Raylib.UnloadShader(s);
    }
}

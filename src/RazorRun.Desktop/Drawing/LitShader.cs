using System.Numerics;
using Raylib_cs;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// The surface shader: vertex colour × material colour × per-instance tint, lit by a soft wrapped directional
/// light, a sky/ground ambient, a gentle highlight and a rim. Always used through instanced draws: the tint rides in
/// the unused last row of each instance matrix. Ribbon surfaces are turned to the camera in the vertex stage, and
/// lit as if round; <see cref="Ribbon"/> makes the same light for them per corner instead of per pixel.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // A ribbon's vertex sits on the axis and is pushed across the view by its x. One side for the whole instance,
    // from its y axis and the eye, so a bent ribbon seen steeply does not twist between rows.
    private const string RibbonPlace = """
        vec4 ribbonPlace(mat4 m, mat3 b, vec3 position, vec3 eye, out vec3 side)
        {
            vec4 world = m * vec4(0.0, position.yz, 1.0);
            side = cross(b[1], eye - m[3].xyz);
            float len = length(side);
            side = len > 1e-12 ? side / len : normalize(b[0]);
            world.xyz += side * (position.x * length(b[0]));
            return world;
        }

        """;

    // What both instanced vertex stages read.
    private const string InstancedInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        """;

    internal const string VertexSource = InstancedInputs + """
        uniform vec4 surface;
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragSide;
        out vec4 fragColor;
        out vec3 fragTint;

        """ + RibbonPlace + """
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            mat3 b = mat3(m);
            vec4 world;
            if (surface.w > 0.5)
            {
                vec3 side;
                world = ribbonPlace(m, b, vertexPosition, viewPos, side);
                // Lit as a round strand about the axis (the normal): facing the eye in the middle, the side at the edges.
                vec3 along = normalize(b * vertexNormal);
                fragNormal = normalize(cross(side, along));
                fragSide = side * sign(vertexPosition.x);
            }
            else
            {
                world = m * vec4(vertexPosition, 1.0);
                // Inverse-transpose of rotation × scale without an inverse: divide by the squared axis scales.
                vec3 inv = vec3(1.0 / max(dot(b[0], b[0]), 1e-12), 1.0 / max(dot(b[1], b[1]), 1e-12), 1.0 / max(dot(b[2], b[2]), 1e-12));
                fragNormal = b * (vertexNormal * inv);
                fragSide = vec3(0.0);
            }
            fragPosition = world.xyz;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // The surface uniforms and the light both stages share: a soft wrapped directional light, a sky/ground
    // ambient, a gentle highlight and a rim. lightDir arrives normalised. The powers are multiplied out: a software
    // rasteriser pays for pow() on every pixel of the screen.
    private const string Lighting = """
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        vec3 shade(vec3 albedo, vec3 n, vec3 v)
        {
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            float diffuse = wrap * wrap;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2;
            s8 *= s8;
            float s32 = s8 * s8;
            s32 *= s32;
            float highlight = s32 * s8 * surface.y * smoothstep(0.0, 0.2, ndl);
            float r1 = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = r1 * r1 * r1 * surface.z;
            vec3 c = albedo * (ambient + lightColor * diffuse) + lightColor * highlight + mix(albedo, vec3(1.0), 0.5) * lightColor * rim * 0.6 + emission;
            // Scale an overbright colour down as a whole so it keeps its hue instead of clipping towards white.
            float peak = max(c.r, max(c.g, c.b));
            return peak > 1.0 ? c / peak : c;
        }

        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragSide;
        in vec4 fragColor;
        in vec3 fragTint;
        out vec4 finalColor;

        """ + Lighting + """
        void main()
        {
            vec3 albedo = fragColor.rgb * baseColor.rgb * fragTint;
            float alpha = fragColor.a * baseColor.a;
            if (surface.x < 0.5) { finalColor = vec4(albedo + emission, alpha); return; }
            // fragSide is zero but on ribbons, where it is the part of the round normal across the view.
            vec3 n = normalize(fragSide + fragNormal * sqrt(max(1.0 - dot(fragSide, fragSide), 0.0)));
            finalColor = vec4(shade(albedo, n, normalize(viewPos - fragPosition)), alpha);
        }
        """;

    // Ribbons lit in the vertex stage: a strand a few pixels wide shows no light across it, and a software
    // rasteriser sets up one colour per triangle corner far faster than the round normal's inputs. Each edge is
    // lit with the normal halfway between facing the eye and facing the side, the point with the eye's.
    private const string RibbonVertexSource = InstancedInputs + """
        out vec4 fragColor;

        """ + Lighting + RibbonPlace + """
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            mat3 b = mat3(m);
            vec3 side;
            vec4 world = ribbonPlace(m, b, vertexPosition, viewPos, side);
            vec3 along = normalize(b * vertexNormal);
            vec3 front = normalize(cross(side, along));
            float across = sign(vertexPosition.x) * 0.5;
            vec3 n = normalize(side * across + front * sqrt(1.0 - across * across));
            vec3 albedo = vertexColor.rgb * baseColor.rgb * tint;
            float alpha = vertexColor.a * baseColor.a;
            vec3 c = surface.x < 0.5 ? albedo + emission : shade(albedo, n, normalize(viewPos - world.xyz));
            fragColor = vec4(c, alpha);
            gl_Position = mvp * world;
        }
        """;

    private const string RibbonFragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>The shader for ribbon materials alone, lit per corner (see <see cref="SetSurface"/>'s ribbon flag).</summary>
    public static LitShader Ribbon() => new(RibbonVertexSource, instanced: true, RibbonFragmentSource);

    public Shader Shader;
    private readonly int _baseColor, _emission, _surface, _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos;

    private readonly bool _instanced;

    public LitShader() : this(VertexSource, instanced: true) { }

    /// <summary>
    /// The same surface behind another vertex stage, which writes the same outputs (fragPosition, fragNormal, fragSide,
    /// fragColor, fragTint); one that is not <paramref name="instanced"/> is drawn with plain draws. Another fragment
    /// stage reads those outputs and the same uniforms.
    /// </summary>
    internal LitShader(string vertexSource, bool instanced, string fragmentSource = FragmentSource)
    {
        _instanced = instanced;
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // Raylib does not look up the instance attribute itself; without it instanced draws go wrong.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _surface = Raylib.GetShaderLocation(Shader, "surface");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
    }

    /// <summary>True when the program compiled and the instance attribute exists (never instance otherwise).</summary>
    public bool IsUsable => Shader.Id != Rlgl.GetShaderIdDefault() && (!_instanced || Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0);

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos)
    {
        float length = lightDir.Length();
        Set3(_lightDir, length > 1e-12f ? lightDir / length : -Vector3.UnitY);
        Set3(_lightColor, lightColor);
        Set3(_ambientSky, ambientSky);
        Set3(_ambientGround, ambientGround);
        Set3(_viewPos, viewPos);
    }

    public void SetSurface(Vector4 baseColor, Vector3 emission, bool lit, float specular, float rim, bool ribbon = false)
    {
        Raylib.SetShaderValue(Shader, _baseColor, &baseColor, ShaderUniformDataType.Vec4);
        Set3(_emission, emission);
        var s = new Vector4(lit ? 1f : 0f, specular, rim, ribbon ? 1f : 0f);
        Raylib.SetShaderValue(Shader, _surface, &s, ShaderUniformDataType.Vec4);
    }

    private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

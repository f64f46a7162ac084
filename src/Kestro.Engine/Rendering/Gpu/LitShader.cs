using System.Globalization;
using Raylib_cs;

namespace Kestro.Engine.Gpu;

/// <summary>The one lit shader (GLSL 330): sun, ambient, point and spot lights, fog, emission, vertex colour with alpha,
/// and the curved-world bend of <see cref="Engine.Shader"/>. It is compiled once per pair of lamp counts in a frame
/// (lamps lit per pixel and lamps lit per vertex), with and without a texture. Raylib fills the matrices, colDiffuse
/// and texture0 by their default names.</summary>
internal sealed class LitShader : IDisposable
{
    // Sun, ambient light, the sun's highlight and fog are worked out per vertex: llvmpipe (the software GL of headless
    // machines) is bound by fragment work, and these vary slowly across a surface. The nearest spot light (a headlamp
    // beam) is lit per pixel, so its pool keeps its shape on a coarse ground mesh; every further lamp is lit per vertex,
    // which costs next to nothing, so a frame can take many lamps.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec3 cameraPos;
        uniform vec3 cameraRight;
        uniform vec3 curvature;
        uniform vec4 surface;          // x unlit, y specular strength, z both faces lit, w outside the fog
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;         // start, end
        uniform vec4 vlightPosition[@VLIGHTS@];   // per-vertex lamps: xyz position, w range
        uniform vec4 vlightDirection[@VLIGHTS@];  // xyz direction, w 1 for a spot light
        uniform vec4 vlightColor[@VLIGHTS@];      // rgb colour times intensity
        uniform vec4 vlightCone[@VLIGHTS@];       // x cosine of the outer edge, y of the inner
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragHighlight;
        out float fragFog;
        const float CURVATURE_SCALE = @SCALE@;
        const float SKY_AMBIENT_SHARE = 0.2;   // ambient light from above is this much stronger than from below
        @LAMPFUNCTION@
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // The curved world: past curvature.z metres the ground falls away (y) and drifts sideways (x), with the square of the distance.
            float beyond = max(0.0, length(world.xz - cameraPos.xz) - curvature.z);
            float bend = beyond * beyond * CURVATURE_SCALE;
            world.xyz += cameraRight * (curvature.x * bend);
            world.y -= curvature.y * bend;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 toSun = -sunDirection;
            vec3 toEye = normalize(cameraPos - world.xyz);
            // A face turned away from the eye shows its back: light that side instead.
            if (surface.z > 0.5 && dot(n, toEye) < 0.0) n = -n;
            float sunLit = max(dot(n, toSun), 0.0);
            fragLight = ambientColor * (1.0 - SKY_AMBIENT_SHARE + SKY_AMBIENT_SHARE * n.y) + sunColor * sunLit;
            @VLIGHTCALLS@
            // The highlight's power of 32 by five squarings: a software GL spends far more on pow().
            float h = max(dot(n, normalize(toSun + toEye)), 0.0);
            h *= h; h *= h; h *= h; h *= h; h *= h;
            fragHighlight = sunColor * (h * surface.y * step(0.0001, sunLit));
            fragFog = clamp((length(world.xyz - cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * (1.0 - surface.w);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = n;
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragHighlight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 surface;          // x unlit, y specular strength, z both faces lit, w outside the fog
        uniform vec3 fogColor;
        uniform vec4 lightPosition[@LIGHTS@];   // xyz position, w range
        uniform vec4 lightDirection[@LIGHTS@];  // xyz direction, w 1 for a spot light
        uniform vec4 lightColor[@LIGHTS@];      // rgb colour times intensity
        uniform vec4 lightCone[@LIGHTS@];       // x cosine of the outer edge, y of the inner
        out vec4 finalColor;
        @LAMPFUNCTION@
        void main()
        {
            vec4 base = @BASE@;
            vec3 rgb = base.rgb;
            if (surface.x < 0.5)
            {
                vec3 light = fragLight;
                @LIGHTCALLS@
                rgb = base.rgb * light + fragHighlight;
            }
            rgb += emission.rgb;
            finalColor = vec4(mix(rgb, fogColor, fragFog), base.a);
        }
        """;

    private const string LampFunction = """
        const float LAMP_WRAP = 0.6;
        vec3 lamp(vec4 position, vec4 direction, vec4 colour, vec4 cone, vec3 p, vec3 n)
        {
            vec3 toLight = position.xyz - p;
            float dist = length(toLight);
            vec3 l = toLight / max(dist, 0.0001);
            float fade = clamp(1.0 - dist / position.w, 0.0, 1.0);
            fade *= fade;
            float inCone = direction.w > 0.5 ? smoothstep(cone.x, cone.y, dot(-l, direction.xyz)) : 1.0;
            // Wrapped diffuse: a lamp low over the road still lights it at a grazing angle, as headlamps do.
            float lit = max((dot(n, l) + LAMP_WRAP) / (1.0 + LAMP_WRAP), 0.0);
            return colour.rgb * (lit * fade * inCone);
        }
        """;

    /// <summary>The shader for frames lit by <paramref name="lamps"/> point and spot lights per pixel and
    /// <paramref name="vertexLamps"/> more per vertex; <paramref name="textured"/> false leaves out the texture lookup,
    /// which is a large share of a pixel's cost on a software GL, for the many surfaces that have none.</summary>
    public LitShader(int lamps, int vertexLamps = 0, bool textured = true)
    {
        Lamps = lamps;
        VertexLamps = vertexLamps;
        Textured = textured;
        var vs = VertexSource.Replace("@SCALE@", Engine.Shader.CurvatureScale.ToString("0.0######", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("@LAMPFUNCTION@", vertexLamps > 0 ? LampFunction : "", StringComparison.Ordinal)
            .Replace("@VLIGHTCALLS@", Calls(vertexLamps, "vlight", "world.xyz", ""), StringComparison.Ordinal)
            .Replace("@VLIGHTS@", Math.Max(1, vertexLamps).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var fs = FragmentSource.Replace("@BASE@", textured ? "texture(texture0, fragTexCoord) * colDiffuse * fragColor" : "colDiffuse * fragColor", StringComparison.Ordinal)
            .Replace("@LAMPFUNCTION@", lamps > 0 ? LampFunction : "", StringComparison.Ordinal)
            .Replace("@LIGHTCALLS@", Calls(lamps, "light", "fragPosition", "vec3 n = normalize(fragNormal);\n"), StringComparison.Ordinal)
            .Replace("@LIGHTS@", Math.Max(1, lamps).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Handle = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(Handle)) throw new InvalidOperationException("the lit shader did not compile (see the log above for the driver's message)");
        ModelLoc = Loc("matModel");
        ViewLoc = Loc("matView");
        ProjectionLoc = Loc("matProjection");
        NormalLoc = Loc("matNormal");
        DiffuseLoc = Loc("colDiffuse");
        CameraPosLoc = Loc("cameraPos");
        CameraRightLoc = Loc("cameraRight");
        CurvatureLoc = Loc("curvature");
        EmissionLoc = Loc("emission");
        SurfaceLoc = Loc("surface");
        SunDirectionLoc = Loc("sunDirection");
        SunColorLoc = Loc("sunColor");
        AmbientLoc = Loc("ambientColor");
        FogColorLoc = Loc("fogColor");
        FogRangeLoc = Loc("fogRange");
        // Without lamps the arrays are compiled out; asking for them would only log warnings.
        LightPositionLoc = lamps > 0 ? Loc("lightPosition") : -1;
        LightDirectionLoc = lamps > 0 ? Loc("lightDirection") : -1;
        LightColorLoc = lamps > 0 ? Loc("lightColor") : -1;
        LightConeLoc = lamps > 0 ? Loc("lightCone") : -1;
        VertexLightPositionLoc = vertexLamps > 0 ? Loc("vlightPosition") : -1;
        VertexLightDirectionLoc = vertexLamps > 0 ? Loc("vlightDirection") : -1;
        VertexLightColorLoc = vertexLamps > 0 ? Loc("vlightColor") : -1;
        VertexLightConeLoc = vertexLamps > 0 ? Loc("vlightCone") : -1;
    }

    /// <summary>Straight-line code, one call per light: llvmpipe runs branches and loops over uniform arrays with
    /// masks, which cost more than the lighting itself.</summary>
    private static string Calls(int lamps, string prefix, string position, string head)
    {
        if (lamps == 0) return "";
        var sb = new System.Text.StringBuilder(head);
        for (var i = 0; i < lamps; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{(prefix == "light" ? "light" : "fragLight")} += lamp({prefix}Position[{i}], {prefix}Direction[{i}], {prefix}Color[{i}], {prefix}Cone[{i}], {position}, n);\n");
        return sb.ToString();
    }

    /// <summary>Point and spot lights this variant lights per pixel.</summary>
    public int Lamps { get; }
    /// <summary>Point and spot lights this variant lights per vertex.</summary>
    public int VertexLamps { get; }
    /// <summary>Whether this variant samples the material's texture (without, the texture is taken as white).</summary>
    public bool Textured { get; }

    public Raylib_cs.Shader Handle { get; }
    public int ModelLoc { get; }
    public int ViewLoc { get; }
    public int ProjectionLoc { get; }
    public int NormalLoc { get; }
    public int DiffuseLoc { get; }
    public int CameraPosLoc { get; }
    public int CameraRightLoc { get; }
    public int CurvatureLoc { get; }
    public int EmissionLoc { get; }
    public int SurfaceLoc { get; }
    public int SunDirectionLoc { get; }
    public int SunColorLoc { get; }
    public int AmbientLoc { get; }
    public int FogColorLoc { get; }
    public int FogRangeLoc { get; }
    public int LightPositionLoc { get; }
    public int LightDirectionLoc { get; }
    public int LightColorLoc { get; }
    public int LightConeLoc { get; }
    public int VertexLightPositionLoc { get; }
    public int VertexLightDirectionLoc { get; }
    public int VertexLightColorLoc { get; }
    public int VertexLightConeLoc { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Handle, name);

    public void Set(int loc, float v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, Vector4[] v, int count) => Raylib.SetShaderValueV(Handle, loc, v, ShaderUniformDataType.Vec4, count);
    /// <summary>Sets a value on this program, which the caller has bound already (no switch of program).</summary>
    public unsafe void SetNow(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    /// <summary>Sets a matrix on this program, which the caller has bound already, given the System.Numerics way.</summary>
    public void SetMatrixNow(int loc, Matrix4x4 m) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    /// <summary>Sets a matrix given the System.Numerics way (row vectors); raylib wants it transposed.</summary>
    public void SetMatrix(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(Handle, loc, Matrix4x4.Transpose(m));

    public void Dispose()
    {
        if (GpuContext.IsOpen) Raylib.UnloadShader(Handle);
    }
}

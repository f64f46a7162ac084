using System.Globalization;
using Raylib_cs;

namespace Kestro.Engine.Gpu;

/// <summary>The one lit shader (GLSL 330): sun, ambient, point and spot lights, fog, emission, vertex colour with alpha,
/// and the curved-world bend of <see cref="Engine.Shader"/>. Raylib fills the matrices, colDiffuse and texture0 by their default names.</summary>
internal sealed class LitShader : IDisposable
{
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        const float CURVATURE_SCALE = @SCALE@;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // The curved world: past curvature.z metres the ground falls away (y) and drifts sideways (x), with the square of the distance.
            float beyond = max(0.0, length(world.xz - cameraPos.xz) - curvature.z);
            float bend = beyond * beyond * CURVATURE_SCALE;
            world.xyz += cameraRight * (curvature.x * bend);
            world.y -= curvature.y * bend;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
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
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 surface;          // x unlit, y specular strength, z both faces lit
        uniform vec3 cameraPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;         // start, end
        uniform int lightCount;
        uniform vec4 lightPosition[@LIGHTS@];   // xyz position, w range
        uniform vec4 lightDirection[@LIGHTS@];  // xyz direction, w 1 for a spot light
        uniform vec4 lightColor[@LIGHTS@];      // rgb colour times intensity
        uniform vec4 lightCone[@LIGHTS@];       // x cosine of the outer edge, y of the inner
        out vec4 finalColor;
        const float SHININESS = 32.0;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (surface.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (surface.z > 0.5 && !gl_FrontFacing) n = -n;
                vec3 toSun = -sunDirection;
                vec3 toEye = normalize(cameraPos - fragPosition);
                // Ambient a little stronger from the sky than from the ground.
                vec3 light = ambientColor * (0.8 + 0.2 * n.y);
                float sunLit = max(dot(n, toSun), 0.0);
                light += sunColor * sunLit;
                vec3 highlight = sunColor * pow(max(dot(n, normalize(toSun + toEye)), 0.0), SHININESS) * surface.y * step(0.0001, sunLit);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosition[i].xyz - fragPosition;
                    float dist = length(toLight);
                    vec3 l = toLight / max(dist, 0.0001);
                    float fade = clamp(1.0 - dist / lightPosition[i].w, 0.0, 1.0);
                    fade *= fade;
                    float cone = lightDirection[i].w > 0.5 ? smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDirection[i].xyz)) : 1.0;
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade * cone;
                }
                rgb = base.rgb * light + highlight;
            }
            rgb += emission.rgb;
            float fog = clamp((length(fragPosition - cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public LitShader()
    {
        var vs = VertexSource.Replace("@SCALE@", Engine.Shader.CurvatureScale.ToString("0.0######", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var fs = FragmentSource.Replace("@LIGHTS@", QualitySettings.MaxPixelLights.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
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
        LightCountLoc = Loc("lightCount");
        LightPositionLoc = Loc("lightPosition");
        LightDirectionLoc = Loc("lightDirection");
        LightColorLoc = Loc("lightColor");
        LightConeLoc = Loc("lightCone");
    }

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
    public int LightCountLoc { get; }
    public int LightPositionLoc { get; }
    public int LightDirectionLoc { get; }
    public int LightColorLoc { get; }
    public int LightConeLoc { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Handle, name);

    public void Set(int loc, float v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Handle, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, Vector4[] v, int count) => Raylib.SetShaderValueV(Handle, loc, v, ShaderUniformDataType.Vec4, count);
    /// <summary>Sets a matrix given the System.Numerics way (row vectors); raylib wants it transposed.</summary>
    public void SetMatrix(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(Handle, loc, Matrix4x4.Transpose(m));

    public void Dispose()
    {
        if (GpuContext.IsOpen) Raylib.UnloadShader(Handle);
    }
}

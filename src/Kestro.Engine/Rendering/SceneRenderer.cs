using Kestro.Engine.Gpu;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestro.Engine;

/// <summary>Draws the 3-D view of the active camera into the open window: solid meshes, then transparent ones back to front,
/// then trails and particles. The world is left-handed; the view matrix flips camera-space z into OpenGL's right-handed
/// frame (a mirror), and meshes upload their triangles with the winding reversed to match.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Lit particles take the ambient light and this share of the sun at least, more as the sun climbs.</summary>
    private const float ParticleSunBase = 0.35f;
    /// <summary>Particles nearer the camera than this are never drawn (they would fill the view), metres.</summary>
    private const float ParticleNearClip = 0.3f;
    /// <summary>Widest a particle is drawn, as a share of the view's height: a puff of smoke beside the camera would
    /// otherwise cover the screen many times over, and on a software GL that blending costs more than the whole world.</summary>
    public const float MaxParticleScreenShare = 0.3f;
    /// <summary>A surface is skipped once its nearest point lies this much past the end of the fog (the bend of the
    /// curved world moves far points a little).</summary>
    private const float FogCullMargin = 1.05f;
    /// <summary>A renderer whose box spans less than this many pixels of the view's height is skipped.</summary>
    public const float MinScreenPixels = 1f;
    /// <summary>Without fog in the scene, the draw distance still fades out over this last share of it.</summary>
    private const float DrawDistanceFadeShare = 0.15f;
    private const float MinSpotAngle = 1f, MaxSpotAngle = 179f;
    /// <summary>Share of a spot light's half-angle at full strength; the edge softens over the rest.</summary>
    private const float SpotInnerShare = 0.8f;

    /// <summary>Lamps lit per pixel: the nearest spot light; the others are lit per vertex.</summary>
    public const int PerPixelLamps = 1;

    private readonly EngineHost _host;
    // Shader variants by texture use and the numbers of per-pixel and per-vertex lamps: those a frame needs when it
    // needs them, the rest compiled ahead a few per frame (all of them take some 40 ms on a software GL).
    private readonly LitShader?[] _shaders = new LitShader?[2 * (PerPixelLamps + 1) * (QualitySettings.MaxPixelLights + 1)];
    // The frame's variants for textured surfaces and for plain ones.
    private LitShader _shader, _plainShader;
    // The same without the per-pixel lamp, for surfaces out of its reach (most of a night scene).
    private LitShader _shaderOutOfLamp, _plainShaderOutOfLamp;
    // Where the per-pixel lamp reaches: its position and range.
    private Vector3 _pixelLampPosition;
    private float _pixelLampRange;
    private readonly Texture2D _white;
    private readonly ParticleTextures _particleTextures;
    private Vector3 _particleLight;
    // Largest particle size per metre of distance from the camera.
    private float _particleMaxSizePerMetre;
    private readonly List<QueuedDraw> _solid = new();
    private readonly List<QueuedDraw> _transparent = new();
    private readonly Vector4[] _lightPosition = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _lightDirection = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _lightColor = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _lightCone = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _vlightPosition = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _vlightDirection = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _vlightColor = new Vector4[QualitySettings.MaxPixelLights];
    private readonly Vector4[] _vlightCone = new Vector4[QualitySettings.MaxPixelLights];
    private int _pixelLamps, _vertexLamps;
    private readonly LightPicker _lights = new();
    private Frustum _frustum;
    // The GL program bound for the mesh draws, so that it is switched only when the variant changes.
    private uint _boundProgram;
    // Beyond this (squared, from the camera) a surface is wholly fog: drawing it would only repaint the fog colour.
    private float _fogCullDistanceSquared;
    // A renderer smaller than this per metre of distance (squared) covers less than MinScreenPixels.
    private float _minSizePerMetreSquared;
    private int _screenHeight;
    // The render world's count of renderers joined when the last pass over every renderer began; the pass's next
    // renderer (-1 with no pass running) and the materials it has counted so far.
    private long _passJoins;
    private int _prepareCursor = -1, _passSolid, _passTransparent;
    private const int RenderersPreparedPerFrame = 128;
    private const int VariantsPerFrame = 2;
    private static readonly int VariantCount = 2 * (PerPixelLamps + 1) * (QualitySettings.MaxPixelLights + 1);
    private int _variantsCompiled;
    private Vector3 _cameraPos, _cameraRight, _cameraUp;

    private struct FrameValues
    {
        public Matrix4x4 View, Projection;
        public Vector3 CameraPos, CameraRight, Curvature, SunDirection, SunColor, Ambient, FogColor;
        public Vector2 FogRange;
    }

    private FrameValues _frame;


    internal SceneRenderer(EngineHost host)
    {
        _host = host;
        GpuContext.Opened();
        _shader = _shaderOutOfLamp = Variant(0, 0, textured: true);
        _plainShader = _plainShaderOutOfLamp = Variant(0, 0, textured: false);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _particleTextures = new ParticleTextures();
        WarmUpNativeCalls();
    }

    // The game is compiled ahead of time, and its first call of each native function binds it, which allocates: the
    // calls a level may first make mid-drive (the first additive sparks, the first dent or skid mark sent to the GPU)
    // are made once here.
    private static void WarmUpNativeCalls()
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.EndBlendMode();
        var mesh = new Mesh("native warm-up")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
            Triangles = [0, 1, 2],
            Colors = [Color.White, Color.White, Color.White],
        };
        GpuMesh.Prepare(mesh);
        mesh.MarkColorsChanged();
        GpuMesh.Prepare(mesh);
        mesh.Dispose();
    }

    private LitShader Variant(int pixelLamps, int vertexLamps, bool textured) =>
        _shaders[VariantIndex(pixelLamps, vertexLamps, textured)] ??= new LitShader(pixelLamps, vertexLamps, textured);

    private static int VariantIndex(int pixelLamps, int vertexLamps, bool textured) =>
        ((textured ? 1 : 0) * (PerPixelLamps + 1) + pixelLamps) * (QualitySettings.MaxPixelLights + 1) + vertexLamps;

    /// <summary>Meshes drawn in the last frame (each material counts once).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles of the meshes drawn in the last frame (each material's draw counts).</summary>
    public int Triangles { get; private set; }
    /// <summary>Point and spot lights that lit the last frame.</summary>
    public int LightsUsed { get; private set; }

    /// <summary>Clears to the camera's background and draws the scene from the active camera.</summary>
    public void DrawScene(int width, int height)
    {
        var world = _host.Rendering;
        if (width > 0 && height > 0) world.Aspect = width / (float)height;
        _screenHeight = height;
        var camera = world.ActiveCamera;
        Raylib.ClearBackground(ToRl(camera?.ClearColor ?? _host.RenderSettings.SkyColor));
        DrawCalls = 0;
        Triangles = 0;
        if (camera is null) return;

        Rlgl.DrawRenderBatchActive();
        var saved2DProjection = Rlgl.GetMatrixProjection();
        var saved2DModelview = Rlgl.GetMatrixModelview();

        var far = camera.EffectiveFar;
        var view = camera.ViewMatrix;
        _frustum = Frustum.FromViewProjection(view * camera.CullingProjectionMatrix(world.Aspect));
        var glView = view * Matrix4x4.CreateScale(1f, 1f, -1f);
        var glProjection = GlPerspective(camera.FovRadians, world.Aspect, camera.EffectiveNear, far);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(glView));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glProjection));
        Rlgl.EnableDepthTest();

        var co = camera.Object;
        _cameraPos = co.Position;
        _cameraUp = co.Up;
        _cameraRight = co.Right;
        PrepareFrame(camera, glView, glProjection, far);

        DrawMeshes(world);
        DrawEffects(world);
        PrepareAhead(world);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DModelview);
    }

    /// <summary>Work spread over the frames after the one that noticed it, so a scene's first frame shows as soon as it
    /// can and yet everything is on the GPU before the drive settles: when renderers have joined (a scene loaded, a lamp
    /// lit), the meshes and textures of every renderer are uploaded a slice per frame and the draw lists given room for
    /// all their materials, so a road piece or tree first coming into view mid-drive is already there; and the shader
    /// variants not yet used are compiled a few per frame (one first made when a night drive met a new
    /// count of lamps cost a frame 35 KB of shader text and a hitch).</summary>
    private void PrepareAhead(RenderWorld world)
    {
        if (_prepareCursor < 0 && world.MeshRendererJoins != _passJoins)
        {
            _passJoins = world.MeshRendererJoins;
            _prepareCursor = _passSolid = _passTransparent = 0;
            return;
        }
        if (_prepareCursor >= 0) PrepareSlice(world.MeshRenderers);
        // Alongside any pass: flashing lamps start passes back to back on a busy level.
        for (var n = 0; n < VariantsPerFrame && _variantsCompiled < VariantCount; _variantsCompiled++)
        {
            var textured = _variantsCompiled % 2 == 0;
            var lamps = _variantsCompiled / 2;
            var pixel = lamps / (QualitySettings.MaxPixelLights + 1);
            var vertex = lamps % (QualitySettings.MaxPixelLights + 1);
            if (pixel + vertex > QualitySettings.MaxPixelLights) continue;
            if (_shaders[VariantIndex(pixel, vertex, textured)] is not null) continue;
            Variant(pixel, vertex, textured);
            n++;
        }
    }

    private void PrepareSlice(List<MeshRenderer> renderers)
    {
        var end = Math.Min(renderers.Count, _prepareCursor + RenderersPreparedPerFrame);
        for (var i = _prepareCursor; i < end; i++)
        {
            var r = renderers[i];
            if (r.Mesh is { } mesh) GpuMesh.Prepare(mesh);
            var mats = r.Materials;
            for (var m = 0; m < mats.Length; m++)
            {
                if (mats[m] is not { } mat) continue;
                if (mat.Transparent) _passTransparent++;
                else _passSolid++;
                if (mat.Texture is { } texture) GpuTexture.Prepare(texture);
            }
        }
        _prepareCursor = end;
        if (end < renderers.Count) return;
        _solid.EnsureCapacity(_passSolid);
        _transparent.EnsureCapacity(_passTransparent);
        _prepareCursor = -1;
    }

    /// <summary>Works out the frame's lighting, fog and bend, and picks the shader variant for its lamps.</summary>
    private void PrepareFrame(Camera camera, Matrix4x4 glView, Matrix4x4 glProjection, float far)
    {
        var f = new FrameValues { View = glView, Projection = glProjection, CameraPos = _cameraPos };
        var flatRight = new Vector3(_cameraRight.X, 0f, _cameraRight.Z);
        f.CameraRight = flatRight.LengthSquared() > 1e-8f ? Vector3.Normalize(flatRight) : Vector3.UnitX;
        var bend = _host.ShaderGlobals.Curvature;
        f.Curvature = new Vector3(bend.X, bend.Y, bend.Distance);
        var look = _host.RenderSettings;

        var sunDir = look.SunDirection;
        var sunColor = look.SunColor * look.SunIntensity;
        var lights = _host.Rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Directional) continue;
            sunDir = l.Direction;
            sunColor = l.Color * l.Intensity;
            break;
        }
        f.SunDirection = sunDir.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDir) : -Vector3.UnitY;
        f.SunColor = Rgb(sunColor);
        f.Ambient = Rgb(look.AmbientColor);
        _particleMaxSizePerMetre = 2f * MathF.Tan(camera.FovRadians * 0.5f) * MaxParticleScreenShare;
        _particleLight = f.Ambient + f.SunColor * (ParticleSunBase + (1f - ParticleSunBase) * MathF.Max(0f, -f.SunDirection.Y));

        // Past the draw distance nothing is drawn: the fog is complete there, so the cut never shows.
        float fogStart, fogEnd;
        if (look.FogEnabled)
        {
            fogEnd = MathF.Min(look.FogEnd, far);
            fogStart = MathF.Min(look.FogStart, fogEnd);
        }
        else
        {
            fogEnd = far;
            fogStart = far * (1f - DrawDistanceFadeShare);
        }
        f.FogColor = Rgb(look.FogEnabled ? look.FogColor : camera.ClearColor ?? look.SkyColor);
        f.FogRange = new Vector2(fogStart, fogEnd);
        _frame = f;
        var cull = fogEnd * FogCullMargin;
        _fogCullDistanceSquared = look.FogEnabled ? cull * cull : float.PositiveInfinity;
        var minSize = MinScreenPixels / Math.Max(1, _screenHeight) * 2f * MathF.Tan(camera.FovRadians * 0.5f);
        _minSizePerMetreSquared = minSize * minSize;

        LightsUsed = _lights.Pick(lights, _frustum, _cameraPos, _host.Quality.Current.PixelLightCount);
        // The nearest spot light gets the per-pixel slot; the picker lists nearest first.
        var pixelSlot = -1;
        for (var i = 0; i < LightsUsed && pixelSlot < 0; i++)
            if (_lights[i].Type == LightType.Spot) pixelSlot = i;
        _pixelLamps = 0;
        _vertexLamps = 0;
        for (var i = 0; i < LightsUsed; i++)
        {
            var l = _lights[i];
            var o = l.Object;
            var range = MathF.Max(l.Range, 1e-3f);
            var c = l.Color * l.Intensity;
            var half = GameMath.Clamp(l.SpotAngle, MinSpotAngle, MaxSpotAngle) * 0.5f * GameMath.Deg2Rad;
            var position = new Vector4(o.Position, range);
            var direction = new Vector4(l.Direction, l.Type == LightType.Spot ? 1f : 0f);
            var colour = new Vector4(c.R, c.G, c.B, 1f);
            var cone = new Vector4(MathF.Cos(half), MathF.Cos(half * SpotInnerShare), 0f, 0f);
            if (i == pixelSlot)
            {
                _lightPosition[0] = position; _lightDirection[0] = direction; _lightColor[0] = colour; _lightCone[0] = cone;
                _pixelLamps = 1;
                _pixelLampPosition = o.Position;
                _pixelLampRange = range;
            }
            else
            {
                var k = _vertexLamps++;
                _vlightPosition[k] = position; _vlightDirection[k] = direction; _vlightColor[k] = colour; _vlightCone[k] = cone;
            }
        }
        _shader = Variant(_pixelLamps, _vertexLamps, textured: true);
        _plainShader = Variant(_pixelLamps, _vertexLamps, textured: false);
        _shaderOutOfLamp = Variant(0, _vertexLamps, textured: true);
        _plainShaderOutOfLamp = Variant(0, _vertexLamps, textured: false);
        Apply(_shader);
        Apply(_plainShader);
        if (_pixelLamps == 0) return;
        Apply(_shaderOutOfLamp);
        Apply(_plainShaderOutOfLamp);
    }

    /// <summary>Sets the frame's values on a shader variant.</summary>
    private void Apply(LitShader s)
    {
        ref readonly var f = ref _frame;
        s.SetMatrix(s.ViewLoc, f.View);
        s.SetMatrix(s.ProjectionLoc, f.Projection);
        s.Set(s.CameraPosLoc, f.CameraPos);
        s.Set(s.CameraRightLoc, f.CameraRight);
        s.Set(s.CurvatureLoc, f.Curvature);
        s.Set(s.SunDirectionLoc, f.SunDirection);
        s.Set(s.SunColorLoc, f.SunColor);
        s.Set(s.AmbientLoc, f.Ambient);
        s.Set(s.FogColorLoc, f.FogColor);
        s.Set(s.FogRangeLoc, f.FogRange);
        var lamps = Math.Min(s.Lamps, _pixelLamps);
        if (lamps > 0)
        {
            s.Set(s.LightPositionLoc, _lightPosition, lamps);
            s.Set(s.LightDirectionLoc, _lightDirection, lamps);
            s.Set(s.LightColorLoc, _lightColor, lamps);
            s.Set(s.LightConeLoc, _lightCone, lamps);
        }
        var vertexLamps = Math.Min(s.VertexLamps, _vertexLamps);
        if (vertexLamps > 0)
        {
            s.Set(s.VertexLightPositionLoc, _vlightPosition, vertexLamps);
            s.Set(s.VertexLightDirectionLoc, _vlightDirection, vertexLamps);
            s.Set(s.VertexLightColorLoc, _vlightColor, vertexLamps);
            s.Set(s.VertexLightConeLoc, _vlightCone, vertexLamps);
        }
    }

    /// <summary>Draws the solid meshes, then the transparent ones. The draws go to GL directly and keep their program
    /// bound from one to the next: the library's mesh draw unbinds it after each, and a software GL then checks its
    /// whole pipeline again for every draw.</summary>
    private void DrawMeshes(RenderWorld world)
    {
        _boundProgram = 0;
        DrawMeshList(world);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundProgram = 0;
    }

    private void DrawMeshList(RenderWorld world)
    {
        _solid.Clear();
        _transparent.Clear();
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Materials.Length == 0 || r.Mesh is not { } mesh) continue;
            var matrix = world.RenderMatrix(r.Object);
            var bounds = mesh.Bounds.Transformed(matrix);
            if (!_frustum.Intersects(bounds) || WhollyInFog(r, bounds) || TooSmallToSee(r, bounds)) continue;
            var gpu = GpuMesh.Prepare(mesh);
            if (gpu is null) continue;
            var mats = r.Materials;
            var distance = Vector3.DistanceSquared(bounds.Center, _cameraPos);
            var lamp = _pixelLamps > 0 && Vector3.DistanceSquared(bounds.ClosestPoint(_pixelLampPosition), _pixelLampPosition) < _pixelLampRange * _pixelLampRange;
            for (var m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                if (mat is null) continue;
                if (mat.Transparent) DrawQueue.AddTransparent(_transparent, new QueuedDraw(gpu, r, m, 0, distance, matrix, lamp));
                // Nearby surfaces in the beam first, then the rest; plain before textured.
                else DrawQueue.AddSolid(_solid, new QueuedDraw(gpu, r, m, mat.DrawOrder, distance, matrix, lamp, (mat.Texture is null ? 0 : 2) + (lamp ? 0 : 1)));
            }
        }
        for (var i = 0; i < _solid.Count; i++) Draw(_solid[i]);
        if (_transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparent.Count; i++) Draw(_transparent[i]);
        Rlgl.EnableDepthMask();
    }

    private void Draw(in QueuedDraw d) => Draw(d.Gpu, d.Renderer.Materials[d.MaterialIndex], d.Renderer.Block, d.Matrix, d.InLamp);

    /// <summary>Whether a renderer would cover less than <see cref="MinScreenPixels"/> on screen (a far car's bolts and
    /// lamp rims); one that glows still draws, since a lit lamp shows as a dot from afar.</summary>
    private bool TooSmallToSee(MeshRenderer r, Bounds bounds)
    {
        var size = bounds.Size.Length();
        var distanceSquared = Vector3.DistanceSquared(bounds.Center, _cameraPos);
        if (size * size >= distanceSquared * _minSizePerMetreSquared || r.Block.EmissionColor is not null) return false;
        var mats = r.Materials;
        for (var m = 0; m < mats.Length; m++)
            if (mats[m] is { } mat && mat.EmissionColor.R + mat.EmissionColor.G + mat.EmissionColor.B > 0f) return false;
        return true;
    }

    /// <summary>Whether all of a renderer lies past the fog; the sky and other surfaces outside the fog always draw.</summary>
    private bool WhollyInFog(MeshRenderer r, Bounds bounds)
    {
        if (Vector3.DistanceSquared(bounds.ClosestPoint(_cameraPos), _cameraPos) <= _fogCullDistanceSquared) return false;
        var mats = r.Materials;
        for (var m = 0; m < mats.Length; m++)
            if (mats[m] is { NoFog: true }) return false;
        return true;
    }

    private void Draw(GpuMesh gpu, Material mat, MaterialPropertyBlock block, Matrix4x4 matrix, bool inLamp)
    {
        var texture = mat.Texture is { } tex ? GpuTexture.Prepare(tex) : null;
        var s = texture is null ? inLamp ? _plainShader : _plainShaderOutOfLamp : inLamp ? _shader : _shaderOutOfLamp;
        var color = block.Color ?? mat.Color;
        var emission = block.EmissionColor ?? mat.EmissionColor;
        if (_boundProgram != s.Handle.Id)
        {
            Rlgl.EnableShader(s.Handle.Id);
            _boundProgram = s.Handle.Id;
        }
        s.SetMatrixNow(s.ModelLoc, matrix);
        // Normals go through the inverse transpose; handed over in GL's column order that is the plain inverse.
        Rlgl.SetUniformMatrix(s.NormalLoc, Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity);
        s.SetNow(s.DiffuseLoc, new Vector4(GameMath.Clamp01(color.R), GameMath.Clamp01(color.G), GameMath.Clamp01(color.B), GameMath.Clamp01(color.A)));
        s.SetNow(s.EmissionLoc, new Vector4(emission.R, emission.G, emission.B, 0f));
        s.SetNow(s.SurfaceLoc, new Vector4(mat.Unlit ? 1f : 0f, mat.Specular, mat.DoubleSided ? 1f : 0f, mat.NoFog ? 1f : 0f));
        if (texture is not null)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Handle.Id);
        }
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (Rlgl.EnableVertexArray(gpu.Handle.VaoId)) Rlgl.DrawVertexArrayElements(0, gpu.Handle.TriangleCount * 3, null);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += gpu.Handle.TriangleCount;
    }

    private void DrawEffects(RenderWorld world)
    {
        if (world.Trails.Count == 0 && world.ParticleSystems.Count == 0) return;
        // Trails and particles are unlit: the variant without lamps is the cheapest.
        var s = Variant(0, 0, textured: true);
        if (s != _shader) Apply(s);
        Raylib.BeginShaderMode(s.Handle);
        s.SetMatrix(s.ModelLoc, Matrix4x4.Identity);
        s.SetMatrix(s.NormalLoc, Matrix4x4.Identity);
        s.Set(s.DiffuseLoc, Vector4.One);
        s.Set(s.EmissionLoc, Vector4.Zero);
        s.Set(s.SurfaceLoc, new Vector4(1f, 0f, 0f, 0f));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var now = _host.Time.FrameSeconds;
        for (var i = 0; i < world.Trails.Count; i++) DrawTrail(world.Trails[i], now);
        var frame = _host.Time.FrameCount;
        for (var i = 0; i < world.ParticleSystems.Count; i++) DrawParticles(world.ParticleSystems[i], frame);
        Raylib.EndShaderMode();
    }

    private void DrawTrail(TrailRenderer trail, double now)
    {
        var count = trail.PointCount;
        var head = trail.Object.Position;
        var hasHead = trail.Emitting;
        var total = count + (hasHead ? 1 : 0);
        if (total < 2 || trail.Time <= 0f) return;
        if (trail.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        var (prev, prevAge) = TrailPoint(trail, 0, count, head, now);
        var (prevLeft, prevRight, prevColor) = TrailEdge(trail, prev, TrailPoint(trail, 1, count, head, now).Position - prev, prevAge, TrailNormal(trail, 0, count));
        for (var i = 1; i < total; i++)
        {
            var (p, age) = TrailPoint(trail, i, count, head, now);
            var next = i + 1 < total ? TrailPoint(trail, i + 1, count, head, now).Position : p;
            var (left, right, color) = TrailEdge(trail, p, next - prev, age, TrailNormal(trail, i, count));
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(prevLeft, prevColor); Vertex(prevRight, prevColor); Vertex(right, color);
            Vertex(prevLeft, prevColor); Vertex(right, color); Vertex(left, color);
            prev = p;
            prevLeft = left; prevRight = right; prevColor = color;
        }
        Rlgl.End();
        if (trail.Additive) Raylib.EndBlendMode();
    }

    private static (Vector3 Position, float Age) TrailPoint(TrailRenderer trail, int i, int count, Vector3 head, double now) =>
        i < count ? trail.Point(i, now) : (head, 0f);

    /// <summary>The face direction of a trail at its i-th point: towards the camera, or the surface's up axis.</summary>
    private static Vector3 TrailNormal(TrailRenderer trail, int i, int count) =>
        trail.Alignment == TrailAlignment.View ? default : i < count ? trail.Normal(i) : trail.Object.Up;

    private (Vector3 Left, Vector3 Right, Color Color) TrailEdge(TrailRenderer trail, Vector3 p, Vector3 tangent, float age, Vector3 surfaceNormal)
    {
        var life = GameMath.Clamp01(age / trail.Time);
        var side = Vector3.Cross(tangent, trail.Alignment == TrailAlignment.View ? _cameraPos - p : surfaceNormal);
        var len = side.Length();
        side = len > 1e-6f ? side / len : _cameraRight;
        var half = trail.Width * 0.5f * GameMath.LerpUnclamped(1f, trail.EndWidthScale, life);
        return (p - side * half, p + side * half, Color.Lerp(trail.StartColor, trail.EndColor, life));
    }

    private void DrawParticles(ParticleSystem system, int frame)
    {
        var alive = system.Alive;
        if (alive.Length == 0) return;
        if (system.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_particleTextures[system.Shape]);
        Rlgl.Begin((int)DrawMode.Quads);
        var stretched = system.RenderMode == ParticleRenderMode.Stretched;
        var light = system.Lit ? _particleLight : Vector3.One;
        var flicker = GameMath.Clamp01(system.Flicker);
        var nearFade = system.NearFade;
        var rest = system.RestOnBirthHeight && system.Space == ParticleSpace.World;
        var viewOffset = system.ViewOffset;
        for (var i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            var position = system.WorldPosition(p);
            if (rest)
            {
                var lowest = p.BirthY + system.SizeOf(p) * 0.5f;
                if (position.Y < lowest) position.Y = lowest;
            }
            var toCamera = _cameraPos - position;
            var distance = toCamera.Length();
            if (distance < ParticleNearClip) continue;
            if (viewOffset > 0f)
            {
                var pull = MathF.Min(viewOffset, distance - ParticleNearClip);
                position += toCamera * (pull / distance);
                toCamera = _cameraPos - position;
                distance -= pull;
            }
            var color = system.ColorAt(p);
            var size = MathF.Min(system.SizeOf(p), distance * _particleMaxSizePerMetre);
            if (flicker > 0f)
            {
                // A fresh jitter each frame, different for every particle.
                var k = 1f - flicker * Hash01(p.Seed + frame * 0.618f);
                size *= k;
                color *= k;
            }
            var alpha = color.A;
            if (nearFade > 0f) alpha *= GameMath.Clamp01((distance - ParticleNearClip) / nearFade);
            if (alpha <= 0.002f) continue;
            var c = ToRl(new Color(color.R * light.X, color.G * light.Y, color.B * light.Z, alpha));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var half = size * 0.5f;
            if (stretched)
            {
                var velocity = system.WorldVelocity(p);
                var speed = velocity.Length();
                var dir = speed > 1e-4f ? velocity / speed : _cameraUp;
                var tail = position - dir * (speed * system.LengthScale + size);
                var side = Vector3.Cross(dir, toCamera);
                var len = side.Length();
                side = (len > 1e-6f ? side / len : _cameraRight) * half;
                Rlgl.TexCoord2f(0f, 0f); V(position + side);
                Rlgl.TexCoord2f(0f, 1f); V(tail + side);
                Rlgl.TexCoord2f(1f, 1f); V(tail - side);
                Rlgl.TexCoord2f(1f, 0f); V(position - side);
                continue;
            }
            Vector3 r, u;
            if (p.Rotation != 0f)
            {
                var (sin, cos) = MathF.SinCos(p.Rotation);
                r = (_cameraRight * cos + _cameraUp * sin) * half;
                u = (_cameraUp * cos - _cameraRight * sin) * half;
            }
            else
            {
                r = _cameraRight * half;
                u = _cameraUp * half;
            }
            Rlgl.TexCoord2f(0f, 0f); V(position - r + u);
            Rlgl.TexCoord2f(0f, 1f); V(position - r - u);
            Rlgl.TexCoord2f(1f, 1f); V(position + r - u);
            Rlgl.TexCoord2f(1f, 0f); V(position + r + u);
        }
        Rlgl.End();
        if (system.Additive) Raylib.EndBlendMode();
    }

    /// <summary>A cheap repeatable pseudo-random number in 0..1.</summary>
    private static float Hash01(float x)
    {
        var h = MathF.Sin(x * 12.9898f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        V(p);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>OpenGL's perspective (right-handed view space, depth −1..1), written for row vectors.</summary>
    internal static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _particleTextures.Dispose();
        foreach (var shader in _shaders) shader?.Dispose();
        GpuContext.Closed();
    }
}

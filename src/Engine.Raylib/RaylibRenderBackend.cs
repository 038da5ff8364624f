using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Ironyard.Engine.Raylib;

/// <summary>
/// Draws the engine's render lists with raylib. Engine space is left-handed; GL is
/// right-handed: the view matrix gets a z mirror and the projection the same mirror
/// back, so positions, normals and the light stay in engine space in the shader and
/// only the winding flips (front faces are the GL "back" faces, so the front side is culled).
/// The 3D scene goes into an off-screen target when the quality level scales the
/// resolution or multisamples, and is then put on the window under the interface.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    sealed class Program
    {
        public RlShader Shader;
        public RlMaterial Material;
        public int LitLoc, UvLoc, LightDirLoc, LightColorLoc, AmbientLoc, AmbientGroundLoc, ViewPosLoc, FogColorLoc, FogParamsLoc;
        public float LastLit = -1f;
        public NVector4 LastUv = new(float.NaN);
    }

    readonly GpuResources _gpu = new();
    readonly MsaaTarget _msaa = new();
    Program? _plain, _instanced;
    RenderTexture2D _scaled;
    bool _loaded, _msaaFailed;
    NMatrix[] _instanceMatrices = new NMatrix[64];

    // Per frame: where the scene is drawn and at what size.
    enum Target { Window, Scaled, Msaa }
    Target _target;
    int _targetWidth, _targetHeight, _windowWidth, _windowHeight;

    public bool DrawsPixels => true;

    /// <summary>
    /// The GPU copy of an engine texture, uploaded or refreshed as needed (for the interface
    /// drawing). Rows are stored bottom-up (engine pixel row 0 at the bottom): draw it in 2D
    /// with a negative source height to see it upright.
    /// </summary>
    public Raylib_cs.Texture2D GetGpuTexture(Texture? texture) => _gpu.Get(texture);

    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _plain = MakeProgram(Shaders.Vertex, instanced: false);
        _instanced = MakeProgram(Shaders.VertexInstanced, instanced: true);
    }

    static Program? MakeProgram(string vertex, bool instanced)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, Shaders.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"The {(instanced ? "instanced " : "")}lit shader did not compile; 3D falls back to raylib's default shader.");
            if (instanced) return null;
        }
        unsafe
        {
            if (instanced)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            else
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocation(shader, "matModel");
                shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib_cs.Raylib.GetShaderLocation(shader, "matNormal");
            }
        }
        var p = new Program
        {
            Shader = shader,
            Material = Raylib_cs.Raylib.LoadMaterialDefault(),
            LitLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "lit"),
            UvLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "uvTransform"),
            LightDirLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDir"),
            LightColorLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor"),
            AmbientLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient"),
            AmbientGroundLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientGround"),
            ViewPosLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "viewPos"),
            FogColorLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor"),
            FogParamsLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "fogParams"),
        };
        p.Material.Shader = shader;
        return p;
    }

    // ---- frame ------------------------------------------------------------------------

    /// <summary>The level the last frame was drawn at, or null before the first frame.</summary>
    public RenderQualityLevel? Quality { get; private set; }

    /// <summary>The framebuffer the last frame covered and the size its 3D scene was drawn at.</summary>
    public int FramebufferWidth => _windowWidth;
    public int FramebufferHeight => _windowHeight;
    public int SceneWidth => _targetWidth;
    public int SceneHeight => _targetHeight;

    /// <summary>The samples the level gets here: 0 when it asks for none or the driver refused them.</summary>
    public int MsaaInForce => _msaaFailed || _samples < 2 ? 0 : _msaa.Samples > 0 ? _msaa.Samples : _samples;

    int _samples;
    bool _entered;

    public void BeginScene(RenderQualityLevel quality)
    {
        Load();
        _gpu.BeginFrame();
        Quality = quality;
        // The drawable as raylib's viewport and 2D projection see it, kept current by its resize
        // callback. rlgl's own framebuffer size is the one from window creation and never follows
        // a resize or fullscreen: sizing by it drew every later frame into a corner.
        _windowWidth = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        _windowHeight = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        (_targetWidth, _targetHeight) = quality.SceneSize(_windowWidth, _windowHeight);
        _samples = quality.MsaaSamples > 1 ? Math.Min(quality.MsaaSamples, 16) : 0;
        _target = Target.Window;
        _entered = false;
    }

    // The off-screen target is set up by the first camera of the frame: a frame without cameras
    // (the menus) pays for no clear, resolve or stretch of a 3D target it never uses.
    void EnterScene()
    {
        if (_entered) return;
        _entered = true;
        bool scaled = _targetWidth != _windowWidth || _targetHeight != _windowHeight;
        if (scaled) EnsureScaledTarget();
        else if (_scaled.Id != 0) { Raylib_cs.Raylib.UnloadRenderTexture(_scaled); _scaled = default; }

        Rlgl.DrawRenderBatchActive();
        if (_samples > 1 && !_msaaFailed && _msaa.Ensure(_targetWidth, _targetHeight, _samples))
        {
            _target = Target.Msaa;
            Rlgl.EnableFramebuffer(_msaa.Framebuffer);
        }
        else
        {
            if (_samples > 1 && !_msaaFailed)
            {
                _msaaFailed = true;
                Debug.LogWarning("Multisampling is not available here; the 3D scene is drawn without it.");
            }
            _msaa.Dispose();
            _target = scaled ? Target.Scaled : Target.Window;
            if (scaled) Rlgl.EnableFramebuffer(_scaled.Id);
        }
        if (_target != Target.Window)
        {
            // An off-screen target starts black, like the window after the frame begin.
            Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
    }

    void EnsureScaledTarget()
    {
        if (_scaled.Id != 0 && _scaled.Texture.Width == _targetWidth && _scaled.Texture.Height == _targetHeight) return;
        if (_scaled.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib_cs.Raylib.LoadRenderTexture(_targetWidth, _targetHeight);
        Raylib_cs.Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
    }

    public void EndScene()
    {
        if (!_entered)
        {
            Rlgl.Viewport(0, 0, _windowWidth, _windowHeight);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        bool scaled = _targetWidth != _windowWidth || _targetHeight != _windowHeight;
        if (_target == Target.Msaa)
        {
            if (scaled) _msaa.ResolveInto(_scaled.Id);
            else _msaa.ResolveInto(0);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _windowWidth, _windowHeight);
        if (scaled && _scaled.Id != 0)
        {
            // Render textures are stored bottom-up: a negative source height flips them upright.
            // Copied without blending: blended particles leave alpha below 1 in the target.
            // The 2D projection is in framebuffer pixels, so the whole framebuffer is covered.
            Rlgl.DisableColorBlend();
            Raylib_cs.Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, _targetWidth, -_targetHeight),
                new Rectangle(0, 0, _windowWidth, _windowHeight), NVector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    public void RenderCamera(in CameraView view, RenderList list)
    {
        if (_plain is null) return;
        Begin3D(view, clear: true);
        if (view.ClearFlags == CameraClearFlags.Skybox && view.Lighting.SkyTop is { } top) DrawSky(view, top);
        SetFrameUniforms(_plain, view);
        if (_instanced is not null) SetFrameUniforms(_instanced, view);

        foreach (var b in list.OpaqueBatches) Draw(list.Opaque, b);
        if (list.TransparentBatches.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var b in list.TransparentBatches) Draw(list.Transparent, b);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        End3D();
    }

    /// <summary>
    /// The sky as a dome round the camera, drawn first without depth: horizon colour at and below
    /// the horizon, blending up to the top colour, and a soft sun disc. One full-screen layer.
    /// </summary>
    static void DrawSky(in CameraView view, Color top)
    {
        var horizon = view.Lighting.SkyHorizon;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float r = Math.Clamp(view.Far * 0.5f, view.Near * 4f, 50f);
        var c = view.Position;
        // Ring elevations in degrees: the band below the horizon keeps the fog colour.
        float[] rings = { -90f, -5f, 0f, 6f, 16f, 32f, 55f, 90f };
        const int segments = 24;
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k + 1 < rings.Length; k++)
        {
            float e0 = rings[k] * Mathf.Deg2Rad, e1 = rings[k + 1] * Mathf.Deg2Rad;
            var c0 = SkyColour(horizon, top, e0);
            var c1 = SkyColour(horizon, top, e1);
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
                Vector3 P(float a, float e) => c + new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a)) * r;
                SkyVertex(c0, P(a0, e0)); SkyVertex(c1, P(a0, e1)); SkyVertex(c1, P(a1, e1));
                SkyVertex(c0, P(a0, e0)); SkyVertex(c1, P(a1, e1)); SkyVertex(c0, P(a1, e0));
            }
        }
        Rlgl.End();
        var toSun = -view.Lighting.LightDirection.normalized;
        if (toSun.sqrMagnitude > 0.5f && toSun.y > -0.1f)
        {
            // A glow, then the disc; both are fans facing the camera from the sun's direction.
            var right = Vector3.Cross(Vector3.up, toSun).normalized;
            if (right.sqrMagnitude < 0.5f) right = Vector3.right;
            var up = Vector3.Cross(toSun, right).normalized;
            var centre = c + toSun * r;
            var sun = view.Lighting.LightColor;
            Fan(centre, right, up, r * 0.16f, new Color(1f, 0.95f, 0.8f, 0.25f), new Color(1f, 0.95f, 0.8f, 0f));
            Fan(centre, right, up, r * 0.045f, new Color(1f, 0.98f, 0.9f, 1f), new Color(Math.Min(1f, sun.r), Math.Min(1f, sun.g), Math.Min(1f, sun.b) * 0.9f, 1f));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    static Color SkyColour(Color horizon, Color top, float elevation)
    {
        if (elevation <= 0f) return horizon;
        return Color.Lerp(horizon, top, MathF.Pow(MathF.Sin(elevation), 0.55f));
    }

    static void SkyVertex(Color c, Vector3 p)
    {
        Rlgl.Color4ub((byte)(Mathf.Clamp01(c.r) * 255f), (byte)(Mathf.Clamp01(c.g) * 255f), (byte)(Mathf.Clamp01(c.b) * 255f), (byte)(Mathf.Clamp01(c.a) * 255f));
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }

    static void Fan(Vector3 centre, Vector3 right, Vector3 up, float radius, Color inner, Color outer)
    {
        const int n = 20;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.PI * 2f / n, a1 = (i + 1) * MathF.PI * 2f / n;
            SkyVertex(inner, centre);
            SkyVertex(outer, centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius);
            SkyVertex(outer, centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius);
        }
        Rlgl.End();
    }

    public void DrawDebug(in CameraView view, IReadOnlyList<DebugDraw.Shape> shapes)
    {
        Begin3D(view, clear: false);
        Rlgl.DisableBackfaceCulling();
        // Outlines lie on the very faces they outline: drawn through the scene they never z-fight or hide.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var s in shapes) DebugShapes.Add(s);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        End3D();
    }

    public void Shutdown()
    {
        _gpu.Dispose();
        _msaa.Dispose();
        if (_scaled.Id != 0) { Raylib_cs.Raylib.UnloadRenderTexture(_scaled); _scaled = default; }
        foreach (var p in new[] { _plain, _instanced })
        {
            if (p is null) continue;
            if (p.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(p.Shader);
        }
        _plain = _instanced = null;
        _loaded = false;
    }

    // ---- 3D state -------------------------------------------------------------------------

    void Begin3D(in CameraView view, bool clear)
    {
        EnterScene();
        Rlgl.DrawRenderBatchActive();
        // The camera's rectangle is in Screen pixels; the target may be scaled from them.
        float sx = _targetWidth / (float)Math.Max(1, Screen.width), sy = _targetHeight / (float)Math.Max(1, Screen.height);
        var r = view.PixelRect;
        int x = (int)MathF.Round(r.x * sx), y = (int)MathF.Round(r.y * sy);
        int w = Math.Max(1, (int)MathF.Round(r.width * sx)), h = Math.Max(1, (int)MathF.Round(r.height * sy));
        Rlgl.Viewport(x, y, w, h);

        if (clear && view.ClearFlags != CameraClearFlags.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            if (view.ClearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
            var bg = RlConvert.ToRl(view.Background);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RlConvert.ToRl(view.Projection * RlConvert.MirrorZ));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RlConvert.ToRl(RlConvert.MirrorZ * view.WorldToCamera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // the engine's clockwise front faces are GL's back faces
    }

    void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
    }

    static void SetFrameUniforms(Program p, in CameraView view)
    {
        var l = view.Lighting;
        SetVec3(p.Shader, p.LightDirLoc, l.LightDirection.normalized);
        SetVec3(p.Shader, p.LightColorLoc, new Vector3(l.LightColor.r, l.LightColor.g, l.LightColor.b));
        SetVec3(p.Shader, p.AmbientLoc, new Vector3(l.Ambient.r, l.Ambient.g, l.Ambient.b));
        SetVec3(p.Shader, p.AmbientGroundLoc, new Vector3(l.AmbientGround.r, l.AmbientGround.g, l.AmbientGround.b));
        SetVec3(p.Shader, p.ViewPosLoc, view.Position);
        Raylib_cs.Raylib.SetShaderValue(p.Shader, p.FogColorLoc, new NVector4(l.FogColor.r, l.FogColor.g, l.FogColor.b, 1f), ShaderUniformDataType.Vec4);
        float mode = l.Fog ? (float)(int)l.FogMode : 0f;
        Raylib_cs.Raylib.SetShaderValue(p.Shader, p.FogParamsLoc, new NVector4(l.FogStart, l.FogEnd, l.FogDensity, mode), ShaderUniformDataType.Vec4);
    }

    static void SetVec3(RlShader s, int loc, Vector3 v) =>
        Raylib_cs.Raylib.SetShaderValue(s, loc, new NVector3(v.x, v.y, v.z), ShaderUniformDataType.Vec3);

    // ---- drawing --------------------------------------------------------------------------

    void Draw(List<DrawItem> items, DrawBatch batch)
    {
        var first = items[batch.Start];
        bool instanced = batch.Instanced && _instanced is not null;
        var program = instanced ? _instanced! : _plain!;
        var material = first.Material;
        var parts = _gpu.Get(first.Mesh);
        if (parts.Length == 0) return;

        float lit = material.lit ? 1f : 0f;
        if (program.LastLit != lit)
        {
            program.LastLit = lit;
            Raylib_cs.Raylib.SetShaderValue(program.Shader, program.LitLoc, lit, ShaderUniformDataType.Float);
        }
        var s = material.mainTextureScale;
        var o = material.mainTextureOffset;
        var uv = new NVector4(s.x, s.y, o.x, o.y);
        if (program.LastUv != uv)
        {
            program.LastUv = uv;
            Raylib_cs.Raylib.SetShaderValue(program.Shader, program.UvLoc, uv, ShaderUniformDataType.Vec4);
        }
        unsafe
        {
            program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.ToRl(material.color);
            program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Get(material.mainTexture);
        }
        switch (material.renderMode)
        {
            case MaterialRenderMode.Additive: Rlgl.SetBlendMode(BlendMode.Additive); break;
            default: Rlgl.SetBlendMode(BlendMode.Alpha); break;
        }

        if (instanced)
        {
            if (_instanceMatrices.Length < batch.Count) _instanceMatrices = new NMatrix[Math.Max(batch.Count, _instanceMatrices.Length * 2)];
            for (int i = 0; i < batch.Count; i++) _instanceMatrices[i] = RlConvert.ToRl(items[batch.Start + i].Matrix);
            foreach (var part in parts) Raylib_cs.Raylib.DrawMeshInstanced(part, program.Material, _instanceMatrices, batch.Count);
        }
        else
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var m = RlConvert.ToRl(items[batch.Start + i].Matrix);
                foreach (var part in parts) Raylib_cs.Raylib.DrawMesh(part, program.Material, m);
            }
        }
    }
}

/// <summary>Debug shapes as GL lines, inside an open <c>Rlgl.Begin(Lines)</c>.</summary>
internal static class DebugShapes
{
    public static void Add(DebugDraw.Shape s)
    {
        switch (s.Kind)
        {
            case DebugDraw.Kind.Line:
                Line(s.A, s.B, s.Color);
                break;
            case DebugDraw.Kind.WireBox:
            {
                var h = s.B * 0.5f;
                Vector3 P(float x, float y, float z) => s.A + s.Rotation * new Vector3(x * h.x, y * h.y, z * h.z);
                for (int i = 0; i < 4; i++)
                {
                    float x0 = (i & 1) == 0 ? -1 : 1, z0 = (i & 2) == 0 ? -1 : 1;
                    Line(P(x0, -1, z0), P(x0, 1, z0), s.Color);
                }
                foreach (float y in new[] { -1f, 1f })
                {
                    Line(P(-1, y, -1), P(1, y, -1), s.Color);
                    Line(P(1, y, -1), P(1, y, 1), s.Color);
                    Line(P(1, y, 1), P(-1, y, 1), s.Color);
                    Line(P(-1, y, 1), P(-1, y, -1), s.Color);
                }
                break;
            }
            case DebugDraw.Kind.WireSphere:
            {
                const int n = 24;
                for (int axis = 0; axis < 3; axis++)
                for (int i = 0; i < n; i++)
                {
                    float a0 = i / (float)n * MathF.PI * 2f, a1 = (i + 1) / (float)n * MathF.PI * 2f;
                    Line(s.A + Circle(axis, a0) * s.Radius, s.A + Circle(axis, a1) * s.Radius, s.Color);
                }
                break;
            }
            case DebugDraw.Kind.Point:
            {
                float r = MathF.Max(0.01f, s.Radius) * 0.5f;
                Line(s.A - Vector3.right * r, s.A + Vector3.right * r, s.Color);
                Line(s.A - Vector3.up * r, s.A + Vector3.up * r, s.Color);
                Line(s.A - Vector3.forward * r, s.A + Vector3.forward * r, s.Color);
                break;
            }
        }
    }

    static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
    };

    static void Line(Vector3 a, Vector3 b, Color c)
    {
        var col = RlConvert.ToRl(c);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex3f(a.x, a.y, a.z);
        Rlgl.Vertex3f(b.x, b.y, b.z);
    }
}

using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Draws the 3-D passes of a draw list with raylib's 3-D support. Each pass is drawn into a
/// render texture of its own, just big enough for the part its meshes cover (at twice the size
/// where that stays small, for smooth edges),
/// with a depth buffer, lit by a small two-tone shader and outlined by pushing each mesh's back
/// faces out along its outline normals; the texture is then laid over the frame in the pass's
/// rectangle. Meshes are uploaded the first time they are drawn and let go when they have not
/// been drawn for a while. Main thread only.
/// </summary>
internal sealed unsafe class Raylib3D : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its buffers are let go.</summary>
    private const int KeepFrames = 600;
    /// <summary>Texels a pass may render at most before it renders at its own size rather than twice it.</summary>
    private const int SupersampleBudget = 2_000_000;

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Two soft bands of light over the ambient colour and a faint rim: the cartoon look of the 2-D art.
    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDirection), 0.0);
            float light = smoothstep(0.18, 0.26, d) * 0.55 + smoothstep(0.70, 0.78, d) * 0.20 + d * 0.25;
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            finalColor = vec4(base * (ambientColor + lightColor * light) + lightColor * base * rim, fragColor.a * colDiffuse.a);
        }
        """;

    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexTangent.xyz, 0.0)));
            world.xyz += n * outlineWidth;
            gl_Position = matProjection * matView * world;
        }
        """;

    private const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    private sealed class Uploaded
    {
        public RL.Mesh mesh;
        public long lastFrame;
    }

    private readonly Dictionary<Mesh, Uploaded> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<RL.RenderTexture2D> _targets = new();
    private readonly List<Mesh> _stale = new();
    private RL.Shader _lit;
    private RL.Shader _outline;
    private RL.Shader _flat;
    private RL.Material _material;
    private bool _ready;
    private long _frame;
    private int _pass;
    private bool _open;
    private View3D _view;
    private Rect _rect;
    private (int w, int h) _used;
    private int _litLight, _litLightColor, _litAmbient, _litView, _outlineWidth;

    /// <summary>Whether the lit and outline shaders compiled (without them meshes are drawn in their flat colours).</summary>
    public bool shaded { get; private set; }

    public int uploadedMeshes => _meshes.Count;

    /// <summary>Counts frames for letting go of meshes no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        _pass = 0;
    }

    public void EndFrame()
    {
        if (_frame % 60 != 0) return;
        foreach (var (m, u) in _meshes)
            if (_frame - u.lastFrame > KeepFrames) _stale.Add(m);
        foreach (var m in _stale)
        {
            UnloadMesh(_meshes[m].mesh);
            _meshes.Remove(m);
        }
        _stale.Clear();
    }

    public bool open => _open;

    /// <summary>Starts drawing a pass into its render texture.</summary>
    public void Begin(in View3D view)
    {
        EnsureReady();
        _view = view;
        var viewport = Snap(view.viewport);
        // A clear background fills the whole rectangle; otherwise only the part the meshes cover is drawn.
        _rect = view.background.a > 0 ? viewport : Snap(view.drawRect).Intersect(viewport);
        var w = (int)_rect.width;
        var h = (int)_rect.height;
        if (w <= 0 || h <= 0 || viewport.width <= 0 || viewport.height <= 0) return;
        var scale = (long)w * h * 4 <= SupersampleBudget ? 2 : 1;
        _used = (w * scale, h * scale);
        var target = Target(_pass++, _used.w, _used.h);
        BeginTextureMode(target);
        // The pass uses the texture's lower-left corner; the texture only grows, so a pass that changes size each frame reuses it.
        RL.Rlgl.Viewport(0, 0, _used.w, _used.h);
        var bg = view.background;
        ClearBackground(new Color(bg.r * bg.a, bg.g * bg.a, bg.b * bg.a, bg.a).ToRaylib());
        var near = MathF.Max(view.nearClip, 1e-3f);
        var far = MathF.Max(view.farClip, near + 1e-2f);
        BeginMode3D(new RL.Camera3D(view.position, view.target, view.up, Math.Clamp(view.fieldOfView, 1f, 179f), RL.CameraProjection.Perspective));
        // The camera's frustum cut down to the drawn part of the rectangle.
        var top = near * MathF.Tan(Math.Clamp(view.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        var right = top * viewport.width / viewport.height;
        float Across(float x) => -right + 2 * right * (x - viewport.x) / viewport.width;
        float Down(float y) => top - 2 * top * (y - viewport.y) / viewport.height;
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(Frustum(Across(_rect.xMin), Across(_rect.xMax), Down(_rect.yMax), Down(_rect.yMin), near, far));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        if (shaded)
        {
            SetShaderValue(_lit, _litLight, view.lightDirection, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(_lit, _litLightColor, Rgb(view.lightColor), RL.ShaderUniformDataType.Vec3);
            SetShaderValue(_lit, _litAmbient, Rgb(view.ambientColor), RL.ShaderUniformDataType.Vec3);
            SetShaderValue(_lit, _litView, view.position, RL.ShaderUniformDataType.Vec3);
            SetShaderValue(_outline, _outlineWidth, view.outlineWidth, RL.ShaderUniformDataType.Float);
        }
        _open = true;
    }

    public void Draw(in MeshDraw d)
    {
        if (!_open || d.mesh.triangleCount == 0) return;
        var mesh = Upload(d.mesh);
        // raylib multiplies row vectors on the right the other way round: hand it the transpose.
        var world = Matrix4x4.Transpose(d.world);
        if (shaded && d.outline && _view.outlineWidth > 0 && _view.outlineColor.a > 0)
        {
            _material.Shader = _outline;
            _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = _view.outlineColor.ToRaylib();
            RL.Rlgl.SetCullFace(0);
            DrawMesh(mesh, _material, world);
            RL.Rlgl.SetCullFace(1);
        }
        _material.Shader = shaded ? _lit : _flat;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = d.tint.ToRaylib();
        DrawMesh(mesh, _material, world);
    }

    /// <summary>Finishes the pass and lays its picture over the frame (premultiplied, so soft edges stay clean).</summary>
    public void End()
    {
        if (!_open) return;
        _open = false;
        EndMode3D();
        EndTextureMode();
        var tex = _targets[_pass - 1].Texture;
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        DrawTexturePro(tex, new RL.Rectangle(0, 0, _used.w, -_used.h), _rect.ToRaylib(), Vector2.Zero, 0, RL.Color.White);
        EndBlendMode();
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static int RoundUp(int v) => (v + 127) / 128 * 128;

    /// <summary>An off-centre perspective projection, laid out as raylib reads a matrix.</summary>
    private static Matrix4x4 Frustum(float left, float right, float bottom, float top, float near, float far) => new(
        2 * near / (right - left), 0, (right + left) / (right - left), 0,
        0, 2 * near / (top - bottom), (top + bottom) / (top - bottom), 0,
        0, 0, -(far + near) / (far - near), -2 * far * near / (far - near),
        0, 0, -1, 0);

    private static Rect Snap(Rect r)
    {
        var x0 = MathF.Round(r.xMin); var y0 = MathF.Round(r.yMin);
        var x1 = MathF.Round(r.xMax); var y1 = MathF.Round(r.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>A render texture for a pass at least this big (sides rounded up, so small changes of size keep it).</summary>
    private RL.RenderTexture2D Target(int pass, int w, int h)
    {
        while (_targets.Count <= pass) _targets.Add(default);
        var t = _targets[pass];
        if (t.Id != 0 && t.Texture.Width >= w && t.Texture.Height >= h) return t;
        var width = Math.Max(RoundUp(w), t.Id != 0 ? t.Texture.Width : 0);
        var height = Math.Max(RoundUp(h), t.Id != 0 ? t.Texture.Height : 0);
        if (t.Id != 0) UnloadRenderTexture(t);
        t = LoadRenderTexture(width, height);
        SetTextureFilter(t.Texture, RL.TextureFilter.Bilinear);
        _targets[pass] = t;
        return t;
    }

    private RL.Mesh Upload(Mesh m)
    {
        if (_meshes.TryGetValue(m, out var u))
        {
            u.lastFrame = _frame;
            return u.mesh;
        }
        var n = m.vertices.Length;
        var mesh = new RL.Mesh(n, m.triangleCount)
        {
            Vertices = New<float>((uint)(n * 3)),
            Normals = New<float>((uint)(n * 3)),
            Tangents = New<float>((uint)(n * 4)),
            TexCoords = New<float>((uint)(n * 2)),
            Colors = New<byte>((uint)(n * 4)),
            Indices = New<ushort>((uint)m.indices.Length),
        };
        for (var i = 0; i < n; i++)
        {
            var v = m.vertices[i]; var nn = m.normals[i]; var o = m.outlineNormals[i]; var c = m.colors[i];
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.Tangents[i * 4] = o.X; mesh.Tangents[i * 4 + 1] = o.Y; mesh.Tangents[i * 4 + 2] = o.Z; mesh.Tangents[i * 4 + 3] = 1;
            mesh.TexCoords[i * 2] = 0; mesh.TexCoords[i * 2 + 1] = 0;
            mesh.Colors[i * 4] = c.r8; mesh.Colors[i * 4 + 1] = c.g8; mesh.Colors[i * 4 + 2] = c.b8; mesh.Colors[i * 4 + 3] = c.a8;
        }
        for (var i = 0; i < m.indices.Length; i++) mesh.Indices[i] = m.indices[i];
        UploadMesh(ref mesh, false);
        _meshes[m] = new Uploaded { mesh = mesh, lastFrame = _frame };
        return mesh;
    }

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _material = LoadMaterialDefault();
        _flat = _material.Shader;
        _lit = LoadShaderFromMemory(LitVertex, LitFragment);
        _outline = LoadShaderFromMemory(OutlineVertex, OutlineFragment);
        var fallback = RL.Rlgl.GetShaderIdDefault();
        shaded = _lit.Id != 0 && _lit.Id != fallback && _outline.Id != 0 && _outline.Id != fallback;
        if (!shaded) return;
        _litLight = GetShaderLocation(_lit, "lightDirection");
        _litLightColor = GetShaderLocation(_lit, "lightColor");
        _litAmbient = GetShaderLocation(_lit, "ambientColor");
        _litView = GetShaderLocation(_lit, "viewPosition");
        _outlineWidth = GetShaderLocation(_outline, "outlineWidth");
    }

    public void Dispose()
    {
        foreach (var u in _meshes.Values) UnloadMesh(u.mesh);
        _meshes.Clear();
        foreach (var t in _targets) if (t.Id != 0) UnloadRenderTexture(t);
        _targets.Clear();
        if (!_ready) return;
        if (shaded)
        {
            UnloadShader(_lit);
            UnloadShader(_outline);
        }
        // The default shader and texture stay raylib's; unloading the material frees only its maps.
        _material.Shader = _flat;
        UnloadMaterial(_material);
        _ready = false;
    }
}

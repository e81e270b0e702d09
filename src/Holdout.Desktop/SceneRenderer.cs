using System.Numerics;
using Holdout.Platform;
using Raylib_cs;
using GColor = Holdout.Platform.Color;
using RColor = Raylib_cs.Color;
using GCamera = Holdout.Platform.Camera;

namespace Holdout.Desktop;

/// <summary>Colour conversions shared by the renderers.</summary>
internal static class Colors
{
    public static RColor ToRay(GColor c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public static GColor Mul(GColor a, GColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>
/// Draws the 3D world: every active <see cref="Visual"/> as unit meshes (one per shape kind, made
/// once) placed by a matrix, lit by the scene's sun in a small shader, with a soft blob shadow
/// under each object; then the <see cref="Effect"/>s.
///
/// The engine's space is left-handed (Unity-like: +X is screen right for a camera looking down +Z),
/// raylib's is right-handed; the world is drawn mirrored in X with the camera mirrored too, which
/// gives the engine's picture exactly (and matches <see cref="Camera.WorldToScreen"/>).
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    private static readonly Matrix4x4 CenterY = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    private static readonly Matrix4x4 RingFlat = Matrix4x4.CreateRotationX(MathF.PI / 2);

    private readonly Mesh cube, sphere, cylinder, cone, plane, torus;
    private Material lit, shadow;
    private readonly Shader shader;
    private readonly int locSunDir, locSunColor, locAmbient, locUnlit, locViewPos, locFogColor;
    private readonly List<(Mesh mesh, Matrix4x4 m, GColor c)> transparent = new();
    private readonly List<SceneObject> scratch = new();

    public SceneRenderer()
    {
        cube = Raylib.GenMeshCube(1, 1, 1);
        sphere = Raylib.GenMeshSphere(0.5f, 10, 14);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1, 14);
        cone = Meshes.Cone(14);
        plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        torus = Raylib.GenMeshTorus(0.14f, 1, 24, 8);

        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locSunDir = Raylib.GetShaderLocation(shader, "sunDir");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        lit = Raylib.LoadMaterialDefault();
        lit.Shader = shader;

        // A radial black-to-clear texture for the blob shadows.
        var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        shadow = Raylib.LoadMaterialDefault();
        shadow.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
    }

    public void Draw(World world, GCamera cam, Vector2 screen)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var camera = new Camera3D
        {
            Position = Vector3.Transform(pos, Mirror),
            Target = Vector3.Transform(pos + t.Forward, Mirror),
            Up = Vector3.UnitY,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var sun = world.FindObjectOfType<SunLight>();
        var dir = Vector3.Normalize(Vector3.Transform(sun?.Direction ?? new Vector3(-0.4f, -1, -0.3f), Mirror));
        var sunCol = sun?.Color ?? GColor.White;
        var sc = new Vector3(sunCol.R, sunCol.G, sunCol.B);
        float ambient = sun?.Ambient ?? 0.45f;
        var viewPos = camera.Position;
        var fog = new Vector3(cam.Background.R, cam.Background.G, cam.Background.B);
        SetLight(dir, sc, ambient, viewPos, fog);

        Rlgl.SetClipPlanes(Math.Max(0.05f, cam.Near), Math.Max(cam.Near + 1, cam.Far));
        Raylib.BeginMode3D(camera);
        // The mirror flips triangle winding: draw both faces.
        Rlgl.DisableBackfaceCulling();

        transparent.Clear();
        scratch.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var v = o.GetComponent<Visual>();
            if (v == null || !v.Enabled || v.Parts.Count == 0) continue;
            DrawVisual(v, o.Transform.WorldMatrix);
            if (v.CastShadow) scratch.Add(o);
        }

        // Shadows: on the ground, over opaque geometry, under transparent.
        Rlgl.DisableDepthMask();
        foreach (var o in scratch) DrawShadow(o);
        DrawTransparent();
        DrawEffects(world);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private readonly Dictionary<SpriteDef, RenderTexture2D> icons = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteDef> pendingIcons = new();
    public const int IconSize = 192;

    /// <summary>The picture of a model sprite, or null until it is drawn (it is drawn at the start of
    /// the next frame, outside the UI pass).</summary>
    public Texture2D? Icon(SpriteDef sprite)
    {
        if (icons.TryGetValue(sprite, out var rt)) return rt.Texture;
        if (!pendingIcons.Contains(sprite)) pendingIcons.Add(sprite);
        return null;
    }

    /// <summary>Draws the model sprites asked for since the last frame into their textures.</summary>
    public void DrawPendingIcons()
    {
        foreach (var sprite in pendingIcons)
        {
            if (sprite.Model == null || icons.ContainsKey(sprite)) continue;
            var rt = Raylib.LoadRenderTexture(IconSize, IconSize);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            DrawModel(sprite.Model);
            Raylib.EndTextureMode();
            icons[sprite] = rt;
        }
        pendingIcons.Clear();
    }

    /// <summary>The parts framed from the front-right and a little above, lit by a fixed sun.</summary>
    private void DrawModel(IReadOnlyList<ShapePart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            var half = new Vector3(Math.Max(p.Size.X, p.Size.Z) / 2, p.Size.Y / 2, Math.Max(p.Size.X, p.Size.Z) / 2);
            if (p.Kind == ShapeKind.Sphere) half = new Vector3(p.Size.X / 2);
            min = Vector3.Min(min, p.Offset - half);
            max = Vector3.Max(max, p.Offset + half);
        }
        var center = (min + max) / 2;
        float radius = MathF.Max(0.5f, (max - min).Length() / 2);
        var eye = center + Vector3.Normalize(new Vector3(0.75f, 0.55f, 1.4f)) * radius * 3.2f;
        var camera = new Camera3D
        {
            Position = Vector3.Transform(eye, Mirror),
            Target = Vector3.Transform(center, Mirror),
            Up = Vector3.UnitY,
            FovY = 36,
            Projection = CameraProjection.Perspective,
        };
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(-0.5f, -1f, -0.6f), Mirror));
        var sc = new Vector3(1, 1, 1);
        float ambient = 0.5f;
        var viewPos = camera.Position;
        var fog = new Vector3(0, 0, 0);
        SetLight(dir, sc, ambient, viewPos, fog);
        Rlgl.SetClipPlanes(0.05f, radius * 10);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        var v = new Visual();
        v.Parts.AddRange(parts);
        transparent.Clear();
        DrawVisual(v, Matrix4x4.Identity);
        DrawTransparent();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void SetLight(Vector3 dir, Vector3 sc, float ambient, Vector3 viewPos, Vector3 fog)
    {
        Raylib.SetShaderValue(shader, locSunDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, &sc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, &ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, &fog, ShaderUniformDataType.Vec3);
        SetUnlit(0);
    }

    private void SetUnlit(float v) => Raylib.SetShaderValue(shader, locUnlit, &v, ShaderUniformDataType.Float);

    private void DrawVisual(Visual v, Matrix4x4 world)
    {
        var tint = v.Tint;
        float flash = Math.Clamp(v.Flash, 0, 1);
        foreach (var p in v.Parts)
        {
            var c = Colors.Mul(p.Color, tint);
            if (flash > 0) c = GColor.Lerp(c, GColor.White.WithAlpha(c.A), flash);
            if (c.A <= 0.001f) continue;
            var local = Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Offset);
            var size = new Vector3(Math.Max(p.Size.X, 0.001f), Math.Max(p.Size.Y, 0.001f), Math.Max(p.Size.Z, 0.001f));
            switch (p.Kind)
            {
                case ShapeKind.Box: Submit(cube, Matrix4x4.CreateScale(size) * local * world, c); break;
                case ShapeKind.Sphere:
                    var ss = new Vector3(size.X, p.Size.Y > 0 ? size.Y : size.X, p.Size.Z > 0 ? size.Z : size.X);
                    Submit(sphere, Matrix4x4.CreateScale(ss) * local * world, c);
                    break;
                case ShapeKind.Cylinder: Submit(cylinder, CenterY * Matrix4x4.CreateScale(size) * local * world, c); break;
                case ShapeKind.Cone: Submit(cone, CenterY * Matrix4x4.CreateScale(size) * local * world, c); break;
                case ShapeKind.Plane: Submit(plane, Matrix4x4.CreateScale(size.X, 1, size.Z) * local * world, c); break;
                case ShapeKind.Capsule:
                    float d = size.X, h = size.Y;
                    if (h <= d) { Submit(sphere, Matrix4x4.CreateScale(d, h, size.Z) * local * world, c); break; }
                    float half = (h - d) / 2;
                    Submit(cylinder, CenterY * Matrix4x4.CreateScale(d, h - d, size.Z) * local * world, c);
                    Submit(sphere, Matrix4x4.CreateScale(d, d, size.Z) * Matrix4x4.CreateTranslation(0, half, 0) * local * world, c);
                    Submit(sphere, Matrix4x4.CreateScale(d, d, size.Z) * Matrix4x4.CreateTranslation(0, -half, 0) * local * world, c);
                    break;
            }
        }
    }

    private void Submit(Mesh mesh, Matrix4x4 m, GColor c)
    {
        if (c.A < 0.99f) { transparent.Add((mesh, m, c)); return; }
        DrawMesh(mesh, lit, m, c);
    }

    private static void DrawMesh(Mesh mesh, Material mat, Matrix4x4 engineMatrix, GColor c)
    {
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRay(c);
        // System.Numerics matrices are row-vector; raylib wants the transpose.
        Raylib.DrawMesh(mesh, mat, Matrix4x4.Transpose(engineMatrix * Mirror));
    }

    private void DrawTransparent()
    {
        foreach (var (mesh, m, c) in transparent) DrawMesh(mesh, lit, m, c);
        transparent.Clear();
    }

    private void DrawShadow(SceneObject o)
    {
        var v = o.GetComponent<Visual>()!;
        float r = 0;
        foreach (var p in v.Parts)
        {
            if (p.Kind == ShapeKind.Plane) continue;
            float ext = new Vector2(p.Offset.X, p.Offset.Z).Length() + MathF.Max(p.Size.X, p.Size.Z) * 0.5f;
            r = MathF.Max(r, ext);
        }
        if (r <= 0) return;
        var scale = o.Transform.LossyScale;
        r *= MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var pos = o.Transform.Position;
        if (r > 8 || pos.Y > 8) return;
        float alpha = 0.38f * Math.Clamp(1 - pos.Y / 8, 0, 1) * Math.Clamp(v.Tint.A, 0, 1);
        float d = r * 2.6f;
        var m = Matrix4x4.CreateScale(d, 1, d) * Matrix4x4.CreateTranslation(pos.X, 0.03f, pos.Z);
        DrawMesh(plane, shadow, m, new GColor(1, 1, 1, alpha));
    }

    private void DrawEffects(World world)
    {
        SetUnlit(1);
        foreach (var e in world.FindObjectsOfType<Effect>())
        {
            if (!e.IsPlaying || !e.Enabled) continue;
            float p = e.Progress, s = Math.Max(0.05f, e.Size);
            var at = Matrix4x4.CreateTranslation(e.Transform.Position);
            var c = e.Color;
            switch (e.Kind)
            {
                case EffectKind.Ring:
                case EffectKind.Shockwave:
                case EffectKind.Aura:
                    {
                        float k = s * (0.25f + 0.75f * Ease(p));
                        DrawMesh(torus, lit, RingFlat * Matrix4x4.CreateScale(k, k * 0.6f, k) * at, c.WithAlpha(c.A * (1 - p)));
                        break;
                    }
                case EffectKind.Smoke:
                    for (int i = 0; i < 4; i++)
                    {
                        float a = i * 1.7f, k = s * (0.35f + 0.5f * p) * (1 - i * 0.12f);
                        var off = new Vector3(MathF.Cos(a) * 0.3f * s, (0.3f + 1.2f * p) * s + i * 0.15f, MathF.Sin(a) * 0.3f * s);
                        DrawMesh(sphere, lit, Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(off) * at, c.WithAlpha(c.A * 0.55f * (1 - p)));
                    }
                    break;
                case EffectKind.Flash:
                    {
                        float k = s * (0.6f + 0.4f * p);
                        DrawMesh(sphere, lit, Matrix4x4.CreateScale(k) * at, GColor.Lerp(c, GColor.White, 0.5f).WithAlpha(c.A * (1 - p) * (1 - p)));
                        break;
                    }
                case EffectKind.Beam:
                    {
                        float w = s * 0.35f * (1 - p * 0.7f);
                        DrawMesh(cylinder, lit, CenterY * Matrix4x4.CreateScale(w, 12, w) * Matrix4x4.CreateTranslation(0, 6, 0) * at, c.WithAlpha(c.A * 0.7f * (1 - p)));
                        DrawMesh(cylinder, lit, CenterY * Matrix4x4.CreateScale(w * 0.4f, 12, w * 0.4f) * Matrix4x4.CreateTranslation(0, 6, 0) * at, GColor.White.WithAlpha(0.8f * (1 - p)));
                        break;
                    }
                default: // Burst, Explosion, Hit
                    {
                        float k = s * (0.3f + 0.7f * Ease(p));
                        DrawMesh(sphere, lit, Matrix4x4.CreateScale(k) * at, c.WithAlpha(c.A * 0.8f * (1 - p)));
                        DrawMesh(sphere, lit, Matrix4x4.CreateScale(k * 0.55f) * at, GColor.Lerp(c, GColor.White, 0.6f).WithAlpha(c.A * (1 - p) * (1 - p)));
                        break;
                    }
            }
        }
        SetUnlit(0);
    }

    private static float Ease(float p) => 1 - (1 - p) * (1 - p);

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float ambient;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -normalize(sunDir)), 0.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 light = sunColor * diffuse * (1.0 - ambient) + vec3(ambient) * sky;
            vec3 c = mix(colDiffuse.rgb * light, colDiffuse.rgb, unlit);
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - 45.0) / 60.0, 0.0, 1.0) * (1.0 - unlit);
            finalColor = vec4(mix(c, fogColor, fog * 0.7), colDiffuse.a);
        }
        """;
}

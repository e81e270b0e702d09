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
    /// <summary>Set each frame from the player's colour-blind setting (<see cref="SafeColours"/>).</summary>
    public static bool Safe;

    public static RColor ToRay(GColor c) => Raw(Safe ? SafeColours.Map(c) : c);

    private static RColor Raw(GColor c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public static GColor Mul(GColor a, GColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>
/// Draws the 3D world: every active <see cref="Visual"/> as unit meshes (one per shape kind, made
/// once) placed by a matrix, lit by the scene's sun in a small shader, with a soft blob shadow
/// under each object; then the <see cref="Effect"/>s.
///
/// Every shape of a frame is gathered into one batch per mesh and pass (opaque, blob shadows,
/// see-through, unlit effects). The batches' matrices go into one float texture, sent once a frame;
/// each mesh is replicated (<see cref="Meshes.Replicate"/>) and its copies look their matrix up by
/// number, so a batch is one plain draw whatever the number of units (an instanced draw would cost
/// the software renderer a fixed amount per instance). The part's colour rides in the matrix's spare
/// column (an affine matrix's is always 0 0 0 1). Objects whose bounds lie outside the view are
/// skipped.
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

    private enum MeshId { BoxFaces, BoxFacesMirrored, Sphere, Cylinder, Cone, Plane, Torus, FarDome, FarCylinder, FarCone, SpeckDome, TinyDome, Dot, GroundPlane, FarCylinderTop, FarCylinderBottom, FarConeOpen }
    private enum Pass { Opaque, Shadow, Transparent, Unlit }
    private const int MeshCount = 17, PassCount = 4;
    /// <summary>Shapes smaller than this on screen (radius in pixels) are drawn from the coarse meshes.</summary>
    /// <summary>Planes larger than this (metres, the diagonal) are drawn as a grid of <see cref="GroundCells"/> squares a side.</summary>
    private const float GroundPlaneMetres = 12f;
    private const int GroundCells = 8;
    private const float FarPixels = 16f, SpeckPixels = 10f, TinyPixels = 6f, DotPixels = 2.5f, LostPixels = 0.4f;
    /// <summary>Pixels per metre at the object being gathered (0: always the fine meshes).</summary>
    private float pixelsPerMetre;

    /// <summary>Instance matrices of one mesh in one pass, gathered over a frame; <see cref="Base"/>
    /// is where they start in the frame's instance texture.</summary>
    private sealed class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count, Base;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }

    private readonly Mesh[] meshes = new Mesh[MeshCount];
    /// <summary>Copies in each replicated mesh, and each copy's triangles and vertices.</summary>
    private readonly int[] copies = new int[MeshCount], copyTriangles = new int[MeshCount], copyVertices = new int[MeshCount];
    /// <summary>The frame's instances, four texels (the matrix's rows) each, <see cref="InstancesPerRow"/> to a row.</summary>
    private Texture2D instances;
    private const int InstancesPerRow = 256;
    private Matrix4x4[] staging = new Matrix4x4[InstancesPerRow];
    private readonly Batch[] batches = new Batch[MeshCount * PassCount];
    /// <summary>A shader with the material that carries it and its uniforms' locations.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly int InstanceBase, SunDir, SunColor, Ambient, Unlit, ViewPos, FogColor;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            InstanceBase = Raylib.GetShaderLocation(Shader, "instanceBase");
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(255, 255, 255, 255);
        }
    }

    /// <summary>Shapes and effects; blob shadows (the only ones that shade per pixel).</summary>
    private readonly Program shapes, shadows;

    /// <summary>Draw calls and vertices of the last frame's 3D pass.</summary>
    public int DrawCalls { get; private set; }
    public long Vertices { get; private set; }
    private long drawnTriangles;
    /// <summary>Objects with a visual left out of the last frame (outside the view).</summary>
    public int Culled { get; private set; }

    public SceneRenderer()
    {
        meshes[(int)MeshId.BoxFaces] = Meshes.BoxFaces(false);
        meshes[(int)MeshId.BoxFacesMirrored] = Meshes.BoxFaces(true);
        meshes[(int)MeshId.Sphere] = Meshes.Sphere();
        meshes[(int)MeshId.Cylinder] = Meshes.Cylinder();
        meshes[(int)MeshId.Cone] = Meshes.Cone();
        meshes[(int)MeshId.Plane] = Meshes.Plane();
        meshes[(int)MeshId.Torus] = Raylib.GenMeshTorus(0.14f, 1, 16, 6);
        meshes[(int)MeshId.FarDome] = Meshes.Dome(1, 12);
        meshes[(int)MeshId.FarCylinder] = Meshes.Cylinder(Meshes.FarSides);
        meshes[(int)MeshId.FarCone] = Meshes.Cone(Meshes.FarSides);
        meshes[(int)MeshId.SpeckDome] = Meshes.Dome(1, 8);
        meshes[(int)MeshId.TinyDome] = Meshes.Dome(1, 6);
        meshes[(int)MeshId.Dot] = Meshes.Dot();
        meshes[(int)MeshId.GroundPlane] = Meshes.Plane(GroundCells);
        meshes[(int)MeshId.FarCylinderTop] = Meshes.Cylinder(Meshes.FarSides, 1);
        meshes[(int)MeshId.FarCylinderBottom] = Meshes.Cylinder(Meshes.FarSides, -1);
        meshes[(int)MeshId.FarConeOpen] = Meshes.Cone(Meshes.FarSides, false);
        for (int i = 0; i < MeshCount; i++)
        {
            copyTriangles[i] = meshes[i].TriangleCount;
            copyVertices[i] = meshes[i].VertexCount;
            meshes[i] = Meshes.Replicate(meshes[i], out copies[i]);
        }
        for (int i = 0; i < batches.Length; i++) batches[i] = new Batch();

        shapes = new Program(VertexShader, FragmentShader);
        shadows = new Program(VertexShader.Replace("#version 330", "#version 330\n#define BLOB_SHADOW"), ShadowFragmentShader);
        GrowInstances(64);
    }

    /// <summary>A fresh instance texture of <paramref name="rows"/> rows (the shader reads it as the material's texture).</summary>
    private void GrowInstances(int rows)
    {
        if (instances.Id != 0) Rlgl.UnloadTexture(instances.Id);
        instances = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, InstancesPerRow * 4, rows, PixelFormat.UncompressedR32G32B32A32, 1),
            Width = InstancesPerRow * 4, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32,
        };
        shapes.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = instances;
        shadows.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = instances;
    }

    /// <summary>Lays every batch of the frame out in the instance texture and sends it, once, before
    /// any draw (changing it between draws would stall the software renderer).</summary>
    private void UploadInstances()
    {
        int total = 0;
        foreach (var b in batches) { b.Base = total; total += b.Count; }
        if (total == 0) return;
        int rows = (total + InstancesPerRow - 1) / InstancesPerRow;
        if (staging.Length < rows * InstancesPerRow) Array.Resize(ref staging, Math.Max(rows * InstancesPerRow, staging.Length * 2));
        foreach (var b in batches) Array.Copy(b.Items, 0, staging, b.Base, b.Count);
        if (rows > instances.Height) GrowInstances(Math.Max(rows, instances.Height * 2));
        fixed (Matrix4x4* data = staging) Rlgl.UpdateTexture(instances.Id, 0, 0, InstancesPerRow * 4, rows, PixelFormat.UncompressedR32G32B32A32, data);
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

        eye = pos;
        var view = new ViewVolume(cam, screen);
        int culled = 0;
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var v = o.GetComponent<Visual>();
            if (v == null || !v.Enabled || v.Parts.Count == 0) continue;
            var ot = o.Transform;
            var scale = ot.LossyScale;
            float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var (reach, shadowR) = Extent(v);
            var at = ot.Position;
            float px = view.PixelRadius(at, reach * s);
            if (px < 0) { culled++; continue; }
            pixelsPerMetre = reach * s > 0 ? px / (reach * s) * s : 0;
            GatherVisual(v, ot.WorldMatrix);
            if (v.CastShadow) GatherShadow(v, at, shadowR * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        }
        pixelsPerMetre = 0;
        far = speck = tiny = dot = false;
        GatherEffects(world);
        Culled = culled;

        UploadInstances();
        Rlgl.SetClipPlanes(Math.Max(0.05f, cam.Near), Math.Max(cam.Near + 1, cam.Far));
        Raylib.BeginMode3D(camera);
        // The mirror flips triangle winding: outer faces arrive clockwise, so the "front" (inner)
        // faces are the ones culled.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        DrawCalls = 0;
        Vertices = 0;
        drawnTriangles = 0;
        // Opaque shapes need no blending (the software renderer then skips reading the picture back).
        Rlgl.DisableColorBlend();
        Flush(Pass.Opaque);
        Rlgl.EnableColorBlend();
        // A heavy opaque pass starts being filled in while the rest of the frame is built.
        if (drawnTriangles > HeavyPassTriangles) GlInfo.Flush();
        // Shadows: on the ground, over opaque geometry, under see-through shapes and effects.
        Rlgl.DisableDepthMask();
        Flush(Pass.Shadow);
        Flush(Pass.Transparent);
        Flush(Pass.Unlit);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        GlInfo.Flush();
    }

    private const int HeavyPassTriangles = 20000;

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
        SetLight(dir, new Vector3(1, 1, 1), 0.5f, camera.Position, new Vector3(0, 0, 0));
        this.eye = eye;
        Rlgl.SetClipPlanes(0.05f, radius * 10);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        var v = new Visual();
        v.Parts.AddRange(parts);
        pixelsPerMetre = 0;
        far = speck = tiny = dot = false;
        GatherVisual(v, Matrix4x4.Identity);
        UploadInstances();
        Flush(Pass.Opaque);
        Flush(Pass.Transparent);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetLight(Vector3 dir, Vector3 sc, float ambient, Vector3 viewPos, Vector3 fog)
    {
        var sh = shapes.Shader;
        Raylib.SetShaderValue(sh, shapes.SunDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, shapes.SunColor, &sc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, shapes.Ambient, &ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, shapes.ViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, shapes.FogColor, &fog, ShaderUniformDataType.Vec3);
    }

    /// <summary>How far the visual reaches from its object (for culling) and the ground radius of its
    /// blob shadow (planes cast none), in the object's own scale.</summary>
    private static (float reach, float shadow) Extent(Visual v)
    {
        float reach = 0, shadow = 0;
        foreach (var p in v.Parts)
        {
            float r = p.Offset.Length() + p.Size.Length() * 0.5f;
            reach = MathF.Max(reach, r);
            if (p.Kind == ShapeKind.Plane) continue;
            shadow = MathF.Max(shadow, new Vector2(p.Offset.X, p.Offset.Z).Length() + MathF.Max(p.Size.X, p.Size.Z) * 0.5f);
        }
        return (reach, shadow);
    }

    /// <summary>The camera's view as four side planes and a far distance, in the engine's space.</summary>
    private readonly struct ViewVolume
    {
        private readonly Vector3 eye, fwd, right, up;
        private readonly float tanX, tanY, normX, normY, far, focal;

        public ViewVolume(GCamera cam, Vector2 screen)
        {
            var t = cam.Transform;
            eye = t.Position; fwd = t.Forward; right = t.Right; up = t.Up;
            tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            tanX = tanY * (screen.Y > 0 ? screen.X / screen.Y : 1f);
            normX = MathF.Sqrt(1 + tanX * tanX);
            normY = MathF.Sqrt(1 + tanY * tanY);
            far = cam.Far;
            focal = screen.Y * 0.5f / tanY;
        }

        /// <summary>About how many pixels the sphere spans on screen (its radius); -1 when it lies
        /// wholly outside the view.</summary>
        public float PixelRadius(Vector3 center, float radius)
        {
            var d = center - eye;
            float z = Vector3.Dot(d, fwd);
            if (z < -radius || z > far + radius) return -1;
            float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up));
            if ((x - z * tanX) / normX > radius || (y - z * tanY) / normY > radius) return -1;
            return z <= radius ? float.MaxValue : radius / z * focal;
        }
    }

    private void GatherVisual(Visual v, Matrix4x4 world)
    {
        var tint = v.Tint;
        float flash = Math.Clamp(v.Flash, 0, 1);
        foreach (ref readonly var p in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v.Parts))
        {
            var c = Colors.Mul(p.Color, tint);
            if (flash > 0) c = GColor.Lerp(c, GColor.White.WithAlpha(c.A), flash);
            if (c.A <= 0.001f) continue;
            var pass = c.A < 0.99f ? Pass.Transparent : Pass.Opaque;
            float partPixels = pixelsPerMetre > 0 ? p.Size.Length() * 0.5f * pixelsPerMetre : float.MaxValue;
            // Less than a pixel across: nothing to see.
            if (partPixels < LostPixels) continue;
            far = partPixels < FarPixels;
            speck = partPixels < SpeckPixels;
            tiny = partPixels < TinyPixels;
            dot = partPixels < DotPixels;
            var size = new Vector3(Math.Max(p.Size.X, 0.001f), Math.Max(p.Size.Y, 0.001f), Math.Max(p.Size.Z, 0.001f));
            switch (p.Kind)
            {
                case ShapeKind.Box: AddBox(pass, Local(size, p.Rotation, p.Offset) * world, c); break;
                case ShapeKind.Sphere:
                    var ss = new Vector3(size.X, p.Size.Y > 0 ? size.Y : size.X, p.Size.Z > 0 ? size.Z : size.X);
                    AddSphere(pass, Local(ss, p.Rotation, p.Offset) * world, c);
                    break;
                case ShapeKind.Cylinder: AddRound(pass, MeshId.Cylinder, Local(size, p.Rotation, p.Offset, -0.5f) * world, c); break;
                case ShapeKind.Cone: AddRound(pass, MeshId.Cone, Local(size, p.Rotation, p.Offset, -0.5f) * world, c); break;
                case ShapeKind.Plane:
                    var pm = Local(new Vector3(size.X, 1, size.Z), p.Rotation, p.Offset) * world;
                    // Fogged per corner: a big plane needs corners every few metres.
                    bool big = new Vector3(pm.M11, pm.M12, pm.M13).LengthSquared() + new Vector3(pm.M31, pm.M32, pm.M33).LengthSquared() > GroundPlaneMetres * GroundPlaneMetres;
                    Add(pass, big ? MeshId.GroundPlane : MeshId.Plane, pm, c);
                    break;
                case ShapeKind.Capsule:
                    float d = size.X, h = size.Y;
                    if (h <= d) { AddSphere(pass, Local(new Vector3(d, h, size.Z), p.Rotation, p.Offset) * world, c); break; }
                    float half = (h - d) / 2;
                    Add(pass, MeshId.Cylinder, Local(new Vector3(d, h - d, size.Z), p.Rotation, p.Offset, -0.5f) * world, c);
                    AddSphere(pass, Local(new Vector3(d, d, size.Z), p.Rotation, p.Offset, half / d) * world, c);
                    AddSphere(pass, Local(new Vector3(d, d, size.Z), p.Rotation, p.Offset, -half / d) * world, c);
                    break;
            }
        }
    }

    /// <summary>A part's matrix in its object: the unit shape moved up by <paramref name="lift"/>
    /// (in unit heights), scaled to <paramref name="size"/>, turned, then placed at <paramref name="offset"/>;
    /// built directly rather than as a product of four matrices.</summary>
    private static Matrix4x4 Local(Vector3 size, Quaternion rotation, Vector3 offset, float lift = 0)
    {
        var m = rotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= size.X; m.M12 *= size.X; m.M13 *= size.X;
        m.M21 *= size.Y; m.M22 *= size.Y; m.M23 *= size.Y;
        m.M31 *= size.Z; m.M32 *= size.Z; m.M33 *= size.Z;
        m.M41 = offset.X + lift * m.M21; m.M42 = offset.Y + lift * m.M22; m.M43 = offset.Z + lift * m.M23;
        return m;
    }

    /// <summary>Queues one shape: the engine matrix mirrored into raylib's space (its rows are the
    /// shader's columns), with the colour in the spare last column.</summary>
    private bool far, speck, tiny, dot;

    private void Add(Pass pass, MeshId mesh, in Matrix4x4 engineMatrix, GColor c)
    {
        // Times the mirror: the first column negated.
        var m = engineMatrix;
        m.M11 = -m.M11; m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        m.M14 = Math.Clamp(c.R, 0, 1); m.M24 = Math.Clamp(c.G, 0, 1); m.M34 = Math.Clamp(c.B, 0, 1); m.M44 = Math.Clamp(c.A, 0, 1);
        if (far) mesh = mesh switch { MeshId.Cylinder => MeshId.FarCylinder, MeshId.Cone => MeshId.FarCone, _ => mesh };
        batches[(int)pass * MeshCount + (int)mesh].Add(m);
    }

    /// <summary>The eye in the engine's space, for the shapes drawn turned towards it.</summary>
    private Vector3 eye;

    /// <summary>A unit box placed by <paramref name="m"/>, as its three faces towards the eye: the box
    /// is mirrored along each axis whose negative face is the one seen (a box is its own mirror
    /// image, so the picture is the same with half the vertices).</summary>
    private void AddBox(Pass pass, in Matrix4x4 m, GColor c)
    {
        var l = LocalEye(m, out float det);
        bool fx = l.X < 0, fy = l.Y < 0, fz = l.Z < 0;
        var f = m;
        if (fx) { f.M11 = -f.M11; f.M12 = -f.M12; f.M13 = -f.M13; }
        if (fy) { f.M21 = -f.M21; f.M22 = -f.M22; f.M23 = -f.M23; }
        if (fz) { f.M31 = -f.M31; f.M32 = -f.M32; f.M33 = -f.M33; }
        Add(pass, fx ^ fy ^ fz ^ (det < 0) ? MeshId.BoxFacesMirrored : MeshId.BoxFaces, f, c);
    }

    /// <summary>A cylinder or cone placed by <paramref name="m"/>; when it is small on screen, without
    /// the caps that face away from the eye (their triangles cost the software renderer as much as
    /// seen ones, culled or not).</summary>
    private void AddRound(Pass pass, MeshId mesh, in Matrix4x4 m, GColor c)
    {
        if (far)
        {
            // The eye in the unit shape's space, which stands from y 0 to 1.
            float y = LocalEye(m, out float det).Y;
            if (det != 0)
                mesh = mesh == MeshId.Cone ? (y >= 0 ? MeshId.FarConeOpen : MeshId.FarCone)
                    : y >= 0.5f ? MeshId.FarCylinderTop : MeshId.FarCylinderBottom;
        }
        Add(pass, mesh, m, c);
    }

    /// <summary>A unit sphere placed by <paramref name="m"/>; when it is small on screen, as a dome
    /// turned to face the eye (a sphere looks the same from every side).</summary>
    private void AddSphere(Pass pass, in Matrix4x4 m, GColor c)
    {
        var l = far ? LocalEye(m, out _) : Vector3.Zero;
        float d = l.Length();
        if (d <= 0.5f) { Add(pass, MeshId.Sphere, m, c); return; }
        var up = l / d;
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var back = Vector3.Cross(side, up);
        var turn = new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, back.X, back.Y, back.Z, 0, 0, 0, 0, 1);
        Add(pass, dot ? MeshId.Dot : tiny ? MeshId.TinyDome : speck ? MeshId.SpeckDome : MeshId.FarDome, turn * m, c);
    }

    /// <summary>The eye in the unit shape's own space under <paramref name="m"/> (an affine matrix).</summary>
    private Vector3 LocalEye(in Matrix4x4 m, out float det)
    {
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var x23 = Vector3.Cross(r2, r3);
        det = Vector3.Dot(r1, x23);
        if (det == 0) return Vector3.Zero;
        var d = eye - m.Translation;
        return new Vector3(Vector3.Dot(d, x23), Vector3.Dot(d, Vector3.Cross(r3, r1)), Vector3.Dot(d, Vector3.Cross(r1, r2))) / det;
    }

    private void Flush(Pass pass)
    {
        var program = pass == Pass.Shadow ? shadows : shapes;
        float unlit = pass == Pass.Unlit ? 1 : 0;
        if (program.Unlit >= 0) Raylib.SetShaderValue(program.Shader, program.Unlit, &unlit, ShaderUniformDataType.Float);
        for (int i = 0; i < MeshCount; i++)
        {
            var b = batches[(int)pass * MeshCount + i];
            if (b.Count == 0) continue;
            // The first n copies of the replicated mesh, n instances from the texture at a time.
            for (int start = 0; start < b.Count; start += copies[i])
            {
                int n = Math.Min(copies[i], b.Count - start), at = b.Base + start;
                Raylib.SetShaderValue(program.Shader, program.InstanceBase, &at, ShaderUniformDataType.Int);
                var part = meshes[i];
                part.TriangleCount = copyTriangles[i] * n;
                Raylib.DrawMesh(part, program.Material, Matrix4x4.Identity);
                DrawCalls++;
            }
            Vertices += (long)copyVertices[i] * b.Count;
            drawnTriangles += (long)copyTriangles[i] * b.Count;
            b.Count = 0;
        }
    }

    /// <summary>Blob shadows lie just above the road, plots and ground decals (y 0.02–0.07), so they never
    /// fight them for depth.</summary>
    private const float ShadowY = 0.09f;

    private void GatherShadow(Visual v, Vector3 pos, float r)
    {
        if (r <= 0 || r > 8 || pos.Y > 8) return;
        float alpha = 0.38f * Math.Clamp(1 - pos.Y / 8, 0, 1) * Math.Clamp(v.Tint.A, 0, 1);
        float d = r * 2.6f;
        Add(Pass.Shadow, MeshId.Plane, Matrix4x4.CreateScale(d, 1, d) * Matrix4x4.CreateTranslation(pos.X, ShadowY, pos.Z), new GColor(0, 0, 0, alpha));
    }

    private void GatherEffects(World world)
    {
        foreach (var e in world.Effects)
        {
            if (!e.IsPlaying || !e.IsActiveAndEnabled) continue;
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
                        Add(Pass.Unlit, MeshId.Torus, RingFlat * Matrix4x4.CreateScale(k, k * 0.6f, k) * at, c.WithAlpha(c.A * (1 - p)));
                        break;
                    }
                case EffectKind.Smoke:
                    for (int i = 0; i < 4; i++)
                    {
                        float a = i * 1.7f, k = s * (0.35f + 0.5f * p) * (1 - i * 0.12f);
                        var off = new Vector3(MathF.Cos(a) * 0.3f * s, (0.3f + 1.2f * p) * s + i * 0.15f, MathF.Sin(a) * 0.3f * s);
                        Add(Pass.Unlit, MeshId.Sphere, Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(off) * at, c.WithAlpha(c.A * 0.55f * (1 - p)));
                    }
                    break;
                case EffectKind.Flash:
                    {
                        float k = s * (0.6f + 0.4f * p);
                        Add(Pass.Unlit, MeshId.Sphere, Matrix4x4.CreateScale(k) * at, GColor.Lerp(c, GColor.White, 0.5f).WithAlpha(c.A * (1 - p) * (1 - p)));
                        break;
                    }
                case EffectKind.Beam:
                    {
                        float w = s * 0.35f * (1 - p * 0.7f);
                        Add(Pass.Unlit, MeshId.Cylinder, CenterY * Matrix4x4.CreateScale(w, 12, w) * Matrix4x4.CreateTranslation(0, 6, 0) * at, c.WithAlpha(c.A * 0.7f * (1 - p)));
                        Add(Pass.Unlit, MeshId.Cylinder, CenterY * Matrix4x4.CreateScale(w * 0.4f, 12, w * 0.4f) * Matrix4x4.CreateTranslation(0, 6, 0) * at, GColor.White.WithAlpha(0.8f * (1 - p)));
                        break;
                    }
                default: // Burst, Explosion, Hit
                    {
                        float k = s * (0.3f + 0.7f * Ease(p));
                        Add(Pass.Unlit, MeshId.Sphere, Matrix4x4.CreateScale(k) * at, c.WithAlpha(c.A * 0.8f * (1 - p)));
                        Add(Pass.Unlit, MeshId.Sphere, Matrix4x4.CreateScale(k * 0.55f) * at, GColor.Lerp(c, GColor.White, 0.6f).WithAlpha(c.A * (1 - p) * (1 - p)));
                        break;
                    }
            }
        }
    }

    private static float Ease(float p) => 1 - (1 - p) * (1 - p);

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform sampler2D texture0;
        uniform int instanceBase;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float ambient;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        out vec4 fragColor;
        #ifdef BLOB_SHADOW
        out vec2 fragUv;
        #endif
        void main() {
            // The shape's matrix: four texels of the instance texture, found by the copy's number.
            int i = instanceBase + int(vertexTexCoord2.x + 0.5);
            ivec2 at = ivec2((i % 256) * 4, i / 256);
            mat4 m = mat4(texelFetch(texture0, at, 0), texelFetch(texture0, at + ivec2(1, 0), 0),
                          texelFetch(texture0, at + ivec2(2, 0), 0), texelFetch(texture0, at + ivec2(3, 0), 0));
            // The colour travels in the last row; the matrix itself is affine.
            vec4 base = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose from cofactors (cheap per vertex), sign fixed for mirrored matrices.
            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            vec3 x12 = cross(c1, c2);
            mat3 cof = mat3(x12, cross(c2, c0), cross(c0, c1));
            vec3 n = normalize(cof * vertexNormal) * sign(dot(c0, x12));
            gl_Position = mvp * wp;
        #ifdef BLOB_SHADOW
            fragColor = base;
            fragUv = vertexTexCoord;
        #else
            // Lit and fogged per vertex: the shapes are low-poly (the faces look the same) and big
            // planes are drawn from a fine grid, so the software renderer only fills in colours.
            float diffuse = max(dot(n, -normalize(sunDir)), 0.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 light = sunColor * diffuse * (1.0 - ambient) + vec3(ambient) * sky;
            float fog = clamp((length(viewPos - wp.xyz) - 45.0) / 60.0, 0.0, 1.0) * (1.0 - unlit);
            fragColor = vec4(mix(mix(base.rgb * light, base.rgb, unlit), fogColor, fog * 0.7), base.a);
        #endif
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string ShadowFragmentShader = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            // Soft round shadow: full in the middle, fading out to the plane's edge.
            float d = length(fragUv - vec2(0.5)) * 2.0;
            finalColor = vec4(0.0, 0.0, 0.0, fragColor.a * clamp(1.0 - (d - 0.1) / 0.9, 0.0, 1.0));
        }
        """;
}

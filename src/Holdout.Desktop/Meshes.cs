using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The unit meshes every shape is drawn from, kept low-poly for the game's look and for the
/// software renderer: indexed (each corner shaded once, however many triangles share it),
/// cylinders and cones of <see cref="Sides"/> sides in one band, spheres of 8 rings by 12 slices,
/// and coarser ones (<see cref="FarSides"/>) for shapes only a few pixels across.
/// Each has normals and texture coordinates; cylinders and cones stand from y 0 to 1 with
/// radius 0.5, like raylib's own.
/// </summary>
internal static class Meshes
{
    public const int Sides = 12, FarSides = 6;

    public static Mesh Sphere(int rings = 8, int slices = 12)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            for (int s = 0; s <= slices; s++)
            {
                float u = s / (float)slices, th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * (slices + 1) + s, c = a + slices + 1;
                if (r > 0) b.Tri(a, c, a + 1);
                if (r < rings - 1) b.Tri(a + 1, c, c + 1);
            }
        return b.Upload();
    }

    /// <summary>The +X, +Y and +Z faces of the unit box (centred on the origin): at most three faces
    /// of a box face the eye, so a box is drawn mirrored until these are the ones
    /// (<paramref name="mirrored"/>: wound the other way, for an odd number of mirrored axes).</summary>
    public static Mesh BoxFaces(bool mirrored)
    {
        var b = new Builder();
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            int first = b.Count;
            for (int i = 0; i < 4; i++)
            {
                float a = i is 1 or 2 ? 0.5f : -0.5f, c = i >= 2 ? 0.5f : -0.5f;
                b.Vertex(n * 0.5f + u * a + v * c, n, new Vector2(a + 0.5f, c + 0.5f));
            }
            b.Tri(first, first + 1, first + 2);
            b.Tri(first, first + 2, first + 3);
        }
        return b.Upload(mirrored);
    }

    /// <summary>The half of the unit sphere around +Y, seen from far off along +Y: a pole, <paramref name="rings"/>
    /// rings of <paramref name="slices"/> corners, the last one on the equator (the outline). Far
    /// spheres are drawn turned to face the eye, which a sphere does not show.</summary>
    public static Mesh Dome(int rings, int slices)
    {
        var b = new Builder();
        b.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int r = 1; r <= rings; r++)
        {
            float phi = r / (float)rings * MathF.PI / 2;
            for (int s = 0; s < slices; s++)
            {
                float th = s * MathF.Tau / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * 0.5f, n, new Vector2(n.X + 0.5f, n.Z + 0.5f));
            }
        }
        for (int s = 0; s < slices; s++) b.Tri(0, 1 + s, 1 + (s + 1) % slices);
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = 1 + (r - 1) * slices + s, a1 = 1 + (r - 1) * slices + (s + 1) % slices;
                b.Tri(a, a + slices, a1 + slices);
                b.Tri(a, a1 + slices, a1);
            }
        return b.Upload();
    }

    /// <summary>A sphere a couple of pixels across, seen from far off along +Y: one triangle of the
    /// disc's area facing up (at that size its shape does not show).</summary>
    public static Mesh Dot()
    {
        var b = new Builder();
        // Equilateral, area pi/4: circumradius sqrt(pi / (3 sqrt 3)).
        float r = MathF.Sqrt(MathF.PI / (3 * MathF.Sqrt(3)));
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            b.Vertex(new Vector3(MathF.Cos(a) * r, 0.5f, MathF.Sin(a) * r), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        }
        b.Tri(0, 1, 2);
        return b.Upload();
    }

    /// <summary>The unit square in the XZ plane, facing up, as <paramref name="cells"/> by
    /// <paramref name="cells"/> squares (big ground planes: colours and fog are worked out per corner).</summary>
    public static Mesh Plane(int cells = 1)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Vertex(new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, c = a + cells + 1;
                b.Tri(a, a + 1, c + 1);
                b.Tri(a, c + 1, c);
            }
        return b.Upload();
    }

    /// <summary>Most copies of one mesh in a <see cref="Replicate"/>d mesh.</summary>
    public const int MaxCopies = 4096;

    /// <summary>
    /// As many copies of <paramref name="one"/> as fit in one indexed mesh (16-bit indices, at most
    /// <see cref="MaxCopies"/>), each vertex carrying its copy's number in the second texture
    /// coordinate; <paramref name="one"/> is unloaded. Drawing the first n copies with the shapes'
    /// matrices looked up by that number draws n shapes in one call: the software renderer pays a
    /// fixed cost for every instance of an instanced draw, but nothing per copy.
    /// </summary>
    public static unsafe Mesh Replicate(Mesh one, out int copies)
    {
        int n = one.VertexCount;
        var idx = one.Indices != null ? one.IndicesAs<ushort>().ToArray() : Enumerable.Range(0, n).Select(i => (ushort)i).ToArray();
        copies = Math.Clamp(ushort.MaxValue / n, 1, MaxCopies);
        var m = new Mesh(n * copies, idx.Length / 3 * copies);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var copy = m.TexCoords2As<Vector2>();
        var ind = m.IndicesAs<ushort>();
        for (int c = 0; c < copies; c++)
        {
            one.VerticesAs<Vector3>().CopyTo(pos.Slice(c * n, n));
            one.NormalsAs<Vector3>().CopyTo(nrm.Slice(c * n, n));
            one.TexCoordsAs<Vector2>().CopyTo(uv.Slice(c * n, n));
            copy.Slice(c * n, n).Fill(new Vector2(c, 0));
            for (int i = 0; i < idx.Length; i++) ind[c * idx.Length + i] = (ushort)(idx[i] + c * n);
        }
        Raylib.UploadMesh(ref m, false);
        Raylib.UnloadMesh(one);
        return m;
    }

    /// <summary>A cylinder with both caps, or (<paramref name="caps"/> 1 / -1) only the top or the bottom
    /// one: from far off only one cap can face the eye.</summary>
    public static Mesh Cylinder(int sides = Sides, int caps = 0)
    {
        var b = new Builder();
        int side = b.Count;
        for (int i = 0; i <= sides; i++)
        {
            var rim = Rim(i, sides);
            var n = Vector3.Normalize(rim);
            b.Vertex(rim, n, new Vector2(i / (float)sides, 0));
            b.Vertex(rim + Vector3.UnitY, n, new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = side + i * 2;
            b.Tri(a, a + 2, a + 3);
            b.Tri(a, a + 3, a + 1);
        }
        if (caps >= 0) Cap(b, 1, Vector3.UnitY, sides);
        if (caps <= 0) Cap(b, 0, -Vector3.UnitY, sides);
        return b.Upload();
    }

    /// <summary>A cone on its base, or without it (<paramref name="baseCap"/> false) for an eye above the base.</summary>
    public static Mesh Cone(int sides = Sides, bool baseCap = true)
    {
        var b = new Builder();
        int side = b.Count;
        for (int i = 0; i <= sides; i++)
        {
            // Side normals lean up by the slope (radius 0.5 over height 1); the tip is split per side.
            var rim = Rim(i, sides);
            var n = Vector3.Normalize(Vector3.Normalize(rim) + new Vector3(0, 0.5f, 0));
            var nt = Vector3.Normalize(Vector3.Normalize(Rim(i, sides) + Rim(i + 1, sides)) + new Vector3(0, 0.5f, 0));
            b.Vertex(rim, n, new Vector2(i / (float)sides, 0));
            b.Vertex(Vector3.UnitY, nt, new Vector2(i / (float)sides, 1));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = side + i * 2;
            b.Tri(a, a + 2, a + 1);
        }
        if (baseCap) Cap(b, 0, -Vector3.UnitY, sides);
        return b.Upload();
    }

    private static void Cap(Builder b, float y, Vector3 normal, int sides)
    {
        int center = b.Count;
        b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= sides; i++)
        {
            var p = Rim(i, sides) + new Vector3(0, y, 0);
            b.Vertex(p, normal, new Vector2(p.X + 0.5f, p.Z + 0.5f));
        }
        for (int i = 0; i < sides; i++) b.Tri(center, center + 1 + i, center + 2 + i);
    }

    private static Vector3 Rim(int i, int sides)
    {
        float a = i * MathF.Tau / sides;
        return new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> pos = new(), nrm = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<ushort> idx = new();

        public int Count => pos.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv) { pos.Add(p); nrm.Add(n); uvs.Add(uv); }

        /// <summary>A triangle wound counter-clockwise seen from outside (the way its normals point),
        /// as raylib's own meshes are, so back faces can be culled.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }

        public Mesh Upload(bool reversed = false)
        {
            if (reversed)
                for (int i = 0; i < idx.Count; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
            var m = new Mesh(pos.Count, idx.Count / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            pos.ToArray().CopyTo(m.VerticesAs<Vector3>());
            nrm.ToArray().CopyTo(m.NormalsAs<Vector3>());
            uvs.ToArray().CopyTo(m.TexCoordsAs<Vector2>());
            idx.ToArray().CopyTo(m.IndicesAs<ushort>());
            Raylib.UploadMesh(ref m, false);
            return m;
        }
    }
}

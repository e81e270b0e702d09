using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>Meshes built here rather than by the library's generators: a closed low-poly cone
/// with a flat normal per face (every face wound to face outwards, so none is culled away).</summary>
internal static class Meshes
{
    /// <summary>A cone of radius 0.5 on y = 0 with its tip at y = 1, like the library's.</summary>
    public static Mesh Cone(int slices)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)>();
        var apex = new Vector3(0, 1, 0);
        for (int i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
            var p0 = new Vector3(0.5f * MathF.Cos(a0), 0, 0.5f * MathF.Sin(a0));
            var p1 = new Vector3(0.5f * MathF.Cos(a1), 0, 0.5f * MathF.Sin(a1));
            var mid = (p0 + p1) * 0.5f;
            tris.Add((p0, apex, p1, new Vector3(mid.X, 0.25f, mid.Z)));
            tris.Add((p0, p1, Vector3.Zero, -Vector3.UnitY));
        }
        return Upload(tris);
    }

    private static Mesh Upload(List<(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)> tris)
    {
        var mesh = new Mesh(tris.Count * 3, tris.Count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        int k = 0;
        foreach (var (a, b0, c0, outward) in tris)
        {
            var b = b0; var c = c0;
            var normal = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(normal, outward) < 0) { (b, c) = (c, b); normal = -normal; }
            normal = Vector3.Normalize(normal);
            v[k] = a; v[k + 1] = b; v[k + 2] = c;
            n[k] = n[k + 1] = n[k + 2] = normal;
            k += 3;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

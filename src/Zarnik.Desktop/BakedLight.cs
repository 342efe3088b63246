using System.Numerics;
using Zarnik.Platform.Rendering;
using ZColor = Zarnik.Platform.Rendering.Color;
using ZMesh = Zarnik.Platform.Rendering.Mesh;

namespace Zarnik.Desktop;

/// <summary>The light of a scene as the lit shader is given it: the sun's direction and colour, and the ambient light.</summary>
internal readonly record struct SunLight(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>
    /// The light a face turned this way gets, per channel: what the lit shader multiplies the face's colour by
    /// (the same sun, wrap and ambient terms).
    /// </summary>
    public Vector3 On(Vector3 unitNormal)
    {
        float facing = Vector3.Dot(unitNormal, -Direction);
        float sun = MathF.Max(facing, 0f);
        float wrap = MathF.Max(facing * 0.5f + 0.5f, 0f) * 0.25f;
        return Ambient + Color * (sun * 0.62f + wrap * 0.8f);
    }
}

/// <summary>
/// A still mesh with the scene's light worked out into its corner colours, for the unlit path of the shader:
/// the light is computed once on the processor instead of for every pixel of every frame.
/// </summary>
internal static class BakedLight
{
    /// <summary>Whether a material's faces may be drawn with their light baked in.</summary>
    public static bool Bakes(Material m) => m.BakedLight && !m.Unlit && !m.DoubleSided;

    /// <summary>
    /// The mesh, placed by <paramref name="world"/>, with each corner's colour multiplied by the light the shader
    /// gives it there. A flat face is lit by its plane, seen from its front (the side it winds clockwise from,
    /// the only side drawn); a smooth one by its corners' normals, turned to its front; as the shader does, a
    /// smooth normal the placing shrinks below half length gives way to the plane. The corners carry no normal
    /// (the unlit path needs none); a source with its corners shared gets its own shared again.
    /// </summary>
    public static ZMesh Bake(ZMesh mesh, in Matrix4x4 world, SunLight light) => Bake(Source.Of(mesh), world, light);

    /// <summary>A mesh's arrays as they stand at one moment: what a bake on another thread reads, whatever the mesh is given meanwhile.</summary>
    internal readonly record struct Source(string Name, Vector3[] Vertices, Vector3[] Normals, ZColor[] Colors, Vector2[] UVs, int[] Indices, bool CornersShared)
    {
        public static Source Of(ZMesh m) => new(m.Name, m.Vertices, m.Normals, m.Colors, m.UVs, m.Indices, m.CornersShared);
    }

    /// <summary>As <see cref="Bake(ZMesh, in Matrix4x4, SunLight)"/>, from arrays taken earlier: work for any thread.</summary>
    internal static ZMesh Bake(in Source mesh, in Matrix4x4 world, SunLight light)
    {
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        var cs = mesh.Colors;
        var us = mesh.UVs;
        var idx = mesh.Indices;
        // a mirrored placing turns the faces inside out: the renderer then draws the other winding as the front
        float side = world.GetDeterminant() < 0f ? -1f : 1f;
        var pos = new Vector3[idx.Length];
        var colors = new ZColor[idx.Length];
        var uvs = new Vector2[idx.Length];
        var order = new int[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var wa = Vector3.Transform(vs[a], world);
            var face = Vector3.Cross(Vector3.Transform(vs[b], world) - wa, Vector3.Transform(vs[c], world) - wa) * side;
            var front = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : new Vector3(0, 1, 0);
            bool flat = WorldRenderer.IsFlat(vs[a], vs[b], vs[c], ns[a], ns[b], ns[c]);
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                var n = front;
                if (!flat)
                {
                    var turned = Vector3.TransformNormal(ns[src], world);
                    if (turned.LengthSquared() > 0.25f)
                    {
                        n = Vector3.Normalize(turned);
                        if (Vector3.Dot(n, front) < 0f) n = -n;
                    }
                }
                var l = light.On(n);
                var col = cs[src];
                pos[t + k] = vs[src];
                colors[t + k] = new ZColor(MathF.Min(col.R * l.X, 1f), MathF.Min(col.G * l.Y, 1f), MathF.Min(col.B * l.Z, 1f), col.A);
                uvs[t + k] = us[src];
                order[t + k] = t + k;
            }
        }
        var baked = new ZMesh(mesh.Name + " (baked)");
        baked.Set(pos, new Vector3[pos.Length], colors, uvs, order);
        // shared as the source was: a big map tile's so, to be cut into chunks; a small mesh is merged by the renderer
        if (mesh.CornersShared) baked.ShareCorners();
        return baked;
    }
}

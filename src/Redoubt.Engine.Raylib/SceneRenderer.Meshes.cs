/*
 * Keeps the graphics card's copies of engine meshes and frees what has gone unused. Gpu is the way
 * in for drawing: it uploads a mesh on first use, or again when its Version changes, and stamps
 * the entry with the current frame. ReleaseIdle does its work every 300 frames, dropping empty
 * batches and then meshes whose stamp is too old. Primitive meshes are exempt from that and stay
 * until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Redoubt.Engine.Raylib;

internal unsafe partial class SceneRenderer
{
    /// <summary>
    /// Returns null for a mesh that cannot be drawn, and callers skip it. The entry stays, marked
    /// not valid under that version, so a bad mesh is not checked again until its Version changes.
    /// </summary>
    private GpuMesh? Gpu(Mesh mesh)
    {
        if (gpuMeshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == mesh.Version)
                return g.Valid ? g : null;
            if (g.Valid)
                RL.UnloadMesh(g.Native);
            // Cleared before the new data is checked: if that fails, the entry must not still
            // claim buffers that were just unloaded, or a later cleanup would unload them twice.
            g.Valid = false;
        }
        else
        {
            g = new GpuMesh { LastUsed = frame };
            gpuMeshes.Add(mesh, g);
        }

        g.Version = mesh.Version;
        if (!mesh.Validate(out var problem) || mesh.Vertices.Length == 0 || mesh.Indices.Length == 0)
        {
            // Add is true only the first time, so a bad mesh is reported once and not every frame.
            if (reportedBad.Add(mesh))
                Log.Warning($"Mesh \"{mesh.Name}\" is not drawn: {problem ?? "it has no triangles"}.");
            return null;
        }

        g.Native = Upload(mesh);
        g.Valid = true;
        return g;
    }

    private static RMesh Upload(Mesh mesh)
    {
        var n = mesh.Vertices.Length;
        var m = new RMesh { VertexCount = n, TriangleCount = mesh.Indices.Length / 3 };
        // These arrays come from raylib's allocator because UnloadMesh frees them with it.
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()).CopyTo(new Span<byte>(m.Vertices, n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        if (mesh.Normals.Length == n)
        {
            MemoryMarshal.AsBytes(mesh.Normals.AsSpan()).CopyTo(new Span<byte>(m.Normals, n * 3 * sizeof(float)));
        }
        else
        {
            // Without a normal for each vertex all point straight up. Only Y is written, as
            // MemAlloc returns zeroed memory; missing UVs stay at zero the same way.
            for (var i = 0; i < n; i++)
            {
                m.Normals[(i * 3) + 1] = 1f;
            }
        }

        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.UVs.Length == n)
            MemoryMarshal.AsBytes(mesh.UVs.AsSpan()).CopyTo(new Span<byte>(m.TexCoords, n * 2 * sizeof(float)));

        // Otherwise Colors stays null and raylib supplies white for the whole mesh.
        if (mesh.Colors.Length == n)
        {
            m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                var c = RaylibConvert.ToRaylib(mesh.Colors[i]);
                m.Colors[i * 4] = c.R;
                m.Colors[(i * 4) + 1] = c.G;
                m.Colors[(i * 4) + 2] = c.B;
                m.Colors[(i * 4) + 3] = c.A;
            }
        }

        m.Indices = (ushort*)RL.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < mesh.Indices.Length; i++)
            m.Indices[i] = (ushort)mesh.Indices[i];

        // Writes the buffer ids into m, so the copy returned must be taken after it.
        RL.UploadMesh(&m, false);
        return m;
    }

    /// <summary>Frees what has not been drawn for a while: empty batches, and generated meshes nobody draws.</summary>
    private void ReleaseIdle()
    {
        if (frame % 300 != 0)
            return;
        ReleaseIdle(batchByKey, batches);
        ReleaseIdle(markByKey, marks);
        ReleaseIdleMeshes();
    }

    private void ReleaseIdle(Dictionary<BatchKey, MeshBatch> batchByKey, List<MeshBatch> batches)
    {
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            // Count is what the last camera drawn left behind, looked at only on these checks.
            if (b.Count > 0)
            {
                b.IdleFrames = 0;
                continue;
            }

            b.IdleFrames += 300;
            // Reached at the second empty check in a row: 300, then 600.
            if (b.IdleFrames >= 600)
            {
                batchByKey.Remove(b.Key);
                batches.RemoveAt(i);

                // Kept for the next look that turns up: waves bring their creeps' looks back
                // now and then, and a batch made anew each time is a new array of matrices.
                if (spareBatches.Count < MostSpareBatches)
                    spareBatches.Push(b);
            }
        }
    }

    private void ReleaseIdleMeshes()
    {
        List<Mesh>? stale = null;
        foreach (var (mesh, g) in gpuMeshes)
        {
            // A mesh last used at frame 300 survives the check at 900, where the gap is exactly
            // 600, and goes at 1200.
            if (!mesh.IsPrimitive && frame - g.LastUsed > 600)
                (stale ??= new List<Mesh>()).Add(mesh);
        }

        if (stale is null)
            return;
        foreach (var mesh in stale)
        {
            var g = gpuMeshes[mesh];
            if (g.Valid)
                RL.UnloadMesh(g.Native);
            gpuMeshes.Remove(mesh);
            // Lets go of the mesh here too; if it comes back still bad, it is reported again.
            reportedBad.Remove(mesh);
        }
    }
}

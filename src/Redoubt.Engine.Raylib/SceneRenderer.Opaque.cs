/*
 * Sorts solid meshes and ground marks into batches that share a mesh and a look, and draws each
 * batch with one instanced call when lighting works. CollectBatches runs once per camera and fills
 * both lists through BatchOf; DrawBatches then reads them, so the shadow pass and the main pass
 * share one collection. The batches outlive the frame, and only their counts start again.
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
    private void CollectBatches(RenderRegistry reg, int mask)
    {
        // Emptied batches keep their matrix arrays for refilling. DrawBatches skips those still
        // empty, and ReleaseIdle retires them in time.
        for (var i = 0; i < batches.Count; i++)
            batches[i].Count = 0;
        for (var i = 0; i < marks.Count; i++)
            marks[i].Count = 0;

        var meshes = reg.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mat = r.Material;
            // One bit per layer: layer 3 is seen when the mask contains 8.
            if (mat is null || (mask & (1 << r.GameObject.Layer)) == 0)
                continue;
            if (mat.GroundMark)
            {
                if (mat.Color.A > 0f)
                    BatchOf(markByKey, marks, r.SharedMesh, mat).Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
                continue;
            }

            // Must stay in step with the test in CollectAlpha, or a mesh would be drawn twice or
            // not at all.
            if (mat.Transparent || mat.Color.A < 0.999f)
                continue;
            BatchOf(batchByKey, batches, r.SharedMesh, mat).Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
    }

    /// <summary>
    /// Finds the batch for this mesh and look, or adds one, reusing a retired batch before
    /// allocating. The dictionary and the list always gain a batch together: one serves lookup, the
    /// other drawing.
    /// </summary>
    private MeshBatch BatchOf(Dictionary<BatchKey, MeshBatch> byKey, List<MeshBatch> list, Mesh mesh, Material mat)
    {
        var key = BatchKey.Of(mesh, mat);
        if (!byKey.TryGetValue(key, out var batch))
        {
            if (spareBatches.TryPop(out var spare))
            {
                spare.Reuse(key, mat.Texture);
                batch = spare;
            }
            else
            {
                batch = new MeshBatch(key, mat.Texture);
            }

            byKey.Add(key, batch);
            list.Add(batch);
        }

        return batch;
    }

    /// <summary>Draws each batch in one instanced call; with <paramref name="depthOnly"/> (the shadow map's pass) through that shader, with no look.</summary>
    private void DrawBatches(List<MeshBatch> batches, Shader depthOnly = default)
    {
        Rlgl.DrawRenderBatchActive();
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0)
                continue;
            var gpu = Gpu(batch.Mesh);
            if (gpu is null)
                continue;
            // The default shader value has Id 0 and means a normal pass. A depth pass needs
            // neither colour nor texture, so it skips the look.
            if (depthOnly.Id != 0)
            {
                material.Shader = depthOnly;
                fixed (Matrix4x4* t = batch.Transforms)
                    RL.DrawMeshInstanced(gpu.Native, material, t, batch.Count);
                MeshDrawCalls++;
                continue;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(batch.Color);
            // Slot 1 is the instanced shader's set of locations.
            SetLook(1, batch.Lit, batch.Texture, batch.Key.UvTransform);
            if (lighting)
            {
                material.Shader = instancedShader;
                fixed (Matrix4x4* t = batch.Transforms)
                    RL.DrawMeshInstanced(gpu.Native, material, t, batch.Count);
                MeshDrawCalls++;
            }
            else
            {
                // Without the lighting shaders there is none that reads per-instance matrices, so
                // each copy is its own call: a batch of 40 adds 40 to the count, not 1. The
                // matrices were already transposed when collected.
                material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
                for (var i = 0; i < batch.Count; i++)
                    RL.DrawMesh(gpu.Native, material, batch.Transforms[i]);
                MeshDrawCalls += batch.Count;
            }
        }
    }

    private static bool Seen(Component c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;
}

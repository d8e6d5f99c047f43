/*
 * Draws the see-through part of one camera's view, blended from far to near. CollectAlpha gathers
 * what the camera may see from the registry into two parallel arrays, sort keys and packed items,
 * and DrawAlpha walks them after the sort and hands each item to the drawer for its kind. The
 * items hold positions in the registry's lists, so both calls must follow each other with the same
 * registry and unchanged lists. Sprites, lines, trails and particles all end in Quad, which queues
 * vertices in rlgl's batch, while meshes are drawn at once and need that batch flushed first.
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
    private void CollectAlpha(RenderRegistry reg, Vector3 eye, int mask)
    {
        // Only the count is reset. The arrays keep their size from frame to frame, and old entries
        // past the count are ignored because the sort and the drawing both stop at it.
        alphaCount = 0;
        var meshes = reg.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var mat = meshes[i].Material;
            // Mirrors the test in CollectBatches, so a mesh lands in one pass only: alpha 0.5
            // comes here, alpha 1 goes to the opaque batches unless the material is marked
            // Transparent, and alpha 0 is drawn by neither. Ground marks have their own batches.
            if (mat is not null && !mat.GroundMark && (mat.Transparent || mat.Color.A < 0.999f) && mat.Color.A > 0f && Seen(meshes[i], mask))
                AddAlpha(KindMesh, i, meshes[i].Transform.Position, eye);
        }

        for (var i = 0; i < reg.Sprites.Count; i++)
        {
            if (Seen(reg.Sprites[i], mask))
                AddAlpha(KindSprite, i, reg.Sprites[i].Transform.Position, eye);
        }

        for (var i = 0; i < reg.Lines.Count; i++)
        {
            var line = reg.Lines[i];
            // A line sorts as a whole by the midpoint of its two ends, whatever the points between
            // do: ends at x = 0 and x = 4 sort at x = 2. Fewer than two points make no segment,
            // and DrawLine counts on that being filtered here.
            if (line.Points.Count >= 2 && Seen(line, mask))
                AddAlpha(KindLine, i, (line.GetWorldPoint(0) + line.GetWorldPoint(line.Points.Count - 1)) * 0.5f, eye);
        }

        for (var i = 0; i < reg.Trails.Count; i++)
        {
            if (reg.Trails[i].PointCount >= 2 && Seen(reg.Trails[i], mask))
                AddAlpha(KindTrail, i, reg.Trails[i].Transform.Position, eye);
        }

        for (var i = 0; i < reg.Particles.Count; i++)
        {
            if (reg.Particles[i].ParticleCount > 0 && Seen(reg.Particles[i], mask))
                AddAlpha(KindParticles, i, reg.Particles[i].Transform.Position, eye);
        }

        // Farthest first: sort ascending on the negated distance.
        Array.Sort(alphaKeys, alphaItems, 0, alphaCount);
    }

    private void AddAlpha(int kind, int index, Vector3 at, Vector3 eye)
    {
        // Both arrays grow together, since an entry is one slot in each and the sort moves them in
        // step.
        if (alphaCount == alphaKeys.Length)
        {
            Array.Resize(ref alphaKeys, alphaCount * 2);
            Array.Resize(ref alphaItems, alphaCount * 2);
        }

        // Squared distance gives the same order without a root. Distances 2 and 5 become -4 and
        // -25, so the one at 5 sorts first.
        alphaKeys[alphaCount] = -Vector3.DistanceSquared(at, eye);
        // The kind sits above bit 24 and the list index below it: sprite 5 is (1 << 24) | 5 =
        // 16777221. DrawAlpha splits it again with the same shift and mask, so an index has to
        // stay below 16777216.
        alphaItems[alphaCount] = (kind << KindShift) | index;
        alphaCount++;
    }

    private void DrawAlpha(RenderRegistry reg, Camera cam)
    {
        if (alphaCount == 0)
            return;
        // rlgl queues vertices, and state changes do not wait for them, so anything pending is
        // flushed while the old state still holds.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so solid things hide what is behind them, but not written, so one
        // see-through surface cannot cut out another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var rot = cam.Transform.Rotation;
        // The camera's own right and up axes, shared by all sprites and particles so that they lie
        // parallel to the screen.
        var camRight = Vector3.Transform(Vector3.UnitX, rot);
        var camUp = Vector3.Transform(Vector3.UnitY, rot);
        var eye = cam.Transform.Position;
        for (var a = 0; a < alphaCount; a++)
        {
            var item = alphaItems[a];
            var index = item & IndexMask;
            switch (item >> KindShift)
            {
                case KindMesh:
                    DrawTransparentMesh(reg.Meshes[index]);
                    break;
                case KindSprite:
                    DrawSprite(reg.Sprites[index], camRight, camUp);
                    break;
                case KindLine:
                    DrawLine(reg.Lines[index], eye);
                    break;
                case KindTrail:
                    DrawTrail(reg.Trails[index], eye);
                    break;
                default:
                    DrawParticles(reg.Particles[index], camRight, camUp);
                    break;
            }
        }

        // The queued quads must go out before culling and depth writes come back, or they would be
        // drawn under the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparentMesh(MeshRenderer r)
    {
        var gpu = Gpu(r.SharedMesh);
        if (gpu is null)
            return;
        // DrawMesh draws immediately, so farther quads still in the queue are flushed first to
        // keep the back-to-front order.
        Rlgl.DrawRenderBatchActive();
        // Culling is on for the mesh only, so its far inner faces do not blend through the near
        // ones. It goes off again at the end because the quads that follow may face either way.
        Rlgl.EnableBackfaceCulling();
        var m = r.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(m.Color);
        // Slot 0 is the shader for single meshes; slot 1 belongs to the instanced one. The vector
        // carries texture scale in X and Y, offset in Z and W.
        SetLook(0, m.Lit, m.Texture, new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y));
        if (lighting)
        {
            material.Shader = litShader;
        }
        else
        {
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }

        // System.Numerics keeps the translation in the fourth row and raylib expects the
        // transposed layout.
        RL.DrawMesh(gpu.Native, material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        MeshDrawCalls++;
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Queues one quad in a single colour with whatever texture the caller has set. The corners run
    /// around the edge: a and b take v1, c and d take v0, so the image's top row lies along c and
    /// d.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
        // Flushes a batch that lacks room for four more vertices before the quad begins, so it is
        // never split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    private void DrawSprite(SpriteRenderer s, Vector3 right, Vector3 up)
    {
        if (s.Color.A <= 0f)
            return;
        var tex = textures.Get(s.Sprite, textures.White);
        var scale = s.Transform.LossyScale;
        // Half extents along the camera axes: size 2 at scale 3 reaches 3 units each way from the
        // centre. The transform's rotation plays no part.
        var hw = right * (s.Size.X * 0.5f * scale.X);
        var hh = up * (s.Size.Y * 0.5f * scale.Y);
        var p = s.Transform.Position;
        Rlgl.SetTexture(tex.Id);
        // Swapping the u ends mirrors the image and leaves the corners where they are.
        var u0 = s.FlipX ? 1f : 0f;
        var u1 = s.FlipX ? 0f : 1f;
        Quad(p - hw - hh, p + hw - hh, p + hw + hh, p - hw + hh, u0, 0f, u1, 1f, RaylibConvert.ToRaylib(s.Color));
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        var count = line.Points.Count;
        if (line.Color.A <= 0f || line.Width <= 0f)
            return;
        var tex = textures.Get(line.Texture, textures.White);
        Rlgl.SetTexture(tex.Id);
        var col = RaylibConvert.ToRaylib(line.Color);
        // The whole length is measured first, because a texture without a tiling rate is stretched
        // over all of it.
        var total = 0f;
        for (var i = 1; i < count; i++)
            total += Vector3.Distance(line.GetWorldPoint(i - 1), line.GetWorldPoint(i));
        if (total <= 1e-6f)
            return;
        var uPerUnit = line.TilesPerUnit > 0f ? line.TilesPerUnit : 1f / total;
        var half = line.Width * 0.5f;
        var run = 0f;
        var flatUp = line.Transform.Up;
        var a = line.GetWorldPoint(0);
        for (var i = 1; i < count; i++)
        {
            var b = line.GetWorldPoint(i);
            var seg = Vector3.Distance(a, b);
            // Repeated points have no direction to take a side from, so they add neither a quad
            // nor length.
            if (seg > 1e-6f)
            {
                var side = (line.Alignment == LineAlignment.Flat ? FlatSide(a, b, flatUp) : Side(a, b, eye)) * half;
                var u0 = (run * uPerUnit) + line.TextureOffset.X;
                var u1 = ((run + seg) * uPerUnit) + line.TextureOffset.X;
                Quad(a - side, b - side, b + side, a + side, u0, line.TextureOffset.Y, u1, 1f + line.TextureOffset.Y, col);
                // Carrying the length on keeps the texture unbroken across points: after a segment
                // of 3 units the next starts at u = 3 * uPerUnit.
                run += seg;
            }

            a = b;
        }
    }

    /// <summary>Unit vector across a segment, square to both the segment and the view, so a band shows its width.</summary>
    private static Vector3 Side(Vector3 a, Vector3 b, Vector3 eye)
    {
        var along = b - a;
        var toEye = eye - ((a + b) * 0.5f);
        var side = Vector3.Cross(along, toEye);
        var len = side.Length();
        // The cross product vanishes when the segment points straight at the eye. World up then
        // stands in for the view, and a vertical segment, which fails that too, gets the X axis.
        if (len < 1e-6f)
        {
            side = Vector3.Cross(along, Vector3.UnitY);
            len = side.Length();
            if (len < 1e-6f)
                return Vector3.UnitX;
        }

        return side / len;
    }

    /// <summary>
    /// Unit vector across the segment and square to up, so the band lies flat whatever the camera
    /// does. A segment along up has no such direction and gets the X axis.
    /// </summary>
    private static Vector3 FlatSide(Vector3 a, Vector3 b, Vector3 up)
    {
        var side = Vector3.Cross(up, b - a);
        var len = side.Length();
        return len < 1e-6f ? Vector3.UnitX : side / len;
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var n = trail.PointCount;
        Rlgl.SetTexture(textures.White.Id);
        // Ages serve as mix factors, 0 for the start width and colour and 1 for the end ones.
        var prev = trail.GetPoint(0, out var prevAge);
        for (var i = 1; i < n; i++)
        {
            var cur = trail.GetPoint(i, out var age);
            if (Vector3.DistanceSquared(prev, cur) > 1e-10f)
            {
                var side = Side(prev, cur, eye);

                // Young points are wide and opaque at the object; old ones thin and faded.
                var w0 = (trail.StartWidth + ((trail.EndWidth - trail.StartWidth) * prevAge)) * 0.5f;
                var w1 = (trail.StartWidth + ((trail.EndWidth - trail.StartWidth) * age)) * 0.5f;
                // Width tapers within a piece but colour is constant, taken at the mean age: ages
                // 0.2 and 0.6 give the colour at 0.4.
                var c = Color.Lerp(trail.StartColor, trail.EndColor, (prevAge + age) * 0.5f);
                Quad(prev - (side * w0), cur - (side * w1), cur + (side * w1), prev + (side * w0), 0, 0, 1, 1, RaylibConvert.ToRaylib(c));
            }

            prev = cur;
            prevAge = age;
        }
    }

    private void DrawParticles(ParticleEmitter e, Vector3 right, Vector3 up)
    {
        var tex = textures.Get(e.Texture, textures.SoftCircle);
        Rlgl.SetTexture(tex.Id);
        for (var i = 0; i < e.ParticleCount; i++)
        {
            ref readonly var p = ref e.GetParticle(i);
            var life = p.Life01;
            var half = e.SizeAt(life) * 0.5f;
            if (half <= 0f)
                continue;
            var c = e.ColorAt(life);
            if (c.A <= 0f)
                continue;
            Vector3 r = right, u = up;
            if (p.Rotation != 0f)
            {
                // Turns both axes within the screen plane, in radians. A quarter turn makes r
                // equal to up and u equal to minus right, so the square keeps its shape.
                var cos = MathF.Cos(p.Rotation);
                var sin = MathF.Sin(p.Rotation);
                r = (right * cos) + (up * sin);
                u = (up * cos) - (right * sin);
            }

            r *= half;
            u *= half;
            Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, 0, 0, 1, 1, RaylibConvert.ToRaylib(c));
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Draws a world's rendering components through each live camera: opaque meshes first, in
/// one instanced call per mesh and material look, then everything see-through (transparent
/// meshes, sprites, lines, trails, particles) back to front. Buffers are kept from frame to
/// frame so a steady scene allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int KindMesh = 0;
    private const int KindSprite = 1;
    private const int KindLine = 2;
    private const int KindTrail = 3;
    private const int KindParticles = 4;
    private const int KindShift = 24;
    private const int IndexMask = (1 << KindShift) - 1;

    private readonly Dictionary<Mesh, GpuMesh> gpuMeshes = new();
    private readonly Dictionary<BatchKey, MeshBatch> batchByKey = new();
    private readonly List<MeshBatch> batches = new();
    private readonly Dictionary<BatchKey, MeshBatch> markByKey = new();
    private readonly List<MeshBatch> marks = new();
    private readonly HashSet<Mesh> reportedBad = new();
    private readonly TextureCache textures;
    private readonly Shader litShader;
    private readonly Shader instancedShader;
    private readonly bool lighting;
    private readonly int[] litLoc = new int[2];
    private readonly int[] lightDirLoc = new int[2];
    private readonly int[] lightColorLoc = new int[2];
    private readonly int[] ambientLoc = new int[2];
    private readonly int[] uvLoc = new int[2];
    private RMaterial material;
    private Camera[] cameras = new Camera[4];
    private float[] alphaKeys = new float[64];
    private int[] alphaItems = new int[64];
    private int alphaCount;
    private long frame;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        material = RL.LoadMaterialDefault();
        litShader = LoadShader(Shaders.Vertex, Shaders.Fragment, instanced: false);
        instancedShader = LoadShader(Shaders.VertexInstanced, Shaders.Fragment, instanced: true);
        lighting = litShader.Id != 0 && instancedShader.Id != 0;
        if (!lighting)
        {
            Log.Warning("Renderer: the lighting shader did not compile; drawing without light.");
            UnloadIfOwn(litShader);
            UnloadIfOwn(instancedShader);
        }
        else
        {
            InitLocations(litShader, 0);
            InitLocations(instancedShader, 1);
        }
    }

    /// <summary>Draw calls issued for meshes in the last frame (a batch counts once).</summary>
    public int MeshDrawCalls { get; private set; }

    public bool Lighting => lighting;

    private static Shader LoadShader(string vs, string fs, bool instanced)
    {
        var s = RL.LoadShaderFromMemory(vs, fs);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault() || s.Locs == null)
            return default;
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(s, "matNormal");
        if (instanced)
        {
            // The instanced draw feeds per-instance matrices to the attribute at the model-matrix slot.
            var loc = RL.GetShaderLocationAttrib(s, "instanceTransform");
            if (loc < 0)
                return s with { Id = 0 };
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        }

        return s;
    }

    private static void UnloadIfOwn(Shader s)
    {
        if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault())
            RL.UnloadShader(s);
    }

    private void InitLocations(Shader s, int i)
    {
        litLoc[i] = RL.GetShaderLocation(s, "lit");
        lightDirLoc[i] = RL.GetShaderLocation(s, "lightDir");
        lightColorLoc[i] = RL.GetShaderLocation(s, "lightColor");
        ambientLoc[i] = RL.GetShaderLocation(s, "ambient");
        uvLoc[i] = RL.GetShaderLocation(s, "uvTransform");
    }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        frame++;
        MeshDrawCalls = 0;
        var reg = RenderRegistry.Of(world);
        var n = SortedCameras(reg);
        if (n == 0)
        {
            RL.ClearBackground(RaylibConvert.ToRaylib(RenderSettings.EffectiveSkyColor));
            return;
        }

        for (var c = 0; c < n; c++)
            DrawCamera(reg, cameras[c], screenWidth, screenHeight);
        Array.Clear(cameras, 0, n);
        ReleaseIdle();
    }

    private int SortedCameras(RenderRegistry reg)
    {
        var n = reg.Cameras.Count;
        if (cameras.Length < n)
            cameras = new Camera[n * 2];
        for (var i = 0; i < n; i++)
        {
            // Insertion sort by depth: few cameras, and it keeps enable order among equals.
            var cam = reg.Cameras[i];
            var j = i;
            while (j > 0 && cameras[j - 1].Depth > cam.Depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }

            cameras[j] = cam;
        }

        return n;
    }

    private void CollectBatches(RenderRegistry reg, int mask)
    {
        for (var i = 0; i < batches.Count; i++)
            batches[i].Count = 0;
        for (var i = 0; i < marks.Count; i++)
            marks[i].Count = 0;

        var meshes = reg.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mat = r.Material;
            if (mat is null || (mask & (1 << r.GameObject.Layer)) == 0)
                continue;
            if (mat.GroundMark)
            {
                if (mat.Color.A > 0f)
                    BatchOf(markByKey, marks, r.SharedMesh, mat).Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
                continue;
            }

            if (mat.Transparent || mat.Color.A < 0.999f)
                continue;
            BatchOf(batchByKey, batches, r.SharedMesh, mat).Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
    }

    private static MeshBatch BatchOf(Dictionary<BatchKey, MeshBatch> byKey, List<MeshBatch> list, Mesh mesh, Material mat)
    {
        var key = BatchKey.Of(mesh, mat);
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(key, mat.Texture);
            byKey.Add(key, batch);
            list.Add(batch);
        }

        return batch;
    }

    private void DrawCamera(RenderRegistry reg, Camera cam, int screenWidth, int screenHeight)
    {
        var vp = cam.Viewport;
        var px = (int)MathF.Round(vp.X * screenWidth);
        var py = (int)MathF.Round(vp.Y * screenHeight);
        var pw = Math.Max(1, (int)MathF.Round(vp.Z * screenWidth));
        var ph = Math.Max(1, (int)MathF.Round(vp.W * screenHeight));
        var partial = px != 0 || py != 0 || pw != screenWidth || ph != screenHeight;

        Rlgl.DrawRenderBatchActive();
        if (partial)
        {
            RL.BeginScissorMode(px, py, pw, ph);
            Rlgl.Viewport(px, screenHeight - py - ph, pw, ph);
        }

        var clear = cam.Clear == CameraClear.SolidColor ? cam.ClearColor : RenderSettings.EffectiveSkyColor;
        RL.ClearBackground(RaylibConvert.ToRaylib(clear));

        var proj = cam.ProjectionMatrix;
        var view = cam.ViewMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        SetLightUniforms(reg);
        CollectBatches(reg, cam.CullingMask);
        DrawBatches(batches);

        // Ground marks blend over the solid ground but must not hide what stands on them later.
        // Low graphics quality draws no shadows.
        if (QualitySettings.Shadows)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawBatches(marks);
            Rlgl.EnableDepthMask();
        }
        CollectAlpha(reg, cam.Transform.Position, cam.CullingMask);
        DrawAlpha(reg, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (partial)
        {
            RL.EndScissorMode();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        }
    }

    private void SetLightUniforms(RenderRegistry reg)
    {
        if (!lighting)
            return;
        var light = reg.MainLight;
        Vector3 dir;
        Vector3 col;
        if (light is not null)
        {
            dir = Vector3.Normalize(light.Transform.Forward);
            col = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            col = Vector3.Zero;
        }

        var amb = RenderSettings.AmbientColor;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        for (var i = 0; i < 2; i++)
        {
            var s = i == 0 ? litShader : instancedShader;
            RL.SetShaderValue(s, lightDirLoc[i], &dir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, lightColorLoc[i], &col, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, ambientLoc[i], &ambient, ShaderUniformDataType.Vec3);
        }
    }

    private void SetLook(int which, bool lit, Sprite? texture, Vector4 uv)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(texture, textures.White);
        if (!lighting)
            return;
        var shader = which == 0 ? litShader : instancedShader;
        var v = lit ? 1f : 0f;
        RL.SetShaderValue(shader, litLoc[which], &v, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, uvLoc[which], &uv, ShaderUniformDataType.Vec4);
    }

    private void DrawBatches(List<MeshBatch> batches)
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
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(batch.Color);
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
                material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
                for (var i = 0; i < batch.Count; i++)
                    RL.DrawMesh(gpu.Native, material, batch.Transforms[i]);
                MeshDrawCalls += batch.Count;
            }
        }
    }

    private static bool Seen(Component c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    private void CollectAlpha(RenderRegistry reg, Vector3 eye, int mask)
    {
        alphaCount = 0;
        var meshes = reg.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var mat = meshes[i].Material;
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
        if (alphaCount == alphaKeys.Length)
        {
            Array.Resize(ref alphaKeys, alphaCount * 2);
            Array.Resize(ref alphaItems, alphaCount * 2);
        }

        alphaKeys[alphaCount] = -Vector3.DistanceSquared(at, eye);
        alphaItems[alphaCount] = (kind << KindShift) | index;
        alphaCount++;
    }

    private void DrawAlpha(RenderRegistry reg, Camera cam)
    {
        if (alphaCount == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var rot = cam.Transform.Rotation;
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        var m = r.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(m.Color);
        SetLook(0, m.Lit, m.Texture, new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y));
        if (lighting)
        {
            material.Shader = litShader;
        }
        else
        {
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }

        RL.DrawMesh(gpu.Native, material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        MeshDrawCalls++;
        Rlgl.DisableBackfaceCulling();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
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
        var hw = right * (s.Size.X * 0.5f * scale.X);
        var hh = up * (s.Size.Y * 0.5f * scale.Y);
        var p = s.Transform.Position;
        Rlgl.SetTexture(tex.Id);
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
            if (seg > 1e-6f)
            {
                var side = (line.Alignment == LineAlignment.Flat ? FlatSide(a, b, flatUp) : Side(a, b, eye)) * half;
                var u0 = (run * uPerUnit) + line.TextureOffset.X;
                var u1 = ((run + seg) * uPerUnit) + line.TextureOffset.X;
                Quad(a - side, b - side, b + side, a + side, u0, line.TextureOffset.Y, u1, 1f + line.TextureOffset.Y, col);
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
        if (len < 1e-6f)
        {
            side = Vector3.Cross(along, Vector3.UnitY);
            len = side.Length();
            if (len < 1e-6f)
                return Vector3.UnitX;
        }

        return side / len;
    }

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

    private GpuMesh? Gpu(Mesh mesh)
    {
        if (gpuMeshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == mesh.Version)
                return g.Valid ? g : null;
            if (g.Valid)
                RL.UnloadMesh(g.Native);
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
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()).CopyTo(new Span<byte>(m.Vertices, n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        if (mesh.Normals.Length == n)
        {
            MemoryMarshal.AsBytes(mesh.Normals.AsSpan()).CopyTo(new Span<byte>(m.Normals, n * 3 * sizeof(float)));
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                m.Normals[(i * 3) + 1] = 1f;
            }
        }

        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.UVs.Length == n)
            MemoryMarshal.AsBytes(mesh.UVs.AsSpan()).CopyTo(new Span<byte>(m.TexCoords, n * 2 * sizeof(float)));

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

    private static void ReleaseIdle(Dictionary<BatchKey, MeshBatch> batchByKey, List<MeshBatch> batches)
    {
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.Count > 0)
            {
                b.IdleFrames = 0;
                continue;
            }

            b.IdleFrames += 300;
            if (b.IdleFrames >= 600)
            {
                batchByKey.Remove(b.Key);
                batches.RemoveAt(i);
            }
        }
    }

    private void ReleaseIdleMeshes()
    {
        List<Mesh>? stale = null;
        foreach (var (mesh, g) in gpuMeshes)
        {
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
            reportedBad.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var g in gpuMeshes.Values)
        {
            if (g.Valid)
                RL.UnloadMesh(g.Native);
        }

        gpuMeshes.Clear();
        if (lighting)
        {
            RL.UnloadShader(litShader);
            RL.UnloadShader(instancedShader);
        }

        // The default material's maps were allocated by the library; its shader is the built-in one.
        RL.MemFree(material.Maps);
        material = default;
    }
}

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
internal sealed unsafe partial class SceneRenderer : IDisposable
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
    private readonly Stack<MeshBatch> spareBatches = new();
    private const int MostSpareBatches = 64;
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
            InitShadowLocations(instancedShader);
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
        ShadowDrawCalls = 0;
        var reg = RenderRegistry.Of(world);
        var n = SortedCameras(reg);
        if (n == 0)
        {
            RL.ClearBackground(RaylibConvert.ToRaylib(RenderSettings.EffectiveSkyColor));
            return;
        }

        var main = reg.MainCamera;
        for (var c = 0; c < n; c++)
            DrawCamera(reg, cameras[c], screenWidth, screenHeight, QualitySettings.Shadows, QualitySettings.ShadowMaps && cameras[c] == main && FullScreen(main));
        Array.Clear(cameras, 0, n);
        ReleaseIdle();
    }

    /// <summary>
    /// Draws what one camera sees into the render target bound now (<paramref name="width"/> by
    /// <paramref name="height"/>), with ground marks whatever the quality level, so a picture
    /// made once looks the same at every level.
    /// </summary>
    public void DrawOffscreen(Camera cam, int width, int height)
    {
        var reg = RenderRegistry.Of(cam.World);
        DrawCamera(reg, cam, width, height, groundMarks: true, castShadows: false);
    }

    // Only a main view over the whole screen gets cast shadows: the map covers what it sees.
    private static bool FullScreen(Camera cam) => cam.Viewport == new Vector4(0f, 0f, 1f, 1f);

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

    private void DrawCamera(RenderRegistry reg, Camera cam, int screenWidth, int screenHeight, bool groundMarks, bool castShadows)
    {
        CollectBatches(reg, cam.CullingMask);
        var shadowed = castShadows && DrawShadowMap(reg, cam);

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
        BeginView(proj, view);

        SetLightUniforms(reg);
        SetShadowUniforms(shadowed);
        DrawBatches(batches);
        if (shadowed)
            SetShadowUniforms(false);

        // Ground marks blend over the solid ground but must not hide what stands on them later.
        // Low graphics quality draws no shadows.
        if (groundMarks)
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

        var amb = reg.AmbientColor ?? RenderSettings.AmbientColor;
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

    public void Dispose()
    {
        foreach (var g in gpuMeshes.Values)
        {
            if (g.Valid)
                RL.UnloadMesh(g.Native);
        }

        gpuMeshes.Clear();
        ReleaseShadowMap();
        if (lighting)
        {
            RL.UnloadShader(litShader);
            RL.UnloadShader(instancedShader);
        }

        // The default material's maps were allocated by the library; its shader is the built-in one.
        RL.MemFree(material.Maps);
        material = default;
    }

    // Pushes the projection (popped when the view is done) and loads the view, depth test on.
    private static void BeginView(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }
}

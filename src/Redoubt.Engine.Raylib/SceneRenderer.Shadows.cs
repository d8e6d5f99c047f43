using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// The sun's cast shadows at high quality: the opaque meshes drawn from the sun into a depth
/// texture that covers what the main camera sees of the ground, then looked up by the lit
/// instanced shader. Without frame buffers the scene keeps its soft round shadows only.
/// </summary>
internal unsafe partial class SceneRenderer
{
    private const int ShadowSize = 1024;

    /// <summary>How far above the ground casters are looked for (towers, trees, flyers).</summary>
    private const float CasterHeight = 8f;

    /// <summary>Farthest ground distance the shadows cover from the camera, for a view that reaches the horizon.</summary>
    private const float MaxReach = 150f;

    private Shader depthShader;
    private uint shadowFbo;
    private uint shadowDepth;
    private bool shadowTried;
    private bool shadowReady;
    private Matrix4x4 lightViewProj;
    private int lightVPLoc = -1;
    private int shadowOnLoc = -1;
    private int shadowTexelLoc = -1;

    private void InitShadowLocations(Shader s)
    {
        lightVPLoc = RL.GetShaderLocation(s, "lightVP");
        shadowOnLoc = RL.GetShaderLocation(s, "shadowOn");
        shadowTexelLoc = RL.GetShaderLocation(s, "shadowTexel");

        // The material binds its second map to the shader's shadow map sampler.
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(s, "shadowMap");
    }

    private bool EnsureShadowMap()
    {
        if (shadowTried)
            return shadowReady;
        shadowTried = true;
        if (!lighting || shadowOnLoc < 0 || lightVPLoc < 0)
            return false;
        depthShader = LoadShader(Shaders.VertexDepth, Shaders.FragmentDepth, instanced: true);
        shadowFbo = depthShader.Id != 0 ? Rlgl.LoadFramebuffer() : 0;
        if (shadowFbo != 0)
        {
            Rlgl.EnableFramebuffer(shadowFbo);
            shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            shadowReady = shadowDepth != 0 && Rlgl.FramebufferComplete(shadowFbo);
            Rlgl.DisableFramebuffer();
        }

        if (!shadowReady)
        {
            Log.Info("Renderer: no shadow map on this graphics card; high quality keeps the soft round shadows only.");
            ReleaseShadowMap();
        }

        return shadowReady;
    }

    private void ReleaseShadowMap()
    {
        if (shadowDepth != 0)
            Rlgl.UnloadTexture(shadowDepth);
        if (shadowFbo != 0)
            Rlgl.UnloadFramebuffer(shadowFbo);
        UnloadIfOwn(depthShader);
        shadowDepth = 0;
        shadowFbo = 0;
        depthShader = default;
        shadowReady = false;
    }

    /// <summary>Draws the batches collected for <paramref name="cam"/> from the sun into the shadow map; false when there is no sun or no map.</summary>
    private bool DrawShadowMap(RenderRegistry reg, Camera cam)
    {
        var light = reg.MainLight;
        if (light is null || !LightMatrices(light, cam, out var view, out var proj) || !EnsureShadowMap())
            return false;
        lightViewProj = view * proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        BeginView(proj, view);

        // Both faces cast: thin parts (planes, banners) have no back to stand in for them.
        Rlgl.DisableBackfaceCulling();
        SetShadowUniforms(false);
        var calls = MeshDrawCalls;
        DrawBatches(batches, depthShader);
        ShadowDrawCalls = MeshDrawCalls - calls;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        return true;
    }

    /// <summary>Mesh draw calls of the last frame's shadow map (part of <see cref="MeshDrawCalls"/>).</summary>
    public int ShadowDrawCalls { get; private set; }

    private void SetShadowUniforms(bool on)
    {
        ref var map = ref material.Maps[(int)MaterialMapIndex.Metalness];
        map.Texture = on ? new Texture2D { Id = shadowDepth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 } : default;
        if (!lighting || shadowOnLoc < 0)
            return;
        var v = on ? 1f : 0f;
        RL.SetShaderValue(instancedShader, shadowOnLoc, &v, ShaderUniformDataType.Float);
        if (!on)
            return;
        var texel = 1f / ShadowSize;
        RL.SetShaderValue(instancedShader, shadowTexelLoc, &texel, ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(instancedShader, lightVPLoc, Matrix4x4.Transpose(lightViewProj));
    }

    private static void Snap(ref float min, ref float max)
    {
        var extent = MathF.Ceiling((max - min) / 4f) * 4f;
        var texel = extent / ShadowSize;
        min = MathF.Floor(min / texel) * texel;
        max = min + extent;
    }

    /// <summary>
    /// The sun's view and a flat projection around the ground the camera sees (up to
    /// <see cref="CasterHeight"/> above it), in the same forms as a camera's matrices.
    /// </summary>
    private static bool LightMatrices(Light light, Camera cam, out Matrix4x4 view, out Matrix4x4 proj)
    {
        view = default;
        proj = default;
        var rot = light.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (forward.Y > -0.05f)
            return false;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        var size = cam.PixelSize;
        var origin = cam.PixelOrigin;
        for (var c = 0; c < 4; c++)
        {
            var ray = cam.ScreenPointToRay(origin + new Vector2((c & 1) == 0 ? 0f : size.X, (c & 2) == 0 ? 0f : size.Y));
            var t = ray.Direction.Y < -1e-4f ? -ray.Origin.Y / ray.Direction.Y : MaxReach;
            var ground = ray.Origin + (ray.Direction * Math.Clamp(t, 0f, MaxReach));
            ground.Y = 0f;
            for (var k = 0; k < 2; k++)
            {
                var p = ground + new Vector3(0f, k * CasterHeight, 0f);
                float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up), z = Vector3.Dot(p, forward);
                (minX, maxX) = (MathF.Min(minX, x), MathF.Max(maxX, x));
                (minY, maxY) = (MathF.Min(minY, y), MathF.Max(maxY, y));
                (minZ, maxZ) = (MathF.Min(minZ, z), MathF.Max(maxZ, z));
            }
        }

        if (!(maxX - minX > 1e-3f) || !(maxY - minY > 1e-3f) || !float.IsFinite(maxX - minX) || !float.IsFinite(maxY - minY))
            return false;

        // The covered box moves by whole texels and grows in steps, so shadow edges hold still
        // while the camera pans instead of crawling.
        Snap(ref minX, ref maxX);
        Snap(ref minY, ref maxY);

        // Casters between the sun and the covered ground count too.
        var near = minZ - 40f;
        var far = maxZ + 2f;
        view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * Matrix4x4.CreateScale(1f, 1f, -1f);
        proj = default;
        proj.M11 = 2f / (maxX - minX);
        proj.M22 = 2f / (maxY - minY);
        proj.M33 = -2f / (far - near);
        proj.M41 = -(maxX + minX) / (maxX - minX);
        proj.M42 = -(maxY + minY) / (maxY - minY);
        proj.M43 = -(far + near) / (far - near);
        proj.M44 = 1f;
        return true;
    }
}

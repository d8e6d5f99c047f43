using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// The graphics-card side of the game's <see cref="RenderTexture"/>s: a frame buffer for each,
/// made when its first picture is drawn and freed once the game releases it. Draws the waiting
/// pictures at the start of a frame; the UI drawer looks the textures up here.
/// </summary>
public sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> byTexture = new();
    private readonly List<RenderJob> jobs = new();
    private readonly List<RenderTexture> released = new();
    private readonly SceneRenderer renderer;
    private int seenReleases;

    internal RenderTargets(SceneRenderer renderer)
    {
        this.renderer = renderer;
        Supported = Probe();
    }

    /// <summary>Whether this graphics card draws into frame buffers (checked once with a small one).</summary>
    public bool Supported { get; }

    /// <summary>Frame buffers held now.</summary>
    public int Count => byTexture.Count;

    private static bool Probe()
    {
        var rt = RL.LoadRenderTexture(8, 8);
        var ok = rt.Id != 0 && rt.Texture.Id != 0 && Rlgl.FramebufferComplete(rt.Id);
        if (rt.Id != 0)
            RL.UnloadRenderTexture(rt);
        if (!ok)
            Log.Info("Off-screen drawing is not available on this graphics card: icons are drawn as flat shapes.");
        return ok;
    }

    /// <summary>The texture of <paramref name="texture"/>'s last picture, when there is one.</summary>
    public bool TryGet(RenderTexture texture, out Texture2D native)
    {
        if (texture.IsRendered && !texture.IsReleased && byTexture.TryGetValue(texture, out var rt))
        {
            native = rt.Texture;
            return true;
        }

        native = default;
        return false;
    }

    /// <summary>Draws every picture asked for since the last frame, and frees the released ones. Call outside the screen's drawing.</summary>
    public void DrawPending()
    {
        if (RenderTextures.PendingCount > 0)
        {
            RenderTextures.TakePending(jobs);
            for (var i = 0; i < jobs.Count; i++)
                Draw(jobs[i]);
            jobs.Clear();
        }

        FreeReleased();
    }

    private void Draw(RenderJob job)
    {
        var target = job.Target;
        if (target.IsReleased)
            return;
        if (!Supported || !job.Camera.GameObject.IsAlive)
        {
            target.MarkFailed();
            return;
        }

        if (!byTexture.TryGetValue(target, out var rt))
        {
            rt = RL.LoadRenderTexture(target.Width, target.Height);
            if (rt.Id == 0 || !Rlgl.FramebufferComplete(rt.Id))
            {
                if (rt.Id != 0)
                    RL.UnloadRenderTexture(rt);
                Log.Warning($"Could not make a {target.Width}x{target.Height} off-screen picture; the flat icon is shown instead.");
                target.MarkFailed();
                return;
            }

            byTexture.Add(target, rt);
        }

        RL.BeginTextureMode(rt);
        renderer.DrawOffscreen(job.Camera, target.Width, target.Height);
        RL.EndTextureMode();

        // Pictures are shown smaller than they are drawn: mipmaps keep them smooth instead of grainy.
        var tex = rt.Texture;
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        rt.Texture = tex;
        byTexture[target] = rt;
        target.MarkRendered();
    }

    private void FreeReleased()
    {
        if (seenReleases == RenderTextures.ReleasedVersion)
            return;
        seenReleases = RenderTextures.ReleasedVersion;
        foreach (var (texture, _) in byTexture)
        {
            if (texture.IsReleased)
                released.Add(texture);
        }

        for (var i = 0; i < released.Count; i++)
        {
            RL.UnloadRenderTexture(byTexture[released[i]]);
            byTexture.Remove(released[i]);
        }

        released.Clear();
    }

    public void Dispose()
    {
        foreach (var rt in byTexture.Values)
            RL.UnloadRenderTexture(rt);
        byTexture.Clear();
    }
}

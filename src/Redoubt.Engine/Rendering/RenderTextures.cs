namespace Redoubt.Engine;

/// <summary>
/// Off-screen pictures waiting for the backend. The game asks for a camera's view to be drawn
/// into a <see cref="RenderTexture"/> once; the backend draws every waiting one at the start of
/// its next frame, before the screen, and marks each texture drawn or failed. The camera may
/// belong to a small world of its own that never runs a frame: only its drawing components are
/// read. Without a window nothing is drawn, and <see cref="Supported"/> tells callers so up front.
/// </summary>
public static class RenderTextures
{
    private static readonly List<RenderJob> pending = new();
    private static readonly Lock gate = new();

    static RenderTextures()
    {
        StaticState.Register(static () =>
        {
            lock (gate)
            {
                pending.Clear();
                Supported = false;
            }
        });
    }

    /// <summary>Whether the backend draws off-screen pictures (set by the backend when it starts; false headless).</summary>
    public static bool Supported { get; set; }

    /// <summary>Counts the pictures let go so far, so a backend only looks for pixels to free when there are some.</summary>
    public static int ReleasedVersion { get; private set; }

    internal static void NoteReleased()
    {
        lock (gate)
            ReleasedVersion++;
    }

    /// <summary>Pictures asked for and not yet drawn.</summary>
    public static int PendingCount
    {
        get
        {
            lock (gate)
                return pending.Count;
        }
    }

    /// <summary>Asks for what <paramref name="camera"/> sees to be drawn into <paramref name="target"/> at the next frame.</summary>
    public static void RenderOnce(Camera camera, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        lock (gate)
            pending.Add(new RenderJob(camera, target));
    }

    /// <summary>For backends: moves the waiting pictures into <paramref name="into"/>, oldest first.</summary>
    public static void TakePending(List<RenderJob> into)
    {
        lock (gate)
        {
            into.AddRange(pending);
            pending.Clear();
        }
    }

    /// <summary>
    /// For backends that draw nothing: every waiting picture is marked failed, so the game shows
    /// its fallback instead of waiting for one that never comes.
    /// </summary>
    public static void FailPending()
    {
        lock (gate)
        {
            for (var i = 0; i < pending.Count; i++)
                pending[i].Target.MarkFailed();
            pending.Clear();
        }
    }
}

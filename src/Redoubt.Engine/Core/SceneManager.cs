namespace Redoubt.Engine;

/// <summary>
/// Named scenes: builders registered by the game, loaded by name either at once or in the
/// background over a few frames. Loading destroys every root object that is not kept across
/// loads (<see cref="GameObject.DontDestroyOnLoad"/>) and then runs the new scene's builder.
/// </summary>
/// <remarks>
/// Scene switches never happen in the middle of a frame's callbacks, where tearing the scene
/// down would pull objects out from under the loops that run them: a load asked for during a
/// frame takes effect at that frame's end, after destroyed objects are removed.
/// </remarks>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoad> pending = new();
    private string? deferredName;
    private long framesClosed;

    public SceneManager(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>The scene built last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Frames a background load takes to reach 0.9 (at least 1).</summary>
    public int LoadFrames { get; set; } = 4;

    /// <summary>Raised with the scene's name once a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Whether a background load has been asked for and not finished.</summary>
    public bool IsLoading => pending.Count > 0;

    // Between the start of a frame and the end-of-frame update the world is running callbacks.
    private bool InFrame => World.Time.FrameCount != framesClosed;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (builders.ContainsKey(name))
            Log.Warning($"Scene \"{name}\" was registered twice; the later builder is used.");
        builders[name] = build;
    }

    public bool IsRegistered(string name) => name is not null && builders.ContainsKey(name);

    /// <summary>
    /// Switches to the named scene: at once when called between frames, at the end of the
    /// current frame when called from a component. An unknown name is warned about and
    /// changes nothing. Returns whether the scene is known.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Known(name))
            return false;
        if (InFrame)
            deferredName = name;
        else
            Activate(name);
        return true;
    }

    /// <summary>
    /// Starts loading the named scene in the background; the handle reports progress and
    /// completion. Loads asked for while another is running wait their turn.
    /// </summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        if (!Known(name))
            return new SceneLoad(name ?? "", valid: false);
        var load = new SceneLoad(name, valid: true);
        pending.Enqueue(load);
        return load;
    }

    private bool Known(string? name)
    {
        if (name is not null && builders.ContainsKey(name))
            return true;
        Log.Warning($"Scene \"{name}\" is not registered; nothing was loaded.");
        return false;
    }

    /// <summary>Runs at the end of every frame: applies a deferred switch and advances the background load.</summary>
    internal void Update()
    {
        framesClosed = World.Time.FrameCount;
        if (deferredName is not null)
        {
            var name = deferredName;
            deferredName = null;
            Activate(name);
        }

        if (pending.Count == 0)
            return;
        var load = pending.Peek();
        var frames = Math.Max(1, LoadFrames);
        if (load.FramesLoaded < frames)
        {
            load.FramesLoaded++;
            load.Progress = 0.9f * load.FramesLoaded / frames;
        }

        // Switching is a frame of its own: a load reaches 0.9 in one frame and is built in a later one.
        else if (load.AllowActivation)
        {
            pending.Dequeue();
            Activate(load.SceneName, load);
        }
    }

    private void Activate(string name, SceneLoad? load = null)
    {
        World.ClearScene();
        ActiveSceneName = name;
        try
        {
            builders[name](World);
        }
        catch (Exception ex)
        {
            World.ReportException($"while building scene \"{name}\"", ex);
        }

        if (load is not null)
        {
            load.Progress = 1f;
            load.IsDone = true;
        }

        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception ex)
        {
            World.ReportException($"in a handler of the loaded scene \"{name}\"", ex);
        }
    }
}

using System.Numerics;
using Raylib_cs;
using Redoubt.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// The desktop platform: a resizable window with real frame times, keyboard, mouse and touch
/// input written into the world, the scene drawn with light, overlays (screen text, then the
/// UI) drawn on top, sound, and screenshots.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly SceneRenderer renderer;
    private readonly RenderTargets renderTargets;
    private readonly TextureCache textures;
    private readonly AudioPlayer? audio;
    private string? screenshotPath;
    private bool focused = true;
    private bool disposed;

    // Changes of keys and buttons in the order they came, handed to the game one a frame each.
    private readonly InputTransitions transitions = new();
    private readonly X11RawButtons? rawButtons;
    private readonly Action<int, bool> onRawButton;
    private readonly bool[] rawSeen = new bool[3];
    private InputState? rawInput;

    private RaylibBackend(RaylibOptions options, string contentRoot)
    {
        Options = options;
        textures = new TextureCache(contentRoot);
        renderer = new SceneRenderer(textures);
        renderTargets = new RenderTargets(renderer);
        RenderTextures.Supported = renderTargets.Supported;
        Fonts = FontAtlas.Create(CollectCharset(contentRoot), options.FontPath, Path.Combine(contentRoot, FontAtlas.ShippedFontPath), GlyphSize());
        Overlays.Add(new ScreenTextDrawer(Fonts));
        if (options.Audio)
            audio = new AudioPlayer(contentRoot);
        onRawButton = OnRawButton;
        rawButtons = X11RawButtons.TryOpen(out var rawProblem);
        if (rawButtons is null)
            Log.Info($"Mouse buttons are read once a frame ({rawProblem}): a click shorter than a frame may be missed.");
    }

    public RaylibOptions Options { get; }

    /// <summary>The glyph atlas every overlay draws its text with.</summary>
    public FontAtlas Fonts { get; }

    /// <summary>The off-screen pictures' textures, for the UI drawer to show.</summary>
    public RenderTargets RenderTargets => renderTargets;

    /// <summary>Drawn after the 3D picture, in order; the UI adds its drawer here.</summary>
    public List<IOverlayDrawer> Overlays { get; } = new();

    /// <summary>Whether the scene is lit by our shader (false when it failed to compile).</summary>
    public bool Lighting => renderer.Lighting;

    public bool SoundAvailable => audio?.Available ?? false;

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int MeshDrawCalls => renderer.MeshDrawCalls;

    /// <summary>Result of the last screenshot: null when none was taken yet.</summary>
    public bool? ScreenshotSaved { get; private set; }

    public bool QuitRequested => RL.WindowShouldClose();

    /// <summary>
    /// Why no window can open here, or null when it may: on Linux a window needs an X11 or
    /// Wayland display, which is checked before the native library tries and fails noisily.
    /// Hands back the X connection it tested with (0 when none), to be closed only once the
    /// window library holds a connection of its own — closing it at once lets the server reset
    /// under the window library's own connection.
    /// </summary>
    private static string? CheckDisplay(out nint probe)
    {
        probe = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY and WAYLAND_DISPLAY are not set, so no window can open. Run with --headless to play without a window."
                : "No X display: the window needs X11 (or XWayland), but DISPLAY is not set. Run with --headless to play without a window.";
        }

        probe = X11Display.Connect(display, out var reason);
        if (probe == 0)
            return $"No display: {reason}, so no window can open. Run with --headless to play without a window.";
        return null;
    }

    /// <summary>Opens the window; null with the reason when it cannot.</summary>
    public static RaylibBackend? Open(RaylibOptions options, out string? error)
    {
        error = CheckDisplay(out var probe);
        if (error is not null)
            return null;
        try
        {
            return OpenWindow(options, out error);
        }
        finally
        {
            // Only now: had the X server been left with no client between our check and the
            // window library's connection, it could have been resetting just then and refused it.
            X11Display.Close(probe);
        }
    }

    private static RaylibBackend? OpenWindow(RaylibOptions options, out string? error)
    {
        error = null;

        // The native library is chatty; our own log says what matters.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Antialias)
            flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        var w = Math.Clamp(options.Width, 160, 16384);
        var h = Math.Clamp(options.Height, 120, 16384);
        RL.InitWindow(w, h, options.Title);
        if (!RL.IsWindowReady())
        {
            error = $"Could not open a {w}x{h} window on display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}'. Run with --headless to play without a window.";
            return null;
        }

        RL.SetWindowMinSize(320, 240);
        WindowIcon.Apply();
        if (options.Position is { } pos && OnSomeMonitor(pos.X, pos.Y, w, h))
            RL.SetWindowPosition(pos.X, pos.Y);

        // Escape belongs to the game (pause); closing is the window's close button.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(0, options.TargetFps));
        Application.TargetFrameRate = Math.Max(0, options.TargetFps);
        var backend = new RaylibBackend(options, options.ContentRoot ?? Content.Root);
        var at = RL.GetWindowPosition();
        backend.windowed = new WindowGeometry((int)at.X, (int)at.Y, w, h, false);
        if (options.Fullscreen)
            backend.ToggleFullscreen();
        return backend;
    }

    // Whether a window at (x, y) would show at least a grabbable part of itself on a monitor,
    // so a remembered position from a screen since unplugged does not lose the window.
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        for (var m = 0; m < RL.GetMonitorCount(); m++)
        {
            var p = RL.GetMonitorPosition(m);
            var mw = RL.GetMonitorWidth(m);
            var mh = RL.GetMonitorHeight(m);
            if (x + Math.Min(w, 100) > p.X && x < p.X + mw - 40 && y >= p.Y - 10 && y < p.Y + mh - 40)
                return true;
        }

        return false;
    }

    private WindowGeometry windowed;

    /// <summary>The window's geometry now: while full screen, the windowed size and place it returns to.</summary>
    public WindowGeometry Geometry
    {
        get
        {
            if (RL.IsWindowFullscreen())
                return windowed with { Fullscreen = true };
            var p = RL.GetWindowPosition();
            return new WindowGeometry((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        }
    }

    /// <summary>Switches between full screen (at the monitor's size) and the window as it was.</summary>
    public void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            windowed = Geometry;
            var m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(windowed.Width, windowed.Height);
            RL.SetWindowPosition(windowed.X, windowed.Y);
        }
    }

    /// <summary>Carries out a size or full-screen change the game asked for (the options screen).</summary>
    private void ApplyWindowRequest(WindowRequest request)
    {
        if (request.Fullscreen != RL.IsWindowFullscreen())
            ToggleFullscreen();
        if (!request.Fullscreen)
        {
            var m = RL.GetCurrentMonitor();
            var w = Math.Min(request.Width, RL.GetMonitorWidth(m) > 0 ? RL.GetMonitorWidth(m) : request.Width);
            var h = Math.Min(request.Height, RL.GetMonitorHeight(m) > 0 ? RL.GetMonitorHeight(m) : request.Height);
            RL.SetWindowSize(w, h);
        }
    }

    /// <summary>
    /// The height glyphs are rasterised at: enough for the largest text on this monitor, so text
    /// stays crisp when the window is made bigger (a 4K screen gets twice a 1080p one's).
    /// </summary>
    private static int GlyphSize()
    {
        var m = RL.GetCurrentMonitor();
        var height = Math.Max(RL.GetMonitorHeight(m), RL.GetScreenHeight());
        var size = (int)MathF.Ceiling(FontAtlas.DefaultBaseSize * height / 1080f / 8f) * 8;
        return Math.Clamp(size, FontAtlas.DefaultBaseSize, 2 * FontAtlas.DefaultBaseSize);
    }

    /// <summary>Every character the game may show: basics, content strings, our assemblies' literals, registrations.</summary>
    private static HashSet<int> CollectCharset(string contentRoot)
    {
        var set = new HashSet<int>();
        FontCharset.AddBasics(set);
        FontCharset.AddContentStrings(contentRoot, set);
        var dir = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(dir, "Redoubt*.dll"))
            FontCharset.AddAssemblyLiterals(file, set);

        FontCharset.CopyRegistered(set);
        return set;
    }

    /// <summary>Saves a PNG of the window at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public float NextFrameDelta()
    {
        // Time of the last frame as the window measured it; a stall (dragging the window,
        // a breakpoint) is cut short so the game does not leap.
        if (Options.FixedFrameTime is { } fixedDt && fixedDt > 0f)
            return fixedDt;
        ApplySettings();
        var dt = RL.GetFrameTime();
        if (!float.IsFinite(dt) || dt <= 0f)
            return 1f / 60f;
        return MathF.Min(dt, 0.25f);
    }

    private int appliedFps = -1;
    private int seenQualityVersion;
    private bool warnedAntiAliasing;

    /// <summary>Takes up a frame rate or quality change the game made since the last frame.</summary>
    private void ApplySettings()
    {
        if (Application.TargetFrameRate != appliedFps)
        {
            appliedFps = Application.TargetFrameRate;
            RL.SetTargetFPS(appliedFps);
        }

        if (Application.QualityVersion != seenQualityVersion)
        {
            seenQualityVersion = Application.QualityVersion;

            // The drawing surface's sample count is fixed when the window opens.
            var wanted = QualitySettings.AntiAliasing > 0;
            if (wanted != Options.Antialias && !warnedAntiAliasing)
            {
                warnedAntiAliasing = true;
                Log.Info("Graphics quality: the anti-aliasing change takes effect the next time the game starts.");
            }
        }
    }

    public void PollInput(World world)
    {
        var input = world.Input;
        input.BeginFrame();
        input.ScreenWidth = RL.GetScreenWidth();
        input.ScreenHeight = RL.GetScreenHeight();
        if (Application.TakeWindowRequest() is { } request)
            ApplyWindowRequest(request);

        var nowFocused = RL.IsWindowFocused();
        if (!nowFocused)
        {
            // Keys released while another window had focus would otherwise stay held.
            if (focused)
            {
                input.ReleaseAll();
                transitions.Clear();
            }

            focused = false;
            rawButtons?.Drain(static (_, _) => { });
            return;
        }

        focused = true;

        // F11 belongs to the window, as in most desktop programs: full screen and back.
        if (RL.IsKeyPressed(KeyboardKey.F11))
            ToggleFullscreen();
        input.SetMousePosition(RL.GetMousePosition());

        // Keys: the window library queues every press, even one released again within the
        // same poll; the state after the poll then says whether the release came too.
        int native;
        while ((native = RL.GetKeyPressed()) != 0)
        {
            var key = KeyMap.FromNative((KeyboardKey)native);
            if (key != Key.None)
                transitions.KeyPressed(key);
        }

        for (var k = Key.A; k <= Key.End; k++)
            transitions.Key(k, RL.IsKeyDown(KeyMap.ToNative(k)));

        // Buttons: from the X server's raw events where there are some, else the polled state.
        if (rawButtons is not null)
        {
            Array.Clear(rawSeen);
            rawInput = input;
            rawButtons.Drain(onRawButton);
            rawInput = null;
            for (var b = 0; b < 3; b++)
            {
                // A release the raw stream did not show (it happened elsewhere) must not leave the button held.
                if (!rawSeen[b] && transitions.ButtonAfter(b) && !RL.IsMouseButtonDown((MouseButton)b))
                    transitions.Button(b, false);
            }
        }
        else
        {
            for (var b = 0; b < 3; b++)
                transitions.Button(b, RL.IsMouseButtonDown((MouseButton)b));
        }

        transitions.ApplyTo(input);
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddMouseWheel(wheel);

        // The desktop window layer has no touch events of its own: what it calls touches are
        // the mouse again, so they are not copied, or every click would arrive twice.
    }

    private void OnRawButton(int button, bool down)
    {
        rawSeen[button] = true;

        // A press counts only over the window; its release counts wherever it happens.
        if (down)
        {
            var p = rawInput?.MousePosition ?? default;
            if (p.X < 0f || p.Y < 0f || p.X >= RL.GetScreenWidth() || p.Y >= RL.GetScreenHeight())
                return;
        }

        transitions.Button(button, down);
    }

    public void Present(World world)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();

        // Off-screen pictures first: the screen's frame then shows them already.
        renderTargets.DrawPending();
        RL.BeginDrawing();
        renderer.Draw(world, w, h);
        for (var i = 0; i < Overlays.Count; i++)
        {
            try
            {
                Overlays[i].Draw(world);
            }
            catch (Exception ex)
            {
                // A broken overlay must not take the whole picture down with it.
                world.ReportException($"in overlay {Overlays[i].GetType().Name}", ex);
                Overlays.RemoveAt(i);
                i--;
            }
        }

        if (screenshotPath is not null)
        {
            SaveScreenshot(screenshotPath);
            screenshotPath = null;
        }

        RL.EndDrawing();
        audio?.Update(world);
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(img, full);
            RL.UnloadImage(img);
            ScreenshotSaved = ok;
            if (ok)
                Log.Info($"Screenshot saved to {full} ({w(img)}).");
            else
                Log.Error($"Could not save the screenshot to {full}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotSaved = false;
            Log.Error($"Could not save the screenshot to {path}: {ex.Message}");
        }

        static string w(Image img) => $"{img.Width}x{img.Height}";
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        audio?.Dispose();
        rawButtons?.Dispose();
        Fonts.Dispose();
        RenderTextures.Supported = false;
        renderTargets.Dispose();
        renderer.Dispose();
        textures.Dispose();
        RL.CloseWindow();
    }
}

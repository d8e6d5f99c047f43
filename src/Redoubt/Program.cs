using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Raylib;
using Redoubt.Engine.Raylib.UI;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt;

public static class Program
{
    /// <summary>Exit code of a run that stopped on an error nobody caught (a crash report was written).</summary>
    public const int CrashExitCode = 70;

    public static int Main(string[] args)
    {
        // A closed or full output stream must not stop the game, not even at its last line.
        SafeConsoleWriter.Install();
        CrashReport.Install();
        try
        {
            return Run(args);
        }
        catch (Exception ex)
        {
            CrashReport.Report(ex);
            return CrashExitCode;
        }
    }

    private static int Run(string[] args)
    {
        var flags = GameLaunch.WithFlags([.. Startup.GameFlags, "--ui-demo", "--crash-test", "--frame-times", "--shadow-maps", "--replays"]);
        var valued = GameLaunch.WithValued("--ui-demo-click", "--screen", "--quality", "--fps", "--record", "--replay", "--frame-length");
        var cl = CommandLine.Parse(args, out var error, flags, valued);
        long uiDemoClick = -1;
        if (cl is not null && cl.Extra.TryGetValue("--ui-demo-click", out var clickArg) && !long.TryParse(clickArg, out uiDemoClick))
        {
            cl = null;
            error = $"--ui-demo-click needs a frame number, not '{clickArg}'.";
        }

        if (cl is not null && cl.Extra.TryGetValue("--screen", out var screenArg) && Array.IndexOf(MenuScreens.Names, screenArg) < 0)
        {
            cl = null;
            error = $"--screen needs one of {string.Join(", ", MenuScreens.Names)}, not '{screenArg}'.";
        }

        if (cl is null)
        {
            // One line, so a script or a launcher can show it as it is.
            Console.Error.WriteLine(error + " See --help for the options.");
            return 2;
        }

        if (cl.ShowHelp)
        {
            Console.WriteLine(CommandLine.HelpText(flags, valued));
            return 0;
        }

        if (cl.ShowVersion)
        {
            Console.WriteLine(CommandLine.VersionText);
            return 0;
        }

        if (cl.Extra.ContainsKey("--replays"))
            return GameLaunch.ListKeptRuns(cl);

        var game = GameLaunch.Parse(cl, out error);
        var demo = GameLaunch.WantsDemo(cl);
        if (error is null && cl.Headless && game is null && cl.Frames is null)
        {
            error = demo
                ? "--headless with a demo scene runs until it is stopped: give --frames N as well."
                : "--headless without a level runs the menus until it is stopped: give --frames N as well (or --level N to play a level).";
        }
        if (error is null && cl.Headless && cl.Extra.ContainsKey("--frame-times"))
            error = "--frame-times measures the frames of the window, so it cannot go with --headless (a headless run prints its own game_s_per_real_s).";
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var code = GameLaunch.LoadReplay(cl, out var replay, out var replayOptions);
        if (code != 0)
            return code;
        game = replayOptions ?? game;
        var seed = replay?.Seed ?? cl.Seed;

        CrashReport.Seed = seed;
        CrashReport.Playing = game is null
            ? (cl.Extra.ContainsKey("--ui-demo") ? "UI demo screen" : cl.Extra.ContainsKey("--gallery") ? "gallery" : cl.Extra.ContainsKey("--icons") ? "icon sheet" : cl.Extra.ContainsKey("--screen") ? "menu screen preview" : demo ? "demo scene" : "menus")
            : $"{(game.Demo is { } demoLevel ? demoLevel : "level " + game.Level)} ({game.DifficultyName}{(game.Endless ? ", endless" : "")}{(game.AutoPlay ? ", autoplayer" : "")})";

        var world = new World(seed);
        Startup.Prepare(world, cl, args);
        if (replay is not null)
            GameLaunch.UseRecordedStore(replay, world);
        if (cl.Extra.ContainsKey("--crash-test"))
            throw new InvalidOperationException("--crash-test asks for a crash to test the crash report.");
        if (cl.Headless)
        {
            if (game is not null)
                return GameLaunch.RunHeadless(game, cl, world, replay);
            using var headless = new HeadlessBackend();
            BuildScene(world, cl, uiDemoClick);
            new Host(world, headless).Run(cl.Frames);
            return world.ExceptionCount == 0 ? 0 : 1;
        }

        // A screenshot run steps by fixed frames: the same command gives the same picture on a
        // fast machine and a busy one.
        var options = new RaylibOptions
        {
            Fullscreen = cl.Fullscreen,
            FontPath = cl.FontPath,
            FixedFrameTime = cl.ScreenshotPath is null ? null : 1f / 60f,

            // A phone holds 30 frames a second to save its battery; the desktop runs at 60.
            TargetFps = Redoubt.Game.Core.DevControl.IsMobile() ? 30 : 60,
        };
        if (cl.WindowSize is { } size)
        {
            options.Width = size.Width;
            options.Height = size.Height;
        }

        error = GraphicsSetup.Apply(cl, options);
        if (error is not null)
        {
            Console.Error.WriteLine(error + " See --help for the options.");
            return 2;
        }

        var remembered = WindowSettings.Apply(cl, options);
        if (remembered is not null)
            Log.Info(remembered);

        var backend = RaylibBackend.Open(options, out error);
        if (backend is null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }

        using (backend)
        {
            Application.HasWindow = true;
            ReportMenuReady();
            backend.Overlays.Add(new UiDrawer(backend.Fonts, targets: backend.RenderTargets));

            // Every level played in the window records itself, for its game-over screen to keep.
            LevelRun.KeepRuns = replay is null;
            if (game is not null)
            {
                // The hints wait for a player's click: a level the autoplayer plays shows none.
                Redoubt.Game.Scenes.PlayUI.Next.tutorial = !game.AutoPlay && replay is null;
                GameRunner.Start(world, game);
            }
            else
            {
                BuildScene(world, cl, uiDemoClick);
            }
            // The level is recording itself already; --record writes that same recording when the window closes.
            var recorder = game is not null && replay is null && cl.Extra.ContainsKey("--record")
                ? ReplayRecorder.Active ?? GameLaunch.StartRecording(cl, world, game, seed)
                : null;
            var playback = replay is null ? null : new ReplayPlayback(world, replay, applySpeed: true);
            var host = new Host(world, backend);
            if (cl.ScreenshotPath is null)
            {
                if (cl.Extra.ContainsKey("--frame-times"))
                {
                    // A measured playback ends with the recording, so the same run can be timed again and again.
                    Console.WriteLine(FrameTimes.Run(host, cl.Frames, () => backend.MeshDrawCalls,
                        playback is null ? null : () => WatchPlayback(world, playback) || playback.Stopped));
                }
                else
                {
                    host.Run(cl.Frames, playback is null ? null : () => WatchPlayback(world, playback));
                }

                WindowSettings.Remember(backend.Geometry);
            }
            else
            {
                // The picture is of the last frame: the one the frame count ends on or, when the
                // game quits by itself before that (a Quit button), one more drawn as it quits.
                // A window closed from outside has nothing left to take a picture of.
                var frames = cl.Frames ?? CommandLine.DefaultScreenshotFrames;
                var ran = host.Run(frames - 1);
                if ((ran == frames - 1 || Application.QuitRequested) && !backend.QuitRequested)
                {
                    backend.RequestScreenshot(cl.ScreenshotPath);
                    host.Frame();
                }

                if (playback is not null)
                    WatchPlayback(world, playback);
                if (backend.ScreenshotSaved != true)
                {
                    Console.Error.WriteLine(backend.ScreenshotSaved is null
                        ? "The window closed before the screenshot was taken."
                        : $"Could not save the screenshot to {cl.ScreenshotPath}.");
                    return 1;
                }
            }

            if (!GameLaunch.FinishRecording(cl, recorder))
                return 1;
            if (playback?.Mismatch is not null)
                return GameLaunch.MismatchExitCode;
        }

        return world.ExceptionCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// A watched playback holds still where the recording ended (or where it went another way)
    /// and says so once; the window stays open until the player closes it.
    /// </summary>
    private static bool WatchPlayback(World world, ReplayPlayback playback)
    {
        if (playback.Stopped && world.Time.TimeScale != 0f)
        {
            world.Time.TimeScale = 0f;
            playback.Detach();
            if (playback.Mismatch is not null)
                Console.Error.WriteLine(playback.Mismatch);
            else
                Console.WriteLine($"replay=match steps={(playback.Finished ? playback.FinishedStep : world.Time.FixedStepCount)} checkpoints={playback.CheckpointsMatched}");
        }

        return false;
    }

    private static void BuildScene(World world, CommandLine cl, long uiDemoClick)
    {
        if (cl.Extra.ContainsKey("--ui-demo"))
            UiDemoScreen.Build(uiDemoClick);
        else if (cl.Extra.TryGetValue("--screen", out var screen) && screen is not null)
            MenuScreens.Preview(world, screen);
        else if (cl.Extra.ContainsKey("--gallery"))
            GalleryScene.Build(world);
        else if (cl.Extra.ContainsKey("--icons"))
            IconSheetScene.Build(world);
        else if (GameLaunch.WantsDemo(cl))
            DemoScene.Build(world);
        else
            StartupScene.Start(world);
    }

    /// <summary>Logs, once, how long the player waited from the start of the process to a menu that takes input.</summary>
    private static void ReportMenuReady()
    {
        var reported = false;
        UIMenuControl.readyForInput += () =>
        {
            if (reported)
                return;
            reported = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"Main menu takes input {since.TotalSeconds:0.00} s after the start of the process");
        };
    }
}

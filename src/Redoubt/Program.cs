using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Raylib;
using Redoubt.Engine.Raylib.Ui;

namespace Redoubt;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error, new HashSet<string>(Startup.GameFlags) { "--ui-demo" }, new HashSet<string> { "--ui-demo-click" });
        long uiDemoClick = -1;
        if (cl is not null && cl.Extra.TryGetValue("--ui-demo-click", out var clickArg) && !long.TryParse(clickArg, out uiDemoClick))
        {
            cl = null;
            error = $"--ui-demo-click needs a frame number, not '{clickArg}'.";
        }

        if (cl is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }

        if (cl.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var world = new World(cl.Seed);
        Startup.Prepare(world, cl, args);
        if (cl.Headless)
        {
            using var headless = new HeadlessBackend();
            BuildScene(world, cl, uiDemoClick);
            new Host(world, headless).Run(cl.Frames);
            return world.ExceptionCount == 0 ? 0 : 1;
        }

        var options = new RaylibOptions { Fullscreen = cl.Fullscreen, FontPath = cl.FontPath };
        if (cl.WindowSize is { } size)
        {
            options.Width = size.Width;
            options.Height = size.Height;
        }

        var backend = RaylibBackend.Open(options, out error);
        if (backend is null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }

        using (backend)
        {
            backend.Overlays.Add(new UiDrawer(backend.Fonts));
            BuildScene(world, cl, uiDemoClick);
            var host = new Host(world, backend);
            if (cl.ScreenshotPath is null)
            {
                host.Run(cl.Frames);
            }
            else
            {
                var frames = cl.Frames ?? CommandLine.DefaultScreenshotFrames;
                var ran = host.Run(frames - 1);
                if (ran == frames - 1 && !backend.QuitRequested)
                {
                    backend.RequestScreenshot(cl.ScreenshotPath);
                    host.Frame();
                }

                if (backend.ScreenshotSaved != true)
                {
                    Console.Error.WriteLine(backend.ScreenshotSaved is null
                        ? "The window closed before the screenshot was taken."
                        : $"Could not save the screenshot to {cl.ScreenshotPath}.");
                    return 1;
                }
            }
        }

        return world.ExceptionCount == 0 ? 0 : 1;
    }

    private static void BuildScene(World world, CommandLine cl, long uiDemoClick)
    {
        if (cl.Extra.ContainsKey("--ui-demo"))
            UiDemoScreen.Build(uiDemoClick);
        else
            DemoScene.Build(world);
    }
}

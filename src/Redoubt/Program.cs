using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Raylib;

namespace Redoubt;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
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
        if (cl.Headless)
        {
            using var headless = new HeadlessBackend();
            DemoScene.Build(world);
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
            DemoScene.Build(world);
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
}

using Redoubt.Engine;
using Redoubt.Engine.Hosting;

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
        IPlatformBackend backend = new HeadlessBackend();
        if (!cl.Headless)
        {
            Console.Error.WriteLine("This build has no window yet; run with --headless.");
            return 1;
        }

        using (backend)
        {
            var host = new Host(world, backend);
            host.Run(cl.Frames);
        }

        return world.ExceptionCount == 0 ? 0 : 1;
    }
}

using System.Diagnostics;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Raylib;
using Redoubt.Engine.Raylib.UI;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Bench.Crowd;

/// <summary>
/// Level 0 in a window, played by the autoplayer until its first wave is on the road, then
/// topped up to a crowd of creeps that cannot die; prints the mean frame time over the
/// measured frames, the mesh draw calls and the bytes allocated per frame. Arguments: crowd,
/// frames, window size, screenshot path; "--shadow-maps" anywhere adds the sun's cast shadows.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        QualitySettings.ShadowMapsWanted = args.Contains("--shadow-maps");
        args = args.Where(a => a != "--shadow-maps").ToArray();
        var crowd = args.Length > 0 && int.TryParse(args[0], out var c) && c > 0 ? c : 100;
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 300;
        var size = args.Length > 2 ? args[2].Split('x') : ["1366", "768"];
        var shot = args.Length > 3 ? args[3] : null;

        var world = new World(1);
        Redoubt.Engine.Prefs.Prefs.Open(Directory.CreateTempSubdirectory("redoubt-crowd-").FullName);
        Redoubt.Engine.Prefs.Prefs.AttachTo(world);
        // Fixed frames: the game moves the same way however slow the machine is, so two runs
        // see the same crowd in the same places.
        var options = new RaylibOptions { Width = int.Parse(size[0]), Height = int.Parse(size[1]), VSync = false, TargetFps = 0, Audio = false, Title = "Redoubt crowd bench", FixedFrameTime = 1f / 60f };
        var backend = RaylibBackend.Open(options, out var error);
        if (backend is null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }

        using (backend)
        {
            backend.Overlays.Add(new UiDrawer(backend.Fonts, targets: backend.RenderTargets));
            GameRunner.Start(world, new GameOptions { Level = 0, AutoPlay = true, Speed = 1f });
            var host = new Host(world, backend);

            // Until the first creeps walk.
            for (var i = 0; i < 20000 && (SpawnManager.instance is null || SpawnManager.instance.activeUnitList.Count == 0); i++)
                host.Frame();
            for (var i = 0; i < 120; i++)
                host.Frame();

            var sm = SpawnManager.instance!;
            var first = (UnitCreep)sm.activeUnitList[0];
            var template = sm.waveList[0].subWaveList[0].prefab!;
            var path = first.path!;
            // The extra creeps belong to no wave: keep the wave bookkeeping out of it.
            var sw0 = new SubWave { prefab = template, path = path, HP = 1e9f };
            var added = 0;
            for (var i = 0; sm.activeUnitList.Count < crowd && i < crowd * 200; i++)
            {
                var creep = sm.SpawnUnit(template, 0, path, sw0, 1f);
                if (creep is not null)
                {
                    sm.activeUnitList.Add(creep);
                    added++;
                }

                // Two a frame: a dense stream that is all on the road while it is measured.
                if (i % 2 == 1)
                    host.Frame();
            }

            for (var i = 0; i < 30; i++)
                host.Frame();

            var alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var ticks = Stopwatch.GetTimestamp();
            var alive = 0;
            var each = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Frame();
                each[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                alive += sm.activeUnitList.Count;
            }

            var ms = Stopwatch.GetElapsedTime(ticks).TotalMilliseconds / frames;
            Array.Sort(each);
            var median = each[frames / 2];
            var alloc = (double)(GC.GetAllocatedBytesForCurrentThread() - alloc0) / frames;
            Console.WriteLine($"crowd bench {options.Width}x{options.Height} at quality {QualitySettings.Names[QualitySettings.GetQualityLevel()]}{(QualitySettings.ShadowMaps ? " with shadow maps" : "")}: {ms:F3} ms/frame mean, {median:F3} median over {frames} frames, {alive / (double)frames:F1} creeps alive on average ({added} added), {backend.MeshDrawCalls} mesh draw calls, {alloc:F1} bytes allocated per frame");
            if (shot is not null)
            {
                backend.RequestScreenshot(shot);
                host.Frame();
            }
        }

        return 0;
    }
}

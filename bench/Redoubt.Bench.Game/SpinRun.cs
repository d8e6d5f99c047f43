using Redoubt.Game.Waves;

namespace Redoubt.Bench.Game;

/// <summary>
/// The stress run's field (100 turrets and a crowd held at its size) played for a number of
/// frames with nothing measured or printed, for a sampling profiler to watch.
/// </summary>
internal static class SpinRun
{
    public static void Run(int creeps, int frames)
    {
        var level = new Level(1);
        level.PlaceTurrets(100);
        var warm = 0;
        while (SpawnManager.GetActiveUnitList().Count < creeps || warm < 600)
        {
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
            warm++;
        }

        for (var f = 0; f < frames; f++)
        {
            level.FillCreeps(creeps);
            level.World.RunFrame(Level.FrameLength);
        }
    }
}

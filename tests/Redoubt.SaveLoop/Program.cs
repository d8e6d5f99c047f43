using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.SaveLoop;

/// <summary>
/// The child of the crash test: loads the progress from a data folder, says what it found,
/// then wins a level and saves, over and over, reporting each save once it is on disk, until
/// it is killed. Every save keeps the star total and the perk currency equal, so a save that
/// mixed two states shows at once.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Redoubt.SaveLoop DATA-DIR");
            return 2;
        }

        Log.ConsoleEnabled = false;
        var world = new World(1);
        world.MakeCurrent();
        Prefs.Open(args[0]);
        PerkManager.testScene = false;
        var pm = new GameObject(world, "PerkManager").AddComponent<PerkManager>();
        pm.inGameScene = false;
        world.RunFrame(1f / 60f);

        var stars = ProgressManager.GetTotalStarGained();
        var rsc = PerkManager.GetRsc();
        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine("ready " + stars.ToString(c) + " " + rsc.ToString(c));
        Console.Out.Flush();
        if (stars != rsc)
            return 3;

        for (var k = stars + 1; ; k++)
        {
            ProgressManager.CompleteLevel(k % ProgressManager.totalLevel, 1 + (k % 4));
            ProgressManager.GainStar(1);

            // A purchase list that grows and shrinks, so the perk keys change size too.
            pm.purchasedPrefabIDList.Clear();
            for (var i = 0; i < k % 7; i++)
                pm.purchasedPrefabIDList.Add(k + i);
            ProgressManager.SavePerk();
            Console.Out.WriteLine("saved " + k.ToString(c));
            Console.Out.Flush();
        }
    }
}

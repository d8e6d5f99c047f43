namespace Redoubt.Bench.Game;

/// <summary>
/// Whole-game benchmarks on the real level 0: <c>stress</c> (100 turrets and a crowd of
/// creeps, for each crowd size) and <c>build</c> (a build and a sale on the walkable field
/// with 500 creeps on it); <c>alloc</c> names what the stress run's frames allocate.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "stress";
        switch (what)
        {
            case "stress":
                var counts = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : [50, 100, 200, 500, 1000];
                StressRun.Print(counts);
                return 0;
            case "build":
                BuildRun.Print(args.Length > 1 ? int.Parse(args[1]) : 500);
                return 0;
            case "fingerprint":
                FingerprintRun.Print(args.Length > 1 ? int.Parse(args[1]) : 500, args.Length > 2 ? int.Parse(args[2]) : 1800);
                return 0;
            case "spin":
                SpinRun.Run(args.Length > 1 ? int.Parse(args[1]) : 500, args.Length > 2 ? int.Parse(args[2]) : 6000);
                return 0;
            case "census":
                CensusRun.Print(args.Length > 1 ? int.Parse(args[1]) : 500);
                return 0;
            case "pools":
                PoolRun.Print(args.Length > 1 ? int.Parse(args[1]) : 500, args.Length > 2 ? int.Parse(args[2]) : 120);
                return 0;
            case "alloc":
                AllocationRun.Print(args.Length > 1 ? int.Parse(args[1]) : 500);
                return 0;
            default:
                Console.Error.WriteLine("usage: Redoubt.Bench.Game stress [creep counts...] | build [creeps] | alloc [creeps] | pools [creeps] [game seconds] | census [creeps] | spin [creeps] [frames] | fingerprint [creeps] [frames]");
                return 2;
        }
    }
}

namespace Redoubt.Engine;

/// <summary>
/// Registry of class-wide state. A class that keeps static fields registers a reset here
/// (usually from its static constructor), and the test harness calls <see cref="ResetAll"/>
/// between tests so no test sees another's leftovers.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets)
            resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] snapshot;
        lock (resets)
            snapshot = resets.ToArray();
        foreach (var reset in snapshot)
            reset();
    }
}

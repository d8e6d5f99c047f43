namespace Redoubt.Engine;

/// <summary>
/// The one owner of pausing. Screens that stop the game (pause, tutorial, perk screen) hold time
/// here; the scale is 0 while anyone holds it and comes back to what it was when the last holder
/// lets go. A speed chosen while time is held (fast-forward pressed on a paused game) is kept
/// for the moment play resumes, so no screen ever sets the scale back by itself.
/// </summary>
public static class TimeHold
{
    private static readonly List<object> holders = new();
    private static float resumeScale = 1f;
    private static long lastReleaseFrame = -1;

    static TimeHold()
    {
        StaticState.Register(static () =>
        {
            holders.Clear();
            resumeScale = 1f;
            lastReleaseFrame = -1;
        });
    }

    /// <summary>Whether anyone holds time now.</summary>
    public static bool IsHeld => holders.Count > 0;

    /// <summary>
    /// Time was let go in this frame. The key that closed a screen is then not also read by the
    /// game, whichever of the two looked at it first.
    /// </summary>
    public static bool ReleasedThisFrame => lastReleaseFrame == Time.FrameCount;

    /// <summary>How many holders there are.</summary>
    public static int HolderCount => holders.Count;

    /// <summary>The scale that runs when nobody holds time (the current one when not held).</summary>
    public static float RunningScale => IsHeld ? resumeScale : Time.TimeScale;

    /// <summary>The holder that took time last and still holds it (the topmost screen), or null.</summary>
    public static object? Top => holders.Count > 0 ? holders[^1] : null;

    /// <summary>Whether <paramref name="holder"/> holds time now.</summary>
    public static bool Holds(object holder) => holders.Contains(holder);

    /// <summary>
    /// Drops every hold and runs at <paramref name="scale"/>: a scene change leaves nothing held
    /// for screens that are about to go.
    /// </summary>
    public static void ReleaseAll(float scale)
    {
        holders.Clear();
        resumeScale = scale;
        Time.TimeScale = scale;
    }

    /// <summary>Stops time for <paramref name="holder"/>; holding twice with the same holder counts once.</summary>
    public static void Hold(object holder)
    {
        if (holders.Contains(holder))
            return;
        if (holders.Count == 0)
            resumeScale = Time.TimeScale;
        holders.Add(holder);
        Time.TimeScale = 0f;
    }

    /// <summary>Lets go for <paramref name="holder"/>; the last one to let go restores the scale.</summary>
    public static void Release(object holder)
    {
        if (!holders.Remove(holder))
            return;
        lastReleaseFrame = Time.FrameCount;
        if (holders.Count == 0)
            Time.TimeScale = resumeScale;
    }

    /// <summary>Sets the running scale: at once when time runs, for when it resumes while it is held.</summary>
    public static void SetScale(float scale)
    {
        if (IsHeld)
            resumeScale = scale;
        else
            Time.TimeScale = scale;
    }
}

namespace Redoubt.Engine;

/// <summary>
/// The device the game runs on. A desktop cannot vibrate, so <see cref="Vibrate"/> does nothing
/// there but count; a phone backend sets <see cref="Vibrator"/>.
/// </summary>
public static class Device
{
    static Device()
    {
        StaticState.Register(static () => VibrateCount = 0);
    }

    /// <summary>What makes the device vibrate; null on the desktop.</summary>
    public static Action? Vibrator { get; set; }

    /// <summary>How often the game asked for a vibration (tests read it).</summary>
    public static int VibrateCount { get; private set; }

    public static void Vibrate()
    {
        VibrateCount++;
        Vibrator?.Invoke();
    }
}

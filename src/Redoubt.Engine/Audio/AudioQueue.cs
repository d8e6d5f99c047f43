namespace Redoubt.Engine;

/// <summary>
/// Sounds asked for and not yet played. The backend takes them after each frame; a request
/// nobody takes (headless, or no sound device) expires after a frame, so they never pile up,
/// and one made before the first frame (a sound that plays when a scene opens) still plays.
/// </summary>
public sealed class AudioQueue
{
    /// <summary>More requests than this waiting at once are dropped; nobody hears a hundred sounds together.</summary>
    public const int MaxPending = 128;

    private readonly AudioRequest[] items = new AudioRequest[MaxPending];
    private readonly long[] stamps = new long[MaxPending];
    private int count;

    /// <summary>Requests dropped because too many were waiting.</summary>
    public long Dropped { get; private set; }

    public void Add(long frameNumber, in AudioRequest request)
    {
        Expire(frameNumber);
        if (count >= items.Length)
        {
            Dropped++;
            return;
        }

        items[count] = request;
        stamps[count] = frameNumber;
        count++;
    }

    /// <summary>Requests still waiting at frame <paramref name="frameNumber"/>, oldest first.</summary>
    public ReadOnlySpan<AudioRequest> Pending(long frameNumber)
    {
        Expire(frameNumber);
        return new ReadOnlySpan<AudioRequest>(items, 0, count);
    }

    /// <summary>Forgets every waiting request (the backend calls it once it has played them).</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    private void Expire(long frameNumber)
    {
        if (count == 0 || stamps[0] >= frameNumber - 1)
            return;
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            if (stamps[i] >= frameNumber - 1)
            {
                items[keep] = items[i];
                stamps[keep] = stamps[i];
                keep++;
            }
        }

        Array.Clear(items, keep, count - keep);
        count = keep;
    }
}

namespace Redoubt.Engine;

/// <summary>
/// The sounds asked for during the current frame. It empties itself when a new frame starts,
/// so a run without a sound device (headless) never piles requests up.
/// </summary>
public sealed class AudioQueue
{
    /// <summary>More requests than this in one frame are dropped; nobody hears a hundred sounds at once.</summary>
    public const int MaxPerFrame = 128;

    private readonly AudioRequest[] items = new AudioRequest[MaxPerFrame];
    private long frame = -1;
    private int count;

    /// <summary>Requests dropped because the frame was full.</summary>
    public long Dropped { get; private set; }

    public void Add(long frameNumber, in AudioRequest request)
    {
        if (frameNumber != frame)
        {
            Array.Clear(items, 0, count);
            count = 0;
            frame = frameNumber;
        }

        if (count >= items.Length)
        {
            Dropped++;
            return;
        }

        items[count++] = request;
    }

    /// <summary>The requests of frame <paramref name="frameNumber"/> (none when the queue holds an older frame's).</summary>
    public ReadOnlySpan<AudioRequest> ForFrame(long frameNumber) =>
        frameNumber == frame ? new ReadOnlySpan<AudioRequest>(items, 0, count) : ReadOnlySpan<AudioRequest>.Empty;
}

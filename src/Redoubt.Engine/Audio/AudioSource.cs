namespace Redoubt.Engine;

/// <summary>
/// A sound player: one voice for its own clip (<see cref="Play"/>) plus overlaid one-shots.
/// Whether it is playing is tracked here on real time, so game code can pick a free player
/// headless exactly as it does with sound.
/// </summary>
public sealed class AudioSource : Component, IRenderListItem
{
    /// <summary>The sound this source plays.</summary>
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Plays the clip again and again until stopped.</summary>
    public bool Loop;

    /// <summary>Starts the clip when the player starts running (its first frame), and again each time it is re-enabled.</summary>
    public bool PlayOnCreate;

    private bool started;

    private bool playing;
    private double endsAt;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>True while the own voice plays (a looping clip until stopped).</summary>
    public bool IsPlaying => playing && (Loop || World.Time.RealSeconds < endsAt);

    public void Play()
    {
        if (Clip is null)
            return;
        playing = true;
        endsAt = World.Time.RealSeconds + Clip.Length;
        Queue(new AudioRequest(this, Clip, Volume, AudioRequestKind.Play));
    }

    /// <summary>Plays <paramref name="clip"/> once over the source's own voice, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
            return;
        Queue(new AudioRequest(this, clip, Volume * volumeScale, AudioRequestKind.OneShot));
    }

    public void Stop()
    {
        if (!playing)
            return;
        playing = false;
        Queue(new AudioRequest(this, Clip, 0f, AudioRequestKind.Stop));
    }

    private void Queue(in AudioRequest request)
    {
        if (!IsActiveAndEnabled)
            return;
        RenderRegistry.Of(World).Audio.Add(World.Time.FrameCount, request);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(World).AudioSources.Add(this);

        // The first start waits for the first frame, so code that adds the player and then
        // sets its clip is heard just like a template.
        if (started && PlayOnCreate && !playing)
            Play();
    }

    protected internal override void OnFirstFrame()
    {
        started = true;
        if (PlayOnCreate && !playing)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        RenderRegistry.Of(World).AudioSources.Remove(this);
    }
}

namespace Redoubt.Engine;

/// <summary>
/// An animation controller with named placeholder clips. The game drives it with float and
/// bool parameters and triggers; a trigger plays its one-shot clip, a true bool holds its
/// clip, otherwise the default clip loops. Each placeholder can be overridden by a real clip
/// per object, so one controller serves many models. The backend reads
/// <see cref="CurrentClip"/> and <see cref="NormalizedTime"/> to show the motion.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> placeholders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly List<(string Trigger, string Clip)> triggerStates = new();
    private readonly List<(string Bool, string Clip)> boolStates = new();
    private float speed = 1f;

    /// <summary>Placeholder played when nothing else is asked for.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>Playback speed; negative or non-finite values count as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>True once the controller is attached to a live object and can take parameters.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Name of the placeholder now playing ("" when none).</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>The clip now playing: the override of the current placeholder, else the placeholder itself.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime { get; private set; }

    /// <summary>Progress through the current clip, 0..1 (wrapping for loops).</summary>
    public float NormalizedTime
    {
        get
        {
            if (CurrentClip is null || CurrentClip.Length <= 0f)
                return 0f;
            var t = CurrentTime / CurrentClip.Length;
            return CurrentClip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        }
    }

    protected internal override void OnCreate()
    {
        IsInitialized = true;
    }

    /// <summary>Declares a placeholder clip (by its name) that objects may override.</summary>
    public void AddPlaceholder(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        placeholders[clip.Name] = clip;
        if (DefaultClip.Length == 0)
            DefaultClip = clip.Name;
    }

    public bool HasPlaceholder(string name) => placeholders.ContainsKey(name);

    /// <summary>Plays <paramref name="clip"/> wherever the placeholder <paramref name="placeholder"/> would play.</summary>
    public void SetOverride(string placeholder, AnimationClip? clip)
    {
        if (clip is null)
            overrides.Remove(placeholder);
        else
            overrides[placeholder] = clip;
    }

    /// <summary>The clip that plays for a placeholder: its override when there is one.</summary>
    public AnimationClip? GetClip(string placeholder)
    {
        if (overrides.TryGetValue(placeholder, out var clip))
            return clip;
        return placeholders.TryGetValue(placeholder, out clip) ? clip : null;
    }

    /// <summary>A trigger of this name plays the placeholder once.</summary>
    public void MapTrigger(string trigger, string placeholder) => triggerStates.Add((trigger, placeholder));

    /// <summary>While the bool of this name is true the placeholder plays (the first true one wins).</summary>
    public void MapBool(string parameter, string placeholder) => boolStates.Add((parameter, placeholder));

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        if (value)
        {
            for (var i = 0; i < boolStates.Count; i++)
            {
                if (boolStates[i].Bool == name)
                {
                    Play(boolStates[i].Clip);
                    return;
                }
            }
        }
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger; it is consumed on the next frame when a mapping plays its clip.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Starts a placeholder's clip from the beginning.</summary>
    public void Play(string placeholder)
    {
        CurrentState = placeholder;
        CurrentClip = GetClip(placeholder);
        CurrentTime = 0f;
    }

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>Consumes triggers and moves the current clip on by <paramref name="dt"/> game seconds.</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < triggerStates.Count; i++)
        {
            var (trigger, clip) = triggerStates[i];
            if (triggers.Remove(trigger))
                Play(clip);
        }

        if (CurrentClip is null && CurrentState.Length == 0)
        {
            FallBack();
            return;
        }

        CurrentTime += dt * speed;
        if (CurrentClip is not null && !CurrentClip.Loop && CurrentTime >= CurrentClip.Length && !HeldByBool(CurrentState))
            FallBack();
    }

    private bool HeldByBool(string placeholder)
    {
        for (var i = 0; i < boolStates.Count; i++)
        {
            if (boolStates[i].Clip == placeholder && GetBool(boolStates[i].Bool))
                return true;
        }

        return false;
    }

    // After a one-shot clip: a held bool state if any, else the default clip.
    private void FallBack()
    {
        for (var i = 0; i < boolStates.Count; i++)
        {
            if (GetBool(boolStates[i].Bool))
            {
                if (CurrentState != boolStates[i].Clip)
                    Play(boolStates[i].Clip);
                return;
            }
        }

        if (DefaultClip.Length > 0 && CurrentState != DefaultClip)
            Play(DefaultClip);
    }
}

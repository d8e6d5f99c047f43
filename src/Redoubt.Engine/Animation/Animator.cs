namespace Redoubt.Engine;

/// <summary>
/// An animation controller with named placeholder clips. The game drives it with float and
/// bool parameters and triggers; a trigger plays its one-shot clip, a true bool holds its
/// clip, otherwise the default clip plays. Each placeholder can be overridden by a real clip
/// per object, so one controller layout serves many models. The layout lives in public
/// fields, so it loads from a template and survives copying; the backend reads
/// <see cref="CurrentClip"/> and <see cref="NormalizedTime"/> to show the motion.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The clips of the layout, by name.</summary>
    public List<AnimationClip> Placeholders = new();

    /// <summary>Trigger name → placeholder played once.</summary>
    public List<AnimatorBinding> Triggers = new();

    /// <summary>Bool name → placeholder held while the bool is true (the first true one wins).</summary>
    public List<AnimatorBinding> Bools = new();

    /// <summary>This object's own clips in place of placeholders.</summary>
    public List<ClipOverride> Overrides = new();

    /// <summary>Placeholder played when nothing else is asked for; empty means the first placeholder.</summary>
    public string DefaultClip = "";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> boolValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingTriggers = new(StringComparer.Ordinal);
    private float speed = 1f;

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
        // Designer data may leave any list out.
        Placeholders ??= new List<AnimationClip>();
        Triggers ??= new List<AnimatorBinding>();
        Bools ??= new List<AnimatorBinding>();
        Overrides ??= new List<ClipOverride>();
        DefaultClip ??= "";
        IsInitialized = true;
    }

    /// <summary>Adds a placeholder clip (by its name) that objects may override.</summary>
    public void AddPlaceholder(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (var i = 0; i < Placeholders.Count; i++)
        {
            if (Placeholders[i]?.Name == clip.Name)
            {
                Placeholders[i] = clip;
                return;
            }
        }

        Placeholders.Add(clip);
    }

    public bool HasPlaceholder(string name) => FindPlaceholder(name) is not null;

    /// <summary>Plays <paramref name="clip"/> wherever the placeholder <paramref name="placeholder"/> would play; null removes the override.</summary>
    public void SetOverride(string placeholder, AnimationClip? clip)
    {
        for (var i = 0; i < Overrides.Count; i++)
        {
            if (Overrides[i]?.Placeholder == placeholder)
            {
                if (clip is null)
                    Overrides.RemoveAt(i);
                else
                    Overrides[i].Clip = clip;
                return;
            }
        }

        if (clip is not null)
            Overrides.Add(new ClipOverride { Placeholder = placeholder, Clip = clip });
    }

    /// <summary>The clip that plays for a placeholder: its override when there is one.</summary>
    public AnimationClip? GetClip(string placeholder)
    {
        for (var i = 0; i < Overrides.Count; i++)
        {
            var o = Overrides[i];
            if (o is not null && o.Clip is not null && o.Placeholder == placeholder)
                return o.Clip;
        }

        return FindPlaceholder(placeholder);
    }

    private AnimationClip? FindPlaceholder(string name)
    {
        for (var i = 0; i < Placeholders.Count; i++)
        {
            if (Placeholders[i] is { } c && c.Name == name)
                return c;
        }

        return null;
    }

    /// <summary>A trigger of this name plays the placeholder once.</summary>
    public void MapTrigger(string trigger, string placeholder) => Triggers.Add(new AnimatorBinding { Parameter = trigger, Clip = placeholder });

    /// <summary>While the bool of this name is true the placeholder plays.</summary>
    public void MapBool(string parameter, string placeholder) => Bools.Add(new AnimatorBinding { Parameter = parameter, Clip = placeholder });

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value)
    {
        boolValues[name] = value;
        if (!value)
            return;
        for (var i = 0; i < Bools.Count; i++)
        {
            if (Bools[i] is { } b && b.Parameter == name)
            {
                Play(b.Clip);
                return;
            }
        }
    }

    public bool GetBool(string name) => boolValues.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger; the next frame consumes it and plays its clip.</summary>
    public void SetTrigger(string name) => pendingTriggers.Add(name);

    public void ResetTrigger(string name) => pendingTriggers.Remove(name);

    public bool IsTriggerSet(string name) => pendingTriggers.Contains(name);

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
        if (pendingTriggers.Count > 0)
        {
            for (var i = 0; i < Triggers.Count; i++)
            {
                if (Triggers[i] is { } t && pendingTriggers.Remove(t.Parameter))
                    Play(t.Clip);
            }
        }

        if (CurrentState.Length == 0)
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
        for (var i = 0; i < Bools.Count; i++)
        {
            if (Bools[i] is { } b && b.Clip == placeholder && GetBool(b.Parameter))
                return true;
        }

        return false;
    }

    // After a one-shot clip: a held bool state if any, else the default clip.
    private void FallBack()
    {
        for (var i = 0; i < Bools.Count; i++)
        {
            if (Bools[i] is { } b && GetBool(b.Parameter))
            {
                if (CurrentState != b.Clip)
                    Play(b.Clip);
                return;
            }
        }

        var idle = DefaultClip.Length > 0 ? DefaultClip : (Placeholders.Count > 0 && Placeholders[0] is { } first ? first.Name : "");
        if (idle.Length > 0 && CurrentState != idle)
            Play(idle);
    }
}

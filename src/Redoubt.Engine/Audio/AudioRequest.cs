namespace Redoubt.Engine;

/// <summary>One thing the backend should do with a sound this frame.</summary>
public readonly record struct AudioRequest(AudioSource Source, AudioClip? Clip, float Volume, AudioRequestKind Kind);

/// <summary>What an <see cref="AudioRequest"/> asks for.</summary>
public enum AudioRequestKind
{
    /// <summary>(Re)start the source's own voice with its clip.</summary>
    Play,

    /// <summary>Play a clip over whatever the source is playing.</summary>
    OneShot,

    /// <summary>Silence the source's own voice.</summary>
    Stop,
}

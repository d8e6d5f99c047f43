namespace Redoubt.Engine;

/// <summary>
/// A picture the backend draws off screen, through a camera, for the UI to show (a tower's
/// portrait on a build button). It holds no pixels: the backend keeps them on the graphics
/// card and says here when they are there, or that they never will be.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>Largest side a picture may have, in pixels.</summary>
    public const int MaxSize = 2048;

    public RenderTexture(int width, int height)
    {
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True once the backend has drawn a picture into it; until then an image showing it draws nothing.</summary>
    public bool IsRendered { get; private set; }

    /// <summary>True when the backend could not draw it (no off-screen drawing there): whoever asked for it shows something else.</summary>
    public bool Failed { get; private set; }

    /// <summary>True once <see cref="Release"/> was called: the pixels may be gone.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Counts the pictures drawn into it, so a drawer can tell a new one from the last.</summary>
    public int Version { get; private set; }

    /// <summary>For backends: a picture is now in the texture.</summary>
    public void MarkRendered()
    {
        IsRendered = true;
        Failed = false;
        Version++;
    }

    /// <summary>For backends: the picture cannot be drawn.</summary>
    public void MarkFailed()
    {
        if (!IsRendered)
            Failed = true;
    }

    /// <summary>Lets the backend free the pixels; nothing shows it any more.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        RenderTextures.NoteReleased();
    }
}

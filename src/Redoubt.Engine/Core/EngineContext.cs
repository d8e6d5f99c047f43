using Redoubt.Engine.UI;

namespace Redoubt.Engine;

/// <summary>
/// The engine's run-wide state in one place: the content folder, the scene-wide render
/// settings, the live event system, the text measurer and the catalogue references content
/// has set. The executable sets it up once at start; the test harness resets it for each
/// test (through <see cref="StaticState"/>), so one harness owns all of it. The static
/// entry points (<see cref="Content.Root"/>, <see cref="RenderSettings"/>,
/// <see cref="EventSystem.Current"/>, <see cref="TextMeasure.Current"/>) read it from here.
/// </summary>
public sealed class EngineContext
{
    private string? contentRoot;
    private ITextMeasurer textMeasurer = HeadlessTextMeasurer.Instance;

    static EngineContext()
    {
        StaticState.Register(static () => Current.Reset());
    }

    private EngineContext()
    {
    }

    /// <summary>The one context of the process; reset in place, never replaced.</summary>
    public static EngineContext Current { get; } = new();

    /// <summary>
    /// Absolute path of the content folder: content/ beside the program when it is there, else
    /// the source tree's content/. Setting another folder empties the template cache.
    /// </summary>
    public string ContentRoot
    {
        get
        {
            lock (this)
                return contentRoot ??= ContentPaths.DefaultRoot();
        }

        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            var full = Path.GetFullPath(value);
            lock (this)
            {
                if (full == contentRoot)
                    return;
                contentRoot = full;
            }

            Content.ClearCache();
        }
    }

    /// <summary>Background of cameras that clear to the sky.</summary>
    public Color SkyColor { get; set; } = RenderSettings.DefaultSkyColor;

    /// <summary>Light that reaches every lit surface regardless of the sun.</summary>
    public Color AmbientColor { get; set; } = RenderSettings.DefaultAmbientColor;

    /// <summary>The scene's sky material (see <see cref="RenderSettings.Skybox"/>).</summary>
    public Material? Skybox { get; set; }

    /// <summary>The event system that handles the pointer (it may since have been destroyed).</summary>
    internal EventSystem? EventSystem { get; set; }

    /// <summary>The text measurer in use: the backend installs its font's; the default is the headless estimate.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(textMeasurer, value))
                return;
            textMeasurer = value;
            TextMeasurerVersion++;
        }
    }

    /// <summary>Changes whenever the measurer changes, so cached text layouts know to redo themselves.</summary>
    public int TextMeasurerVersion { get; private set; }

    /// <summary>The catalogue ids content has set, checked as the catalogues load.</summary>
    public CatalogueRefs CatalogueRefs { get; } = new();

    /// <summary>Back to the state of a fresh start; <paramref name="contentRoot"/> names the content folder (null: the default).</summary>
    public void Reset(string? contentRoot = null)
    {
        lock (this)
            this.contentRoot = contentRoot is null ? null : Path.GetFullPath(contentRoot);
        Content.ClearCache();
        SkyColor = RenderSettings.DefaultSkyColor;
        AmbientColor = RenderSettings.DefaultAmbientColor;
        Skybox = null;
        EventSystem = null;
        TextMeasurer = HeadlessTextMeasurer.Instance;
        CatalogueRefs.Clear();
    }
}

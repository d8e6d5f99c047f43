namespace Redoubt.Engine.UI;

/// <summary>The text measurer in use (kept by <see cref="EngineContext.TextMeasurer"/>): the backend installs its font's; the default is the headless estimate.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Current
    {
        get => EngineContext.Current.TextMeasurer;
        set => EngineContext.Current.TextMeasurer = value;
    }

    /// <summary>Changes whenever the measurer changes, so cached text layouts know to redo themselves.</summary>
    public static int Version => EngineContext.Current.TextMeasurerVersion;
}

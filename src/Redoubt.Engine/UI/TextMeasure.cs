namespace Redoubt.Engine.UI;

/// <summary>The text measurer in use: the backend installs its font's; the default is the headless estimate.</summary>
public static class TextMeasure
{
    private static ITextMeasurer current = HeadlessTextMeasurer.Instance;
    private static int version;

    static TextMeasure()
    {
        StaticState.Register(static () => Current = HeadlessTextMeasurer.Instance);
    }

    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            if (ReferenceEquals(current, value))
                return;
            current = value;
            version++;
        }
    }

    /// <summary>Changes whenever the measurer changes, so cached text layouts know to redo themselves.</summary>
    public static int Version => version;
}

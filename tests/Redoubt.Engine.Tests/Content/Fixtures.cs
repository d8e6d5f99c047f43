namespace Redoubt.Engine.Tests.Templates;

internal static class Fixtures
{
    /// <summary>The fixture content folder copied next to the test assembly.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");
}

/*
 * Checks that a component which copies its own template from OnCreate is stopped at
 * Instantiator.MaxNesting, with one warning and no exception.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Templates;

/// <summary>Makes a copy of its <see cref="again"/> template while it is being created.</summary>
public class SelfCopier : Component
{
    public GameObject? again;

    /// <summary>
    /// Static because each nested copy is a new component and they must share one count; a test has
    /// to set it to 0 before copying.
    /// </summary>
    public static int Made { get; set; }

    protected internal override void OnCreate()
    {
        Made++;
        if (again is not null)
            GameObject.Instantiate(again);
    }
}

public sealed class NestedCopyTests
{
    [Fact]
    public void A_template_that_copies_itself_when_created_stops_with_a_warning_instead_of_overflowing_the_stack()
    {
        using var content = new TempContent();
        content.Write("Loop.json", "{ \"components\": [ { \"type\": \"SelfCopier\", \"again\": { \"$template\": \"Loop\" } } ] }");
        using var h = new Harness(contentRoot: content.Root);
        SelfCopier.Made = 0;

        var copy = GameObject.Instantiate(Content.Load("Loop")!);

        Assert.NotNull(copy);
        // The outermost copy counts as the first, so the call that would go one level deeper is
        // the one refused.
        Assert.Equal(Instantiator.MaxNesting, SelfCopier.Made);
        var warning = Assert.Single(h.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("copies nested 32 deep", warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, h.World.ExceptionCount);
    }
}

/*
 * Checks that static engine settings belong to the running harness and that the text measurer's
 * version follows real changes. The main test alters settings under one harness, leaves its using
 * block so that it is disposed, then starts a second and compares the settings with their
 * defaults. WideMeasurer serves both tests as a measurer that differs from the headless one.
 */
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.Core;

/// <summary>The engine's run-wide state lives in one context, and the harness that starts a test owns all of it.</summary>
public class EngineContextTests
{
    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Each character is as wide as the font size: three characters at size 10 measure 30.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void What_one_harness_changes_the_next_harness_starts_without()
    {
        var folder = Directory.CreateTempSubdirectory("redoubt-ctx");
        // Declared outside the first harness's block because it is compared after that harness has
        // gone.
        var versionWithWide = 0;
        try
        {
            using (var h = new Harness(contentRoot: folder.FullName))
            {
                Assert.Equal(folder.FullName, Engine.Content.Root);
                RenderSettings.SkyColor = Color.Red;
                RenderSettings.AmbientColor = Color.Black;
                TextMeasure.Current = new WideMeasurer();
                versionWithWide = TextMeasure.Version;
                var es = EventSystem.Ensure();
                Assert.Same(es, EventSystem.Current);
                CatalogueRefs.Define("Anything", static _ => true);
            }

            using var next = new Harness();
            Assert.NotEqual(folder.FullName, Engine.Content.Root);
            Assert.Equal(RenderSettings.DefaultSkyColor, RenderSettings.SkyColor);
            Assert.Equal(RenderSettings.DefaultAmbientColor, RenderSettings.AmbientColor);
            Assert.Same(HeadlessTextMeasurer.Instance, TextMeasure.Current);
            // Ensure made a current event system under the first harness, so null here shows that
            // it went with that harness.
            Assert.Null(EventSystem.Current);
            Assert.False(next.Engine.CatalogueRefs.IsDefined("Anything"));

            // Text laid out with the wide measurer must notice the change back.
            Assert.NotEqual(versionWithWide, TextMeasure.Version);
        }
        finally
        {
            // The second harness is a using variable inside the try, so both harnesses are
            // disposed before the folder is deleted.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_measurer_change_moves_the_version_so_cached_layouts_redo_themselves()
    {
        using var h = new Harness();
        var before = TextMeasure.Version;

        TextMeasure.Current = new WideMeasurer();
        var changed = TextMeasure.Version;
        TextMeasure.Current = TextMeasure.Current; // the same measurer again is no change

        Assert.NotEqual(before, changed);
        Assert.Equal(changed, TextMeasure.Version);
    }
}

/*
 * Checks that the world's RenderRegistry lists just the mesh renderers that should be drawn. The
 * first test creates forty, changes a few in different ways, runs a frame and compares the list
 * with the expected survivors. The second checks that a renderer on a template never enters the
 * list.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>The backend draws exactly the renderers that are live, however they come and go.</summary>
public sealed class RenderListTests : IDisposable
{
    private readonly Harness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Live_renderers_are_listed_once_and_leave_when_disabled_deactivated_or_destroyed()
    {
        var reg = RenderRegistry.Of(harness.World);
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 40; i++)
            renderers.Add(new GameObject(harness.World, "M" + i).AddComponent<MeshRenderer>());

        renderers[3].Enabled = false;
        renderers[0].GameObject.SetActive(false);
        GameObject.Destroy(renderers[39].GameObject);
        renderers[7].Enabled = false;
        renderers[7].Enabled = true;
        harness.RunFrame();

        var listed = new List<MeshRenderer>();
        for (var i = 0; i < reg.Meshes.Count; i++)
            listed.Add(reg.Meshes[i]);
        // Number 7 was switched off and on again, so it must be back; 40 less the three excluded
        // leaves 37.
        var expected = renderers.Where((r, i) => i is not (0 or 3 or 39)).ToHashSet();
        // The count is compared as well because the sets below would hide a renderer listed twice.
        Assert.Equal(expected.Count, listed.Count);
        Assert.Equal(expected, listed.ToHashSet());
    }

    [Fact]
    public void Templates_are_never_drawn()
    {
        var template = GameObject.CreateAsset("Tower");
        template.AddComponent<MeshRenderer>();

        Assert.Equal(0, RenderRegistry.Of(harness.World).Meshes.Count);
    }
}

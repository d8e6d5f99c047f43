/*
 * Follows colliders from a JSON template on disk through loading, copying, copying a copy and
 * destruction. The constructor writes the template into a temporary folder which the harness uses
 * as its content root, and Dispose removes it. The collider count shows what is registered at each
 * stage, while downward rays and sphere checks show that each copy's shapes sit where its own
 * transform puts them.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Physics;

public sealed class TemplateColliderTests : IDisposable
{
    private const string Tower = """
        {
          "name": "Tower",
          "layer": 28,
          "components": [ { "type": "BoxCollider", "Size": [2, 4, 2], "Center": [0, 2, 0] } ],
          "children": [
            { "name": "Head", "layer": 27, "position": [0, 5, 0], "scale": [2, 2, 2],
              "components": [ { "type": "SphereCollider", "Radius": 0.5 } ] }
          ]
        }
        """;

    /// <summary>
    /// A fresh name per test instance keeps runs from sharing, or deleting, each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "redoubt-physics-" + Guid.NewGuid().ToString("N"));

    public TemplateColliderTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Tower.json"), Tower);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Colliders_set_up_in_a_template_work_in_each_copy_and_in_a_copy_of_a_copy()
    {
        using var h = new Harness(contentRoot: folder);
        var template = Content.Load("Tower");
        Assert.NotNull(template);
        // A loaded template is only a pattern: its colliders must not take part in the world.
        Assert.Equal(0, h.World.Physics.ColliderCount);

        var first = GameObject.Instantiate(template, new Vector3(0, 0, 10));
        var second = GameObject.Instantiate(first, new Vector3(0, 0, 20));

        // Two copies with a body and a head each make four.
        Assert.Equal(4, h.World.Physics.ColliderCount);
        var down = -Vector3.UnitY;

        // Body: a 2×4×2 box lifted by its centre, so its top is at y 4.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 20.9f), down), out var body, 100f, LayerMask.Of(28)));
        // The ray at z 20.9 lies just inside the box around z 20, which ends at 21, and falls from
        // y 10 to the top at 4.
        Assert.Same(second, body.GameObject);
        Assert.Equal(6f, body.Distance, 4);

        // Head: radius 0.5 doubled by its scale, at y 5.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 10), down), out var head, 100f, LayerMask.Of(27)));
        Assert.Equal("Head", head.GameObject.Name);
        Assert.Same(first.Transform, head.Transform.Parent);
        // The world radius is 0.5 × 2 = 1, so the head's top is at y 6 and 10 - 6 leaves 4.
        Assert.Equal(4f, head.Distance, 4);

        GameObject.Destroy(first);
        // The count is read only once a frame has run after Destroy.
        h.RunFrame();
        Assert.Equal(2, h.World.Physics.ColliderCount);
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0, 5, 10), 1.5f));
        Assert.True(Engine.Physics.CheckSphere(new Vector3(0, 5, 20), 1.5f));
        Assert.Equal(0, h.LogCapture.Count(LogLevel.Warning));
    }
}

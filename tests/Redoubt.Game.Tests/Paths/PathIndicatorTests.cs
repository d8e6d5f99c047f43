/*
 * Builds four linked paths, runs a frame and checks that the points collected by the route
 * indicator are the ones handed to its line renderer. The last path is then switched to warping,
 * and a second frame shows the line without its return leg and with a scrolled texture.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Paths;

public class PathIndicatorTests
{
    [Fact]
    public void The_line_follows_the_chosen_next_paths_and_closes_a_walked_loop()
    {
        using var h = new Harness();
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var far = Path("Far", Point("F0", 0, 20), Point("F1", 0, 40));
        var near = Path("Near", Point("N0", 0, 7), Point("N1", 0, 9));
        var loop = Path("Loop", Point("L0", 5, 9), Point("L1", 5, 12));
        near.nextPath.Add(loop);
        loop.loop = true;
        // Far is listed first, so Near can only win on distance: 2 + 2 + 5 + 3 = 12 through Loop,
        // against 15 + 20 = 35.
        Link(s, far, near);
        Path.Init();

        var lineObj = new GameObject("Line");
        var rend = lineObj.AddComponent<LineRenderer>();
        var ind = lineObj.AddComponent<PathIndicator>();
        Assert.Same(rend, ind.rend);
        ind.path = s;
        h.RunFrame();

        var expected = new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, 5), // S
            new Vector3(0, 0, 7), new Vector3(0, 0, 9), // Near, the shorter way
            new Vector3(5, 0, 9), new Vector3(5, 0, 12), // Loop
            new Vector3(5, 0, 9), // walked back to its start
        };
        Assert.Equal(expected, ind.points);
        Assert.Same(loop, ind.nextPath);
        Assert.Equal(expected, rend.Points);

        loop.warpToStart = true;
        h.RunFrame();
        // Warping drops the final walk back to (5, 0, 9), leaving six of the seven points.
        Assert.Equal(6, ind.points.Count);
        Assert.True(ind.textureOffset < 0);
        Assert.Equal(ind.textureOffset, rend.TextureOffset.X);
        Assert.Equal(6, rend.Points.Count);
    }
}

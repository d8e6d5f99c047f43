/*
 * Loads stored level templates, sets them up and checks the sections, links and distances that
 * result. LoadLevel does the shared work: it copies the template, formats each platform and then
 * runs Path.Init, and the tests look up paths in the copy by name. What they check on those paths
 * and platforms depends on that order.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Paths;

/// <summary>Small levels stored as templates, loaded and set up the way a level starts.</summary>
public class PathFixtureTests
{
    private static string Kinds(Path p)
    {
        var kinds = new List<string>();
        // The branch flag is read only for platform sections, so a point is never reported as a
        // branch.
        foreach (var s in p.wpSecList)
            kinds.Add(!s.isPlatform ? "point" : s.branch ? "branch" : "crossing");
        return string.Join(",", kinds);
    }

    private static GameObject LoadLevel(Harness h, string name)
    {
        h.UseContent(System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures"));
        var template = Content.Load("Paths/" + name);
        Assert.NotNull(template);
        var level = GameObject.Instantiate(template!);
        var platforms = new List<BuildPlatform>();
        level.GetComponentsInChildren(platforms);
        // The grids must exist before Path.Init, which sets up the sections that cross them.
        foreach (var p in platforms)
            p.Format(1f, false);
        Path.Init();
        // Loading, formatting and set-up must all be silent, so a platform without area or a
        // similar fault in a template fails here and not in a later check.
        Assert.Equal(0, h.LogCapture.Count(LogLevel.Warning));
        return level;
    }

    [Theory]
    [InlineData("StraightPlatform", "Main", "point,crossing,point", 1, 10f)]
    [InlineData("BranchingEnd", "S", "point,branch", 2, 4f + 2f + 4f + 5f)]
    [InlineData("Loop", "Circuit", "point,point,point", 1, 20f)]
    [InlineData("PlatformFirst", "Main", "point,point,point", 1, 6f + 6f)]
    public void A_stored_level_sets_up_its_sections_routes_and_distances(string file, string start, string kinds, int routes, float distToEnd)
    {
        using var h = new Harness();
        var level = LoadLevel(h, file);
        var path = level.Transform.Find(start)!.GameObject.GetComponent<Path>()!;

        Assert.Equal(kinds, Kinds(path));
        Assert.Equal(routes, Path.GetCompletePathList().Count);
        // The distance is measured from the start of the path to the end of the route: the
        // branching level's 4 + 2 + 4 + 5 makes 15.
        Assert.Equal(distToEnd, path.cachedDistToEnd, 3);
        foreach (var wp in path.waypointTList)
        {
            // Instantiate has to redirect references into the copy. A waypoint still pointing at
            // the template would be an asset and have another parent.
            Assert.False(wp!.IsAsset);
            Assert.Same(level.Transform, wp.Transform.Parent);
        }
    }

    [Fact]
    public void The_branching_level_links_the_next_paths_of_the_copy()
    {
        using var h = new Harness();
        var level = LoadLevel(h, "BranchingEnd");
        var s = level.Transform.Find("S")!.GameObject.GetComponent<Path>()!;
        var l = level.Transform.Find("L")!.GameObject.GetComponent<Path>()!;
        Assert.Same(l, s.nextPath[0]);
        // The reverse link is checked as well as the forward one, and must name the copy's S
        // alone.
        Assert.Equal(new[] { s }, l.prevPath);
        var plat = level.Transform.Find("Fork")!.GameObject.GetComponent<BuildPlatform>()!;
        // The platform counts as walkable because S uses it, the opposite of a platform that no
        // path crosses.
        Assert.True(plat.walkable);
        Assert.Equal(new[] { s }, plat.pathList);
    }

    [Fact]
    public void The_looping_level_keeps_its_creeps_on_the_loop()
    {
        using var h = new Harness();
        var level = LoadLevel(h, "Loop");
        var loop = level.Transform.Find("Circuit")!.GameObject.GetComponent<Path>()!;
        Assert.True(loop.loop && loop.IsEnd());
        // A loop also counts as an end, so there is no next path to hand a creep on to.
        Assert.Null(Path.GetNextShortestPath(loop, false));
        Assert.Equal(0.2f, loop.dynamicOffset, 5);
    }
}

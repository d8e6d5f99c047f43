/*
 * Covers what the player sees when something is selected: the tower marker, the node marker and
 * the range ring drawn by RangeIndicator. The nested Scene wires these to a SelectControl and runs
 * one frame, after which tests select through the static SelectControl calls and read the objects
 * back. Towers are created directly, without cost or node, because only their kind, position and
 * stats matter here. The last test leaves selection aside and checks how SelectIndicator turns a
 * marker's particles.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Tests.Towers;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;

namespace Redoubt.Game.Tests.Building;

public class SelectionTests
{
    /// <summary>
    /// Holds a world with a grid of 2 and a fully wired SelectControl. The indicators are assigned
    /// before the single step in the constructor, because the control sizes and hides them on its
    /// first frame. Disposing the scene disposes the world.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            W = new TowerWorld();
            W.Start(gridSize: 2f);
            var ring = new GameObject("Ring").AddComponent<RangeIndicator>();
            TMarker = new GameObject("TowerMarker");
            NMarker = new GameObject("NodeMarker");
            Control = new GameObject("SelectControl").AddComponent<SelectControl>();
            Control.rIndicator = ring;
            Control.tIndicator = TMarker;
            Control.nIndicator = NMarker;
            W.Steps(1);
        }

        public TowerWorld W { get; }

        public SelectControl Control { get; }

        public GameObject TMarker { get; }

        public GameObject NMarker { get; }

        public RangeIndicator Ring => Control.rIndicator!;

        /// <summary>
        /// Makes a bare tower outside TowerManager. It writes to the first stats entry, so it
        /// relies on a new UnitTower having one. The range and position must be set before the
        /// tower is selected.
        /// </summary>
        public UnitTower Tower(Kind kind, Vector3 pos, float range = 3)
        {
            var t = new GameObject(kind.ToString()).AddComponent<UnitTower>();
            t.towerType = kind;
            t.statsList[0].attackRange = range;
            t.Transform.Position = pos;
            return t;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void First_frame_sizes_the_node_marker_to_the_grid_and_hides_both_markers()
    {
        using var s = new Scene();
        // The marker takes the grid size on all three axes, here 2.
        Assert.Equal(new Vector3(2, 2, 2), s.NMarker.Transform.LocalScale);
        Assert.False(s.NMarker.ActiveSelf);
        Assert.False(s.TMarker.ActiveSelf);
        Assert.False(s.Ring.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Kind.Turret, true)]
    [InlineData(Kind.AOE, true)]
    [InlineData(Kind.Support, true)]
    [InlineData(Kind.ResourceBuff, true)]
    [InlineData(Kind.Resource, false)]
    [InlineData(Kind.Mine, false)]
    [InlineData(Kind.Block, false)]
    public void Selecting_a_tower_shows_its_marker_and_a_range_ring_only_for_kinds_that_reach_out(Kind kind, bool ring)
    {
        using var s = new Scene();
        var t = s.Tower(kind, new Vector3(3, 0, 1));
        SelectControl.SelectUnit(t);

        Assert.Same(t, SelectControl.GetSelectedUnit());
        Assert.True(s.TMarker.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 1), s.TMarker.Transform.Position);
        // The tower marker shows for each kind listed, while the ring depends on the kind: three
        // of the seven leave it hidden.
        Assert.Equal(ring, s.Ring.GameObject.ActiveSelf);

        SelectControl.ClearUnit();
        Assert.Null(SelectControl.GetSelectedUnit());
        Assert.False(s.TMarker.ActiveSelf);
        Assert.False(s.Ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ring_lies_on_the_ground_with_its_outer_edge_at_the_attack_range()
    {
        using var s = new Scene();
        var t = s.Tower(Kind.Turret, new Vector3(2, 0, -1), range: 4);
        SelectControl.SelectUnit(t);

        var points = s.Ring.line!.Points;
        // A full circle is 50 segments, and one more point closes it.
        Assert.Equal(51, points.Count);
        Assert.Equal(1f, s.Ring.line.Width, 4);
        foreach (var p in points)
        {
            Assert.Equal(0f, p.Y, 4);
            // The line is 1 wide for a range of 4, and its middle runs half a width inside the
            // range: 4 - 0.5 = 3.5. That puts the outer edge exactly at 4.
            Assert.Equal(3.5f, Vector3.Distance(new Vector3(2, 0, -1), p), 3);
        }

        Assert.True(Vector3.Distance(points[0], points[^1]) < 1e-3f); // a closed circle
        Assert.True(Vector3.Distance(new Vector3(2, 0, 2.5f), points[0]) < 1e-3f); // starts straight ahead
    }

    [Fact]
    public void A_tower_targeting_one_way_gets_an_arc_centred_on_its_direction()
    {
        using var s = new Scene();
        var t = s.Tower(Kind.Turret, Vector3.Zero, range: 4);
        t.targetingFov = 90;
        t.targetingDir = 90; // facing +x
        SelectControl.SelectUnit(t);

        var points = s.Ring.line!.Points;
        Assert.Equal(14, points.Count); // ceil(90 × 50 / 360) = 13 segments
        // With the tower at the origin, points double as directions, and the sum of the two ends
        // points along the middle of the arc. That has to be +x for a direction of 90.
        var mid = Vector3.Normalize(points[0] + points[^1]);
        Assert.True(Vector3.Distance(Vector3.UnitX, mid) < 1e-3f);
        // The angle between the two ends, from their dot product, has to equal the field of view.
        Assert.Equal(90f, MathF.Acos(Vector3.Dot(Vector3.Normalize(points[0]), Vector3.Normalize(points[^1]))) * MathUtil.Rad2Deg, 2);
    }

    [Fact]
    public void Destroying_the_selected_unit_hides_the_ring_on_the_next_frame()
    {
        using var s = new Scene();
        var t = s.Tower(Kind.Support, Vector3.Zero);
        SelectControl.SelectUnit(t);
        GameObject.Destroy(t.GameObject);
        // Two frames run before the check, so the ring may disappear one frame after the destroyed
        // unit does.
        s.W.Steps(1);
        s.W.Steps(1);
        Assert.False(s.Ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dragged_preview_ring_follows_the_tower_each_frame()
    {
        using var s = new Scene();
        var t = s.Tower(Kind.Turret, Vector3.Zero, range: 2);
        // Has to be set before selecting, because the ring is already expected to refresh every
        // frame right after SelectUnit.
        t.isPreview = true;
        SelectControl.SelectUnit(t);
        Assert.True(s.Ring.refreshEveryFrame);
        t.Transform.Position = new Vector3(5, 0, 5);
        s.W.Steps(1);
        Assert.Equal(new Vector3(5, 0, 5), s.Ring.Transform.Position);
        Assert.Equal(1.75f, Vector3.Distance(new Vector3(5, 0, 5), s.Ring.line!.Points[7]), 3);
    }

    [Fact]
    public void Selecting_a_node_puts_the_node_marker_on_it_turned_with_the_platform()
    {
        using var s = new Scene();
        // The 30 degree turn lets the rotation check tell the platform's heading from none.
        var plat = Paths.LevelBuilder.Platform("P", 0, 0, 8, 4, 2f, yaw: 30f);
        SelectControl.SelectNode(plat, 3);
        Assert.True(s.NMarker.ActiveSelf);
        Assert.True(Vector3.Distance(plat.GetNode(3)!.pos, s.NMarker.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(plat.GetRot(), s.NMarker.Transform.Rotation) < 0.01f);

        SelectControl.ClearAll();
        Assert.False(s.NMarker.ActiveSelf);
    }

    [Fact]
    public void A_particle_marker_turns_its_particles_to_its_heading_each_time_it_is_shown()
    {
        using var s = new Scene();
        var marker = new GameObject("Marker");
        var particles = marker.AddComponent<ParticleEmitter>();
        // Added after the particles, because the indicator looks them up as it is added, as the
        // next line checks.
        var indicator = marker.AddComponent<SelectIndicator>();
        Assert.Same(particles, indicator.pSystem);
        Assert.Equal(0f, particles.StartRotation, 4);

        marker.SetActive(false);
        // Turned while hidden, so the new heading has to be picked up when the marker is shown
        // again. Transform angles are in degrees and particle rotation in radians: 90 becomes pi /
        // 2.
        marker.Transform.EulerAngles = new Vector3(0, 90, 0);
        marker.SetActive(true);
        Assert.Equal(MathF.PI / 2, particles.StartRotation, 3);
        Assert.True(particles.Emitting);

        // Without particles there is nothing to turn, and showing it is harmless.
        var bare = new GameObject("Bare").AddComponent<SelectIndicator>();
        bare.GameObject.SetActive(false);
        bare.GameObject.SetActive(true);
        Assert.Null(bare.pSystem);
    }
}

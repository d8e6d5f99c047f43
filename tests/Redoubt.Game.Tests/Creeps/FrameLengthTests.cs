using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Creeps;

/// <summary>
/// Fights whose outcome must not depend on how long a frame is: a slow machine or a fast-forward
/// runs several fixed steps per frame, and the same game seconds must end the same way.
/// </summary>
public class FrameLengthTests
{
    private static GameObject Missile(float speed)
    {
        var t = GameObject.CreateAsset("Missile");
        var so = t.AddComponent<ShootObject>();
        so.type = ShootObject._Type.Projectile;
        so.speed = speed;
        so.elevation = 0.5f;
        return t;
    }

    /// <summary>
    /// Walkers file past a projectile turret on a straight road; answers how many it destroyed
    /// and how many reached the end.
    /// </summary>
    private static (int Destroyed, int Arrived) WalkersPastATurret(float frameLength, int walkers)
    {
        using var w = new CreepWorld();
        w.H.FrameLength = frameLength;
        var plat = Platform("Plat", 0, 0, 5, 3);
        var path = Path("Main", Point("A", -8, 0), plat.GameObject, Point("B", 8, 0));
        w.StartLevel();

        var tower = w.Tower(new Vector3(0, 0, 2.5f), range: 4, damage: 10);
        tower.statsList[0].cooldown = 0.3f;
        tower.shootObject = Missile(8);

        var creeps = new List<UnitCreep>();
        for (var i = 0; i < walkers; i++)
        {
            var c = w.Spawn("Walker", path);

            // Fast enough to cover more than its own radius in a long frame.
            c.statsList[0].speed = 3;
            creeps.Add(c);
            w.Seconds(1.5f);
        }

        w.Seconds(15);
        var destroyed = 0;
        var arrived = 0;
        foreach (var c in creeps)
        {
            // A creep that arrived is gone too, but with its health left.
            Assert.True(c.IsGone());
            if (c.GetHP() <= 0)
                destroyed++;
            else
                arrived++;
        }

        return (destroyed, arrived);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    [InlineData(1f / 6f)]
    public void A_turret_destroys_as_many_walkers_with_long_frames_as_with_short_ones(float frameLength)
    {
        var reference = WalkersPastATurret(1f / 60f, 4);

        // Two hits destroy a walker and the turret has time for several on each: all fall.
        Assert.Equal((4, 0), reference);
        Assert.Equal(reference, WalkersPastATurret(frameLength, 4));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 6f)]
    public void A_projectile_catches_a_target_that_moves_further_than_its_radius_in_a_frame(float frameLength)
    {
        using var w = new CreepWorld();
        w.H.FrameLength = frameLength;
        w.StartLevel();
        var target = new GameObject("target").AddComponent<Tests.Units.TestCreep>();
        target.Transform.Position = new Vector3(4, 0, 0);
        target.hp = 100;
        target.statsList[0].hp = 100;
        target.unitRadius = 0.25f;
        target.GameObject.AddComponent<Drift>().velocity = new Vector3(0, 0, 3);

        var shot = ObjectPoolManager.Spawn(Missile(10), Vector3.Zero, Quaternion.Identity)!.GetComponent<ShootObject>()!;
        shot.InitShoot(new AttackInfo(10) { tgtUnit = target }, null);
        w.Seconds(2);

        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(90, target.hp);
    }

    /// <summary>Moves its object at a constant speed in game time, as a creep walks.</summary>
    private sealed class Drift : Component
    {
        public Vector3 velocity;

        protected override void OnFixedStep() => Transform.Position += velocity * Time.DeltaTime;
    }
}

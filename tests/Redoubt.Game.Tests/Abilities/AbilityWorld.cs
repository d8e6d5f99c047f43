using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Abilities;

/// <summary>
/// A level for ability tests: the unit world (creeps, towers, a game controller), an ability
/// catalogue made in code, a camera looking down on a flat terrain collider, and
/// the ability manager, set up (its first frame passed) before a test starts.
/// </summary>
internal sealed class AbilityWorld : IDisposable
{
    public AbilityWorld(params Ability[] catalogue)
        : this(seed: 1, configure: null, catalogue)
    {
    }

    public AbilityWorld(int seed, Action<AbilityManager>? configure, params Ability[] catalogue)
    {
        Units = new UnitWorld(seed);
        AbilityDB.instance = new GameObject("AbilityDB").AddComponent<AbilityDB>();
        AbilityDB.instance.abilityList.AddRange(catalogue);

        var ground = new GameObject("Ground") { Layer = Vornel.GetLayerTerrain() };
        ground.Transform.Position = new Vector3(0, -0.05f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 0.1f, 200);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 30, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Camera = cam.AddComponent<Engine.Camera>();

        var holder = GameObject.CreateAsset("AbilityManager");
        var template = holder.AddComponent<AbilityManager>();
        configure?.Invoke(template);
        Manager = GameObject.Instantiate(holder).GetComponent<AbilityManager>()!;
        Units.Steps(3);
    }

    public UnitWorld Units { get; }

    public AbilityManager Manager { get; }

    public Engine.Camera Camera { get; }

    public Redoubt.Engine.Testing.Harness Harness => Units.Harness;

    /// <summary>A point ability for creeps with a fixed damage, an area and a price.</summary>
    public static Ability Strike(int prefabID = 0, float damage = 10, float aoe = 2, float cost = 10, float cooldown = 5)
    {
        var ab = new Ability { prefabID = prefabID, name = "strike" + prefabID, cost = cost };
        var s = ab.stats!;
        s.damageMin = damage;
        s.damageMax = damage;
        s.aoeRange = aoe;
        s.cooldown = cooldown;
        return ab;
    }

    public Ability Ab(int idx) => AbilityManager.GetAbility(idx)!;

    /// <summary>Where the world point shows on the screen, as a pointer would be there.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Fires ability <paramref name="idx"/> at <paramref name="pos"/> and lets its area effect land.</summary>
    public void FireAndLand(int idx, Vector3 pos)
    {
        AbilityManager.ActivateAbility(idx, pos);
        Units.Steps(2 + (int)MathF.Ceiling(Ab(idx).effectDelay / GameTime.FixedStep));
    }

    public void Steps(int n) => Units.Steps(n);

    public void Dispose() => Units.Dispose();
}

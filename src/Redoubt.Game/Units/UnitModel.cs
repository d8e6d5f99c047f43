using System.Numerics;
using Redoubt.Engine;
using P = Redoubt.Engine.PrimitiveType;

namespace Redoubt.Game.Units;

/// <summary>
/// The body a tower or creep is drawn with, put together from the engine's shapes when the unit
/// is made: a base and a head that turns with the turret, the barrels or emitters of its kind,
/// more and bigger parts at each level, a soft shadow; then moved every frame to show what the
/// unit does (recoil and muzzle flash, building, selling, pulses, wings, hits). The motion moves
/// and shows only the model's own parts, which nothing in the game reads (a tower's pivot and
/// shoot points stay where its template puts them; only the drawn head is lifted and scaled),
/// so a world no window shows leaves its models be.
/// </summary>
[LooksOnly]
public partial class UnitModel : Component
{
    /// <summary>Which body the unit is drawn with.</summary>
    public ModelKind kind;

    /// <summary>The kind's own colour (head, trims, field); the rest comes from the game's palette.</summary>
    public Color colour = Hex(0x8A94A6);

    /// <summary>Scale of the whole model.</summary>
    public float size = 1f;

    private static readonly Material HitWhite = new(new Color(1f, 1f, 1f)) { Lit = false };

    private ModelPart[] parts = Array.Empty<ModelPart>();
    private Transform? modelRoot;
    private Transform? headRoot;
    private Vector3 muzzleAt;
    private Unit? unit;
    private UnitTower? tower;
    private int shownLevel = -1;

    /// <summary>Scale of a tower's model at a level: each level is visibly bigger than the one before.</summary>
    public static float LevelScale(int level) => 0.85f + (0.15f * Math.Clamp(level, 0, 2));

    /// <summary>True for the kinds that are towers.</summary>
    public static bool IsTowerKind(ModelKind kind) => kind is >= ModelKind.Gun and <= ModelKind.SteelWall;

    private static bool HasHead(ModelKind kind) => kind is >= ModelKind.Gun and <= ModelKind.Railgun;

    protected override void OnCreate()
    {
        unit = GameObject.GetComponent<Unit>();
        tower = unit as UnitTower;
        BuildOwn();
    }

    protected override void OnEnable()
    {
        ResetMotion();
        if (tower is not null)
            ShowLevel(tower.level);
    }

    /// <summary>Where the end of the barrels is, in the head's space at level 0's proportions (before the level's scale).</summary>
    public Vector3 MuzzleAt => muzzleAt;

    /// <summary>Builds the model again, after <see cref="kind"/>, <see cref="colour"/> or <see cref="size"/> changed.</summary>
    public void Rebuild()
    {
        shownLevel = -1;
        whiteOn = false;
        BuildOwn();
    }

    /// <summary>The parts of the model as built (for tools and tests; the array is the model's own).</summary>
    public ModelPart[] Parts => parts;

    /// <summary>The object all parts but a turret's head hang under.</summary>
    public Transform? ModelRoot => modelRoot;

    /// <summary>
    /// Builds the model a tower template shows at <paramref name="level"/> under
    /// <paramref name="parent"/> (a build button's picture, a preview): the head stands on the
    /// base, nothing moves. Answers the model's root, or null when the template has no model.
    /// </summary>
    public static Transform? Preview(GameObject template, int level, Transform parent, int layer)
    {
        var m = template.GetComponent<UnitModel>();
        if (m is null || m.kind == ModelKind.None)
            return null;
        var b = Build(parent, m.kind, m.colour, m.size, layer, null, out var root, out _, out _);
        ShowLevel(b.Parts.ToArray(), level, withShield: true);
        if (IsTowerKind(m.kind))
            root.LocalScale = new Vector3(LevelScale(level) * m.size);
        return root;
    }

    private void BuildOwn()
    {
        // A copy of a live unit brings the model along: drop it and build a fresh one.
        DropOld(Transform, "Model");
        var pivot = tower?.turretPivot;
        if (pivot is not null)
            DropOld(pivot, "HeadModel");
        var b = Build(Transform, kind, colour, size, GameObject.Layer, pivot, out modelRoot, out headRoot, out muzzleAt);
        parts = b.Parts.ToArray();
        ShowLevel(tower?.level ?? 0);
        ResetMotion();
    }

    private static void DropOld(Transform parent, string name)
    {
        var old = parent.Find(name);
        if (old is not null)
        {
            old.SetParent(null);
            GameObject.Destroy(old.GameObject);
        }
    }

    /// <summary>
    /// Builds the model of <paramref name="kind"/> under <paramref name="parent"/>: the parts of
    /// every level, each switched on only at its levels by <see cref="ShowLevel(ModelPart[], int, bool)"/>.
    /// A turret's head goes under <paramref name="turretPivot"/> when one is given, else it stands
    /// on the base. Used for the units in play, the gallery and the build buttons' pictures.
    /// </summary>
    public static ModelBuilder Build(Transform parent, ModelKind kind, Color colour, float size, int layer, Transform? turretPivot,
        out Transform modelRoot, out Transform? headRoot, out Vector3 muzzleAt)
    {
        var root = new GameObject(parent.GameObject.World, "Model") { Layer = layer };
        root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.LocalScale = new Vector3(size);
        modelRoot = root.Transform;
        var b = new ModelBuilder(modelRoot, layer);
        headRoot = null;
        muzzleAt = Vector3.Zero;
        if (HasHead(kind))
        {
            Plinth(b, kind, colour, HeadHeight(kind) - 0.15f);
            if (turretPivot is not null)
            {
                var head = new GameObject(parent.GameObject.World, "HeadModel") { Layer = layer };
                head.Transform.SetParent(turretPivot, keepWorld: false);
                headRoot = head.Transform;
            }
            else
            {
                headRoot = b.Group("Head", new Vector3(0, HeadHeight(kind), 0));
            }

            b.Parent = headRoot;
            muzzleAt = TowerHead(b, kind, colour);
            b.Parent = modelRoot;
        }
        else if (IsTowerKind(kind))
        {
            TowerBody(b, kind, colour);
        }
        else
        {
            CreepBody(b, kind);
        }

        if (IsTowerKind(kind))
        {
            Scaffold(b);
            b.Add(P.Sphere, new Vector3(0, 0.7f, 0), new Vector3(1.5f, 1.7f, 1.5f), Hex(0xFFD84D).WithAlpha(0.3f), PartRole.Glow, lit: false);
            b.Shadow(kind is ModelKind.Mine or ModelKind.ClusterMine ? 0.55f : 0.75f, 0.5f);
        }
        else
        {
            b.Shadow(CreepShadow(kind), IsFlyer(kind) ? 0.3f : 0.45f);
        }

        return b;
    }

    private static bool IsFlyer(ModelKind kind) => kind is ModelKind.Hornet or ModelKind.Zeppelin;

    private static float CreepShadow(ModelKind kind) => kind switch
    {
        ModelKind.Colossus or ModelKind.Overlord => 1.1f,
        ModelKind.Juggernaut or ModelKind.Broodmother or ModelKind.Zeppelin => 0.75f,
        ModelKind.Swarmling => 0.3f,
        ModelKind.Grunt or ModelKind.Runner or ModelKind.Scout or ModelKind.Hornet => 0.38f,
        _ => 0.48f,
    };

    /// <summary>Poles and bands around a tower that is being built, upgraded or taken down.</summary>
    private static void Scaffold(ModelBuilder b)
    {
        b.Levels(0);
        for (var i = 0; i < 4; i++)
        {
            var a = (i * MathF.PI * 0.5f) + (MathF.PI * 0.25f);
            b.Add(P.Cube, new Vector3(MathF.Cos(a) * 0.62f, 0.75f, MathF.Sin(a) * 0.62f), new Vector3(0.06f, 1.5f, 0.06f), WoodLight, PartRole.Scaffold);
        }

        b.Add(P.Cube, new Vector3(0, 0.6f, 0.44f), new Vector3(0.9f, 0.05f, 0.05f), WoodLight, PartRole.Scaffold);
        b.Add(P.Cube, new Vector3(0, 1.1f, -0.44f), new Vector3(0.9f, 0.05f, 0.05f), WoodLight, PartRole.Scaffold);
        b.Add(P.Cube, new Vector3(0.44f, 0.9f, 0), new Vector3(0.05f, 0.05f, 0.9f), WoodLight, PartRole.Scaffold);
        b.Add(P.Cube, new Vector3(-0.44f, 0.35f, 0), new Vector3(0.05f, 0.05f, 0.9f), WoodLight, PartRole.Scaffold);
    }

    /// <summary>Switches each part on or off for <paramref name="level"/>; the parts that only show at moments start hidden.</summary>
    public static void ShowLevel(ModelPart[] parts, int level, bool withShield = false)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            var on = level >= p.MinLevel && level <= p.MaxLevel && (!HiddenAtRest(p.Role) || (withShield && p.Role == PartRole.Shield));
            if (p.T.GameObject.ActiveSelf != on)
                p.T.GameObject.SetActive(on);
        }
    }

    private static bool HiddenAtRest(PartRole role) => role is PartRole.Flash or PartRole.Scaffold or PartRole.Glow or PartRole.Shield;

    private void ShowLevel(int level)
    {
        if (level == shownLevel || modelRoot is null)
            return;
        shownLevel = level;
        ShowLevel(parts, level);
        flashOn = scaffoldOn = glowOn = shieldOn = false;
        if (tower is null)
            return;
        var s = LevelScale(level) * size;
        modelRoot.LocalScale = new Vector3(s);
        if (headRoot is not null && tower.turretPivot is { } pivot && headRoot.IsChildOf(pivot))
        {
            // The pivot and the shoot points stay where the template puts them (shots start
            // there); only the drawn head is lifted onto the base of this level.
            headRoot.LocalScale = new Vector3(s);
            headRoot.LocalPosition = new Vector3(0, (HeadHeight(kind) * s) - pivot.LocalPosition.Y, 0);
        }
    }
}

using System.Numerics;

namespace Redoubt.Engine.Tests.Templates;

public enum TurretKind
{
    Cannon,
    Beam,
    Mortar,
}

[Flags]
public enum Targets
{
    None = 0,
    Ground = 1,
    Air = 2,
}

/// <summary>A plain record with a list inside and a scene reference, as unit stats carry.</summary>
public class TurretStats
{
    public int damage;
    public float range = 1f;
    public List<float> cooldowns = new();
    public Transform? anchor;
    public TurretStats? next;
}

/// <summary>A record with init-only properties.</summary>
public sealed record UpgradeStep
{
    public int cost { get; init; }

    public List<int> refunds { get; init; } = new();
}

/// <summary>A component with a field of every kind content can set.</summary>
public class Turret : Component
{
    public int level;
    public long serial;
    public byte grade;
    public float speed;
    public double weight;
    public bool armed;
    public string label = "";
    public TurretKind kind;
    public Targets targets;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 extra;
    public Quaternion aim = Quaternion.Identity;
    public Color tint = Color.White;
    public Sprite? icon;
    public int? optional;
    public List<int> ids = new();
    public int[] slots = Array.Empty<int>();
    public TurretStats stats = new();
    public List<TurretStats> levels = new();
    public UpgradeStep? upgrade;
    public Dictionary<string, int> costs = new();
    public GameObject? muzzle;
    public Transform? pivot;
    public Turret? self;
    public Shot? shot;
    public List<GameObject> parts = new();
    public Action? onFire;
    private int secret = 7;

    public float Range { get; set; }

    public int tier { get; init; }

    public int Secret => secret;

    public void SetSecret(int value) => secret = value;
}

/// <summary>A property that throws when read, between two that do not.</summary>
public class Fragile : Component
{
    public int Before { get; set; }

    public int Boom
    {
        get => throw new InvalidOperationException("not ready");
        set { }
    }

    public int After { get; set; }
}

/// <summary>Has a field named like the component-type key, so its files write "$type".</summary>
public class Shot : Component
{
    public string type = "bullet";
    public float speed;
}

/// <summary>A catalogue holder: a list of templates by reference.</summary>
public class Catalogue : Component
{
    public List<Turret> towerList = new();
}

/// <summary>Points at another template; two of these files point at each other.</summary>
public class Link : Component
{
    public GameObject? other;
    public Link? otherLink;
}

/// <summary>Shared by every copy, as heavy data would be.</summary>
[ShareOnCopy]
public sealed class Journal
{
    public List<string> Lines { get; } = new();
}

/// <summary>Writes its callbacks into a shared journal, with its label and whether its neighbours are created.</summary>
public class Recorder : Component
{
    public string label = "?";
    public Journal? journal;

    protected internal override void OnCreate() => journal?.Lines.Add(label + ".OnCreate");

    protected internal override void OnEnable() => journal?.Lines.Add(label + ".OnEnable");

    protected internal override void OnFirstFrame() => journal?.Lines.Add(label + ".OnFirstFrame");

    protected internal override void OnFrame() => journal?.Lines.Add(label + ".OnFrame");

    protected internal override void OnDisable() => journal?.Lines.Add(label + ".OnDisable");
}

/// <summary>Makes a copy of a template during its first OnFrame.</summary>
public class Spawner : Component
{
    public GameObject? template;
    public Journal? journal;
    public GameObject? made;

    protected internal override void OnFrame()
    {
        if (made is not null || template is null)
            return;
        journal?.Lines.Add("spawn");
        made = GameObject.Instantiate(template);
        journal?.Lines.Add("spawned");
    }
}

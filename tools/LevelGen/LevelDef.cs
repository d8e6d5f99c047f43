using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;

namespace Redoubt.Tools.LevelGen;

/// <summary>A waypoint of a road: a point on the ground, or a build platform the road crosses.</summary>
internal readonly record struct Wp(double X, double Z, string? Platform = null);

/// <summary>A build platform: creeps walk across it when a road names it, otherwise it only takes towers.</summary>
internal sealed record PlatformDef(string Name, double X, double Z, double W, double D);

/// <summary>One road of a level: its waypoints in order, the roads that follow it, and whether it loops.</summary>
internal sealed class PathDef
{
    public PathDef(string name, Wp[] points)
    {
        Name = name;
        Points = points;
    }

    public string Name { get; }

    public Wp[] Points { get; }

    public List<string> Next { get; } = new();

    public bool Loop { get; set; }

    public PathDef Then(params string[] next)
    {
        Next.AddRange(next);
        return this;
    }
}

/// <summary>
/// A level described by its layout — roads, platforms, rocks on the platforms — its theme and
/// its waves; <see cref="Build"/> turns it into the level template the game places.
/// </summary>
internal sealed class LevelDef
{
    private const int LayerTerrain = 31;
    private const int LayerPlatform = 29;
    private const double RoadWidth = 1.7;

    public LevelDef(int id, string title, Theme theme)
    {
        Id = id;
        Title = title;
        Theme = theme;
    }

    public int Id { get; }

    /// <summary>The template's name; a campaign level is "Level" and its id.</summary>
    public string Name => name ?? "Level" + Id;

    private string? name;

    /// <summary>Names the template other than by its id (the demonstration levels).</summary>
    public LevelDef Named(string templateName)
    {
        name = templateName;
        return this;
    }

    /// <summary>The designers' name of the level, written into the template's file as a note.</summary>
    public string Title { get; }

    public Theme Theme { get; }

    public List<PlatformDef> Platforms { get; } = new();

    public List<PathDef> Paths { get; } = new();

    /// <summary>Rocks on platforms, by platform and cell (column, row from the platform's −x, −z corner).</summary>
    public List<(string Platform, int I, int J)> Rocks { get; } = new();

    /// <summary>Flyers cross the platforms straight instead of along the maze.</summary>
    public bool FlyingBypass { get; set; }

    public int StartGold { get; set; } = 300;

    public int StartCrystal { get; set; }

    public JsonArray WaveList { get; set; } = new();

    /// <summary>The abilities the level offers, by catalogue id.</summary>
    public double[] Abilities { get; set; } = [0, 1];

    /// <summary>When set, the waves are drawn from this generator when the level starts.</summary>
    public JsonObject? Generator { get; set; }

    /// <summary>The generator draws wave after wave without end instead of replacing the designed ones.</summary>
    public bool Endless { get; set; }

    /// <summary>The sky's tint walks round the colour wheel while the options' colour rotation is on.</summary>
    public bool SkyRotation { get; set; }

    public static Wp P(double x, double z) => new(x, z);

    public static Wp F(string platform) => new(0, 0, platform);

    public LevelDef Platform(string name, double x, double z, double w, double d)
    {
        Platforms.Add(new PlatformDef(name, x, z, w, d));
        return this;
    }

    public PathDef Path(string name, params Wp[] points)
    {
        var p = new PathDef(name, points);
        Paths.Add(p);
        return p;
    }

    public LevelDef Rock(string platform, int i, int j)
    {
        Rocks.Add((platform, i, j));
        return this;
    }

    // ---------------------------------------------------------------- geometry

    private PlatformDef Plat(string name) => Platforms.First(p => p.Name == name);

    private (double X, double Z) Pos(Wp w)
    {
        if (w.Platform is null)
            return (w.X, w.Z);
        var p = Plat(w.Platform);
        return (p.X, p.Z);
    }

    private bool IsStart(PathDef p) => !Paths.Any(o => !o.Loop && o.Next.Contains(p.Name));

    private bool IsEnd(PathDef p) => p.Loop || p.Next.Count == 0;

    private PathDef PathNamed(string name) => Paths.First(p => p.Name == name);

    /// <summary>
    /// Where a road from a point outside a platform meets the platform: the nearest point of
    /// its edge, as creeps enter at the node nearest to the road's last point.
    /// </summary>
    private static (double X, double Z) EdgeToward((double X, double Z) outside, PlatformDef p) =>
        (Math.Clamp(outside.X, p.X - (p.W / 2), p.X + (p.W / 2)), Math.Clamp(outside.Z, p.Z - (p.D / 2), p.Z + (p.D / 2)));

    /// <summary>The road segments drawn on the ground: every leg between waypoints, stopped at the platforms' edges.</summary>
    private List<((double X, double Z) A, (double X, double Z) B)> RoadSegments()
    {
        var segs = new List<((double, double), (double, double))>();

        void Leg(Wp a, Wp b)
        {
            var pa = Pos(a);
            var pb = Pos(b);
            if (a.Platform is not null && b.Platform is not null)
            {
                pa = EdgeToward(pb, Plat(a.Platform));
                pb = EdgeToward(pa, Plat(b.Platform));
            }
            else if (a.Platform is not null)
            {
                pa = EdgeToward(pb, Plat(a.Platform));
            }
            else if (b.Platform is not null)
            {
                pb = EdgeToward(pa, Plat(b.Platform));
            }

            segs.Add((pa, pb));
        }

        foreach (var p in Paths)
        {
            for (var i = 0; i + 1 < p.Points.Length; i++)
                Leg(p.Points[i], p.Points[i + 1]);
            if (p.Loop)
                Leg(p.Points[^1], p.Points[0]);
            else
            {
                foreach (var n in p.Next)
                    Leg(p.Points[^1], PathNamed(n).Points[0]);
            }
        }

        return segs;
    }

    private IEnumerable<(double X, double Z, double DirX, double DirZ)> Keeps()
    {
        // Roads that end at the same point share one keep.
        var ends = new List<(double X, double Z)>();
        foreach (var p in Paths.Where(IsEnd))
        {
            var last = Pos(p.Points[^1]);
            if (ends.Contains(last))
                continue;
            ends.Add(last);
            var prev = Pos(p.Points[^2]);
            var dx = last.X - prev.X;
            var dz = last.Z - prev.Z;
            var len = Math.Max(1e-6, Math.Sqrt((dx * dx) + (dz * dz)));
            dx /= len;
            dz /= len;
            if (!p.Loop)
            {
                // The keep stands just beyond the road's end.
                yield return (last.X, last.Z, dx, dz);
                continue;
            }

            // A ring goes on past its end: the keep stands beside it, on the side away from the
            // ring's middle, a little farther out.
            var mx = p.Points.Average(w => Pos(w).X);
            var mz = p.Points.Average(w => Pos(w).Z);
            var (sx, sz) = (-dz, dx);
            if ((sx * (last.X - mx)) + (sz * (last.Z - mz)) < 0)
                (sx, sz) = (-sx, -sz);
            yield return (last.X, last.Z, sx * 1.75, sz * 1.75);
        }
    }

    private IEnumerable<(double X, double Z)> Portals() => Paths.Where(IsStart).Select(p => Pos(p.Points[0]));

    // The heading of a start road's first leg, in degrees about the vertical: a portal stands
    // across its road, whichever way the road leaves it.
    private double PortalYaw(PathDef p)
    {
        var a = Pos(p.Points[0]);
        var b = Pos(p.Points[1]);
        return (Math.Atan2(b.X - a.X, b.Z - a.Z) * 180.0 / Math.PI) - 90;
    }

    private (double MinX, double MaxX, double MinZ, double MaxZ) Bounds()
    {
        var xs = new List<double>();
        var zs = new List<double>();
        foreach (var p in Paths)
        {
            foreach (var w in p.Points.Where(w => w.Platform is null))
            {
                xs.Add(w.X);
                zs.Add(w.Z);
            }
        }

        foreach (var p in Platforms)
        {
            xs.Add(p.X - (p.W / 2));
            xs.Add(p.X + (p.W / 2));
            zs.Add(p.Z - (p.D / 2));
            zs.Add(p.Z + (p.D / 2));
        }

        return (xs.Min(), xs.Max(), zs.Min(), zs.Max());
    }

    // ---------------------------------------------------------------- the template

    public JsonObject Build()
    {
        var root = new JsonObject { ["name"] = Name }
            .Add(Comp("LevelInfo").With("spawnManager", Ref("Managers")))
            .Add(Comp("LevelAmbience").With("skyColor", Theme.Sky).With("ambientColor", Theme.Ambient));
        if (Hints.For(Id) is { } hints)
            root.Add(hints);

        root.Child(Managers());
        root.Child(Terrain());
        root.Child(Waypoints());
        root.Child(PathObjects());
        foreach (var p in Platforms)
            root.Child(PlatformObject(p));
        root.Child(Roads());
        root.Child(PathLines());
        root.Child(PortalObjects());
        root.Child(KeepObjects());
        root.Child(Decoration());
        root.Child(CameraRig());
        if (SkyRotation)
            root.Child(Obj("Sky").Add(Comp("Skybox_ColorChanger")));
        root.Child(Obj("Sun", 0, 20, 0)
            .With("rotation", Vec(Theme.SunAngle.X, Theme.SunAngle.Y, 0))
            .Add(Comp("Light").With("Color", Theme.Sun).With("Intensity", Theme.SunIntensity)));
        return root;
    }

    private JsonObject Managers()
    {
        var spawn = Comp("SpawnManager")
            .With("delayBeforeSpawnInterval", Campaign.DelayBeforeCountdown)
            .With("waveInterval", Campaign.WaveInterval)
            .With("waveList", WaveList);
        if (Generator is not null)
            spawn.With(Endless ? "endlessMode" : "genWaveOnStart", true).With("generator", Generator);
        var astar = Comp("AStar");
        if (FlyingBypass)
            astar.With("flyingBypass", true);
        return Obj("Managers")
            .Add(spawn)
            .Add(Comp("RscManager").With("rscList", Vec(StartGold, StartCrystal)))
            .Add(astar)
            .Add(Comp("AbilityManager")
                .With("availablePrefabIDList", Vec([.. Abilities]))
                .With("rscCap", 100)
                .With("rscRegenRate", 2)
                .With("tgtSelectIndicator", Template("Abilities/TargetMarker")));
    }

    private JsonObject Terrain()
    {
        var (minX, maxX, minZ, maxZ) = Bounds();
        var cx = (minX + maxX) / 2;
        var cz = (minZ + maxZ) / 2;
        var ground = Obj("Ground", cx, -0.02, cz).With("layer", LayerTerrain).With("scale", Vec(maxX - minX + 12, 1, maxZ - minZ + 16));
        ground.Add(Mesh("Plane", Theme.Ground));
        ground.Add(Comp("BoxCollider").With("Size", Vec(1, 0.1, 1)).With("Center", Vec(0, -0.05, 0)));
        var rim = Shape("Rim", "Plane", Theme.Rim, (cx, -0.06, cz), (240, 1, 240));
        return Obj("Terrain").Child(ground).Child(rim);
    }

    private static string WpName(PathDef p, int i) => p.Name + "_" + i;

    private JsonObject Waypoints()
    {
        var wp = Obj("Waypoints");
        foreach (var p in Paths)
        {
            for (var i = 0; i < p.Points.Length; i++)
            {
                if (p.Points[i].Platform is null)
                    wp.Child(Obj(WpName(p, i), p.Points[i].X, 0, p.Points[i].Z));
            }
        }

        return wp;
    }

    private JsonObject PathObjects()
    {
        var paths = Obj("Paths");
        foreach (var p in Paths)
        {
            var refs = new JsonArray();
            for (var i = 0; i < p.Points.Length; i++)
                refs.Add(Ref(p.Points[i].Platform ?? ("Waypoints/" + WpName(p, i))));
            var c = Comp("Path").With("waypointTList", refs).With("dynamicOffset", 0.3);
            if (p.Next.Count > 0)
            {
                var next = new JsonArray();
                foreach (var n in p.Next)
                    next.Add(Ref("Paths/" + n));
                c["nextPath"] = next;
            }

            if (p.Loop)
                c["loop"] = true;
            paths.Child(Obj(p.Name).Add(c));
        }

        return paths;
    }

    private bool Crossed(PlatformDef p) => Paths.Any(path => path.Points.Any(w => w.Platform == p.Name));

    /// <summary>
    /// A platform is an upright quad that the tower manager lays flat (turned 90° about x); its
    /// visible surface is a child turned back by −90° to lie in the platform's own plane, with
    /// the cell texture that the tower manager tiles once per cell.
    /// </summary>
    private JsonObject PlatformObject(PlatformDef p)
    {
        var mesh = Mesh("Plane", Crossed(p) ? Theme.Field : Theme.Bastion);
        ((JsonObject)mesh["Material"]!)["Texture"] = "builtin:cell";
        var surface = Obj("Surface", 0, 0, 0.01).With("rotation", Vec(-90, 0, 0)).Add(mesh);
        return Obj(p.Name, p.X, 0, p.Z)
            .With("layer", LayerPlatform)
            .With("scale", Vec(p.W, p.D, 1))
            .Add(Comp("BuildPlatform"))
            .Add(Comp("BoxCollider").With("Size", Vec(1, 1, 0.1)))
            .Child(surface);
    }

    private JsonObject Roads()
    {
        var roads = Obj("Roads");
        var n = 0;
        var joints = new List<(double X, double Z)>();
        foreach (var (a, b) in RoadSegments())
        {
            var dx = b.X - a.X;
            var dz = b.Z - a.Z;
            var len = Math.Sqrt((dx * dx) + (dz * dz));
            if (len < 1e-6)
                continue;
            var yaw = Math.Atan2(dx, dz) * 180.0 / Math.PI;
            roads.Child(Shape("Road" + n++, "Plane", Theme.Road, ((a.X + b.X) / 2, -0.01, (a.Z + b.Z) / 2), (RoadWidth, 1, len), yaw));
            foreach (var j in new[] { a, b })
            {
                if (!joints.Any(o => Math.Abs(o.X - j.X) < 0.01 && Math.Abs(o.Z - j.Z) < 0.01) && !OnPlatformEdge(j))
                    joints.Add(j);
            }
        }

        foreach (var j in joints)
            roads.Child(Shape("Joint" + n++, "Cylinder", Theme.Road, (j.X, -0.015, j.Z), (RoadWidth, 0.01, RoadWidth)));
        return roads;
    }

    private bool OnPlatformEdge((double X, double Z) q) =>
        Platforms.Any(p => Math.Abs(q.X - p.X) <= (p.W / 2) + 0.01 && Math.Abs(q.Z - p.Z) <= (p.D / 2) + 0.01);

    private JsonObject PathLines()
    {
        var lines = Obj("PathLines");
        foreach (var p in Paths.Where(IsStart))
        {
            lines.Child(Obj(p.Name + "Line", 0, 0.05, 0)
                .Add(Comp("LineRenderer")
                    .With("Width", 0.35)
                    .With("Alignment", "Flat")
                    .With("Color", "#FFF3C8B0")
                    .With("Texture", "builtin:arrow")
                    .With("TilesPerUnit", 1.2))
                .Add(Comp("PathIndicator").With("path", Ref("Paths/" + p.Name)).With("scrollSpeed", 0.6)));
        }

        return lines;
    }

    private JsonObject PortalObjects()
    {
        var portals = Obj("Portals");
        var i = 0;
        foreach (var start in Paths.Where(IsStart))
        {
            var (x, z) = Pos(start.Points[0]);
            var yaw = Math.Round(PortalYaw(start), 1);
            var portal = Obj("Portal" + i++, x, 0, z);
            if (yaw != 0)
                portal["rotation"] = Vec(0, yaw, 0);
            portals.Child(portal
                .Child(Shape("Base", "Cylinder", "#4A3B5C", (0, 0.05, 0), (2.6, 0.1, 2.6)))
                .Child(Shape("Glow", "Cylinder", Theme.PortalGlow, (0, 0.11, 0), (1.9, 0.02, 1.9), lit: false))
                .Child(Shape("PillarL", "Cube", "#3A3346", (0, 1.1, 1.3), (0.5, 2.2, 0.5)))
                .Child(Shape("PillarR", "Cube", "#3A3346", (0, 1.1, -1.3), (0.5, 2.2, 0.5)))
                .Child(Shape("Lintel", "Cube", "#3A3346", (0, 2.35, 0), (0.6, 0.4, 3.1)))
                .Child(Shape("Gem", "Sphere", Theme.PortalGlow, (0, 2.75, 0), (0.45, 0.45, 0.45), lit: false)));
        }

        return portals;
    }

    private JsonObject KeepObjects()
    {
        var keeps = Obj("Keeps");
        var i = 0;
        foreach (var (x, z, dx, dz) in Keeps())
        {
            keeps.Child(Obj("Keep" + i++, x + (dx * 1.6), 0, z + (dz * 1.6))
                .Child(Shape("Plinth", "Cylinder", "#9A968C", (0, 0.3, 0), (4.2, 0.6, 4.2)))
                .Child(Shape("Tower", "Cylinder", "#C9C2B0", (0, 1.9, 0), (2.4, 2.6, 2.4)))
                .Child(Shape("Battlement", "Cylinder", "#B3AC9A", (0, 3.35, 0), (2.9, 0.35, 2.9)))
                .Child(Shape("Roof", "Cone", Theme.KeepRoof, (0, 4.4, 0), (2.7, 1.8, 2.7)))
                .Child(Shape("Pole", "Cylinder", "#5A4632", (0, 5.7, 0), (0.08, 1.2, 0.08)))
                .Child(Shape("Flag", "Cube", "#3A6FD8", (0.35, 6.05, 0), (0.7, 0.4, 0.04), lit: false)));
        }

        return keeps;
    }

    private (double X, double Z) CellCentre(string platform, int i, int j)
    {
        var p = Plat(platform);
        return (p.X - (p.W / 2) + 0.5 + i, p.Z - (p.D / 2) + 0.5 + j);
    }

    /// <summary>Rocks on the platforms (solid, so their cells drop out of the grid) and the theme's props around the roads.</summary>
    private JsonObject Decoration()
    {
        var decor = Obj("Decoration");
        var k = 0;
        foreach (var (platform, i, j) in Rocks)
        {
            var (x, z) = CellCentre(platform, i, j);
            var s = 0.7 + (0.05 * (k % 3));
            var stone = Obj("Stone").With("rotation", Vec(0, 37 * k, 0)).With("scale", Vec(s, s * 0.75, s)).Add(Mesh("Sphere", "#8A8A8E"));
            decor.Child(Obj("FieldRock" + k++, x, 0.3, z)
                .Add(Comp("BoxCollider").With("Size", Vec(0.8 * s, 0.6, 0.8 * s)))
                .Child(stone));
        }

        var rng = new Random(20261224 + (Id * 7919));
        var segs = RoadSegments();
        var keeps = Keeps().ToList();
        var portals = Portals().ToList();
        var (minX, maxX, minZ, maxZ) = Bounds();
        var cx = (minX + maxX) / 2;
        var placed = new List<(double X, double Z, double R)>();
        var total = Theme.Props.Sum(p => p.Share);
        var count = 0;
        for (var attempt = 0; attempt < 6000 && count < Theme.PropCount; attempt++)
        {
            var x = minX - 5 + (rng.NextDouble() * (maxX - minX + 10));
            var z = minZ - 7 + (rng.NextDouble() * (maxZ - minZ + 14));
            var pick = rng.NextDouble() * total;
            var kind = 0;
            while (kind < Theme.Props.Length - 1 && pick > Theme.Props[kind].Share)
                pick -= Theme.Props[kind++].Share;
            var (_, radius, make) = Theme.Props[kind];
            if (placed.Any(p => Dist(p.X, p.Z, x, z) < p.R + radius + 0.3))
                continue;
            if (Platforms.Any(p => Math.Abs(x - p.X) < (p.W / 2) + radius + 0.6 && Math.Abs(z - p.Z) < (p.D / 2) + radius + 0.6))
                continue;
            if (keeps.Any(q => Dist(x, z, q.X + (q.DirX * 1.6), q.Z + (q.DirZ * 1.6)) < 3 + radius))
                continue;
            if (portals.Any(q => Dist(x, z, q.X, q.Z) < 2 + radius))
                continue;
            if (segs.Any(s => DistToSegment(x, z, s.A, s.B) < (RoadWidth / 2) + radius + 0.5))
                continue;

            // Keep the view's middle open: nothing tall right in front of the camera.
            if (z < minZ - 3 && Math.Abs(x - cx) < 6)
                continue;
            placed.Add((x, z, radius));
            decor.Child(make(rng, "Prop" + count++, x, z, rng.NextDouble() * 360));
        }

        return decor;
    }

    private JsonObject CameraRig()
    {
        // Looks down on the whole map from the south at about 50 degrees, farther back for a wide map.
        var (minX, maxX, minZ, maxZ) = Bounds();
        var cx = (minX + maxX) / 2;
        var cz = (minZ + maxZ) / 2;
        var span = Math.Max((maxX - minX) / 1.6, maxZ - minZ);
        var back = Math.Max(1.0, span / 24.0);
        // The camera hangs 36 units (more on a wide map) back along the arm of a pivot that stands
        // on the ground where it looks, and the player may pan the pivot over the whole map.
        var distance = 36 * back;
        var pivot = Obj("CameraPivot", cx + 0.5, 0, cz - (22.5 * back) + (distance * Math.Cos(51 * Math.PI / 180))).With("rotation", Vec(51, 0, 0));
        pivot.Add(Comp("CameraControl")
            .With("minPosX", Math.Round(minX, 2)).With("maxPosX", Math.Round(maxX, 2))
            .With("minPosZ", Math.Round(minZ, 2)).With("maxPosZ", Math.Round(maxZ, 2))
            .With("minZoomDistance", 12).With("maxZoomDistance", Math.Round(Math.Max(46, distance * 1.3), 1))
            .With("minRotateAngle", 25).With("maxRotateAngle", 85));
        var cam = Obj("Main Camera", 0, 0, -Math.Round(distance, 2)).With("tag", "MainCamera");
        cam.Add(Comp("Camera").With("FieldOfView", 50).With("FarClip", 300));
        return pivot.Child(cam);
    }

    private static double Dist(double ax, double az, double bx, double bz) => Math.Sqrt(((ax - bx) * (ax - bx)) + ((az - bz) * (az - bz)));

    private static double DistToSegment(double px, double pz, (double X, double Z) a, (double X, double Z) b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var len2 = (dx * dx) + (dz * dz);
        var t = len2 == 0 ? 0 : Math.Clamp((((px - a.X) * dx) + ((pz - a.Z) * dz)) / len2, 0, 1);
        return Dist(px, pz, a.X + (t * dx), a.Z + (t * dz));
    }
}

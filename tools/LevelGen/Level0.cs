using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;

namespace Redoubt.Tools.LevelGen;

/// <summary>
/// Level 0, "the crossing": two roads from the west meet in front of a wide build field that
/// the creeps must cross to reach the keep in the south-east. Towers on the field force the
/// creeps into a maze; a raised bastion between the two roads covers both of them but never
/// blocks anything.
/// </summary>
internal static class Level0
{
    // Layers the game gives fixed meanings to.
    private const int LayerTerrain = 31;
    private const int LayerPlatform = 29;

    // Waypoints in the ground plane (x, z); the ground's surface is y = 0.
    private static readonly (string Name, double X, double Z)[] North = [("N0", -20, 9), ("N1", -9, 9), ("N2", -9, 3.5)];
    private static readonly (string Name, double X, double Z)[] South = [("S0", -20, -7), ("S1", -9, -7), ("S2", -9, -1.5)];

    // The main road: the merge point, the build field (crossed), then on to the keep.
    private static readonly (string Name, double X, double Z)[] MainBefore = [("M0", -5.5, 1)];
    private static readonly (string Name, double X, double Z)[] MainAfter = [("M2", 11.5, 1), ("M3", 11.5, -7), ("Keep", 17, -7)];

    // The build field that creeps cross, in whole cells of one unit.
    private const double FieldX = 3, FieldZ = 1, FieldW = 10, FieldD = 8;

    // The bastion between the two roads: towers only, no creeps.
    private const double BastionX = -14.5, BastionZ = 1, BastionW = 5, BastionD = 11;

    private const double RoadWidth = 1.7;

    private const string GrassColor = "#5E8F45";
    private const string RoadColor = "#B59A6A";
    private const string FieldColor = "#8C8778";
    private const string BastionColor = "#7D7F86";

    public static JsonObject Build()
    {
        var root = new JsonObject { ["name"] = "Level0" }
            .Add(Comp("LevelInfo").With("spawnManager", Ref("Managers")))
            .Add(Hints.For(0)!);

        // The spawn manager sits on the first child, as the level tools expect.
        root.Child(Managers());
        root.Child(Terrain());
        root.Child(Waypoints());
        root.Child(Paths());
        root.Child(Field());
        root.Child(Bastion());
        root.Child(Roads());
        root.Child(PathLines());
        root.Child(Portals());
        root.Child(Keep());
        root.Child(Decoration());
        root.Child(CameraRig());
        root.Child(Sun());
        return root;
    }

    private static JsonObject Managers() =>
        Obj("Managers")
            .Add(Comp("SpawnManager")
                .With("delayBeforeSpawnInterval", Balance.DelayBeforeCountdown)
                .With("waveInterval", Balance.WaveInterval)
                .With("waveList", Balance.WaveList()))
            .Add(Comp("RscManager").With("rscList", Vec(Balance.StartGold, Balance.StartCrystal)))
            .Add(Comp("AStar"))
            .Add(Abilities());

    /// <summary>
    /// The abilities this level offers, by catalogue id: the orbital strike, the frost field,
    /// the stun grenade, the field repair, the overdrive and the storm. The ability resource
    /// starts full and comes back at a steady rate.
    /// </summary>
    private static JsonObject Abilities() =>
        Comp("AbilityManager")
            .With("availablePrefabIDList", Vec(0, 1, 2, 3, 4, 5))
            .With("rscCap", 100)
            .With("rscRegenRate", 2)
            .With("tgtSelectIndicator", Template("Abilities/TargetMarker"));

    private static JsonObject Terrain()
    {
        // The ground is a little below zero so that roads and the build field lie visibly on it.
        var ground = Obj("Ground", -1, -0.02, 1).With("layer", LayerTerrain).With("scale", Vec(48, 1, 34));
        ground.Add(Mesh("Plane", GrassColor));
        ground.Add(Comp("BoxCollider").With("Size", Vec(1, 0.1, 1)).With("Center", Vec(0, -0.05, 0)));

        // A darker rim beyond the playing field, so the edge of the world is not a hard line.
        var rim = Shape("Rim", "Plane", "#46703A", (-1, -0.06, 1), (240, 1, 240));
        return Obj("Terrain").Child(ground).Child(rim);
    }

    private static JsonObject Waypoints()
    {
        var wp = Obj("Waypoints");
        foreach (var (name, x, z) in North.Concat(South).Concat(MainBefore).Concat(MainAfter))
            wp.Child(Obj(name, x, 0, z));
        return wp;
    }

    private static JsonArray Refs(IEnumerable<string> paths)
    {
        var a = new JsonArray();
        foreach (var p in paths)
            a.Add(Ref(p));
        return a;
    }

    private static JsonObject Paths()
    {
        JsonObject PathObj(string name, IEnumerable<string> waypoints, params string[] next)
        {
            var c = Comp("Path").With("waypointTList", Refs(waypoints)).With("dynamicOffset", 0.3);
            if (next.Length > 0)
                c["nextPath"] = Refs(next);
            return Obj(name).Add(c);
        }

        var main = MainBefore.Select(w => "Waypoints/" + w.Name)
            .Append("BuildField")
            .Concat(MainAfter.Select(w => "Waypoints/" + w.Name));
        return Obj("Paths")
            .Child(PathObj("North", North.Select(w => "Waypoints/" + w.Name), "Paths/Main"))
            .Child(PathObj("South", South.Select(w => "Waypoints/" + w.Name), "Paths/Main"))
            .Child(PathObj("Main", main));
    }

    /// <summary>
    /// A platform is an upright quad that the tower manager lays flat (turned 90° about x), so
    /// its visible surface is a child turned back by −90° to lie in the platform's own plane.
    /// After the turn the platform's local −z points up; the surface sits a hair below the
    /// nodes, level with the roads, so the route line drawn at the nodes' height shows on it.
    /// </summary>
    private static JsonObject Platform(string name, double x, double z, double w, double d, string color)
    {
        var mesh = Mesh("Plane", color);
        ((JsonObject)mesh["Material"]!)["Texture"] = "builtin:cell";
        var surface = Obj("Surface", 0, 0, 0.01).With("rotation", Vec(-90, 0, 0)).Add(mesh);
        return Obj(name, x, 0, z)
            .With("layer", LayerPlatform)
            .With("scale", Vec(w, d, 1))
            .Add(Comp("BuildPlatform"))
            .Add(Comp("BoxCollider").With("Size", Vec(1, 1, 0.1)))
            .Child(surface);
    }

    private static JsonObject Field()
    {
        var field = Platform("BuildField", FieldX, FieldZ, FieldW, FieldD, FieldColor);

        // A frame of low kerbs around the field, drawn only: creeps enter and leave through its sides.
        return field;
    }

    private static JsonObject Bastion()
    {
        var bastion = Platform("Bastion", BastionX, BastionZ, BastionW, BastionD, BastionColor);
        return bastion;
    }

    /// <summary>Rocks on the build field: solid, so the grid leaves their cells out and creeps walk round.</summary>
    private static IEnumerable<JsonObject> FieldRocks()
    {
        (double X, double Z, double S)[] rocks = [(2.5, 3.5, 0.85), (4.5, -1.5, 0.8), (-0.5, -2.5, 0.7)];
        var i = 0;
        foreach (var (x, z, s) in rocks)
        {
            // The collider stays square to the grid; only the stone itself is turned.
            var stone = Obj("Stone").With("rotation", Vec(0, 37 * i, 0)).With("scale", Vec(s, s * 0.75, s)).Add(Mesh("Sphere", "#8A8A8E"));
            var rock = Obj("FieldRock" + i++, x, 0.3, z)
                .Add(Comp("BoxCollider").With("Size", Vec(0.8 * s, 0.6, 0.8 * s)))
                .Child(stone);
            yield return rock;
        }
    }

    private static JsonObject Roads()
    {
        var roads = Obj("Roads");
        var n = 0;

        void Segment((double X, double Z) a, (double X, double Z) b)
        {
            var dx = b.X - a.X;
            var dz = b.Z - a.Z;
            var len = Math.Sqrt((dx * dx) + (dz * dz));
            if (len < 1e-6)
                return;
            var yaw = Math.Atan2(dx, dz) * 180.0 / Math.PI;
            roads.Child(Shape("Road" + n++, "Plane", RoadColor, ((a.X + b.X) / 2, -0.01, (a.Z + b.Z) / 2), (RoadWidth, 1, len), yaw));
        }

        void Joint((double X, double Z) p) =>
            roads.Child(Shape("Joint" + n++, "Cylinder", RoadColor, (p.X, -0.015, p.Z), (RoadWidth, 0.01, RoadWidth)));

        void Polyline(IEnumerable<(double X, double Z)> points)
        {
            var list = points.ToList();
            for (var i = 0; i + 1 < list.Count; i++)
            {
                Segment(list[i], list[i + 1]);
                if (i > 0)
                    Joint(list[i]);
            }
        }

        var merge = (MainBefore[0].X, MainBefore[0].Z);
        Polyline(North.Select(w => (w.X, w.Z)).Append(merge));
        Polyline(South.Select(w => (w.X, w.Z)).Append(merge));
        Joint(merge);

        // Up to the field's west edge, and on from its east edge.
        Polyline([merge, (FieldX - (FieldW / 2), FieldZ)]);
        Polyline(new[] { (FieldX + (FieldW / 2), FieldZ) }.Concat(MainAfter.Select(w => (w.X, w.Z))));
        return roads;
    }

    private static JsonObject PathLines()
    {
        JsonObject Line(string name, string path) =>
            Obj(name, 0, 0.05, 0)
                .Add(Comp("LineRenderer")
                    .With("Width", 0.35)
                    .With("Alignment", "Flat")
                    .With("Color", "#FFF3C8B0")
                    .With("Texture", "builtin:arrow")
                    .With("TilesPerUnit", 1.2))
                .Add(Comp("PathIndicator").With("path", Ref(path)).With("scrollSpeed", 0.6));

        return Obj("PathLines").Child(Line("NorthLine", "Paths/North")).Child(Line("SouthLine", "Paths/South"));
    }

    private static JsonObject Portals()
    {
        var portals = Obj("Portals");
        foreach (var (name, x, z) in new[] { North[0], South[0] })
        {
            var p = Obj("Portal" + name, x, 0, z)
                .Child(Shape("Base", "Cylinder", "#4A3B5C", (0, 0.05, 0), (2.6, 0.1, 2.6)))
                .Child(Shape("Glow", "Cylinder", "#B65CFF", (0, 0.11, 0), (1.9, 0.02, 1.9), lit: false))
                .Child(Swirl())
                .Child(Shape("PillarL", "Cube", "#3A3346", (0, 1.1, 1.3), (0.5, 2.2, 0.5)))
                .Child(Shape("PillarR", "Cube", "#3A3346", (0, 1.1, -1.3), (0.5, 2.2, 0.5)))
                .Child(Shape("Lintel", "Cube", "#3A3346", (0, 2.35, 0), (0.6, 0.4, 3.1)))
                .Child(Shape("Gem", "Sphere", "#E0A0FF", (0, 2.75, 0), (0.45, 0.45, 0.45), lit: false)
                    .Add(Comp("RotateYAxis").With("speed", 1))
                    .Add(Comp("OscillateMove").With("axis", "Y").With("speed", 2).With("magnitude", 0.12)));
            portals.Child(p);
        }

        return portals;
    }

    // A ring of chevrons on the portal's glow that keeps turning: creeps are on their way.
    private static JsonObject Swirl()
    {
        const int corners = 16;
        const double radius = 0.68;
        var points = new JsonArray();
        for (var i = 0; i <= corners; i++)
        {
            var a = 2 * Math.PI * i / corners;
            points.Add(Vec(radius * Math.Cos(a), 0, radius * Math.Sin(a)));
        }

        return Obj("Swirl", 0, 0.13, 0)
            .Add(Comp("LineRenderer")
                .With("UseWorldSpace", false)
                .With("Alignment", "Flat")
                .With("Width", 0.24)
                .With("Color", "#F4DCFFE6")
                .With("Texture", "builtin:arrow")
                .With("TilesPerUnit", 1.9)
                .With("Points", points))
            .Add(Comp("TextureScrolling").With("scrollSpeed", 0.8));
    }

    private static JsonObject Keep()
    {
        var (_, x, z) = MainAfter[^1];
        return Obj("KeepTower", x + 1.6, 0, z)
            .Add(Comp("MinimapItem").With("blipIdx", 2))
            .Child(Shape("Plinth", "Cylinder", "#9A968C", (0, 0.3, 0), (4.2, 0.6, 4.2)))
            .Child(Shape("Tower", "Cylinder", "#C9C2B0", (0, 1.9, 0), (2.4, 2.6, 2.4)))
            .Child(Shape("Battlement", "Cylinder", "#B3AC9A", (0, 3.35, 0), (2.9, 0.35, 2.9)))
            .Child(Shape("Roof", "Cone", "#A8423A", (0, 4.4, 0), (2.7, 1.8, 2.7)))
            .Child(Shape("Pole", "Cylinder", "#5A4632", (0, 5.7, 0), (0.08, 1.2, 0.08)))
            .Child(Shape("Flag", "Cube", "#3A6FD8", (0.35, 6.05, 0), (0.7, 0.4, 0.04), lit: false)
                .Add(Comp("OscillateRotate").With("axis", "Y").With("speed", 0.4).With("rotateDuration", 1.6).With("cooldown", 0.6)))
            .Child(Shape("Gate", "Cube", "#5A4632", (-1.25, 0.9, 0), (0.2, 1.2, 0.9)));
    }

    /// <summary>Trees, rocks and bushes scattered where they stay clear of roads, fields and buildings.</summary>
    private static JsonObject Decoration()
    {
        var decor = Obj("Decoration");
        foreach (var r in FieldRocks())
            decor.Child(r);

        // The scenery never moves, so its hundreds of parts are merged into one mesh when the
        // level starts (the field rocks stay apart: their colliders block building).
        var scenery = Obj("Scenery").Add(Comp("CombineMeshes"));

        var rng = new Random(20261223);
        var placed = new List<(double X, double Z, double R)>();
        var trees = 0;
        var rocks = 0;
        var bushes = 0;
        for (var attempt = 0; attempt < 4000 && (trees < 46 || rocks < 22 || bushes < 20); attempt++)
        {
            var x = -24 + (rng.NextDouble() * 46);
            var z = -15 + (rng.NextDouble() * 32);
            var kind = trees < 46 ? 0 : rocks < 22 ? 1 : 2;
            var radius = kind == 0 ? 1.1 : kind == 1 ? 0.8 : 0.6;
            if (!IsClear(x, z, radius) || placed.Any(p => Dist(p.X, p.Z, x, z) < p.R + radius + 0.3))
                continue;
            placed.Add((x, z, radius));
            var yaw = rng.NextDouble() * 360;
            switch (kind)
            {
                case 0:
                    scenery.Child(Tree("Tree" + trees++, x, z, 0.8 + (rng.NextDouble() * 0.5), rng.Next(3), yaw));
                    break;
                case 1:
                    var s = 0.6 + (rng.NextDouble() * 0.7);
                    scenery.Child(Shape("Rock" + rocks++, "Sphere", rng.Next(2) == 0 ? "#8E8C88" : "#77767A", (x, s * 0.25, z), (s * 1.3, s * 0.7, s), yaw));
                    break;
                default:
                    var b = 0.5 + (rng.NextDouble() * 0.4);
                    scenery.Child(Shape("Bush" + bushes++, "Sphere", "#3F7A35", (x, b * 0.3, z), (b * 1.2, b * 0.8, b * 1.2), yaw));
                    break;
            }
        }

        decor.Child(scenery);
        decor.Child(Sky());
        decor.Child(Wisp());
        return decor;
    }

    /// <summary>The sky's slow colour walk (or one pastel when the player switched it off).</summary>
    private static JsonObject Sky() => Obj("Sky").Add(Comp("Skybox_ColorChanger"));

    /// <summary>A will-o'-the-wisp that drifts along the northern road and on to the keep, for life on the field.</summary>
    private static JsonObject Wisp()
    {
        var (_, x, z) = North[0];
        return Obj("Wisp", x, 0, z)
            .Add(Comp("Move").With("speed", 1.6).With("startingPath", Ref("Paths/North")))
            .Child(Shape("Glow", "Sphere", "#FFF1A8", (0, 1.4, 0), (0.28, 0.28, 0.28), lit: false)
                .Add(Comp("OscillateMove").With("axis", "Y").With("speed", 3).With("magnitude", 0.25)));
    }

    private static JsonObject Tree(string name, double x, double z, double size, int kind, double yaw)
    {
        var tree = Obj(name, x, 0, z).With("rotation", Vec(0, yaw, 0)).With("scale", Vec(size, size, size));
        tree.Child(Shape("Trunk", "Cylinder", "#6B4A2E", (0, 0.5, 0), (0.3, 1, 0.3)));
        if (kind == 2)
        {
            // A round broad-leaf tree.
            tree.Child(Shape("Crown", "Sphere", "#4E8A3A", (0, 1.6, 0), (1.5, 1.4, 1.5)));
        }
        else
        {
            // A fir in two tiers.
            var green = kind == 0 ? "#2F6B3A" : "#3B7A44";
            tree.Child(Shape("Lower", "Cone", green, (0, 1.4, 0), (1.6, 1.4, 1.6)));
            tree.Child(Shape("Upper", "Cone", green, (0, 2.2, 0), (1.1, 1.1, 1.1)));
        }

        return tree;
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

    private static bool IsClear(double x, double z, double radius)
    {
        bool InRect(double cx, double cz, double w, double d, double margin) =>
            Math.Abs(x - cx) < (w / 2) + margin && Math.Abs(z - cz) < (d / 2) + margin;

        if (InRect(FieldX, FieldZ, FieldW, FieldD, radius + 0.6) || InRect(BastionX, BastionZ, BastionW, BastionD, radius + 0.6))
            return false;
        var keep = MainAfter[^1];
        if (Dist(x, z, keep.X + 1.6, keep.Z) < 3 + radius)
            return false;
        foreach (var p in new[] { North[0], South[0] })
        {
            if (Dist(x, z, p.X, p.Z) < 2 + radius)
                return false;
        }

        var merge = (MainBefore[0].X, MainBefore[0].Z);
        var lines = new List<(double X, double Z)[]>
        {
            North.Select(w => (w.X, w.Z)).Append(merge).ToArray(),
            South.Select(w => (w.X, w.Z)).Append(merge).ToArray(),
            new[] { merge, (FieldX, FieldZ) },
            new[] { (FieldX, FieldZ) }.Concat(MainAfter.Select(w => (w.X, w.Z))).ToArray(),
        };
        foreach (var line in lines)
        {
            for (var i = 0; i + 1 < line.Length; i++)
            {
                if (DistToSegment(x, z, line[i], line[i + 1]) < (RoadWidth / 2) + radius + 0.5)
                    return false;
            }
        }

        // Keep the view's middle open: nothing tall right in front of the camera.
        return !(z < -11 && Math.Abs(x) < 6);
    }

    private static JsonObject CameraRig()
    {
        // The pivot stands on the ground in the middle of the field; the camera looks down on
        // the whole field from the south at about 50 degrees, 36 units back along the arm. It
        // sits a little east and south of the field's centre so that the keep in the south-east
        // corner stays clear of the corner map at every 16:9 screen size.
        var pivot = Obj("CameraPivot", 0.5, 0, -1.0).With("rotation", Vec(51, 0, 0));
        pivot.Add(Comp("CameraControl")
            .With("minPosX", -20).With("maxPosX", 18)
            .With("minPosZ", -12).With("maxPosZ", 13)
            .With("minZoomDistance", 12).With("maxZoomDistance", 46)
            .With("minRotateAngle", 25).With("maxRotateAngle", 85));
        var cam = Obj("Main Camera", 0, 0, -36).With("tag", "MainCamera");
        cam.Add(Comp("Camera").With("FieldOfView", 50).With("FarClip", 300));
        return pivot.Child(cam);
    }

    private static JsonObject Sun() =>
        Obj("Sun", 0, 20, 0)
            .With("rotation", Vec(52, 35, 0))
            .Add(Comp("Light").With("Color", "#FFF4E0").With("Intensity", 0.95));
}

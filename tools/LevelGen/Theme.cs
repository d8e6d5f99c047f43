/*
 * Holds six ready-made palettes with weighted prop tables, and the builders that turn one prop
 * into a JSON object made of coloured primitive shapes. LevelDef.Build copies the colours and sun
 * settings into the template, while its Decoration step picks a table row by Share, tests the spot
 * against Radius and calls Make once the spot is accepted. Most makers draw a size or colour from
 * the random source they are given, which is seeded from the level's id. That same source chooses
 * the following spots, so adding, removing or reordering draws in a maker changes the later props
 * of a level.
 */
using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;

namespace Redoubt.Tools.LevelGen;

/// <summary>
/// The look of one chapter: ground, roads and platforms, the props scattered about, the sky,
/// the ambient light and the sun. Every level of a chapter wears the same theme.
/// </summary>
internal sealed class Theme
{
    public required string Name { get; init; }
    public required string Ground { get; init; }
    /// <summary>
    /// Colours a 240 by 240 plane lying 0.04 below the ground plane, so it shows beyond the
    /// ground's edge, 6 units past the layout in x and 8 in z.
    /// </summary>
    public required string Rim { get; init; }
    public required string Road { get; init; }
    /// <summary>
    /// Surface colour of a platform that at least one road names as a waypoint.
    /// </summary>
    public required string Field { get; init; }
    /// <summary>
    /// Surface colour of a platform no road crosses, so the player can tell it from the creeps'
    /// ground.
    /// </summary>
    public required string Bastion { get; init; }
    public required string Sky { get; init; }
    public required string Ambient { get; init; }
    public required string Sun { get; init; }
    public double SunIntensity { get; init; } = 0.95;
    /// <summary>
    /// Degrees about x and y, written as the Sun object's rotation with z at 0. A larger X brings
    /// the light down more steeply: 62 in Desert against 35 in Snow.
    /// </summary>
    public (double X, double Y) SunAngle { get; init; } = (52, 35);
    public required string KeepRoof { get; init; }
    /// <summary>
    /// Used for the portal's disc and gem, both built with lit: false, so the theme's sun does not
    /// shade them.
    /// </summary>
    public required string PortalGlow { get; init; }

    /// <summary>Props of the theme with their share of the scattering; each maker takes a random source, a name, the place and a turn.</summary>
    public required (double Share, double Radius, Func<Random, string, double, double, double, JsonObject> Make)[] Props { get; init; }

    /// <summary>How many props a level of this theme scatters.</summary>
    public int PropCount { get; init; } = 80;

    /// <summary>
    /// Shares are weights that Decoration sums, so they need not add up to 1. A pick of 0.8 here
    /// exceeds 0.55 and leaves 0.25, exceeds 0.2 and leaves 0.05, then stops at 0.15: a rock.
    /// Radius is a fixed clearance that does not follow the random size.
    /// </summary>
    public static readonly Theme Meadow = new()
    {
        Name = "meadow",
        Ground = "#5E8F45",
        Rim = "#46703A",
        Road = "#B59A6A",
        Field = "#8C8778",
        Bastion = "#7D7F86",
        Sky = "#94C2EB",
        Ambient = "#737583",
        Sun = "#FFF4E0",
        KeepRoof = "#A8423A",
        PortalGlow = "#B65CFF",
        Props =
        [
            (0.55, 1.1, (r, n, x, z, yaw) => Fir(n, x, z, yaw, 0.8 + (r.NextDouble() * 0.5), r.Next(2) == 0 ? "#2F6B3A" : "#3B7A44", null)),
            (0.2, 1.1, (r, n, x, z, yaw) => RoundTree(n, x, z, yaw, 0.8 + (r.NextDouble() * 0.5), "#4E8A3A")),
            (0.15, 0.8, (r, n, x, z, yaw) => Rock(n, x, z, yaw, 0.6 + (r.NextDouble() * 0.7), r.Next(2) == 0 ? "#8E8C88" : "#77767A")),
            (0.1, 0.6, (r, n, x, z, yaw) => Bush(n, x, z, yaw, 0.5 + (r.NextDouble() * 0.4), "#3F7A35")),
        ],
    };

    /// <summary>
    /// PropCount is an upper limit: Decoration gives up after 6000 attempts, so a crowded layout
    /// may end with fewer than 60 props.
    /// </summary>
    public static readonly Theme Desert = new()
    {
        Name = "desert",
        Ground = "#D9B77A",
        Rim = "#C49E5E",
        Road = "#9C7A4A",
        Field = "#B89A6A",
        Bastion = "#A8815A",
        Sky = "#EAD9B0",
        Ambient = "#8C7A66",
        Sun = "#FFE2B0",
        SunIntensity = 1.05,
        SunAngle = (62, 20),
        KeepRoof = "#C8782E",
        PortalGlow = "#FF8A3C",
        PropCount = 60,
        Props =
        [
            (0.4, 0.8, (r, n, x, z, yaw) => Cactus(n, x, z, yaw, 0.8 + (r.NextDouble() * 0.6))),
            (0.35, 1.0, (r, n, x, z, yaw) => Rock(n, x, z, yaw, 0.8 + (r.NextDouble() * 1.1), r.Next(2) == 0 ? "#C27A48" : "#A86A3E")),
            (0.25, 1.4, (r, n, x, z, yaw) => Dune(n, x, z, yaw, 1.5 + (r.NextDouble() * 1.5))),
        ],
    };

    /// <summary>
    /// The fir has a single green, so its maker draws once where Meadow's draws twice; offering a
    /// second green would add a draw and shift the props after it.
    /// </summary>
    public static readonly Theme Snow = new()
    {
        Name = "snow",
        Ground = "#E6ECF0",
        Rim = "#CBD5DD",
        Road = "#8E9CAA",
        Field = "#A9B6C2",
        Bastion = "#97A3AF",
        Sky = "#C6D4E0",
        Ambient = "#8A94A8",
        Sun = "#E8F0FF",
        SunIntensity = 0.85,
        SunAngle = (35, 150),
        KeepRoof = "#3F5E8C",
        PortalGlow = "#7FD8FF",
        Props =
        [
            (0.6, 1.1, (r, n, x, z, yaw) => Fir(n, x, z, yaw, 0.8 + (r.NextDouble() * 0.6), "#2C4F3E", "#F4F8FA")),
            (0.25, 0.9, (r, n, x, z, yaw) => Rock(n, x, z, yaw, 0.6 + (r.NextDouble() * 0.9), r.Next(2) == 0 ? "#A8D0E6" : "#C9E3F0")),
            (0.15, 0.7, (r, n, x, z, yaw) => Bush(n, x, z, yaw, 0.6 + (r.NextDouble() * 0.5), "#F7FAFC")),
        ],
    };

    /// <summary>
    /// Reeds receives the random source itself because each stalk needs its own draws, not one size
    /// for the whole clump.
    /// </summary>
    public static readonly Theme Marsh = new()
    {
        Name = "marsh",
        Ground = "#4F5B38",
        Rim = "#3B4630",
        Road = "#6E5A3E",
        Field = "#6A6A58",
        Bastion = "#5B5E52",
        Sky = "#8E9C8A",
        Ambient = "#5E6A5E",
        Sun = "#DDE6C8",
        SunIntensity = 0.75,
        SunAngle = (40, 70),
        KeepRoof = "#4E6B3A",
        PortalGlow = "#9CFF6A",
        PropCount = 90,
        Props =
        [
            (0.3, 1.6, (r, n, x, z, yaw) => Pool(n, x, z, yaw, 1.4 + (r.NextDouble() * 1.6), "#2C4A4A")),
            (0.35, 0.5, (r, n, x, z, yaw) => Reeds(n, x, z, yaw, r)),
            (0.2, 1.0, (r, n, x, z, yaw) => DeadTree(n, x, z, yaw, 0.8 + (r.NextDouble() * 0.5))),
            (0.15, 0.6, (r, n, x, z, yaw) => Bush(n, x, z, yaw, 0.5 + (r.NextDouble() * 0.5), "#5E6E34")),
        ],
    };

    public static readonly Theme Volcanic = new()
    {
        Name = "volcanic",
        Ground = "#3B3433",
        Rim = "#2A2423",
        Road = "#6E625A",
        Field = "#5A524E",
        Bastion = "#4C4442",
        Sky = "#5C2C22",
        Ambient = "#6A4A44",
        Sun = "#FFB27A",
        SunIntensity = 0.9,
        SunAngle = (48, 300),
        KeepRoof = "#2E2E34",
        PortalGlow = "#FF4A1C",
        PropCount = 70,
        Props =
        [
            (0.3, 1.5, (r, n, x, z, yaw) => Pool(n, x, z, yaw, 1.2 + (r.NextDouble() * 1.4), "#FF6A1A", glow: true)),
            (0.4, 0.8, (r, n, x, z, yaw) => Spike(n, x, z, yaw, 0.8 + (r.NextDouble() * 1.2))),
            (0.3, 0.9, (r, n, x, z, yaw) => Rock(n, x, z, yaw, 0.7 + (r.NextDouble() * 0.9), r.Next(2) == 0 ? "#24201F" : "#4A3A36")),
        ],
    };

    /// <summary>
    /// The lantern's maker ignores its random source, so placing one uses no draws beyond those
    /// Decoration makes for the spot, kind and turn.
    /// </summary>
    public static readonly Theme Night = new()
    {
        Name = "night",
        Ground = "#22313A",
        Rim = "#18222A",
        Road = "#4C5466",
        Field = "#3E4A5C",
        Bastion = "#364254",
        Sky = "#0D1426",
        Ambient = "#3A4868",
        Sun = "#9DB4FF",
        SunIntensity = 0.6,
        SunAngle = (58, 210),
        KeepRoof = "#6A4AA8",
        PortalGlow = "#FF5CC8",
        Props =
        [
            (0.45, 1.1, (r, n, x, z, yaw) => Fir(n, x, z, yaw, 0.8 + (r.NextDouble() * 0.5), "#1C3A34", null)),
            (0.2, 0.5, (r, n, x, z, yaw) => Lantern(n, x, z, yaw)),
            (0.2, 0.6, (r, n, x, z, yaw) => Crystal(n, x, z, yaw, 0.6 + (r.NextDouble() * 0.6), r.Next(2) == 0 ? "#5CF2FF" : "#B88CFF")),
            (0.15, 0.8, (r, n, x, z, yaw) => Rock(n, x, z, yaw, 0.6 + (r.NextDouble() * 0.6), "#3A4250")),
        ],
    };

    /// <summary>
    /// Must stay below the six themes: static initialisers run in textual order, so an entry
    /// declared further down would be stored here as null.
    /// </summary>
    public static readonly Theme[] Chapters = [Meadow, Desert, Snow, Marsh, Volcanic, Night];

    // ---------------------------------------------------------------- props

    private static JsonObject Placed(string name, double x, double z, double yaw, double size) =>
        Obj(name, x, 0, z).With("rotation", Vec(0, yaw, 0)).With("scale", Vec(size, size, size));

    /// <summary>
    /// Measurements are for size 1 and scale with the parent: the tip at 2.75 comes to 2.2 at size
    /// 0.8.
    /// </summary>
    public static JsonObject Fir(string name, double x, double z, double yaw, double size, string green, string? snowCap)
    {
        var t = Placed(name, x, z, yaw, size);
        t.Child(Shape("Trunk", "Cylinder", "#6B4A2E", (0, 0.5, 0), (0.3, 1, 0.3)));
        t.Child(Shape("Lower", "Cone", green, (0, 1.4, 0), (1.6, 1.4, 1.6)));
        // A null snowCap leaves the whole tree green; otherwise only this cone changes colour. It
        // starts at 1.65, below the lower cone's tip at 2.1, so no gap shows.
        t.Child(Shape("Upper", "Cone", snowCap ?? green, (0, 2.2, 0), (1.1, 1.1, 1.1)));
        return t;
    }

    public static JsonObject RoundTree(string name, double x, double z, double yaw, double size, string green) =>
        Placed(name, x, z, yaw, size)
            .Child(Shape("Trunk", "Cylinder", "#6B4A2E", (0, 0.5, 0), (0.3, 1, 0.3)))
            .Child(Shape("Crown", "Sphere", green, (0, 1.6, 0), (1.5, 1.4, 1.5)));

    /// <summary>
    /// The centre sits at 0.25 s but half the height is 0.35 s, so the stone is sunk by 0.1 s and
    /// does not balance on a point. With s = 1 it reaches from -0.1 to 0.6.
    /// </summary>
    public static JsonObject Rock(string name, double x, double z, double yaw, double s, string color) =>
        Shape(name, "Sphere", color, (x, s * 0.25, z), (s * 1.3, s * 0.7, s), yaw);

    public static JsonObject Bush(string name, double x, double z, double yaw, double b, string color) =>
        Shape(name, "Sphere", color, (x, b * 0.3, z), (b * 1.2, b * 0.8, b * 1.2), yaw);

    private static JsonObject Cactus(string name, double x, double z, double yaw, double size) =>
        Placed(name, x, z, yaw, size)
            .Child(Shape("Stem", "Capsule", "#4E8A4A", (0, 0.9, 0), (0.45, 1.8, 0.45)))
            .Child(Shape("ArmL", "Capsule", "#4E8A4A", (-0.4, 1.1, 0), (0.3, 0.8, 0.3)))
            .Child(Shape("ArmR", "Capsule", "#4E8A4A", (0.4, 1.3, 0), (0.3, 0.7, 0.3)));

    /// <summary>
    /// The centre lies below ground, so only a low mound shows: s = 2 gives a height of 0.9 and a
    /// top at 0.35.
    /// </summary>
    private static JsonObject Dune(string name, double x, double z, double yaw, double s) =>
        Shape(name, "Sphere", "#E3C48A", (x, -0.1, z), (s * 2.2, s * 0.45, s * 1.2), yaw);

    /// <summary>
    /// A disc 0.01 thick resting at height 0, just above the ground plane at -0.02, so the two
    /// surfaces do not coincide. A glowing pool is drawn unlit.
    /// </summary>
    private static JsonObject Pool(string name, double x, double z, double yaw, double s, string color, bool glow = false) =>
        Shape(name, "Cylinder", color, (x, 0.005, z), (s * 1.6, 0.01, s), yaw, lit: !glow);

    private static JsonObject Reeds(string name, double x, double z, double yaw, Random r)
    {
        var o = Obj(name, x, 0, z).With("rotation", Vec(0, yaw, 0));
        for (var i = 0; i < 5; i++)
        {
            // Three draws per reed, in the order height, x offset, z offset; changing the number
            // of reeds changes the draws left for later props.
            var h = 0.8 + (r.NextDouble() * 0.7);
            // Half the height as y keeps each foot on the ground, and the offsets stay within 0.3
            // of the clump's centre.
            o.Child(Shape("Reed" + i, "Cylinder", i % 2 == 0 ? "#8A8A4A" : "#6E7A3A", ((r.NextDouble() - 0.5) * 0.6, h / 2, (r.NextDouble() - 0.5) * 0.6), (0.06, h, 0.06)));
        }

        return o;
    }

    /// <summary>
    /// Branch and twig are assembled from Obj and Mesh because they tilt about x or z, while Shape
    /// is given only a turn about the vertical.
    /// </summary>
    private static JsonObject DeadTree(string name, double x, double z, double yaw, double size) =>
        Placed(name, x, z, yaw, size)
            .Child(Shape("Trunk", "Cylinder", "#4A3E32", (0, 1.0, 0), (0.25, 2.0, 0.25)))
            .Child(Obj("Branch", 0.3, 1.5, 0).With("rotation", Vec(0, 0, -40)).With("scale", Vec(0.12, 0.9, 0.12)).Add(Mesh("Cylinder", "#4A3E32")))
            .Child(Obj("Twig", -0.25, 1.2, 0.1).With("rotation", Vec(20, 0, 35)).With("scale", Vec(0.1, 0.7, 0.1)).Add(Mesh("Cylinder", "#4A3E32")));

    /// <summary>
    /// Each cone's y is half its height, which stands it on the ground; change the two together.
    /// </summary>
    private static JsonObject Spike(string name, double x, double z, double yaw, double size) =>
        Placed(name, x, z, yaw, size)
            .Child(Shape("Spire", "Cone", "#1A1718", (0, 0.8, 0), (0.7, 1.6, 0.7)))
            .Child(Shape("Shard", "Cone", "#2A2224", (0.45, 0.4, 0.1), (0.4, 0.8, 0.4)));

    /// <summary>
    /// The light is only an unlit sphere with no Light component, so it looks bright without
    /// lighting its surroundings.
    /// </summary>
    private static JsonObject Lantern(string name, double x, double z, double yaw) =>
        Placed(name, x, z, yaw, 1)
            .Child(Shape("Post", "Cylinder", "#2A2A30", (0, 0.7, 0), (0.1, 1.4, 0.1)))
            .Child(Shape("Light", "Sphere", "#FFD27A", (0, 1.5, 0), (0.35, 0.35, 0.35), lit: false));

    /// <summary>
    /// Both cubes share one colour and are unlit, so they keep it under the dim night sun.
    /// </summary>
    private static JsonObject Crystal(string name, double x, double z, double yaw, double size, string color) =>
        Placed(name, x, z, yaw, size)
            .Child(Obj("Big", 0, 0.6, 0).With("rotation", Vec(0, 0, 8)).With("scale", Vec(0.35, 1.2, 0.35)).Add(Mesh("Cube", color, lit: false)))
            .Child(Obj("Small", 0.3, 0.35, 0.1).With("rotation", Vec(0, 30, -20)).With("scale", Vec(0.22, 0.7, 0.22)).Add(Mesh("Cube", color, lit: false)));
}

/*
 * Fills a world with a fixed demonstration scene: two cameras, a sun, solid shapes, a path line, a
 * sprite, particles, an orbiting orb, sounds and two lines of text. Build does all of it in one
 * call and leaves nothing to update afterwards; DemoMotion components on the cube, the path and
 * the orb supply the movement and the repeated tick. Shape is the shared helper for mesh objects,
 * and later steps rely on the renderer it adds. Many positions are worked out from those of other
 * objects, so moving one shape often means moving its companions.
 */
using System.Numerics;
using Redoubt.Engine;

namespace Redoubt;

/// <summary>
/// The scene shown until the game's own scenes exist: lit ground and shapes, a scrolling
/// path line, a sprite, particles, a trail and Chinese and Latin text. Everything in it is an
/// ordinary engine component, so it also exercises the whole renderer.
/// </summary>
public static class DemoScene
{
    public const string TitleText = "防御塔 Redoubt";
    public const string SubtitleText = "演示场景：地面、几何体、线条、精灵、粒子与拖尾";

    public static readonly Vector2 TitlePosition = new(32f, 24f);
    public const float TitleSize = 56f;
    public static readonly Color TitleColor = new(1f, 0.84f, 0.25f);

    public static readonly Vector2 SubtitlePosition = new(34f, 96f);
    public const float SubtitleSize = 26f;

    public static readonly Color GroundColor = new(0.36f, 0.56f, 0.3f);

    /// <summary>Layer of the map markers, which only the overhead map camera draws.</summary>
    public const int MapLayer = 8;

    /// <summary>Where the overhead map sits on the screen (fractions: x, y from the top left, width, height).</summary>
    public static readonly Vector4 MapViewport = new(0.77f, 0.64f, 0.21f, 0.32f);

    public static readonly Color MapBackground = new(0.08f, 0.1f, 0.16f);

    /// <summary>
    /// Creates new objects on each call, so a second call on the same world would double the scene.
    /// The sky and ambient colours go into the static RenderSettings, not the world, and nothing
    /// here puts them back.
    /// </summary>
    public static void Build(World world)
    {
        RenderSettings.SkyColor = new Color(0.53f, 0.72f, 0.9f);
        RenderSettings.AmbientColor = new Color(0.4f, 0.42f, 0.5f);

        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 7f, -11f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 0.5f));
        var main = cam.AddComponent<Camera>();
        main.FieldOfView = 55f;
        // Every layer bit except that of MapLayer: 1 << 8 is 256, and its complement clears just
        // that bit. Without this the large white blips would hang over the main view.
        main.CullingMask = ~(1 << MapLayer);

        // An overhead map in a corner: a second, flat camera that also sees the markers.
        var mapCam = new GameObject(world, "Map Camera");
        mapCam.Transform.Position = new Vector3(0f, 30f, 0f);
        // A quarter turn about the X axis tips the view from level to straight down.
        mapCam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var map = mapCam.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 13f;
        map.Depth = 1f;
        // The rectangle ends at 0.77 + 0.21 = 0.98 across and 0.64 + 0.32 = 0.96 down, so the map
        // sits in the bottom right corner with a small margin.
        map.Viewport = MapViewport;
        map.Clear = CameraClear.SolidColor;
        map.ClearColor = MapBackground;

        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.9f;

        var ground = Shape(world, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(24f, 1f, 24f), GroundColor).GetComponent<MeshRenderer>()!.Material;
        ground.Texture = new Sprite("builtin:grid");
        // Matches the ground's scale of 24 by 24, giving one grid repeat per unit of scale; change
        // both together or the squares change size.
        ground.TextureScale = new Vector2(24f, 24f);
        // This and the shapes after it are centred at half their vertical scale (the cylinder is
        // scaled to 1.5 and sits at 0.75), so a primitive of unit height rests on the ground. At
        // 30 degrees per second the cube turns once in 12 seconds.
        Shape(world, "Cube", PrimitiveType.Cube, new Vector3(-3.2f, 0.5f, 0f), Vector3.One, new Color(0.78f, 0.32f, 0.26f)).AddComponent<DemoMotion>().SpinSpeed = 30f;
        Shape(world, "Sphere", PrimitiveType.Sphere, new Vector3(-1.2f, 0.6f, 1.8f), new Vector3(1.2f), new Color(0.25f, 0.45f, 0.85f));
        Shape(world, "Cylinder", PrimitiveType.Cylinder, new Vector3(0.8f, 0.75f, 0f), new Vector3(1f, 1.5f, 1f), new Color(0.72f, 0.72f, 0.76f));
        Shape(world, "Cone", PrimitiveType.Cone, new Vector3(3f, 0.75f, 0.6f), new Vector3(1.2f, 1.5f, 1.2f), new Color(0.9f, 0.5f, 0.16f));
        Shape(world, "Capsule", PrimitiveType.Capsule, new Vector3(-0.2f, 1f, 4f), new Vector3(2f), new Color(0.6f, 0.4f, 0.8f));
        var glass = Shape(world, "Glass", PrimitiveType.Cube, new Vector3(2.6f, 0.6f, -2.6f), new Vector3(1.2f), new Color(0.4f, 0.9f, 1f, 0.45f));
        glass.GetComponent<MeshRenderer>()!.Material.Transparent = true;

        var path = new GameObject(world, "Path");
        var line = path.AddComponent<LineRenderer>();
        // The points lie 0.03 above the ground at height 0, since two surfaces in the same plane
        // would flicker through each other.
        line.SetPositions(
        [
            new Vector3(-7f, 0.03f, -3.5f), new Vector3(-4.5f, 0.03f, -3.5f), new Vector3(-4.5f, 0.03f, -1.2f),
            new Vector3(1.5f, 0.03f, -1.2f), new Vector3(1.5f, 0.03f, -4f), new Vector3(6.5f, 0.03f, -4f),
        ]);
        line.Width = 0.45f;
        line.Alignment = LineAlignment.Flat;
        line.Color = new Color(0.3f, 0.9f, 1f, 0.9f);
        line.Texture = new Sprite("builtin:arrow");
        line.TilesPerUnit = 1.5f;
        // Has to be on the same object as the line, because DemoMotion looks for the LineRenderer
        // there.
        path.AddComponent<DemoMotion>().ScrollSpeed = 0.6f;

        var marker = new GameObject(world, "Marker");
        // Shares x and z with the sphere, so the ring floats right above it.
        marker.Transform.Position = new Vector3(-1.2f, 2.5f, 1.8f);
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("builtin:ring");
        sprite.Size = new Vector2(0.9f, 0.9f);
        sprite.Color = new Color(1f, 0.35f, 0.35f);

        var fire = new GameObject(world, "Sparks");
        // Just over the cone's tip, which is at 0.75 + 0.75 = 1.5.
        fire.Transform.Position = new Vector3(3f, 1.55f, 0.6f);
        var sparks = fire.AddComponent<ParticleEmitter>();
        sparks.Rate = 45f;
        sparks.Speed = 1.4f;
        sparks.Lifetime = 1.1f;
        sparks.StartSize = 0.22f;
        sparks.EndSize = 0.04f;
        sparks.StartColor = new Color(1f, 0.75f, 0.2f);
        // Alpha 0 at the end lets a spark fade out instead of vanishing at once.
        sparks.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        sparks.Gravity = new Vector3(0f, -0.6f, 0f);

        var orb = Shape(world, "Orb", PrimitiveType.Sphere, new Vector3(2.2f, 1.5f, 0f), new Vector3(0.3f), new Color(1f, 1f, 0.85f));
        orb.GetComponent<MeshRenderer>()!.Material.Lit = false;
        var orbit = orb.AddComponent<DemoMotion>();
        // A radius above 0 makes DemoMotion set the position every frame, so the position given to
        // Shape lasts only until the first of them. The height swings by 0.4 around the centre's
        // 1.6.
        orbit.OrbitRadius = 2.4f;
        orbit.OrbitCenter = new Vector3(0.4f, 1.6f, 0.8f);
        orbit.OrbitSpeed = 1.3f;
        var trail = orb.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.6f;
        trail.StartWidth = 0.22f;
        trail.StartColor = new Color(1f, 1f, 0.7f, 0.9f);
        trail.EndColor = new Color(1f, 0.5f, 0.2f, 0f);

        foreach (var (name, at) in new[] { ("Cube", new Vector3(-3.2f, 0f, 0f)), ("Cone", new Vector3(3f, 0f, 0.6f)), ("Orb", Vector3.Zero) })
        {
            var blip = Shape(world, name + " Blip", PrimitiveType.Sphere, at + new Vector3(0f, 5f, 0f), new Vector3(1.4f), new Color(1f, 1f, 1f));
            // Puts the blip on the layer that the main camera leaves out, so it shows on the map
            // alone.
            blip.Layer = MapLayer;
            blip.GetComponent<MeshRenderer>()!.Material.Lit = false;
            if (name == "Orb")
            {
                // The orb moves, so its blip is made a child and follows it; the cube only spins
                // in place and the cone stands still, so theirs can stay put. The local values
                // must be set after the parent, and they are shrunk by the orb's scale of 0.3: 12
                // becomes 3.6 units up and 2.5 becomes 0.75 across.
                blip.Transform.SetParent(orb.Transform, keepWorld: false);
                blip.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
                blip.Transform.LocalScale = new Vector3(2.5f);
            }
        }

        // A rising chime when the scene opens, and a soft tick each time the orb comes round.
        var chime = new GameObject(world, "Chime").AddComponent<AudioSource>();
        chime.Clip = AudioClip.Sweep("chime", 520f, 1040f, 0.35f);
        chime.Volume = 0.5f;
        chime.PlayOnCreate = true;
        // Sits on the orb because DemoMotion plays the AudioSource of its own object. It is found
        // although added later, as the lookup waits for the first frame.
        var tick = orb.AddComponent<AudioSource>();
        tick.Clip = AudioClip.Click("tick");
        // The time of one lap, 2π / 1.3 or about 4.8 seconds. It is computed once, so a later
        // change of OrbitSpeed would put the tick out of step.
        orb.GetComponent<DemoMotion>()!.PingInterval = 2f * MathF.PI / orbit.OrbitSpeed;

        var title = new GameObject(world, "Title").AddComponent<ScreenText>();
        title.Text = TitleText;
        title.Position = TitlePosition;
        title.Size = TitleSize;
        title.Color = TitleColor;

        var subtitle = new GameObject(world, "Subtitle").AddComponent<ScreenText>();
        subtitle.Text = SubtitleText;
        subtitle.Position = SubtitlePosition;
        subtitle.Size = SubtitleSize;
        subtitle.Color = Color.White;
    }

    /// <summary>
    /// Every shape gets its own Material, so making the glass transparent or the orb unlit leaves
    /// the others alone. The MeshRenderer is always added, which is what the null-forgiving lookups
    /// in Build depend on.
    /// </summary>
    private static GameObject Shape(World world, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(color);
        return go;
    }
}

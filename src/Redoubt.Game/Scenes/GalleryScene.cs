/*
 * Builds a contact sheet of models straight from the template files on disk. Build sets sky and
 * light, asks Entries for the ordered list, and derives the row count from its length. One index
 * then drives everything for an entry: its ground position, its camera and that camera's share of
 * the screen. Position and viewport both come from the same column and row, so they have to change
 * together.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Every tower at each of its levels and every creep, side by side on a plain ground, each in
/// its own small view seen from the same angle: a sheet to compare the models at a glance.
/// </summary>
public static class GalleryScene
{
    public const int Columns = 12;

    /// <summary>Distance between two models on the ground, so that no view shows a neighbour.</summary>
    private const float Spacing = 12f;

    /// <summary>
    /// Holds the same three numbers as the sky colour set in Build; changing only one makes the
    /// ground stand out from the background.
    /// </summary>
    public static readonly Color GroundColor = new(0.93f, 0.93f, 0.9f);

    /// <summary>One model to show: which template, which level.</summary>
    public readonly record struct Entry(string Template, ModelKind Kind, Color Colour, float Size, int Level, bool Tower);

    /// <summary>The towers (each at levels 0 to 2) and the creeps that have a model, in the order of their kinds.</summary>
    public static List<Entry> Entries()
    {
        var towers = new List<Entry>();
        var creeps = new List<Entry>();
        foreach (var folder in new[] { "Towers", "Creeps" })
        {
            var dir = Path.Combine(Content.Root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var file in Directory.GetFiles(dir, "*.json"))
            {
                var path = folder + "/" + Path.GetFileNameWithoutExtension(file);
                var model = Content.Load(path)?.GetComponent<UnitModel>();
                if (model is null || model.kind == ModelKind.None)
                    continue;
                if (UnitModel.IsTowerKind(model.kind))
                {
                    // A tower gives three entries that differ only in level, while a creep gives
                    // one at level 0.
                    for (var level = 0; level < 3; level++)
                        towers.Add(new Entry(path, model.kind, model.colour, model.size, level, true));
                }
                else
                {
                    creeps.Add(new Entry(path, model.kind, model.colour, model.size, 0, false));
                }
            }
        }

        // Level breaks ties within a kind, because List.Sort does not keep the order of equal
        // items and a tower's levels could otherwise come out shuffled.
        towers.Sort(static (a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Level.CompareTo(b.Level));
        creeps.Sort(static (a, b) => a.Kind.CompareTo(b.Kind));
        towers.AddRange(creeps);
        return towers;
    }

    /// <summary>
    /// Integer division rounded up: 12 entries give (12 + 11) / 12 = 1 row, 13 give 2, and 0 give
    /// 0.
    /// </summary>
    public static int Rows(int count) => (count + Columns - 1) / Columns;

    public static void Build(World world)
    {
        world.MakeCurrent();
        RenderSettings.SkyColor = new Color(0.93f, 0.93f, 0.9f);
        RenderSettings.AmbientColor = new Color(0.45f, 0.46f, 0.5f);
        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);

        var entries = Entries();
        var rows = Rows(entries.Count);
        var ground = new GameObject(world, "Ground");
        // Models stand from 0 to (Columns - 1) * Spacing, so the middle is half of that: 11 * 12 /
        // 2 = 66 along X.
        ground.Transform.Position = new Vector3((Columns - 1) * Spacing * 0.5f, 0f, (rows - 1) * Spacing * 0.5f);
        ground.Transform.LocalScale = new Vector3((Columns + 1) * Spacing, 1f, (rows + 1) * Spacing);
        ground.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Plane;
        ground.GetComponent<MeshRenderer>()!.Material = new Material(GroundColor);

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Fills row by row: entry 13 lands in column 1, row 1, at (12, 0, 12).
            int col = i % Columns, row = i / Columns;
            var at = new Vector3(col * Spacing, 0f, row * Spacing);
            var holder = new GameObject(world, $"{e.Template} {e.Level}");
            holder.Transform.Position = at;
            holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.8f);
            var b = UnitModel.Build(holder.Transform, e.Kind, e.Colour, e.Size, 0, null, out var root, out _, out _);
            UnitModel.ShowLevel(b.Parts.ToArray(), e.Level, withShield: true);
            // Replaces the root's scale for towers with the level's factor times the size; creeps
            // keep the scale they were built with.
            if (e.Tower)
                root.LocalScale = new Vector3(UnitModel.LevelScale(e.Level) * e.Size);

            // The big creeps are framed from further away, so each fills its view alike.
            var reach = (e.Tower ? TowerFrame(e.Kind) : Frame(e.Kind)) * e.Size;
            var camObj = new GameObject(world, "Camera " + i);
            // Hornet and Zeppelin get fixed look heights that do not follow their size; for other
            // kinds the height grows with reach, so a Colossus of size 1 is viewed at 0.75 * 1.45
            // = 1.09.
            var look = at + new Vector3(0f, e.Kind switch { ModelKind.Hornet => 1.45f, ModelKind.Zeppelin => 1.9f, _ => 0.75f * reach }, 0f);
            // Scaling the whole offset by reach changes the distance, about 3.12 * reach, but
            // keeps the downward angle near 35 degrees.
            camObj.Transform.Position = look + (new Vector3(0f, 1.8f, -2.55f) * reach);
            camObj.Transform.LookAt(look);
            var cam = camObj.AddComponent<Redoubt.Engine.Camera>();
            cam.FieldOfView = 36f;
            // Viewport is in fractions of the screen, and the float casts stop integer division
            // from turning them into 0. With two rows, entry 13 gets (1/12, 0.5, 1/12, 0.5). An
            // empty list never reaches the division by rows.
            cam.Viewport = new Vector4(col / (float)Columns, row / (float)rows, 1f / Columns, 1f / rows);
            cam.Depth = i;
        }

        Log.Info($"gallery: {entries.Count} thumbnails, {Columns} columns, {rows} rows");
    }

    /// <summary>
    /// Framing factor before size is applied: a smaller number brings the camera closer, so low
    /// pieces such as mines still fill their view.
    /// </summary>
    private static float TowerFrame(ModelKind kind) => kind switch
    {
        ModelKind.Mine or ModelKind.ClusterMine => 0.5f,
        ModelKind.Barricade or ModelKind.SteelWall => 0.62f,
        _ => 0.8f,
    };

    private static float Frame(ModelKind kind) => kind switch
    {
        ModelKind.Colossus or ModelKind.Overlord => 1.45f,
        ModelKind.Zeppelin => 1.25f,
        ModelKind.Hornet => 0.95f,
        ModelKind.Juggernaut or ModelKind.Broodmother or ModelKind.Siegebot => 0.85f,
        ModelKind.Swarmling => 0.4f,
        _ => 0.7f,
    };
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Redoubt.Engine;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Core;

/// <summary>
/// The figures of one level for the end screen and for a headless run's report: each tower's
/// kills and damage, the creeps that got through on each path, the resources over time and
/// the wave that cost the most life. The units tell it what they do; it keeps the play scene's
/// figures until the scene goes. It samples in game steps, so the chart is the same at any
/// speed and covers a retried wave's replayed lead-up as it covered the first attempt.
/// </summary>
public class LevelReport : Component, ISimulated
{
    /// <summary>Game seconds between two samples of the resources.</summary>
    public const float SampleInterval = 2f;

    /// <summary>Most samples kept; past it every second one is dropped and the interval doubles.</summary>
    public const int MaxSamples = 240;

    public sealed class TowerEntry
    {
        public string name = "";
        public int kills;
        public float damage;
    }

    public sealed class PathEntry
    {
        public string name = "";
        public int creepsThrough;
    }

    public static LevelReport? instance;

    public readonly List<TowerEntry> towers = new();

    /// <summary>The abilities' own rows: what their strikes and the effects they left dealt.</summary>
    public readonly List<TowerEntry> abilities = new();
    public readonly List<PathEntry> paths = new();

    /// <summary>Game second of each sample, and the first resource then.</summary>
    public readonly List<float> sampleTimes = new(MaxSamples);
    public readonly List<int> sampleRsc = new(MaxSamples);

    /// <summary>Life lost in each wave, by wave index.</summary>
    public readonly List<int> lifeLostByWave = new();

    private readonly Dictionary<Unit, TowerEntry> byTower = new();
    private readonly Dictionary<int, TowerEntry> byAbility = new();
    private readonly Dictionary<Paths.Path, PathEntry> byPath = new();
    private float interval = SampleInterval;
    private double nextSample;

    static LevelReport()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFrame()
    {
        if (!GameControl.IsGamePlaying() || Time.GameSeconds < nextSample)
            return;
        nextSample = Time.GameSeconds + interval;
        Sample();
    }

    private void Sample()
    {
        if (sampleTimes.Count >= MaxSamples)
        {
            // Keep the whole game in the same room: every other sample goes, the step doubles.
            for (var i = 0; i < sampleTimes.Count / 2; i++)
            {
                sampleTimes[i] = sampleTimes[i * 2];
                sampleRsc[i] = sampleRsc[i * 2];
            }

            sampleTimes.RemoveRange(sampleTimes.Count / 2, sampleTimes.Count - (sampleTimes.Count / 2));
            sampleRsc.RemoveRange(sampleRsc.Count / 2, sampleRsc.Count - (sampleRsc.Count / 2));
            interval *= 2f;
        }

        sampleTimes.Add((float)GameControl.totalGameTime);
        sampleRsc.Add(RscManager.GetResourceCount() > 0 ? RscManager.GetResource(0) : 0);
    }

    /// <summary>A hit landed: damage done by <paramref name="src"/>, and whether it killed.</summary>
    public static void OnDamage(Unit? src, float damage, bool killed)
    {
        if (instance is not { } r || src is null || !src.IsTower())
            return;
        if (!r.byTower.TryGetValue(src, out var e))
        {
            e = new TowerEntry { name = src.unitName.Length > 0 ? src.unitName : src.Name };
            r.byTower.Add(src, e);
            r.towers.Add(e);
        }

        e.damage += damage;
        if (killed)
            e.kills++;
    }

    /// <summary>Prefix of an ability's row among the towers' on the end screen.</summary>
    public const string AbilityRowPrefix = "技能 ";

    /// <summary>Damage done by <paramref name="ability"/> (its strike or an effect it left), and whether it killed.</summary>
    public static void OnAbilityDamage(Abilities.Ability ability, float damage, bool killed)
    {
        if (instance is not { } r)
            return;
        if (!r.byAbility.TryGetValue(ability.prefabID, out var e))
        {
            e = new TowerEntry { name = ability.name };
            r.byAbility.Add(ability.prefabID, e);
            r.abilities.Add(e);
        }

        e.damage += damage;
        if (killed)
            e.kills++;
    }

    /// <summary>A creep reached the destination along <paramref name="path"/>, costing <paramref name="life"/>.</summary>
    public static void OnArrived(Paths.Path? path, int life)
    {
        if (instance is not { } r)
            return;
        if (path is not null)
        {
            if (!r.byPath.TryGetValue(path, out var e))
            {
                e = new PathEntry { name = path.Name };
                r.byPath.Add(path, e);
                r.paths.Add(e);
            }

            e.creepsThrough++;
        }

        var wave = Math.Max(0, SpawnManager.GetCurrentWaveIndex());
        while (r.lifeLostByWave.Count <= wave)
            r.lifeLostByWave.Add(0);
        r.lifeLostByWave[wave] += Math.Max(0, life);
    }

    /// <summary>The wave (from 1) that cost the most life, and how much; (0, 0) when none cost any.</summary>
    public (int wave, int life) WorstWave()
    {
        var best = (0, 0);
        for (var i = 0; i < lifeLostByWave.Count; i++)
        {
            if (lifeLostByWave[i] > best.Item2)
                best = (i + 1, lifeLostByWave[i]);
        }

        return best;
    }

    /// <summary>The report as JSON: the same figures as the end screen's.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", GameControl.levelID);
            w.WriteBoolean("won", GameControl.HasPlayerWon());
            w.WriteNumber("stars", GameControl.GetStarGained());
            w.WriteStartArray("towers");
            foreach (var t in towers)
            {
                w.WriteStartObject();
                w.WriteString("name", t.name);
                w.WriteNumber("kills", t.kills);
                w.WriteNumber("damage", MathF.Round(t.damage, 1));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("abilities");
            foreach (var a in abilities)
            {
                w.WriteStartObject();
                w.WriteString("name", a.name);
                w.WriteNumber("kills", a.kills);
                w.WriteNumber("damage", MathF.Round(a.damage, 1));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("paths");
            foreach (var p in paths)
            {
                w.WriteStartObject();
                w.WriteString("name", p.name);
                w.WriteNumber("creepsThrough", p.creepsThrough);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("resources");
            for (var i = 0; i < sampleTimes.Count; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("time", MathF.Round(sampleTimes[i], 2));
                w.WriteNumber("amount", sampleRsc[i]);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            var (wave, life) = WorstWave();
            w.WriteStartObject("worstWave");
            w.WriteNumber("wave", wave);
            w.WriteNumber("lifeLost", life);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The towers' lines for the end screen, with the abilities' among them, most damage first.</summary>
    public string TowerLines(int most)
    {
        var order = new List<TowerEntry>(towers);
        order.AddRange(abilities);
        order.Sort(static (a, b) => b.damage.CompareTo(a.damage));
        var sb = new StringBuilder();
        for (var i = 0; i < order.Count && i < most; i++)
        {
            var t = order[i];
            if (abilities.Contains(t))
                sb.Append(AbilityRowPrefix);
            sb.Append(t.name).Append("  击杀 ").Append(t.kills.ToString(CultureInfo.InvariantCulture))
                .Append("  伤害 ").Append(((int)t.damage).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        if (order.Count == 0)
            sb.Append("没有建造防御塔");
        return sb.ToString().TrimEnd('\n');
    }
}

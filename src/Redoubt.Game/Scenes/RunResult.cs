using System.Globalization;
using System.Text;

namespace Redoubt.Game.Scenes;

/// <summary>How a headless run of a level ended, and the figures of its summary line.</summary>
public sealed class RunResult
{
    /// <summary>The level's report as JSON (towers, paths, resources over time, the worst wave), when there was one.</summary>
    public string? report;

    public enum _Outcome
    {
        /// <summary>Stopped before the level ended (a wave or time limit was reached).</summary>
        Unfinished = 0,
        Won = 1,
        Lost = 2,
    }

    public _Outcome outcome;
    public int stars;
    public int wavesCleared;
    public int waveCount;
    public int life;
    public int lifeLost;

    /// <summary>Life the arrived creeps were to cost, counted as they arrived.</summary>
    public int lifeCostOfArrivals;
    public List<int> resources = new();

    /// <summary>What the resources should be when every payment and purchase seen is summed up.</summary>
    public List<int> expectedResources = new();
    public int creepsSpawned;
    public int creepsDestroyed;
    public int creepsArrived;
    public int towersBuilt;
    public int upgrades;

    /// <summary>Abilities fired during the run, counted as the hub announced them.</summary>
    public int abilitiesUsed;
    public double gameSeconds;
    public double realSeconds;

    /// <summary>Errors logged from component callbacks during the run.</summary>
    public int exceptions;

    public double GameSecondsPerRealSecond => realSeconds > 0 ? gameSeconds / realSeconds : 0;

    public string OutcomeName => outcome switch
    {
        _Outcome.Won => "won",
        _Outcome.Lost => "lost",
        _ => "unfinished",
    };

    /// <summary>The one summary line a headless run prints.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("result=").Append(OutcomeName);
        sb.Append(" stars=").Append(stars.ToString(c));
        sb.Append(" waves=").Append(wavesCleared.ToString(c)).Append('/').Append(waveCount.ToString(c));
        sb.Append(" life=").Append(life.ToString(c));
        sb.Append(" resources=").Append(string.Join(",", resources));
        sb.Append(" creeps_destroyed=").Append(creepsDestroyed.ToString(c));
        sb.Append(" creeps_arrived=").Append(creepsArrived.ToString(c));
        sb.Append(" towers=").Append(towersBuilt.ToString(c));
        sb.Append(" upgrades=").Append(upgrades.ToString(c));
        sb.Append(" abilities_used=").Append(abilitiesUsed.ToString(c));
        sb.Append(" game_s=").Append(gameSeconds.ToString("F1", c));
        sb.Append(" real_s=").Append(realSeconds.ToString("F2", c));
        sb.Append(" game_s_per_real_s=").Append(GameSecondsPerRealSecond.ToString("F1", c));
        return sb.ToString();
    }
}

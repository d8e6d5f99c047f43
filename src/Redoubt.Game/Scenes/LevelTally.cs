using System.Collections;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Counts what happens in a level from the outside, as a player watching it would: creeps
/// that appear, and whether each one left the field destroyed (no HP left) or by reaching the
/// destination; waves started; towers placed. Headless runs read their summary from it, and
/// tests check the game's own figures against it.
/// </summary>
public class LevelTally : Component, ISimulated
{
    private readonly List<UnitCreep> watched = new();
    private readonly NewUnitHandler onNewUnit;
    private readonly NewWaveHandler onNewWave;
    private readonly ActivateAbilityHandler onActivateAbility;

    [RuntimeState]
    public int creepsSpawned;

    [RuntimeState]
    public int creepsDestroyed;

    [RuntimeState]
    public int creepsArrived;

    /// <summary>Life the creeps that arrived were to cost (their own figure, read as they appear).</summary>
    [RuntimeState]
    public int lifeCostOfArrivals;

    [RuntimeState]
    public int wavesStarted;

    /// <summary>Abilities fired, by anyone, as the hub announced them.</summary>
    public int abilitiesUsed;

    /// <summary>The autoplayer of the level, whose purchases the resource check needs.</summary>
    [RuntimeState]
    public AutoPlayer? player;

    /// <summary>Resources at the start of play (after the level's own set-up).</summary>
    [RuntimeState]
    public List<int> startResources = new();

    /// <summary>Bounties the creeps that left were to pay: in full when destroyed, a share when they arrived.</summary>
    [RuntimeState]
    public List<int> bounties = new();

    public LevelTally()
    {
        onNewUnit = OnNewUnit;
        onNewWave = OnNewWave;
        onActivateAbility = OnActivateAbility;
    }

    public int WavesStarted => wavesStarted;

    /// <summary>Waves whose creeps are all gone, counted by the spawn manager's own flags.</summary>
    public int WavesCleared => LevelQueries.WavesCleared();

    /// <summary>Creeps on the field now, as far as the tally has seen them.</summary>
    public int CreepsAlive => watched.Count;

    protected override void OnEnable()
    {
        Vornel.onNewUnitE += onNewUnit;
        Vornel.onNewWaveE += onNewWave;
        Vornel.onActivateAbilityE += onActivateAbility;
    }

    protected override void OnDisable()
    {
        Vornel.onNewUnitE -= onNewUnit;
        Vornel.onNewWaveE -= onNewWave;
        Vornel.onActivateAbilityE -= onActivateAbility;
    }

    private void OnActivateAbility(Abilities.Ability ability) => abilitiesUsed++;

    private void OnNewUnit(Unit unit)
    {
        if (unit is not UnitCreep creep)
            return;

        // A pooled creep can die and be handed out again within one frame, before the tally
        // looked: its last life ended unseen. Life lost that no counted arrival explains says
        // whether it arrived.
        if (watched.Contains(creep))
        {
            var unexplained = (GameControl.instance?.lifeLost ?? 0) - lifeCostOfArrivals;
            var cost = LevelQueries.LifeCost(creep);
            Classify(creep, arrived: cost > 0 && unexplained >= cost);
        }
        else
        {
            watched.Add(creep);
        }

        creepsSpawned++;
    }

    private void Classify(UnitCreep c, bool arrived)
    {
        if (arrived)
        {
            creepsArrived++;
            lifeCostOfArrivals += LevelQueries.LifeCost(c);
            AddBounty(c, arrived: true);
        }
        else
        {
            creepsDestroyed++;
            AddBounty(c, arrived: false);
        }
    }

    // Runs before the spawn routines of each frame (it was started before any of them), so a
    // creep gone in this frame's steps is counted before the pool can hand it out again.
    private IEnumerator Watch()
    {
        while (true)
        {
            yield return null;
            Sweep();
        }
    }

    private void OnNewWave(int wave)
    {
        if (wave > wavesStarted)
            wavesStarted = wave;
    }

    protected override void OnFirstFrame()
    {
        StartRoutine(Watch());
        startResources.Clear();
        if (RscManager.instance is not null)
            startResources.AddRange(RscManager.GetResourceList());
    }

    protected override void OnLateFrame() => Sweep();

    private void Sweep()
    {
        for (var i = watched.Count - 1; i >= 0; i--)
        {
            var c = watched[i];
            if (LevelQueries.CreepOnField(c))
                continue;
            watched.RemoveAt(i);
            Classify(c, arrived: c.IsAlive && c.hp > 0f);
        }
    }

    // The bounty as the creep pays it: in full (with the resource-buff towers around it) when
    // destroyed; on arrival a quarter of the first amount on normal, half on hard, none on hell.
    private void AddBounty(UnitCreep c, bool arrived)
    {
        var list = c.rscGainOnDestroyed;
        if (list is null)
            return;
        while (bounties.Count < list.Count)
            bounties.Add(0);
        var difficulty = (int)GameControl.GetDifficulty();
        if (arrived && difficulty >= 2)
            return;
        for (var i = 0; i < list.Count; i++)
        {
            var amount = list[i];
            if (i == 0)
            {
                amount = arrived
                    ? (int)MathF.Floor((difficulty + 1) * 0.25f * amount)
                    : amount + (int)Building.TowerManager.GetOnDestroyResourceBuff(c.GetPos());
            }

            bounties[i] += amount;
        }
    }

    /// <summary>
    /// What the player should hold now if every payment is accounted for: the start, plus the
    /// bounties, the cleared waves' rewards, the early-call bonuses and the win reward, minus
    /// what the autoplayer spent.
    /// </summary>
    public List<int> ExpectedResources(AutoPlayer? player)
    {
        var expected = new List<int>(startResources);
        void Add(IReadOnlyList<int>? amounts, int sign)
        {
            if (amounts is null)
                return;
            for (var i = 0; i < amounts.Count && i < expected.Count; i++)
                expected[i] += sign * amounts[i];
        }

        Add(bounties, 1);
        var sm = Waves.SpawnManager.instance;
        if (sm is not null)
        {
            for (var w = 0; w < sm.waveList.Count; w++)
            {
                var wave = sm.waveList[w];
                if (!wave.IsCleared())
                    continue;
                for (var i = 0; i < wave.rscGainOnCleared.Count && i < expected.Count; i++)
                    expected[i] += (int)MathF.Round(wave.rscGainOnCleared[i], MidpointRounding.ToEven);
            }
        }

        if (GameControl.HasPlayerWon() && GameControl.instance is { } gc)
        {
            for (var i = 0; i < gc.rscGainOnWin.Count && i < expected.Count; i++)
                expected[i] += (int)MathF.Round(gc.rscGainOnWin[i], MidpointRounding.ToEven);
        }

        if (player is not null)
        {
            Add(player.earlyBonus, 1);
            Add(player.spent, -1);
        }

        return expected;
    }

    /// <summary>The figures of the summary line as they stand now.</summary>
    public RunResult Result()
    {
        // Creeps gone during the last frame have not been sorted yet.
        Sweep();
        var r = new RunResult
        {
            creepsSpawned = creepsSpawned,
            creepsDestroyed = creepsDestroyed,
            creepsArrived = creepsArrived,
            wavesCleared = WavesCleared,
            waveCount = LevelQueries.WaveCount(),
            life = GameControl.GetLife(),
            lifeLost = GameControl.instance?.lifeLost ?? 0,
            lifeCostOfArrivals = lifeCostOfArrivals,
            expectedResources = ExpectedResources(player),
            stars = GameControl.GetStarGained(),
            towersBuilt = player?.towersBuilt ?? LevelQueries.TowerCount(),
            upgrades = player?.upgradesStarted ?? 0,
            abilitiesUsed = abilitiesUsed,
        };
        if (GameControl.IsGameOver())
            r.outcome = GameControl.HasPlayerWon() ? RunResult._Outcome.Won : RunResult._Outcome.Lost;
        if (RscManager.instance is not null)
            r.resources.AddRange(RscManager.GetResourceList());
        return r;
    }
}

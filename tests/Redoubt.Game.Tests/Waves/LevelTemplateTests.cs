using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Waves;

// The engine's content loader, named in full: a test namespace named Content would otherwise hide it.
using Content = Redoubt.Engine.Content;

/// <summary>Levels whose waves are authored in a template, loaded and played as the game does it.</summary>
public sealed class LevelTemplateTests : IDisposable
{
    private readonly Harness h = new(seed: 3, frameLength: GameTime.FixedStep, contentRoot: System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "Waves"));
    private readonly Dictionary<int, double> bornAt = new();

    public LevelTemplateTests()
    {
        h.World.Scenes.Register("_GameScene", static _ => GameObject.Instantiate(Content.Load("Controller")!));
        h.World.Scenes.Register("_MainMenu", static _ => { });
    }

    public void Dispose() => h.Dispose();

    private void Play(int levelID)
    {
        GameControl.SetLevelID(levelID);
        h.World.Scenes.LoadScene("_GameScene");
        h.RunFrame();
    }

    // Stands in for the towers: every creep dies 0.2 s after it appeared, through its own death.
    private void StepAndShoot(Action<UnitCreep>? onFirstSeen = null)
    {
        h.RunFrame();
        var now = h.World.Time.GameSeconds;
        foreach (var u in SpawnManager.GetActiveUnitList().ToArray())
        {
            var c = (UnitCreep)u;
            if (!bornAt.TryGetValue(c.instanceID, out var t))
            {
                bornAt[c.instanceID] = t = now;
                onFirstSeen?.Invoke(c);
            }

            if (now - t >= 0.2)
                c.Destroyed(true);
        }
    }

    [Fact]
    public void A_designed_level_loads_its_waves_and_plays_them_to_a_win()
    {
        Play(0);
        var sm = SpawnManager.instance!;
        Assert.Equal(5, SpawnManager.GetTotalWaveCount());
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, sm.waveList.ConvertAll(w => w.waveIdx));
        Assert.Equal("Road", Assert.Single(sm.pathList).GameObject.Name);

        var hpByWave = new Dictionary<int, float>();
        var shByWave = new Dictionary<int, float>();
        SpawnManager.Spawn();
        for (var i = 0; i < 5000 && !GameControl.IsGameOver(); i++)
        {
            StepAndShoot(c =>
            {
                if (c.unitName == "Grunt")
                {
                    hpByWave[c.waveIdx] = c.GetFullHP();
                    shByWave[c.waveIdx] = c.GetFullSH();
                }
            });
        }

        Assert.True(GameControl.HasPlayerWon());
        Assert.Equal(19, sm.totalCreepCount);
        Assert.Equal(150 + 6 + 6 + 7 + 8 + 2, RscManager.GetResource(0)); // rewards, then bounties
        Assert.Equal(3, RscManager.GetResource(1));
        Assert.Equal(16, GameControl.GetLife());

        // 10 HP × level factor 2 × normal difficulty 0.9, times the group and wave factors.
        Assert.Equal(18f, hpByWave[0], 3);
        Assert.Equal(10f * 2f * 1.5f * 2f * 0.9f, hpByWave[3], 3);
        Assert.Equal(0f, shByWave[0]);
        Assert.Equal(10f * 0.25f * 2f * 0.9f, shByWave[2], 3);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Designer_mistakes_in_the_waves_are_warnings_and_the_level_still_ends()
    {
        Play(1);
        SpawnManager.Spawn();
        for (var i = 0; i < 2000 && !GameControl.IsGameOver(); i++)
            StepAndShoot();

        Assert.True(GameControl.IsGameOver());
        Assert.True(GameControl.HasPlayerWon());
        Assert.Equal(1, SpawnManager.instance!.totalCreepCount); // only the one sound group spawned
        Assert.True(h.LogCapture.Contains("Prefab for sub-wave is unassigned", LogLevel.Warning));
        Assert.True(h.LogCapture.Contains("Sub-wave 0 of wave-1 has a negative count or spacing (count -3", LogLevel.Warning));
        Assert.True(h.LogCapture.Contains("Sub-wave 0 of wave-2 has a negative count or spacing (count 2, spacing -1", LogLevel.Warning));
        Assert.Equal(3 * 20 + 2, RscManager.GetResource(0)); // each wave's default reward once, and one bounty
    }
}

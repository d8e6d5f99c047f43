using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Replays;

/// <summary>
/// The two recordings the replay tests play back: the autoplayer's game of level 0, recorded by
/// the game's own process, and a game played here through pointer and keys alone.
/// </summary>
public sealed class ReplayRuns : IDisposable
{
    public ReplayRuns()
    {
        Folder = Directory.CreateTempSubdirectory("redoubt-replays-").FullName;
        AutoPlayer = Path.Combine(Folder, "autoplayer.rec");
        var rec = GameExe.Run("--headless", "--autoplay", "--seed", "5", "--record", AutoPlayer);
        if (rec.ExitCode != 0 || !File.Exists(AutoPlayer))
            throw new InvalidOperationException($"recording the autoplayer failed ({rec.ExitCode}): {rec.StdOut}{rec.StdErr}");
        AutoPlayerSummary = rec.StdOut.Trim();

        Input = Path.Combine(Folder, "input.rec");
        InputRecording = RecordByInput(seed: 4);
        InputRecording.Save(Input);
    }

    public string Folder { get; }

    public string AutoPlayer { get; }

    public string AutoPlayerSummary { get; }

    public string Input { get; }

    public Recording InputRecording { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A person's game: fast-forward, towers built by clicking a node and a build button, waves
    /// called with the spawn button, an upgrade and a sale through the tower panel, and a strike
    /// aimed by clicking its button and then the ground.
    /// </summary>
    private static Recording RecordByInput(int seed)
    {
        ReplayRecorder? recorder = null;
        using var d = new PlayDriver(seed: seed, beforeFirstFrame: () =>
            recorder = ReplayRecorder.Start(World.Current, seed, 0, "normal", false, freshStore: true));
        d.Key(Key.Space);
        var built = new List<int>();
        var upgraded = false;
        var sold = false;
        var struck = false;
        var mg = d.ButtonIndexOf("MG");
        for (var frames = 0; !GameControl.IsGameOver() && frames < 40_000; frames += 30)
        {
            if (built.Count < 7 && d.Gold >= UIBuildButton.instance!.buildableList[mg].GetCost(-1)[0])
            {
                var node = d.FreeNode();
                d.ClickNode(node);
                if (UIBuildButton.IsShowing())
                    d.Click(d.BuildButton(mg).rootObj!);
                if (d.TowerOn(node) is not null)
                    built.Add(node);
            }

            if (!upgraded && built.Count >= 3 && d.TowerOn(built[0]) is { } t && !t.InConstruction() && d.Gold >= t.GetUpgradeCost(0)[0])
            {
                d.ClickNode(built[0]);
                d.Click(UITowerSelect.instance!.buttonUpgrade.rootObj!);
                upgraded = true;
            }

            if (!sold && built.Count >= 6 && d.TowerOn(built[5]) is { } s && !s.InConstruction())
            {
                d.ClickNode(built[5]);
                d.Click(UITowerSelect.instance!.buttonSell.rootObj!);
                sold = true;
            }

            if (!struck && SpawnManager.GetActiveUnitList().Count > 3)
            {
                var strike = StrikeIndex();
                if (strike >= 0 && AbilityManager.IsReady(strike) == Ability._Status.Ready)
                {
                    d.Click(UIAbilityButton.instance!.abilityButtons[strike].rootObj!);
                    d.Click(d.Screen(SpawnManager.GetActiveUnitList()[0].GetPos()));
                    struck = true;
                }
            }

            var spawn = UIHUDButton.instance!.buttonSpawn.rootObj!;
            if (spawn.ActiveSelf && SpawnManager.GetActiveUnitList().Count == 0 && built.Count > 0)
                d.Click(spawn);
            d.H.RunFrames(30);
        }

        var rec = recorder!.Stop();
        if (!GameControl.IsGameOver() || !upgraded || !sold || !struck)
            throw new InvalidOperationException($"the scripted game did not go as planned: over {GameControl.IsGameOver()}, upgraded {upgraded}, sold {sold}, struck {struck}");
        return rec;
    }

    private static int StrikeIndex()
    {
        var list = AbilityManager.GetAbilityList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].requireTargetSelection && !list[i].requireUnitAsTarget)
                return i;
        }

        return -1;
    }
}

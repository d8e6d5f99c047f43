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
/// the game's own process, and a game played here through pointer and keys alone, kept with the
/// game-over screen's button as a player keeps one.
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

        KeptFolder = Path.Combine(Folder, "kept");
        (Input, KeepMessage, FilesAfterSecondPress) = RecordByInput(seed: 4, KeptFolder);
        InputRecording = Recording.Load(Input);
    }

    /// <summary>Where the game-over screen kept the input game.</summary>
    public string KeptFolder { get; }

    /// <summary>What the game-over screen said after its keep button was pressed.</summary>
    public string KeepMessage { get; }

    /// <summary>Files in the kept folder after the keep button was pressed a second time.</summary>
    public string[] FilesAfterSecondPress { get; }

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
    /// aimed by clicking its button and then the ground. The level records itself from its start,
    /// as every windowed game does; at the end the game-over screen's button keeps the run.
    /// </summary>
    private static (string Path, string Message, string[] Files) RecordByInput(int seed, string keptFolder)
    {
        using var d = new PlayDriver(seed: seed, beforeStart: () =>
        {
            LevelRun.KeepRuns = true;
            KeptRuns.Folder = keptFolder;
        });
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

        if (!GameControl.IsGameOver() || !upgraded || !sold || !struck)
            throw new InvalidOperationException($"the scripted game did not go as planned: over {GameControl.IsGameOver()}, upgraded {upgraded}, sold {sold}, struck {struck}");

        // The result comes up a moment after the end; the player keeps the run, then presses again.
        if (!d.H.RunUntil(() => UIGameOverScreen.IsShowing() && UIGameOverScreen.instance!.canvasGroup is { Interactable: true }, 600))
            throw new InvalidOperationException("the game-over screen did not come up");
        var screen = UIGameOverScreen.instance!;
        KeptRunTests.Press(d, screen.buttonKeep);
        var path = screen.keptPath ?? throw new InvalidOperationException("the run was not kept: " + screen.lbKeepMessage?.Value);
        KeptRunTests.Press(d, screen.buttonKeep);
        return (path, screen.lbKeepMessage!.Value, Directory.GetFiles(keptFolder));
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

/*
 * Plays the opening 90 game seconds of the level and collects what was audible and how many items
 * the minimap held. The checks come after the run, on the collected names, the highest item count
 * and the map as it stands at the end.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Level;

/// <summary>Level 0 played by the autoplayer: what it sounds like and what its corner map shows.</summary>
public sealed class LevelSoundAndMapTests
{
    [Fact]
    public void Playing_level_0_sounds_its_waves_builds_shots_hits_and_kills_and_maps_its_units()
    {
        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true });
        var heard = new HashSet<string>();
        var mostBlips = 0;
        // The stop condition doubles as the probe: each time it is evaluated it samples the
        // playing sources and the map. The names go into a set because a clip is heard many times,
        // and the null checks cover a manager or map that does not exist yet.
        h.RunUntil(() =>
        {
            var am = AudioManager.instance;
            if (am is not null)
            {
                foreach (var s in am.audioSourceList)
                {
                    if (s.IsPlaying && s.Clip is not null)
                        heard.Add(s.Clip.Name);
                }
            }

            mostBlips = Math.Max(mostBlips, Minimap.instance?.itemList.Count ?? 0);
            return h.World.Time.GameSeconds > 90;
        });

        foreach (var name in new[] { "wave-start", "build", "build-done", "creep-destroyed", "shot-bullet", "hit" })
            Assert.Contains(name, heard);
        Assert.Contains(heard, n => n is "wave-cleared");

        // The keep, every tower and every creep on the field have their blip.
        var map = Minimap.instance!;
        Assert.Equal(3, map.blipPrefabList.Count);
        Assert.True(mostBlips > 10, $"at most {mostBlips} items were on the map");
        Assert.Contains(map.itemList, i => i.GameObject.Name == "KeepTower" && i.blipT!.GameObject.Name.StartsWith("BlipDestination"));
        // Messages about finding no unused audio source are let through, since a busy fight may
        // need more sources than there are.
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info && !l.Message.StartsWith("GetUnusedAudioSourceIdx"));
        Assert.NotNull(CameraControl.instance);
        Assert.Equal("CameraPivot", CameraControl.instance!.Name);
    }
}

/*
 * Gives each game event a static call that plays its clip from the running AudioManager at a fixed
 * volume. The calls all go through Named to PlaySound, which needs sound switched on and a free
 * player in the pool. The volumes set the cues against each other; the player's own volume setting
 * is applied separately as the master volume.
 */
using System.Numerics;

namespace Redoubt.Game.Camera;

public partial class AudioManager
{
    public static void OnPlayerWon() => Named(instance?.playerWon, 1f);

    public static void OnPlayerLost() => Named(instance?.playerLost, 0.75f);

    public static void OnLostLife() => Named(instance?.lostLife, 1f);

    public static void OnNewWave() => Named(instance?.newWave, 0.65f);

    public static void OnWaveCleared() => Named(instance?.waveCleared, 1f);

    public static void OnReadyToSpawn() => Named(instance?.readyToSpawn, 1f);

    public static void OnBuildStart() => Named(instance?.buildStart, 0.5f);

    public static void OnBuildComplete() => Named(instance?.buildComplete, 1f);

    public static void OnUpgradeStart() => Named(instance?.upgradeStart, 0.5f);

    public static void OnUpgradeComplete() => Named(instance?.upgradeComplete, 1f);

    public static void OnTowerSold() => Named(instance?.towerSold, 1f);

    public static void OnPerkPurchased() => Named(instance?.perkPurchased, 1f);

    public static void OnInvalidAction() => Named(instance?.invalidAction, 1f);

    public static void PlayHoverButton() => Named(instance?.hoverButton, 1f);

    public static void PlayPressButton() => Named(instance?.pressButton, 1f);

    public static void PlayStartGame() => Named(instance?.startGame, 1f);

    public static void OnSelect() => Named(instance?.select, 1f);

    public static void OnGainStar() => Named(instance?.gainStar, 1f);

    public static void OnEquip() => Named(instance?.equip, 0.5f);

    public static void OnUpgrade() => Named(instance?.upgrade, 0.65f);

    /// <summary>
    /// The clip is null when there is no manager, or when its field was left empty with
    /// useDefaultClips off; the cue is then skipped silently. Cues play at the world origin.
    /// </summary>
    private static void Named(Engine.AudioClip? clip, float vol)
    {
        if (clip is null)
            return;
        PlaySound(clip, vol, Vector3.Zero);
    }
}

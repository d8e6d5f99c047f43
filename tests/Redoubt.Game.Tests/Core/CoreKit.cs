using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Core;

/// <summary>Small builders shared by the game-core tests.</summary>
internal static class CoreKit
{
    public static RscItem Kind(string name, float regenRate = 0f, float regenRateMultiplier = 1f) =>
        new() { name = name, regenRate = regenRate, regenRateMultiplier = regenRateMultiplier };

    /// <summary>Installs a resource catalogue made in code, so nothing is read from disk.</summary>
    public static RscDB SetKinds(params RscItem[] kinds)
    {
        var db = GameObject.CreateAsset("RscDB").AddComponent<RscDB>();
        db.rscList.AddRange(kinds);
        RscDB.instance = db;
        return db;
    }

    /// <summary>The two kinds the game ships with: one that never regenerates, one that does.</summary>
    public static RscDB SetTwoKinds(float secondRegen = 0f) => SetKinds(Kind("gold"), Kind("crystal", secondRegen));

    public static GameControl AddController(string name = "GameControl") => new GameObject(name).AddComponent<GameControl>();

    public static RscManager AddRscManager(string name = "RscManager") => new GameObject(name).AddComponent<RscManager>();
}

/// <summary>Records the scene changes asked of it instead of loading anything.</summary>
internal sealed class RecordingSceneChanger : ISceneChanger
{
    public List<string> Calls { get; } = new();

    public void Reload(bool showTip) => Calls.Add($"Reload({showTip})");

    public void Load(string scene, bool showTip) => Calls.Add($"Load({scene},{showTip})");
}

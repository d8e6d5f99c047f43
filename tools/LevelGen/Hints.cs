/*
 * Maps a level id to a newly built LevelHints component, its keyed texts chained on through With,
 * for the caller to attach to the level's root.
 */
using System.Text.Json.Nodes;
using static Redoubt.Tools.LevelGen.Json;

namespace Redoubt.Tools.LevelGen;

/// <summary>The words of the first levels' hint panels: pathing and spawning, shields, blockers.</summary>
internal static class Hints
{
    /// <summary>
    /// Ids other than 0, 1 and 2 give null; Level0 passes 0, so its null-forgiving call holds.
    /// </summary>
    public static JsonObject? For(int levelId) => levelId switch
    {
        0 => Comp("LevelHints")
            .With("pathing", "敌人沿着箭头走向你的基地，每有一个到达就会失去生命。在路线旁的格子上建造防御塔，别让他们通过！")
            .With("spawn", "准备好了就点「刷兵」或按回车键，提前召唤下一波敌人；不点的话，倒计时结束时它们也会自己出发。"),
        1 => Comp("LevelHints")
            .With("shield", "有些敌人带着蓝色护盾：护盾先挡住伤害，一段时间不受攻击还会恢复。集中火力，一口气打穿它！"),
        2 => Comp("LevelHints")
            .With("blocks", "敌人会绕开平台上的塔，走最短的路。塔可以改变他们的路线，但不能把路完全堵死。")
            .With("blocksNext", "路障便宜又不攻击：用它们把敌人引上更长的路，让你的塔多打几轮。"),
        _ => null,
    };
}

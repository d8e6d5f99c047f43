/*
 * Checks the texts a tower gives about itself, using a four-level template whose stats are known
 * numbers, so that each expected string shows which level's entry and which display kind produced
 * it.
 */
using Redoubt.Engine;
using Redoubt.Game.Units;
using Type = Redoubt.Game.Units.UnitTower._Type;

namespace Redoubt.Game.Tests.Towers;

public class TowerTextTests
{
    private static UnitTower Tower(Type type)
    {
        var t = TowerWorld.Template("T", UnitTower._TowerType.Turret, 1, new float[] { 1, 0 }, new float[] { 1, 0 }, new float[] { 1, 0 }, new float[] { 1, 0 });
        // Only type varies between cases while towerType stays Turret, so the wording has to
        // follow type.
        t.type = type;
        for (var i = 0; i < t.statsList.Count; i++)
        {
            var s = t.statsList[i];
            // Damage differs by level, 2, 3, 4 and 5, so a text built from the wrong entry shows
            // the wrong number.
            s.damageMin = 2 + i;
            s.cooldown = 1.5f;
            s.aoeRange = 1.25f;
            s.rscGain = new List<float> { 3, 0 };
        }

        return t;
    }

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.3f, "0.3")]
    [InlineData(1.25f, "1.25")]
    [InlineData(0.37f, "0.37")]
    public void The_cooldown_text_uses_as_few_decimals_as_it_needs(float cd, string text)
    {
        using var w = new TowerWorld();
        var t = Tower(Type.MG);
        // A float such as 0.3 is not stored exactly, so the text has to be rounded, yet without
        // padding it to 0.30.
        t.statsList[0].cooldown = cd;
        Assert.Equal(text, t.GetCDDesp(0));
    }

    [Theory]
    [InlineData(Type.MG, 0, "伤害: 2.0          冷却时间: 1.5s")]
    [InlineData(Type.Cannon, 1, "伤害: 3.0          冷却时间: 1.5s          群体伤害: 1.25")]
    [InlineData(Type.Laser, 2, "伤害: 4 + 18 over 6s          冷却时间: 1.5s          ")]
    [InlineData(Type.AntiShield, 0, "伤害: 2 (仅护盾)          冷却时间: 1.5s")]
    [InlineData(Type.Sniper, 0, "伤害: 2          冷却时间: 1.5s")]
    [InlineData(Type.Arti, 0, "伤害: 2          冷却时间: 1.5s          群体伤害: 1.25")]
    [InlineData(Type.Temporal, 1, "范围内所有爬行单位减速20%")]
    [InlineData(Type.Support, 2, "范围内所有爬行单位增加伤害50%")]
    [InlineData(Type.Support, 3, "")] // beyond the texts: the caller's text alone
    [InlineData(Type.Rsc, 1, "生成 3 资源每 1.5s\n摧毁范围内的敌人将获得 2 额外资源")]
    [InlineData(Type.Block, 0, "")]
    public void The_description_follows_the_display_kind(Type type, int lvl, string expected)
    {
        using var w = new TowerWorld();
        // The caller's text comes first and the description is appended to it.
        Assert.Equal("X" + expected, Tower(type).GetDesp(lvl, "X"));
    }

    [Fact]
    public void A_negative_level_describes_the_current_one()
    {
        using var w = new TowerWorld();
        var t = GameObject.Instantiate(Tower(Type.MG));
        // Level 2 has damage 4 and level 0 has 2, so falling back to the first level would give a
        // different text.
        t.level = 2;
        Assert.Equal(t.GetDesp(2, ""), t.GetDesp(-1, ""));
    }
}

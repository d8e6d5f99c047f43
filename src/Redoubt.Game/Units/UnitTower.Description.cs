/*
 * Builds the Chinese text that describes a tower at one level. GetDesp settles the level, formats
 * the shared figures once and then picks the wording by tower type, with GetCDDesp supplying the
 * cooldown. Most figures come from the tower's stats, but the laser's second damage figure and the
 * temporal and support percentages are fixed texts indexed by level, so a change of stats must be
 * repeated in those tables.
 */
using System.Globalization;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    private const string Gap = "          ";
    private static readonly string[] LaserDotText = { "6 over 6s", "12 over 6s", "18 over 6s" };
    private static readonly string[] TemporalText = { "范围内所有爬行单位减速12%", "范围内所有爬行单位减速20%", "范围内所有爬行单位减速25%" };
    private static readonly string[] SupportText = { "范围内所有爬行单位增加伤害20%", "范围内所有爬行单位增加伤害35%", "范围内所有爬行单位增加伤害50%" };

    /// <summary>The cooldown as text: no decimals when whole, one for tenths, two otherwise.</summary>
    public string GetCDDesp(int lvl)
    {
        var cd = GetCooldown(lvl < 0 ? level : lvl);
        // Compared with a tolerance, since a computed float seldom lands exactly on a whole
        // number: 2.00001 gives "2", 1.5 falls through to "1.5" and 0.25 to "0.25".
        if (MathF.Abs(cd - MathF.Round(cd)) < 1e-4f)
            return cd.ToString("F0", CultureInfo.InvariantCulture);
        var tenths = cd * 10f;
        if (MathF.Abs(tenths - MathF.Round(tenths)) < 1e-3f)
            return cd.ToString("F1", CultureInfo.InvariantCulture);
        return cd.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>The tower's description for a level (negative: the current one), after <paramref name="text"/>.</summary>
    public string GetDesp(int lvl, string text)
    {
        if (lvl < 0)
            lvl = level;
        var inv = CultureInfo.InvariantCulture;
        var dmg = GetDamageMin(lvl);
        var dmg1 = dmg.ToString("F1", inv);
        // Without a format a whole damage stays bare: 7 reads "7" here and "7.0" in dmg1.
        var dmgG = dmg.ToString(inv);
        var cd = GetCDDesp(lvl);
        var aoe = GetAOERange(lvl).ToString("F2", inv);

        switch (type)
        {
            case _Type.MG:
                return text + "伤害: " + dmg1 + Gap + "冷却时间: " + cd + "s";
            case _Type.Cannon:
                return text + "伤害: " + dmg1 + Gap + "冷却时间: " + cd + "s" + Gap + "群体伤害: " + aoe;
            case _Type.Laser:
                {
                    // A level past the table adds no text instead of failing on the index.
                    var dot = lvl >= 0 && lvl < LaserDotText.Length ? LaserDotText[lvl] : "";
                    return text + "伤害: " + dmgG + " + " + dot + Gap + "冷却时间: " + cd + "s" + Gap;
                }

            case _Type.Temporal:
                return lvl < TemporalText.Length ? text + TemporalText[lvl] : text;
            case _Type.AntiShield:
                return text + "伤害: " + dmgG + " (仅护盾)" + Gap + "冷却时间: " + cd + "s";
            case _Type.AA:
            case _Type.Sniper:
                return text + "伤害: " + dmgG + Gap + "冷却时间: " + cd + "s";
            case _Type.Arti:
            case _Type.Mine:
                return text + "伤害: " + dmgG + Gap + "冷却时间: " + cd + "s" + Gap + "群体伤害: " + aoe;
            case _Type.Support:
                return lvl < SupportText.Length ? text + SupportText[lvl] : text;
            case _Type.Rsc:
                {
                    var gain = GetRscGain(lvl);
                    var first = gain.Count > 0 ? gain[0].ToString(inv) : "0";
                    // Levels count from 0, so the first level promises 1 extra, or 2 with the
                    // perk.
                    var bonus = lvl + 1 + (PerkManager.EnableRscTowerBonus() ? 1 : 0);
                    return text + "生成 " + first + " 资源每 " + cd + "s\n" + "摧毁范围内的敌人将获得 " + bonus.ToString(inv) + " 额外资源";
                }

            default:
                return text;
        }
    }
}

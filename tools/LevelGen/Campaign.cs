using static Redoubt.Tools.LevelGen.LevelDef;

namespace Redoubt.Tools.LevelGen;

/// <summary>
/// Levels 1 to 23: five more levels after the first in each of six chapters of four (meadow,
/// desert, snow, marsh, volcano, night). Each chapter first teaches a layout and then tests
/// it: a single road; roads that merge; forks where the player's maze decides the creeps'
/// route; rings that creeps lap until they fall; long fields to maze on; flyers that skip the
/// maze; and levels with two keeps to guard.
/// </summary>
internal static class Campaign
{
    // Seconds between a wave's end of spawning and its countdown, and the countdown itself.
    public const double DelayBeforeCountdown = 8;
    public const double WaveInterval = 15;

    public static IEnumerable<LevelDef> Levels()
    {
        for (var id = 1; id < 24; id++)
        {
            var level = Layout(id);
            level.Abilities = AbilitiesOf(id);
            Waves.Fill(level);
            yield return level;
        }
    }

    private static Theme ThemeOf(int id) => Theme.Chapters[id / 4];

    // The strike, the frost field and the stun grenade from the start; the field repair in the
    // desert, the overdrive in the snow, the storm from the marsh on.
    private static double[] AbilitiesOf(int id) => id switch
    {
        < 4 => [0, 1, 2],
        < 8 => [0, 1, 2, 3],
        < 12 => [0, 1, 2, 3, 4],
        _ => [0, 1, 2, 3, 4, 5],
    };

    private static LevelDef Layout(int id)
    {
        var l = new LevelDef(id, Titles[id], ThemeOf(id));
        switch (id)
        {
            // ------------------------------------------------ meadow
            case 1:
                // One winding road past four bastions: the first shields.
                l.Path("Road", P(-21, 7), P(-8, 7), P(-8, -1), P(6, -1), P(6, 7), P(14, 7), P(14, -7), P(19, -7));
                l.Platform("Bastion0", -13, 2, 6, 4).Platform("Bastion1", -1, 3, 6, 4)
                    .Platform("Bastion2", 10, 2, 4, 6).Platform("Bastion3", 0, -6, 8, 4);
                break;
            case 2:
                // One road across a field: walls turn it into a maze.
                l.Path("Road", P(-21, 1), P(-9, 1), F("Field"), P(9, 1), P(9, -7), P(19, -7));
                l.Platform("Field", 0, 1, 12, 8).Platform("Bastion", -15, 7, 6, 4).Platform("Bastion1", 14, -1, 4, 6);
                l.Rock("Field", 3, 2).Rock("Field", 8, 5).Rock("Field", 5, 6);
                break;
            case 3:
                // Two roads merge, then fork: the short branch crosses a field, the long one skirts it.
                l.Path("North", P(-21, 8), P(-12, 8), P(-9, 2)).Then("Main");
                l.Path("South", P(-21, -7), P(-12, -7), P(-9, -1)).Then("Main");
                l.Path("Main", P(-6, 0.5), P(0, 0.5)).Then("Short", "Long");
                l.Path("Short", P(3, 0.5), F("Field"), P(14, 0.5)).Then("Gate");
                l.Path("Long", P(2, 5.5), P(14, 5.5)).Then("Gate");
                l.Path("Gate", P(17, 0.5), P(21, 0.5));
                l.Platform("Field", 8.5, 0.5, 8, 6).Platform("Bastion", -15, 0.5, 5, 7).Platform("LongSide", 8, 8, 10, 2);
                l.Rock("Field", 2, 1).Rock("Field", 5, 4);
                break;

            // ------------------------------------------------ desert
            case 4:
                // A fork round an oasis: mazing the near branch sends the creeps the long way.
                l.Path("Road", P(-21, 0), P(-12, 0)).Then("Near", "Far");
                l.Path("Near", P(-9, 0), F("Field"), P(9, 0)).Then("Last");
                l.Path("Far", P(-10, -4), P(-6, -9), P(6, -9), P(10, -4)).Then("Last");
                l.Path("Last", P(12, 0), P(20, 0));
                l.Platform("Field", 0, 0, 14, 8).Platform("Bastion", 0, 8, 10, 3).Platform("Bastion1", -16, 5, 5, 4);
                l.Rock("Field", 4, 1).Rock("Field", 9, 6).Rock("Field", 11, 2);
                break;
            case 5:
                // The long field: one road along a strip twenty cells long.
                l.Path("Road", P(-21, 6), P(-15, 6), P(-15, 0), F("Field"), P(15, 0), P(15, -7), P(20, -7));
                l.Platform("Field", 0, 0, 22, 6).Platform("Bastion", 0, 7, 12, 3).Platform("Bastion1", 0, -7, 12, 3);
                l.Rock("Field", 5, 1).Rock("Field", 11, 4).Rock("Field", 16, 2);
                break;
            case 6:
                // A ring round the keep: creeps lap it, costing a life every time round, until they fall.
                l.Path("Road", P(-21, 7), P(-10, 7), P(-10, 3), P(-6, 3)).Then("Ring");
                l.Path("Ring", P(-4, 3), P(-4, 7), P(12, 7), P(12, -7), P(-4, -7), P(-4, -1));
                l.Paths[^1].Loop = true;
                l.Platform("Inner", 4, 0, 12, 9).Platform("Bastion", -15, -4, 6, 5).Platform("Bastion1", 16, 0, 3, 10);
                break;
            case 7:
                // Two keeps: one road splits, and both ends must hold.
                l.Path("Road", P(-21, 0), P(-10, 0)).Then("North", "South");
                l.Path("North", P(-7, 3), P(-7, 7), F("FieldN"), P(19, 7));
                l.Path("South", P(-7, -3), P(-7, -7), F("FieldS"), P(19, -7));
                l.Platform("FieldN", 6, 7, 10, 5).Platform("FieldS", 6, -7, 10, 5).Platform("Centre", 6, 0, 14, 5).Platform("Bastion", -15, 5, 5, 4);
                break;

            // ------------------------------------------------ snow
            case 8:
                // The frozen lake: two roads cross one wide field from its two ends.
                l.Path("West", P(-21, 5), P(-11, 5), F("Lake"), P(11, -4)).Then("Shore");
                l.Path("North", P(-2, 12), P(-2, 8), F("Lake"), P(11, -4)).Then("Shore");
                l.Path("Shore", P(13, -7), P(20, -7));
                l.Platform("Lake", 0, 0, 16, 10).Platform("Bastion", -15, -5, 6, 5).Platform("Bastion1", 16, 4, 5, 5);
                l.Rock("Lake", 4, 3).Rock("Lake", 11, 6).Rock("Lake", 7, 1).Rock("Lake", 13, 8);
                break;
            case 9:
                // The pass: flyers cross the field straight while walkers take the maze.
                l.FlyingBypass = true;
                l.Path("Road", P(-21, -6), P(-12, -6), P(-12, 0), F("Pass"), P(12, 0), P(12, 7), P(20, 7));
                l.Platform("Pass", 0, 0, 18, 7).Platform("Bastion", -16, 5, 6, 4).Platform("Bastion1", 16, -3, 5, 6);
                l.Rock("Pass", 6, 2).Rock("Pass", 11, 5);
                break;
            case 10:
                // The glacier fork: the road ends on a field that opens, top and bottom, onto two roads to the keep.
                l.Path("Road", P(-21, 0), P(-12, 0), F("Glacier")).Then("Upper", "Lower");
                l.Path("Upper", P(-4, 8), P(14, 8)).Then("Last");
                l.Path("Lower", P(-4, -8), P(14, -8)).Then("Last");
                l.Path("Last", P(17, 0), P(21, 0));
                l.Platform("Glacier", -4, 0, 10, 10).Platform("Bastion", 9, 0, 8, 6).Platform("Bastion1", -16, 6, 5, 4);
                l.Rock("Glacier", 3, 3).Rock("Glacier", 6, 7);
                break;
            case 11:
                // Three roads meet before the keep; the chapter's end.
                l.Path("North", P(-21, 9), P(-10, 9), P(-6, 2)).Then("Main");
                l.Path("West", P(-21, 0), P(-7, 0)).Then("Main");
                l.Path("South", P(-21, -9), P(-10, -9), P(-6, -2)).Then("Main");
                l.Path("Main", P(-4, 0), F("Field"), P(12, 0), P(12, -6), P(20, -6));
                l.Platform("Field", 4, 0, 10, 8).Platform("Bastion", -14, 4.5, 5, 4).Platform("Bastion1", -14, -4.5, 5, 4).Platform("Bastion2", 16, 2, 6, 4);
                l.Rock("Field", 4, 4);
                break;

            // ------------------------------------------------ marsh
            case 12:
                // Two roads, two keeps, islands between them.
                l.Path("North", P(-21, 6), P(-6, 6), P(-6, 2), P(8, 2), P(8, 8), P(19, 8));
                l.Path("South", P(-21, -6), P(-2, -6), P(-2, -2), P(12, -2), P(12, -8), P(19, -8));
                l.Platform("Island0", -13, 0, 6, 6).Platform("Island1", 2, 7, 6, 3).Platform("Island2", 4, -7, 8, 3).Platform("Island3", 15, 2.5, 4, 5);
                break;
            case 13:
                // Reed beds: one road through two fields in a row.
                l.Path("Road", P(-21, 0), P(-15, 0), F("Bed0"), P(-1, 0), F("Bed1"), P(15, 0), P(15, -7), P(20, -7));
                l.Platform("Bed0", -8, 0, 10, 8).Platform("Bed1", 8, 0, 10, 8).Platform("Bastion", 0, 8, 10, 3);
                l.Rock("Bed0", 3, 2).Rock("Bed0", 6, 5).Rock("Bed1", 4, 6).Rock("Bed1", 7, 1);
                break;
            case 14:
                // A sunken ring fed by two roads.
                l.Path("West", P(-21, 5), P(-11, 5), P(-8, 3)).Then("Ring");
                l.Path("North", P(-12, 12), P(-12, 9), P(-8, 4)).Then("Ring");
                l.Path("Ring", P(-6, 3), P(-6, 7), P(13, 7), P(13, -7), P(-6, -7), P(-6, -1));
                l.Paths[^1].Loop = true;
                l.Platform("Inner", 3.5, 0, 14, 9).Platform("Bastion", -15, -3, 5, 5);
                break;
            case 15:
                // The crossroads: two roads, a fork with a field, and the chapter's end.
                l.Path("North", P(-21, 8), P(-10, 8), P(-8, 1)).Then("Main");
                l.Path("South", P(-21, -8), P(-10, -8), P(-8, -1)).Then("Main");
                l.Path("Main", P(-6, 0), P(-4.5, 0)).Then("Short", "Long");
                l.Path("Short", P(-2, 0), F("Field"), P(13, 0)).Then("Gate");
                l.Path("Long", P(-2, -5.5), P(13, -5.5)).Then("Gate");
                l.Path("Gate", P(16, 0), P(21, 0));
                l.Platform("Field", 5.5, 0, 11, 7).Platform("LongSide", 6, -8, 10, 2).Platform("Bastion1", -15, 0, 5, 6);
                l.Rock("Field", 3, 2).Rock("Field", 7, 5);
                break;

            // ------------------------------------------------ volcano
            case 16:
                // Ash fields: a fork whose both branches cross a field of their own.
                l.Path("Road", P(-21, 0), P(-13, 0)).Then("Upper", "Lower");
                l.Path("Upper", P(-10, 4), F("Ash0"), P(10, 4)).Then("Last");
                l.Path("Lower", P(-10, -5), F("Ash1"), P(10, -5)).Then("Last");
                l.Path("Last", P(13, 0), P(21, 0));
                l.Platform("Ash0", 0, 5, 14, 5).Platform("Ash1", 0, -5.5, 14, 5).Platform("Bastion", -17, 6, 5, 4);
                l.Rock("Ash0", 5, 2).Rock("Ash1", 9, 1);
                break;
            case 17:
                // The lava river: two keeps, and flyers that cross the fields straight; the island between
                // the banks is wide enough for a tower there to watch both.
                l.FlyingBypass = true;
                l.Path("Road", P(-21, 0), P(-12, 0)).Then("North", "South");
                l.Path("North", P(-9, 5), F("BankN"), P(19, 5));
                l.Path("South", P(-9, -5), F("BankS"), P(19, -5));
                l.Platform("BankN", 4, 5, 16, 5).Platform("BankS", 4, -5, 16, 5).Platform("Island", 4, 0, 14, 4).Platform("Bastion", -16, 6, 5, 4);
                break;
            case 18:
                // The caldera: a ring of ash round the keep.
                l.Path("Road", P(-21, 7), P(-10, 7), P(-10, 3), P(-7, 3)).Then("Ring");
                l.Path("Ring", P(-5, 3), P(-5, 8), P(14, 8), P(14, -8), P(-5, -8), P(-5, -1));
                l.Paths[^1].Loop = true;
                l.Platform("Inner", 4.5, 0, 15, 12).Platform("Bastion", -15, -4, 6, 5);
                break;
            case 19:
                // The forge: two roads into a great field, the chapter's end.
                l.Path("West", P(-21, 0), P(-12, 0), F("Forge"), P(12, 0)).Then("Out");
                l.Path("North", P(-4, 12), P(-4, 8), F("Forge"), P(12, 0)).Then("Out");
                l.Path("Out", P(14, -4), P(19, -4));
                l.Platform("Forge", 0, 0, 18, 12).Platform("Bastion", -16, -6, 6, 5);
                l.Rock("Forge", 5, 3).Rock("Forge", 12, 8).Rock("Forge", 8, 5).Rock("Forge", 14, 2);
                break;

            // ------------------------------------------------ night
            case 20:
                // The moonlit road: merge, then a fork where the maze chooses the way.
                l.Path("North", P(-21, 7), P(-12, 7), P(-10, 1)).Then("Main");
                l.Path("South", P(-21, -7), P(-12, -7), P(-10, -1)).Then("Main");
                l.Path("Main", P(-8, 0), P(-6, 0)).Then("Short", "Long");
                l.Path("Short", P(-4, 0), F("Field"), P(12, 0)).Then("Gate");
                l.Path("Long", P(-4, 5.5), P(12, 5.5)).Then("Gate");
                l.Path("Gate", P(15, 0), P(21, 0));
                l.Platform("Field", 4, 0, 12, 7).Platform("LongSide", 4, 8, 10, 2).Platform("Bastion1", -16, 0, 4, 6);
                l.Rock("Field", 4, 2).Rock("Field", 8, 5);
                break;
            case 21:
                // The lantern maze: three roads into one great field.
                l.Path("West", P(-21, 0), P(-13, 0), F("Maze"), P(13, 0)).Then("Exit");
                l.Path("North", P(-4, 13), P(-4, 9), F("Maze"), P(13, 0)).Then("Exit");
                l.Path("South", P(-4, -13), P(-4, -9), F("Maze"), P(13, 0)).Then("Exit");
                l.Path("Exit", P(15, -4), P(20, -4));
                l.Platform("Maze", 0, 0, 20, 14);
                l.Rock("Maze", 5, 4).Rock("Maze", 14, 9).Rock("Maze", 9, 7).Rock("Maze", 15, 3).Rock("Maze", 3, 10);
                break;
            case 22:
                // Twin moons: two roads, two keeps, and one of them behind a ring.
                l.Path("North", P(-21, 8), P(-8, 8), F("Field"), P(19, 8));
                l.Path("South", P(-21, -2), P(-4, -2)).Then("Ring");
                l.Path("Ring", P(-2, -2), P(14, -2), P(14, -11), P(-2, -11), P(-2, -6));
                l.Paths[^1].Loop = true;
                l.Platform("Field", 5, 8, 16, 4).Platform("Inner", 6, -6.5, 12, 6).Platform("Bastion", -16, 3, 5, 4);
                break;
            default:
                // The last redoubt: three roads, a great field that forks, top and bottom, onto two roads.
                l.Path("North", P(-21, 9), P(-12, 9), P(-12, 5)).Then("Main");
                l.Path("West", P(-21, 0), P(-13, 0)).Then("Main");
                l.Path("South", P(-21, -9), P(-12, -9), P(-12, -5)).Then("Main");
                l.Path("Main", P(-10, 0), F("Bulwark")).Then("Upper", "Lower");
                l.Path("Upper", P(-1, 9), P(16, 9)).Then("Last");
                l.Path("Lower", P(-1, -9), P(16, -9)).Then("Last");
                l.Path("Last", P(18, 0), P(22, 0));
                l.Platform("Bulwark", -1, 0, 14, 12).Platform("Bastion", 12, 0, 6, 8);
                l.Rock("Bulwark", 4, 3).Rock("Bulwark", 9, 8).Rock("Bulwark", 6, 6).Rock("Bulwark", 11, 2);
                break;
        }

        return l;
    }

    private static readonly string[] Titles =
    [
        "渡口", "蜿蜒之路", "石门", "双路", "绿洲岔路", "长沙场", "沙丘之环", "双子门",
        "冰湖", "雪隘", "冰川岔口", "雪崩", "沼泽双堡", "芦苇荡", "沉没之环", "沼泽十字",
        "灰烬原", "熔岩河", "火山口", "熔炉", "月光路", "灯笼迷宫", "双月", "最后的堡垒",
    ];
}

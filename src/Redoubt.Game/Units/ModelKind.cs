namespace Redoubt.Game.Units;

/// <summary>The body a unit is drawn with: one per tower and creep kind.</summary>
public enum ModelKind
{
    None,

    // Towers: a base kind, then its advanced form.
    Gun,
    Gatling,
    Cannon,
    HeavyCannon,
    Laser,
    FocusLaser,
    AntiAir,
    SamSite,
    Mortar,
    Howitzer,
    Sniper,
    Railgun,
    Field,
    Rift,
    Beacon,
    Command,
    Press,
    Refinery,
    Bank,
    Vault,
    Mine,
    ClusterMine,
    Barricade,
    SteelWall,

    // Creeps.
    Grunt,
    Footman,
    Runner,
    Scout,
    Swarmling,
    Ironclad,
    Juggernaut,
    Siegebot,
    Chaplain,
    Warden,
    Hornet,
    Zeppelin,
    Broodmother,
    Colossus,
    Overlord,
}

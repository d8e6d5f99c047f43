namespace Redoubt.Tools.LevelGen;

/// <summary>The numbers a designer tunes for level 0: what the player starts with.</summary>
internal static class Balance
{
    public const int StartGold = 300;
    public const int StartCrystal = 0;
}

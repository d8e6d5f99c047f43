using Redoubt.Engine;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>The main menu's controller; a shell until the front-end subsystem fills it.</summary>
public class UIMenuControl : Component
{
    /// <summary>Makes the menu open straight at the level select the next time it loads.</summary>
    public static void StraightToLevelSelect()
    {
    }
}

namespace Redoubt.Game.UI;

/// <summary>
/// A screen that holds the game's time and closes on Escape. Escape goes to the screen that
/// took time last, so the topmost one closes first and the ones beneath stay up.
/// </summary>
public interface IEscapeScreen
{
    /// <summary>Escape was pressed while this screen was the topmost holder.</summary>
    void OnEscape();
}

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Draws over the 3D picture in screen pixels (origin top left), after the scene and before
/// the frame is shown. Overlays draw in the order the backend holds them; text goes through
/// the backend's <see cref="FontAtlas"/>.
/// </summary>
public interface IOverlayDrawer
{
    void Draw(World world);
}

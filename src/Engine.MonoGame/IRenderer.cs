using Microsoft.Xna.Framework.Graphics;

namespace Lumaris.Engine.MonoGame;

/// <summary>
/// Draws the scene into the window. The host calls <see cref="Load"/> once when the graphics device is
/// ready and <see cref="Draw"/> every frame after late update, in the order renderers were added, after
/// clearing the back buffer to <see cref="WindowHostOptions.ClearColour"/>.
/// </summary>
public interface IRenderer
{
    void Load(GraphicsDevice device);

    void Draw(GraphicsDevice device);
}

/// <summary>
/// A piece of the window backend that needs the host (input, audio, debug overlays). It is attached once
/// the window exists and is asked to run before each engine frame (to read input, for example).
/// </summary>
public interface IHostModule
{
    void Attach(WindowHost host);

    void BeforeFrame();

    void Detach();
}

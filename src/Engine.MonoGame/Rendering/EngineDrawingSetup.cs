using Lumaris.Engine.Audio;
using Lumaris.Engine.MonoGame.Audio;
using Lumaris.Engine.MonoGame.Input;
using Lumaris.Engine.MonoGame.Text;

namespace Lumaris.Engine.MonoGame.Rendering;

/// <summary>
/// Plugs the drawing, text, input and audio side into a new window host: the scene renderer (after any
/// renderer already added), TTF metrics for text layout, the input module, the sound device when one
/// works, and the OGG clip reader.
/// </summary>
public sealed class EngineDrawingSetup : IHostSetup
{
    public void Setup(WindowHost host)
    {
        var c = host.Options.ClearColour;
        host.AddRenderer(new GameRenderer { ClearColor = c });
        Lumaris.Engine.UI.Text.MetricsProvider = FontLibrary.Shared.MetricsFor;
        host.AddModule(new InputModule());
        AudioSystem.RegisterLoader("ogg", OggReader.Read);
        MonoGameAudioDevice.TryInstall();
    }
}

using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lumaris.Engine.MonoGame.Rendering;

/// <summary>GPU textures of the engine's <see cref="Texture"/>s, made on first use (PNG files or pixels made in code).</summary>
public sealed class TextureCache
{
    private readonly GraphicsDevice device;
    private readonly HashSet<string> failed = new HashSet<string>(StringComparer.Ordinal);
    private Texture2D white;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    public TextureCache(GraphicsDevice device) => this.device = device;

    public Texture2D White
    {
        get
        {
            if (white != null) return white;
            white = new Texture2D(device, 1, 1);
            white.SetData(new[] { XnaColor.White });
            return white;
        }
    }

    private readonly Dictionary<Texture, Texture2D> silhouettes = new Dictionary<Texture, Texture2D>();

    /// <summary>The texture's shape in white (its alpha kept): tinted, it draws flat-coloured shapes and flashes.</summary>
    public Texture2D Silhouette(Texture texture)
    {
        if (texture == null) return White;
        if (silhouettes.TryGetValue(texture, out var s) && !s.IsDisposed) return s;
        var source = Get(texture);
        if (source == White) return White;
        var data = new XnaColor[source.Width * source.Height];
        source.GetData(data);
        for (int i = 0; i < data.Length; i++) data[i] = new XnaColor((byte)255, (byte)255, (byte)255, data[i].A);
        s = new Texture2D(device, source.Width, source.Height);
        s.SetData(data);
        silhouettes[texture] = s;
        return s;
    }

    /// <summary>The GPU texture, or the white pixel when the file cannot be read (logged once).</summary>
    public Texture2D Get(Texture texture)
    {
        if (texture == null) return White;
        if (texture.BackendData is Entry e && e.Texture != null && !e.Texture.IsDisposed && e.Version == texture.Version) return e.Texture;
        Texture2D made = null;
        try
        {
            if (texture.Pixels != null)
            {
                var data = new XnaColor[texture.Pixels.Length];
                for (int i = 0; i < data.Length; i++)
                {
                    uint p = texture.Pixels[i];
                    data[i] = new XnaColor((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p);
                }
                if (texture.BackendData is Entry old && old.Texture != null && !old.Texture.IsDisposed && old.Texture.Width == texture.Width && old.Texture.Height == texture.Height)
                    made = old.Texture;
                else made = new Texture2D(device, texture.Width, texture.Height);
                made.SetData(data);
            }
            else if (texture.FilePath != null && !failed.Contains(texture.FilePath))
            {
                // Read as stored: the default read blanks the colour of see-through pixels, and blended with straight
                // alpha and filtered, those black pixels darken every edge of a scaled picture.
                using var fs = File.OpenRead(texture.FilePath);
                made = Texture2D.FromStream(device, fs, null);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            if (texture.FilePath != null && failed.Add(texture.FilePath))
                EngineConsole.Error($"TextureCache: cannot read {texture.FilePath}: {ex.Message}");
        }
        if (made == null) return White;
        texture.BackendData = new Entry { Texture = made, Version = texture.Version };
        return made;
    }
}

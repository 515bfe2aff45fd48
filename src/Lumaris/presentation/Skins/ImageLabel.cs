using Lumaris.Engine;
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>A plain image holder for objects built without the engine's image widget; draws nothing itself.</summary>
public sealed class ImageLabel : Behaviour, IImageView
{
    public Color color = Color.White;
    public string sprite;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public string Sprite
    {
        get => sprite;
        set => sprite = value;
    }
}

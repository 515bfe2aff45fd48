using System.Numerics;
using System.Text.Json.Serialization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Picks the background sprite made for the closest screen resolution among those made for this aspect
/// ratio or a wider one, and scales the object to twice the size that fills the screen's height.
/// </summary>
public sealed class ChangeSpriteByResolution : Behaviour
{
    public List<ImageByResolution> images = new List<ImageByResolution>();
    public float epsilon = 1.2e-7f;

    [JsonIgnore] public Camera sceneCamera { get; set; }
    [JsonIgnore] public SpriteRenderer spriteRenderer { get; private set; }
    [JsonIgnore] public float lastAspectRatio { get; private set; }

    protected override void OnStart() => AdjustByAspectRatio();

    public void AdjustByAspectRatio()
    {
        lastAspectRatio = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        sceneCamera ??= Camera.Main;
        if (spriteRenderer == null) return;
        int index = ScreenFit.ChooseByResolution(images, lastAspectRatio, Screen.Height, epsilon);
        if (index >= 0)
        {
            Sprite sprite = Sprites.Get(images[index].image);
            if (sprite != null) spriteRenderer.Sprite = sprite;
        }
        Transform.LocalScale = Vector3.One;
        Sprite shown = spriteRenderer.Sprite;
        if (shown == null || sceneCamera == null) return;
        float height = shown.WorldSize.Y;
        if (height <= 0f) return;
        float scale = 4f * sceneCamera.OrthographicSize / height;
        Transform.LocalScale = new Vector3(scale, scale, 0f);
    }
}

namespace Lumaris.Presentation;

/// <summary>The arithmetic of the screen-size components, kept free of scene objects.</summary>
public static class ScreenFit
{
    /// <summary>
    /// Orthographic size for a screen of the given aspect ratio (width / height): the camera shows
    /// <paramref name="targetCameraSize"/> vertically unless that would make the visible half-width exceed
    /// <paramref name="maxCameraWidth"/>.
    /// </summary>
    public static float CameraSize(float aspectRatio, float targetCameraSize, float maxCameraWidth)
    {
        if (aspectRatio <= 0f || float.IsNaN(aspectRatio)) return targetCameraSize;
        return Math.Min(targetCameraSize, maxCameraWidth / aspectRatio);
    }

    /// <summary>
    /// Index of the sprite entry made for the closest resolution among those made for this aspect ratio
    /// or a wider one (width / height at least the screen's: scaled to the screen height it still covers
    /// the width); -1 when none qualifies. Ties keep the earlier entry.
    /// </summary>
    public static int ChooseByResolution(IReadOnlyList<ImageByResolution> images, float aspectRatio, int screenHeight, float epsilon)
    {
        if (images == null) return -1;
        int best = -1;
        float bestDistance = 2000f;
        for (int i = 0; i < images.Count; i++)
        {
            ImageByResolution entry = images[i];
            if (entry == null) continue;
            if (!(epsilon > aspectRatio - entry.aspectRatio)) continue;
            float distance = Math.Abs(entry.resolution - screenHeight);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Safe-area margins in whole pixels as (left, right, top, bottom).</summary>
    public static (int left, int right, int top, int bottom) SafeAreaOffsets(float screenWidth, float screenHeight,
        float safeX, float safeY, float safeWidth, float safeHeight)
    {
        float left = safeX;
        float bottom = safeY;
        float right = screenWidth - safeWidth - left;
        float top = screenHeight - safeHeight - bottom;
        return ((int)left, (int)right, (int)top, (int)bottom);
    }

    /// <summary>
    /// The safe area normalised by the screen size and scaled to the parent's size: the offset of the
    /// panel's lower-left corner and its size, both in the parent's units.
    /// </summary>
    public static (float x, float y, float width, float height) SafeAreaInParent(float screenWidth, float screenHeight,
        float safeX, float safeY, float safeWidth, float safeHeight, float parentWidth, float parentHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f) return (0f, 0f, parentWidth, parentHeight);
        return (safeX / screenWidth * parentWidth, safeY / screenHeight * parentHeight,
            safeWidth / screenWidth * parentWidth, safeHeight / screenHeight * parentHeight);
    }

    /// <summary>True when the screen changed enough to report: 1 pixel or more either way, or another safe area.</summary>
    public static bool HasScreenChanged(float storedWidth, float storedHeight, float width, float height,
        bool safeAreaChanged, bool forced)
    {
        return forced || safeAreaChanged || Math.Abs(storedWidth - width) >= 1f || Math.Abs(storedHeight - height) >= 1f;
    }
    /// <summary>
    /// How a popup body of fixed size fits its canvas: the body's extents (left, right, bottom, top, in canvas
    /// units from the canvas centre) stay where they are when they lie inside the canvas and clear of the band
    /// <paramref name="topInset"/> units high along the top (the top bar shown over popups). Otherwise the body is
    /// scaled down (never up) to fit the part below that band with <paramref name="margin"/> around it, and
    /// centred in it: the answer is the scale and the vertical offset of the popup's root.
    /// </summary>
    public static (float scale, float offsetY) PopupFit(float canvasWidth, float canvasHeight, float topInset, float margin,
        float left, float right, float bottom, float top)
    {
        float halfW = canvasWidth * 0.5f, halfH = canvasHeight * 0.5f;
        topInset = Math.Clamp(topInset, 0f, canvasHeight * 0.5f);
        if (right <= left || top <= bottom) return (1f, 0f);
        if (left >= -halfW && right <= halfW && bottom >= -halfH && top <= halfH - topInset) return (1f, 0f);

        float bandHalf = Math.Max(1f, (canvasHeight - topInset) * 0.5f - margin);
        float bandCentre = -topInset * 0.5f;
        float halfWidthAvailable = Math.Max(1f, halfW - margin);
        float bodyHalfH = (top - bottom) * 0.5f;
        float bodyCentre = (top + bottom) * 0.5f;
        float widest = Math.Max(Math.Abs(left), Math.Abs(right));
        float scale = Math.Min(1f, Math.Min(bandHalf / bodyHalfH, halfWidthAvailable / widest));
        return (scale, bandCentre - scale * bodyCentre);
    }
}

/// <summary>A background sprite made for one screen resolution.</summary>
public sealed class ImageByResolution
{
    /// <summary>Screen height in pixels the sprite was made for.</summary>
    public int resolution;

    /// <summary>Sprite name (an asset path, resolved through the engine's sprites).</summary>
    public string image;

    /// <summary>Width / height of the screen the sprite was made for.</summary>
    public float aspectRatio;
}

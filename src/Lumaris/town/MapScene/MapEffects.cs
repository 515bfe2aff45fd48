using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;

namespace Lumaris.Town;

/// <summary>Small effects of the map: the change sparkle and the flying shell's path.</summary>
public static class MapEffects
{
    public const string SHELL_SPRITE = "Art/Map/shell";
    public const string SHELL_GLOW_SPRITE = "Art/Map/shell_glow";

    /// <summary>The sparkle played where an element changed: it swells and fades, then removes itself.</summary>
    public static SceneObject Sparkle(string sprite, Vector3 at)
    {
        SceneObject fx = MapArt.CreateSpriteObject(sprite, 30000);
        fx.Transform.Position = at;
        fx.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        Sequence s = Tweens.Sequence();
        s.Insert(0f, fx.Transform.TweenScale(new Vector3(1.6f, 1.6f, 1), 0.7f).SetEase(Ease.OutQuad));
        SpriteRenderer r = fx.GetComponent<SpriteRenderer>();
        if (r != null) s.Insert(0.3f, r.TweenAlpha(0f, 0.4f));
        s.OnCompleted(() => { if (!fx.IsDestroyed) SceneObject.Destroy(fx); });
        s.SetTarget(fx).Play();
        return fx;
    }

    /// <summary>
    /// The three points of a flying shell's path: the start, a point below it pulled by the curve range, and the end
    /// at the start's depth.
    /// </summary>
    public static Vector3[] ShellPath(Vector3 start, Vector3 end, float magnitudePercent, float curveRange)
    {
        Vector2 p1 = (new Vector2(start.X, start.Y) + new Vector2(0, -1) * start.Length() * magnitudePercent) * curveRange;
        return new[] { start, new Vector3(p1, start.Z), new Vector3(end.X, end.Y, start.Z) };
    }
}

/// <summary>
/// One shell flying on a curved path to the shell counter, shrinking at the end while its glow fades. The times:
/// glow fades over a third of the flight time from 0, the flight starts at a fifth, the shrink to half size and a
/// second glow fade start at three quarters.
/// </summary>
public class AnimatedPathShell : Behaviour
{
    public float minRandRange = 1.15f;
    public float maxRandRange = 1.25f;
    public float magnitudePercent = 0.05f;
    public float glowTime = 0.5f;
    public float animationTime = 1f;
    public Ease easeType = Ease.InOutQuad;
    public Vector3 animationStart;
    public Vector3 animationEnd;
    public Image glow;
    public float _curveRange;

    private Sequence sequence;

    public Sequence Sequence => sequence;

    public readonly record struct Timing(float GlowFadeStart, float GlowFadeEnd, float FlightStart, float FlightEnd, float ShrinkStart, float ShrinkEnd, float SecondGlowStart, float SecondGlowEnd);

    public static Timing TimingsFor(float animationTime, float glowTime) => new Timing(
        0f, animationTime / 3f, animationTime / 5f, animationTime / 5f + animationTime,
        animationTime * 0.75f, animationTime, animationTime * 0.75f, animationTime * 0.75f + glowTime * 0.5f);

    public void Init() => _curveRange = (minRandRange + maxRandRange) * 0.5f;

    public void PrepareAnimation(bool reverse)
    {
        if (!reverse) Position = animationStart;
    }

    /// <summary>The shell's place in world coordinates.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public const string LAST_SHOWN_SHELLS = "map_shown_shells";

    /// <summary>Whether the map shows a shell flying to the counter: a won level brought shells since the last time.</summary>
    public static bool ShouldFly(bool wonLastLevel, int shells, int lastShown) => wonLastLevel && shells > lastShown;

    /// <summary>A shell with its glow flying from one interface object to another, removed when it lands.</summary>
    public static AnimatedPathShell Fly(Transform canvas, Transform from, Transform to, Action landed)
    {
        var obj = new SceneObject("FlyingShell");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(120, 120);
        obj.Transform.SetParent(canvas, false);
        var glowObj = new SceneObject("Glow");
        var glowRect = glowObj.AddComponent<RectTransform>();
        glowRect.SizeDelta = new Vector2(260, 260);
        var glow = glowObj.AddComponent<Image>();
        glow.Sprite = MapArt.Get(MapEffects.SHELL_GLOW_SPRITE);
        glow.RaycastTarget = false;
        glowObj.Transform.SetParent(obj.Transform, false);
        var picture = new SceneObject("Shell");
        picture.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 120);
        Image image = picture.AddComponent<Image>();
        image.Sprite = MapArt.Get(MapEffects.SHELL_SPRITE);
        image.RaycastTarget = false;
        picture.Transform.SetParent(obj.Transform, false);
        var shell = obj.AddComponent<AnimatedPathShell>();
        shell.glow = glow;
        shell.animationStart = from.Position;
        shell.animationEnd = to.Position;
        shell.BuildAnimations(() =>
        {
            landed?.Invoke();
            if (!obj.IsDestroyed) SceneObject.Destroy(obj);
        }).Play();
        return shell;
    }

    public Sequence BuildAnimations(Action onComplete)
    {
        if (sequence != null) return sequence;
        Init();
        PrepareAnimation(false);
        Timing t = TimingsFor(animationTime, glowTime);
        sequence = Tweens.Sequence();
        float alpha = glow?.Color.A ?? 1f;
        if (glow != null) sequence.Insert(t.GlowFadeStart, glow.TweenAlpha(0f, t.GlowFadeEnd - t.GlowFadeStart).SetEase(Ease.InQuart));
        Vector3[] path = MapEffects.ShellPath(animationStart, animationEnd, magnitudePercent, _curveRange);
        sequence.Insert(t.FlightStart, Tweens.Path(() => Position, v => Position = v, path, animationTime, PathType.CatmullRom, 5).SetEase(easeType));
        sequence.Insert(t.ShrinkStart, Transform.TweenScale(0.5f, t.ShrinkEnd - t.ShrinkStart));
        if (glow != null)
        {
            sequence.InsertCallback(t.SecondGlowStart, () => { if (Alive(glow)) glow.Color = glow.Color.WithAlpha(alpha); });
            sequence.Insert(t.SecondGlowStart, glow.TweenAlpha(0f, t.SecondGlowEnd - t.SecondGlowStart));
        }

        sequence.OnCompleted(() => onComplete?.Invoke());
        sequence.SetTarget(SceneObject);
        return sequence;
    }
}

/// <summary>A progress bar's text: "value/max" (the value truncated) or "value%".</summary>
public static class MissionProgressHUD
{
    public static string ProgressText(float value, float max, bool fraction) =>
        fraction
            ? ((int)value).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture)
            : ((int)value).ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>A sprite that can be swapped.</summary>
public class ChangeableSprite : Behaviour
{
    public string uniqueId;
    public string changeFx;

    public SpriteRenderer spriteRenderer => GetComponent<SpriteRenderer>();

    public virtual void ChangeSpriteTo(Sprite sprite, bool showFX)
    {
        if (showFX && !string.IsNullOrEmpty(changeFx)) MapEffects.Sparkle(changeFx, Transform.Position);
        SpriteRenderer r = spriteRenderer;
        if (r == null)
        {
            for (int i = 0; i < Transform.ChildCount && r == null; i++) r = Transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>();
        }

        if (r != null) r.Sprite = sprite;
    }
}

/// <summary>A grid of width × height tiles that all show the tiled sprite's picture.</summary>
public class TiledSprite : ChangeableSprite
{
    public const string NAME_TEMPLATE = "{0}_tile_{1}";

    public int width = 1;
    public int height = 1;
    public Vector2 horizontalAlignmentOffset;
    public Vector2 verticalAlignmentOffset;
    public float zOffset = 0.001f;

    private readonly List<ChangeableSprite> _tilesSprites = new List<ChangeableSprite>();
    private readonly List<SceneObject> _tilesObjects = new List<SceneObject>();

    public IReadOnlyList<SceneObject> Tiles => _tilesObjects;

    protected override void OnStart()
    {
        BuildTiledImage();
        SpriteRenderer own = spriteRenderer;
        if (own != null) own.Color = own.Color.WithAlpha(0f);
    }

    /// <summary>Tile (column c, row r) of a grid at (px, py): its world x, world y and local depth; index c × height + r.</summary>
    public static Vector3 TilePlace(Vector2 at, int width, int height, int c, int r, Vector2 horizontal, Vector2 vertical, float zOffset)
    {
        float x = at.X + (c - width / 2) + horizontal.X * c + vertical.X * r;
        float y = at.Y + (r - height / 2) + horizontal.Y * c + vertical.Y * r;
        return new Vector3(x, y, zOffset * (c * height + r));
    }

    public void BuildTiledImage()
    {
        int wanted = Math.Max(0, width) * Math.Max(0, height);
        while (_tilesObjects.Count < wanted)
        {
            var tile = new SceneObject("tile");
            tile.AddComponent<SpriteRenderer>();
            _tilesSprites.Add(tile.AddComponent<ChangeableSprite>());
            tile.Transform.SetParent(Transform, false);
            _tilesObjects.Add(tile);
        }

        while (_tilesObjects.Count > wanted && wanted > 0)
        {
            int last = _tilesObjects.Count - 1;
            SceneObject.DestroyImmediate(_tilesObjects[last]);
            _tilesObjects.RemoveAt(last);
            _tilesSprites.RemoveAt(last);
        }

        RearrangeTiles();
    }

    public void RearrangeTiles()
    {
        Vector3 p = Transform.Position;
        Sprite own = spriteRenderer?.Sprite;
        for (int c = 0; c < width; c++)
        {
            for (int r = 0; r < height; r++)
            {
                int i = c * height + r;
                if (i >= _tilesObjects.Count) return;
                Vector3 place = TilePlace(new Vector2(p.X, p.Y), width, height, c, r, horizontalAlignmentOffset, verticalAlignmentOffset, zOffset);
                Transform t = _tilesObjects[i].Transform;
                t.Position = new Vector3(place.X, place.Y, p.Z + place.Z);
                t.LocalPosition = new Vector3(t.LocalPosition.X, t.LocalPosition.Y, place.Z);
                t.LocalScale = Vector3.One;
                _tilesObjects[i].Name = string.Format(CultureInfo.InvariantCulture, NAME_TEMPLATE, SceneObject.Name, c);
                _tilesSprites[i].ChangeSpriteTo(own, false);
            }
        }
    }

    public override void ChangeSpriteTo(Sprite sprite, bool showFX)
    {
        foreach (ChangeableSprite tile in _tilesSprites) tile.ChangeSpriteTo(sprite, showFX);
    }
}

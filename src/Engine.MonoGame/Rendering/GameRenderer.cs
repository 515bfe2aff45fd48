/*
 * Draws world and interface through one sprite batch, in passes that share their scale and view
 * size as fields. Draw handles pending texture uploads, runs the interface layout, fills the
 * spotlight targets and then calls DrawFrame; pending screenshots repeat DrawFrame at a larger
 * factor into a render target. DrawFrame sets f, viewW and viewH, which DrawWorld and
 * DrawInterface turn into pixelsPerUnit and k for the conversions to pixels. Begin, End and
 * SetClip keep track of the open batch and its scissor rectangle, and code that draws without the
 * batch must close it first and reopen it afterwards. Load has to run before Draw.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lumaris.Engine.Rendering;
using FontStashSharp;
using Lumaris.Engine.MonoGame.Text;
using Lumaris.Engine.Particles;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Lumaris.Engine.MonoGame.Rendering;

/// <summary>
/// Draws the engine's scene into the window: for each camera by depth, every sprite renderer, particle
/// emitter, lightning bolt and skeleton sorted by sorting layer, order and enable order (sprites of equal
/// layer and order are grouped by texture first, so batches change textures less); then the interface
/// canvases (Default, Popup, Overlay; by sorting order) with fade-group alpha, rectangle masks
/// (scissor), nine-sliced and filled images, text with rich runs, outline and shadow, and spotlight
/// covers with sprite-shaped holes. Also takes the enlarged screenshots. Steady-state drawing
/// allocates nothing.
/// </summary>
public sealed class GameRenderer : IRenderer
{
    private enum Kind : byte { Sprite, Emitter, Bolt, Skeleton }

    /// <summary>
    /// A sort key plus a way back to the object, held by value so that collecting thousands of them
    /// creates no garbage.
    /// </summary>
    private struct DrawItem
    {
        public Kind Kind;
        /// <summary>
        /// Position in the active list that belongs to Kind; it holds only while DrawWorld runs and
        /// those lists stay unchanged.
        /// </summary>
        public int Index;
        public int Layer;
        public int Order;
        /// <summary>
        /// Identity hash of the texture object, used just to bring equal textures together; its
        /// order has no meaning. Emitters, bolts and skeletons leave it at 0.
        /// </summary>
        public int Texture;
        /// <summary>
        /// Enable order for sprites. The other kinds use fixed values, which at equal layer and
        /// order put emitters before bolts and bolts before skeletons.
        /// </summary>
        public int Serial;
    }

    private sealed class ItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = ((int)a.Layer).CompareTo((int)b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            // Equal sorting: grouped by texture so the batch changes textures less, then by enable order.
            c = a.Texture.CompareTo(b.Texture);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }

    private sealed class CanvasComparer : IComparer<Canvas>
    {
        public int Compare(Canvas a, Canvas b)
        {
            int c = ((int)a.Layer).CompareTo((int)b.Layer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            // List.Sort is not stable, so the enable serial settles canvases of equal layer and
            // order; without it they could swap places between frames.
            return c != 0 ? c : a.enableSerial.CompareTo(b.enableSerial);
        }
    }

    private sealed class CameraComparer : IComparer<Camera>
    {
        /// <summary>
        /// Depth is the only key and the sort is not stable, so cameras that must draw in a certain
        /// order need different depths.
        /// </summary>
        public int Compare(Camera a, Camera b) => a.Depth.CompareTo(b.Depth);
    }

    // Sorting through a cached Comparison allocates nothing (an IComparer would cost a delegate per sort).
    private static readonly Comparison<DrawItem> itemComparer = new ItemComparer().Compare;
    private static readonly Comparison<Canvas> canvasComparer = new CanvasComparer().Compare;
    private static readonly Comparison<Camera> cameraComparer = new CameraComparer().Compare;

    // Straight-alpha "over" that keeps the destination opaque (screenshots have no holes in their alpha).
    private static readonly BlendState Over = new BlendState
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    /// <summary>
    /// Ignores the source colour and multiplies what is already there by one minus the source
    /// alpha. An opaque part of a shape cuts a full hole, and an alpha of 0.25 leaves three
    /// quarters.
    /// </summary>
    private static readonly BlendState Erase = new BlendState
    {
        ColorSourceBlend = Blend.Zero,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    /// <summary>
    /// Reused from frame to frame: clearing keeps the array, so it allocates again only when a
    /// scene outgrows it.
    /// </summary>
    private readonly List<DrawItem> items = new List<DrawItem>(4096);
    private readonly List<Canvas> canvases = new List<Canvas>(16);
    private readonly List<Camera> cameras = new List<Camera>(4);
    private readonly List<(string path, int factor)> captures = new List<(string, int)>();
    private readonly List<Texture> uploads = new List<Texture>();
    /// <summary>
    /// Owned here: PrepareSpotlights creates the targets, replaces them when the size changes and
    /// disposes them.
    /// </summary>
    private readonly Dictionary<SpotlightMask, RenderTarget2D> spotTargets = new Dictionary<SpotlightMask, RenderTarget2D>();
    /// <summary>
    /// Room for 64 triangles of three vertices, the most that RadialFill makes for a part-filled
    /// circle.
    /// </summary>
    private readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[3 * 64];
    private readonly RasterizerState scissorState = new RasterizerState { ScissorTestEnable = true, CullMode = CullMode.None };
    private GraphicsDevice device;
    private SpriteBatch batch;
    private BasicEffect effect;
    private TextureCache textures;
    private readonly FontLibrary fonts = FontLibrary.Shared;
    /// <summary>
    /// Scissor rectangle given to the last Begin; SetClip compares with it and RadialFill restores
    /// it.
    /// </summary>
    private XnaRect currentClip;
    /// <summary>
    /// True between Begin and End. PrepareSpotlights uses the sprite batch directly and leaves this
    /// flag alone.
    /// </summary>
    private bool batching;
    private float f = 1f;       // supersampling factor of the current pass
    private int viewW, viewH;   // pixel size of the current pass

    /// <summary>
    /// The keys are the watched graphics; an empty rectangle marks one that has not been drawn yet.
    /// </summary>
    private readonly Dictionary<Graphic, XnaRect> drawn = new Dictionary<Graphic, XnaRect>();

    /// <summary>
    /// Starts recording where a graphic is drawn: <see cref="TryGetDrawnRect"/> then gives the back-buffer rectangle
    /// (origin top-left) of its last drawing in the window. For checks that point at what the player sees.
    /// </summary>
    public void Watch(Graphic graphic)
    {
        // Watching a graphic again keeps the rectangle already recorded for it.
        if (graphic != null && !drawn.ContainsKey(graphic)) drawn[graphic] = XnaRect.Empty;
    }

    /// <summary>Forgets every watched graphic.</summary>
    public void ClearWatches() => drawn.Clear();

    /// <summary>The back-buffer rectangle a watched graphic was last drawn in; false while it has not been drawn.</summary>
    public bool TryGetDrawnRect(Graphic graphic, out XnaRect rect)
    {
        rect = XnaRect.Empty;
        return graphic != null && drawn.TryGetValue(graphic, out rect) && !rect.IsEmpty;
    }

    /// <summary>Colour used when the renderer must clear itself (after preparing spotlight covers) and no camera clears.</summary>
    public XnaColor ClearColor { get; set; } = new XnaColor(24, 32, 48);

    public TextureCache Textures => textures;

    public void Load(GraphicsDevice graphicsDevice)
    {
        device = graphicsDevice;
        batch = new SpriteBatch(device);
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        textures = new TextureCache(device);
        // Draw serves both pending lists, so support is announced once the device objects it needs
        // exist.
        Screenshots.Supported = true;
        TextureUploads.Supported = true;
    }

    public void Draw(GraphicsDevice graphicsDevice)
    {
        if (TextureUploads.Pending.Count > 0)
        {
            uploads.Clear();
            TextureUploads.TakePending(uploads);
            // Called for its effect on the cache; the returned texture is not needed here.
            foreach (var t in uploads) textures.Get(t);
            uploads.Clear();
        }
        // Layout comes first because the spotlight targets and the interface pass both read the
        // resulting rectangles.
        UISystem.LayoutAll();
        bool prepared = PrepareSpotlights();
        // Spotlight targets switch the device away from the back buffer, which discards its
        // content, so the frame must then clear even when no camera does.
        DrawFrame(1f, prepared);

        // Captures come after the window's frame and use the layout and spotlight targets prepared
        // above.
        if (Screenshots.Pending.Count > 0)
        {
            captures.Clear();
            Screenshots.TakePending(captures);
            foreach (var (path, factor) in captures) CaptureAt(path, factor);
            captures.Clear();
            // Rendering to a target discarded the back buffer: draw the frame again.
            device.SetRenderTarget(null);
            DrawFrame(1f, true);
        }
    }

    /// <summary>
    /// Runs one full pass at the given factor: 1 for the window, the enlargement for a screenshot.
    /// A 1280 pixel wide screen at factor 2 gives a view 2560 wide.
    /// </summary>
    private void DrawFrame(float factor, bool mustClear)
    {
        f = factor;
        viewW = (int)(Screen.Width * f);
        viewH = (int)(Screen.Height * f);
        cameras.Clear();
        cameras.AddRange(Camera.Active);
        cameras.Sort(cameraComparer);
        bool cleared = false;
        // Only the camera of lowest depth may clear; a clear by a later one would wipe out what is
        // already drawn.
        if (cameras.Count > 0 && cameras[0].ClearsScreen)
        {
            device.Clear(ToXna(cameras[0].BackgroundColor));
            cleared = true;
        }
        // When neither clear happens, the picture left by renderers that ran before stays
        // underneath.
        if (mustClear && !cleared) device.Clear(ClearColor);
        for (int i = 0; i < cameras.Count; i++) DrawWorld(cameras[i]);
        DrawInterface();
    }

    // ---------------- world ----------------

    private void DrawWorld(Camera cam)
    {
        // Collects the visible objects of each kind, sorts them together and draws them in one
        // batch, so sprites and effects can interleave by layer and order.
        items.Clear();
        var sprites = SpriteRenderer.Active;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.IsVisible) continue;
            items.Add(new DrawItem { Kind = Kind.Sprite, Index = i, Layer = SortingLayers.IndexOf(s.SortingLayerName), Order = s.SortingOrder, Texture = RuntimeHelpers.GetHashCode(s.Sprite.Texture), Serial = s.enableSerial });
        }
        var emitters = ParticleRegistry.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0) continue;
            items.Add(new DrawItem { Kind = Kind.Emitter, Index = i, Layer = SortingLayers.IndexOf(e.SortingLayer), Order = e.SortingOrder, Serial = int.MaxValue - 2 });
        }
        var bolts = ParticleRegistry.Bolts;
        for (int i = 0; i < bolts.Count; i++)
        {
            var b = bolts[i];
            if (!b.IsVisible) continue;
            items.Add(new DrawItem { Kind = Kind.Bolt, Index = i, Layer = SortingLayers.IndexOf(b.SortingLayer), Order = b.SortingOrder, Serial = int.MaxValue - 1 });
        }
        var skels = SkeletonAnimation.Active;
        for (int i = 0; i < skels.Count; i++)
        {
            var k = skels[i];
            if (k.Skeleton == null) continue;
            items.Add(new DrawItem { Kind = Kind.Skeleton, Index = i, Layer = SortingLayers.IndexOf(k.SortingLayer), Order = k.SortingOrder, Serial = int.MaxValue });
        }
        if (items.Count == 0) return;
        items.Sort(itemComparer);

        float upp = cam.UnitsPerPixel;
        var cp = cam.Transform.Position;
        // Must be set before the loop below, since WorldToPixel and the draw methods read them.
        // With 0.01 units per pixel and a factor of 2, one unit covers 200 pixels.
        camX = cp.X; camY = cp.Y; pixelsPerUnit = f / upp;
        Begin(new XnaRect(0, 0, viewW, viewH));
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.Kind)
            {
                case Kind.Sprite: DrawSprite(sprites[it.Index]); break;
                case Kind.Emitter: DrawEmitter(emitters[it.Index]); break;
                case Kind.Bolt: DrawBolt(bolts[it.Index]); break;
                case Kind.Skeleton: DrawSkeleton(skels[it.Index]); break;
            }
        }
        End();
        items.Clear();
    }

    private float camX, camY, pixelsPerUnit;

    /// <summary>
    /// The camera position lands in the middle of the view, and y is turned over because world y
    /// grows upward and pixel y downward. In an 800 by 600 view at 100 pixels per unit with the
    /// camera at the origin, (1, 1) becomes (500, 200).
    /// </summary>
    private XnaVector2 WorldToPixel(float x, float y) =>
        new XnaVector2((x - camX) * pixelsPerUnit + viewW * 0.5f, viewH * 0.5f - (y - camY) * pixelsPerUnit);

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        var tex = textures.Get(sprite.Texture);
        var t = r.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var size = r.LocalSize;
        var color = Styled(r.Color, r.SharedMaterial, r.Grey, out float flash, out bool silhouette);
        if (r.Sliced && sprite.Border != Vector4.Zero)
        {
            // The nine pieces are laid out along the axes from the world bounds, so the angle and
            // the flips play no part in this branch.
            var (c, e) = r.Bounds;
            // The top-left pixel corner is the smallest x with the largest y, as world y points
            // up.
            var min = WorldToPixel(c.X - e.X, c.Y + e.Y);
            var max = WorldToPixel(c.X + e.X, c.Y - e.Y);
            NineSlice(tex, sprite, new XnaRect((int)min.X, (int)min.Y, (int)(max.X - min.X), (int)(max.Y - min.Y)), color, f);
            return;
        }
        var src = new XnaRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        // The pivot counts from the bottom and the texture from the top: pivot (0.5, 0) on a 32 by
        // 64 sprite gives (16, 64).
        var origin = new XnaVector2(sprite.Pivot.X * sprite.Width, (1f - sprite.Pivot.Y) * sprite.Height);
        // Scale from sprite pixels to view pixels. The sign is dropped here and handled by the
        // flips below: a 100 pixel sprite of size 1, scaled by 2 at 50 pixels per unit, is drawn
        // at scale 1.
        var sc = new XnaVector2(size.X * MathF.Abs(scale.X) * pixelsPerUnit / sprite.Width, size.Y * MathF.Abs(scale.Y) * pixelsPerUnit / sprite.Height);
        var fx = SpriteEffects.None;
        // The comparison binds tighter than the exclusive or, so a flip and a negative scale
        // cancel each other.
        if (r.FlipX ^ scale.X < 0) fx |= SpriteEffects.FlipHorizontally;
        if (r.FlipY ^ scale.Y < 0) fx |= SpriteEffects.FlipVertically;
        var body = silhouette ? textures.Silhouette(sprite.Texture) : tex;
        // The angle is in degrees and turns the other way on screen, where y points down, hence
        // the negated radians.
        batch.Draw(body, WorldToPixel(pos.X, pos.Y), src, ToXna(color), -t.Angle * (MathF.PI / 180f), origin, sc, fx, 0f);
        // The flash is a white silhouette laid over the body with identical placement; its alpha
        // follows the sprite's, so a fading sprite flashes more faintly.
        if (flash > 0f)
            batch.Draw(textures.Silhouette(sprite.Texture), WorldToPixel(pos.X, pos.Y), src, new XnaColor(1f, 1f, 1f, flash * color.A), -t.Angle * (MathF.PI / 180f), origin, sc, fx, 0f);
    }

    private void DrawEmitter(ParticleEmitter e)
    {
        var sprite = string.IsNullOrEmpty(e.Texture) ? null : Sprites.Get(e.Texture);
        var tex = sprite != null ? textures.Get(sprite.Texture) : textures.White;
        // Without a sprite the white texture stands in as one pixel, so the divisions by w and h
        // below still give the right scale.
        int w = sprite?.Width ?? 1, h = sprite?.Height ?? 1;
        var src = sprite != null ? new XnaRect(sprite.X, sprite.Y, w, h) : new XnaRect(0, 0, 1, 1);
        var origin = new XnaVector2(w * 0.5f, h * 0.5f);
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float size = e.SizeOf(p) * pixelsPerUnit;
            // Dividing by width and height separately makes each particle a square of the given
            // size, whatever the shape of its sprite.
            batch.Draw(tex, WorldToPixel(p.Position.X, p.Position.Y), src, ToXna(e.ColorOf(p)), -p.Rotation * (MathF.PI / 180f), origin,
                new XnaVector2(size / w, size / h), SpriteEffects.None, 0f);
        }
    }

    private void DrawBolt(LightningBolt b)
    {
        float alpha = b.Alpha;
        var pts = b.Points;
        // The glow goes first at three times the width, so the narrower core lies on top of it.
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? b.Glow : b.Tint;
            col = col.WithAlpha(col.A * alpha);
            float width = (pass == 0 ? b.Width * 3f : b.Width) * pixelsPerUnit;
            for (int line = 0; line < b.LineCount; line++)
            {
                // A line's points run from its start up to the start of the next, so LineStart is
                // also called with LineCount for the last line. Five points give four segments.
                int a = b.LineStart(line), end = b.LineStart(line + 1);
                // The first line is the main one; the others are drawn at 60 percent of its width.
                float lineWidth = line == 0 ? width : width * 0.6f;
                for (int i = a; i < end - 1; i++) Line(WorldToPixel(pts[i].X, pts[i].Y), WorldToPixel(pts[i + 1].X, pts[i + 1].Y), lineWidth, ToXna(col));
            }
        }
    }

    private void Line(XnaVector2 a, XnaVector2 b, float width, XnaColor color)
    {
        var d = b - a;
        float len = d.Length();
        // Points that almost coincide have no usable direction and would show nothing.
        if (len <= 0.01f) return;
        // The origin in the middle of the left edge centres the width on the line, and the width
        // never drops below one pixel so thin bolts stay visible.
        batch.Draw(textures.White, a, null, color, MathF.Atan2(d.Y, d.X), new XnaVector2(0f, 0.5f), new XnaVector2(len, Math.Max(1f, width)), SpriteEffects.None, 0f);
    }

    private void DrawSkeleton(SkeletonAnimation k)
    {
        var sk = k.Skeleton;
        var t = k.Transform;
        var objM = t.LocalToWorld;
        var order = sk.DrawOrder;
        // Slots are painted in draw order, so later ones cover earlier ones; slots without an
        // attachment or a known sprite are passed over.
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (slot.Attachment == null) continue;
            var sprite = Sprites.Get(slot.Attachment);
            if (sprite == null) continue;
            var bw = slot.Bone.World;
            // The slot's offset goes through the bone first and the object's own transform second;
            // swapping them would place parts wrongly on a moved or turned skeleton.
            var local = Vector2.Transform(new Vector2(slot.Data.OffsetX, slot.Data.OffsetY), bw);
            var world = Vector3.Transform(new Vector3(local, 0), objM);
            // The bone's first matrix row is its x axis, and the direction of that axis gives the
            // bone's rotation, to which the object's angle is added.
            float angle = MathF.Atan2(bw.M12, bw.M11) * (180f / MathF.PI) + t.Angle;
            // The length of each axis row is the bone's scale along it.
            float sx = new Vector2(bw.M11, bw.M12).Length() * t.LossyScale.X;
            float sy = new Vector2(bw.M21, bw.M22).Length() * t.LossyScale.Y;
            var tex = textures.Get(sprite.Texture);
            var src = new XnaRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
            var sc = new XnaVector2(slot.Data.Width * sx * pixelsPerUnit / sprite.Width, slot.Data.Height * sy * pixelsPerUnit / sprite.Height);
            var col = Styled(slot.Color * k.Tint, k.Material, 0f, out float flash, out bool silhouette);
            var origin = new XnaVector2(sprite.Width * 0.5f, sprite.Height * 0.5f);
            batch.Draw(silhouette ? textures.Silhouette(sprite.Texture) : tex, WorldToPixel(world.X, world.Y), src, ToXna(col), -angle * (MathF.PI / 180f), origin, sc, SpriteEffects.None, 0f);
            if (flash > 0f)
                batch.Draw(textures.Silhouette(sprite.Texture), WorldToPixel(world.X, world.Y), src, new XnaColor(1f, 1f, 1f, flash * col.A), -angle * (MathF.PI / 180f), origin, sc, SpriteEffects.None, 0f);
        }
    }

    // ---------------- interface ----------------

    private float k; // pixels per canvas unit in this pass

    private void DrawInterface()
    {
        canvases.Clear();
        // A copy is sorted so that the shared list of active canvases keeps its own order.
        canvases.AddRange(Canvas.Active);
        if (canvases.Count == 0) return;
        canvases.Sort(canvasComparer);
        var full = new XnaRect(0, 0, viewW, viewH);
        Begin(full);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas scale of 1.5 in a capture at factor 2 gives 3 pixels per unit, so the
            // interface grows along with the picture.
            k = c.ScaleFactor * f;
            var t = c.Transform;
            for (int j = 0; j < t.ChildCount; j++) DrawNode(t.GetChild(j), 1f, full);
        }
        End();
        canvases.Clear();
    }

    /// <summary>
    /// Canvas y grows upward, so the top pixel row comes from the rectangle's upper edge. With k 2
    /// and a view 600 high, (10, 20, 100, 30) becomes x 20, y 500, 200 by 60.
    /// </summary>
    private XnaRect ToPixels(Rect r) =>
        new XnaRect((int)MathF.Round(r.X * k), (int)MathF.Round(viewH - (r.Y + r.Height) * k), (int)MathF.Round(r.Width * k), (int)MathF.Round(r.Height * k));

    /// <summary>
    /// Draws an element before its children, and children in their order, so later ones lie on top.
    /// Alpha and clip are passed by value, so a change affects only the subtree below.
    /// </summary>
    private void DrawNode(Transform t, float alpha, XnaRect clip)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var group = obj.GetComponent<FadeGroup>();
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25. A group that ignores its parents
        // starts again from its own alpha.
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.002f) return;
        var mask = obj.GetComponent<Mask>();
        bool masking = mask != null && mask.Enabled;
        var graphic = obj.GetComponent<Graphic>();
        // A mask with ShowGraphic off hides its own graphic but still clips the children.
        if (graphic != null && graphic.Enabled && (!masking || mask.ShowGraphic))
        {
            SetClip(clip);
            DrawGraphic(graphic, alpha);
        }
        if (masking)
        {
            var rt = obj.GetComponent<RectTransform>();
            // Narrowed only after the element itself was drawn. Nested masks leave their common
            // area, and an empty one ends the subtree.
            if (rt != null) clip = XnaRect.Intersect(clip, ToPixels(rt.CanvasRect));
            if (clip.Width <= 0 || clip.Height <= 0) return;
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha, clip);
    }

    private void DrawGraphic(Graphic g, float alpha)
    {
        var rt = g.RectTransform;
        if (rt == null) return;
        // An image keeping its aspect covers part of its rectangle: drawn (and recorded) where presses land on it.
        var rect = ToPixels(g is Image fitted ? fitted.Covered(rt.CanvasRect) : rt.CanvasRect);
        // Recorded in the window pass only, since a capture's rectangle would be in enlarged
        // pixels. The count test spares the lookup when nothing is watched.
        if (drawn.Count > 0 && f == 1f && drawn.ContainsKey(g)) drawn[g] = rect;
        var color = g.Color.WithAlpha(g.Color.A * alpha);
        // Text and spotlights get the bare alpha because they combine it with their own colours;
        // images get the colour with alpha already applied.
        switch (g)
        {
            case Image img: DrawImage(img, rect, color); break;
            case RawImage raw: DrawRaw(raw, rect, color); break;
            case Lumaris.Engine.UI.Text text: DrawText(text, rect, alpha); break;
            case SpotlightMask spot: DrawSpotlight(spot, rect, alpha); break;
            case SkeletonGraphic skeleton: DrawSkeletonGraphic(skeleton, alpha); break;
        }
    }

    private void DrawSkeletonGraphic(SkeletonGraphic g, float alpha)
    {
        int count = g.PartCount;
        for (int i = 0; i < count; i++)
        {
            if (!g.GetPart(i, out Vector2 centre, out float angle, out Vector2 size, out bool mirrored, out string attachment, out Color color)) continue;
            color = color.WithAlpha(color.A * alpha);
            if (color.A <= 0f) continue;
            var sprite = Sprites.Find(attachment);
            if (sprite == null || sprite.Width <= 0 || sprite.Height <= 0) continue;
            var c = Styled(color, g.Material, 0f, out float flash, out bool silhouette);
            var tex = silhouette ? textures.Silhouette(sprite.Texture) : textures.Get(sprite.Texture);
            var src = new XnaRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
            var origin = new XnaVector2(sprite.Width * 0.5f, sprite.Height * 0.5f);
            // Part centres are in canvas units measured from the bottom left, hence the flipped y.
            var at = new XnaVector2(centre.X * k, viewH - centre.Y * k);
            var scale = new XnaVector2(size.X * k / sprite.Width, size.Y * k / sprite.Height);
            float rotation = -angle * (MathF.PI / 180f);
            var effects = mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
            batch.Draw(tex, at, src, ToXna(c), rotation, origin, scale, effects, 0f);
            if (flash > 0f)
                batch.Draw(textures.Silhouette(sprite.Texture), at, src, new XnaColor(1f, 1f, 1f, flash * c.A), rotation, origin, scale, effects, 0f);
        }
    }

    private void DrawImage(Image img, XnaRect rect, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = img.Sprite;
        var tex = sprite != null ? textures.Get(sprite.Texture) : textures.White;
        var src = sprite != null ? new XnaRect(sprite.X, sprite.Y, sprite.Width, sprite.Height) : new XnaRect(0, 0, 1, 1);
        var c = Styled(color, img.Material, img.Grey, out float flash, out bool silhouette);
        if (silhouette && sprite != null) tex = textures.Silhouette(sprite.Texture);
        switch (img.Type)
        {
            // A sliced image without a border fails this test and falls through to the plain
            // stretched drawing.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                NineSlice(tex, sprite, rect, c, k);
                break;
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                RadialFill(tex, src, rect, c, img.FillAmount);
                break;
            case ImageType.Filled:
            {
                float a = img.FillAmount;
                if (a <= 0f) return;
                if (img.FillMethod == FillMethod.Horizontal)
                {
                    int w = (int)MathF.Round(rect.Width * a);
                    // The source is trimmed by the same share as the destination, so the picture
                    // is revealed and not squeezed: at 0.25, 50 of 200 pixels show the first 16 of
                    // 64.
                    int sw = (int)MathF.Round(src.Width * a);
                    // Filling from the end anchors both rectangles at their right edges, so the
                    // picture stays where it is as it grows.
                    if (img.FillFromEnd) batch.Draw(tex, new XnaRect(rect.Right - w, rect.Y, w, rect.Height), new XnaRect(src.Right - sw, src.Y, sw, src.Height), ToXna(c));
                    else batch.Draw(tex, new XnaRect(rect.X, rect.Y, w, rect.Height), new XnaRect(src.X, src.Y, sw, src.Height), ToXna(c));
                }
                else
                {
                    int h = (int)MathF.Round(rect.Height * a);
                    int sh = (int)MathF.Round(src.Height * a);
                    // Vertical fills grow from the bottom (from the top with FillFromEnd).
                    if (img.FillFromEnd) batch.Draw(tex, new XnaRect(rect.X, rect.Y, rect.Width, h), new XnaRect(src.X, src.Y, src.Width, sh), ToXna(c));
                    else batch.Draw(tex, new XnaRect(rect.X, rect.Bottom - h, rect.Width, h), new XnaRect(src.X, src.Bottom - sh, src.Width, sh), ToXna(c));
                }
                break;
            }
            default:
                batch.Draw(tex, rect, src, ToXna(c));
                if (flash > 0f && sprite != null) batch.Draw(textures.Silhouette(sprite.Texture), rect, src, new XnaColor(1f, 1f, 1f, flash * c.A));
                break;
        }
    }

    private void DrawRaw(RawImage raw, XnaRect rect, Color color)
    {
        if (raw.Texture == null || color.A <= 0f) return;
        var tex = textures.Get(raw.Texture);
        var uv = raw.UvRect;
        // Texture coordinates count from the bottom: on a texture 100 high, y 0 with height 0.25
        // picks the rows from 75 to 100.
        var src = new XnaRect((int)(uv.X * tex.Width), (int)((1f - uv.Y - uv.Height) * tex.Height), (int)(uv.Width * tex.Width), (int)(uv.Height * tex.Height));
        batch.Draw(tex, rect, src, ToXna(color));
    }

    /// <summary>
    /// Corners keep their size, edges stretch along one direction and the middle along both.
    /// unitsToPixels scales the borders: k for the interface, f for world sprites.
    /// </summary>
    private void NineSlice(Texture2D tex, Sprite sprite, XnaRect dst, Color color, float unitsToPixels)
    {
        var b = sprite.Border; // left, bottom, right, top in texture pixels
        int l = (int)b.X, bo = (int)b.Y, r = (int)b.Z, to = (int)b.W;
        int dl = (int)(l * unitsToPixels), db = (int)(bo * unitsToPixels), dr = (int)(r * unitsToPixels), dt = (int)(to * unitsToPixels);
        // Borders never exceed the destination.
        if (dl + dr > dst.Width) { float s = dst.Width / (float)Math.Max(1, dl + dr); dl = (int)(dl * s); dr = (int)(dr * s); }
        // When the borders need more than the destination has, both shrink by one factor: 40
        // pixels of border in a height of 20 are halved.
        if (dt + db > dst.Height) { float s = dst.Height / (float)Math.Max(1, dt + db); dt = (int)(dt * s); db = (int)(db * s); }
        int sx0 = sprite.X, sx1 = sprite.X + l, sx2 = sprite.X + sprite.Width - r, sx3 = sprite.X + sprite.Width;
        // Cut lines run from the top down, so the top border is used first although the sprite
        // lists the bottom one before it.
        int sy0 = sprite.Y, sy1 = sprite.Y + to, sy2 = sprite.Y + sprite.Height - bo, sy3 = sprite.Y + sprite.Height;
        int dx0 = dst.X, dx1 = dst.X + dl, dx2 = dst.Right - dr, dx3 = dst.Right;
        int dy0 = dst.Y, dy1 = dst.Y + dt, dy2 = dst.Bottom - db, dy3 = dst.Bottom;
        var c = ToXna(color);
        // On the stack, so slicing creates no garbage.
        Span<int> sxs = stackalloc int[] { sx0, sx1, sx2, sx3 };
        Span<int> sys = stackalloc int[] { sy0, sy1, sy2, sy3 };
        Span<int> dxs = stackalloc int[] { dx0, dx1, dx2, dx3 };
        Span<int> dys = stackalloc int[] { dy0, dy1, dy2, dy3 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                var d = new XnaRect(dxs[xi], dys[yi], dxs[xi + 1] - dxs[xi], dys[yi + 1] - dys[yi]);
                var s = new XnaRect(sxs[xi], sys[yi], sxs[xi + 1] - sxs[xi], sys[yi + 1] - sys[yi]);
                // A border of zero, or borders that use up the whole destination, leave empty
                // pieces; these are skipped.
                if (d.Width > 0 && d.Height > 0 && s.Width > 0 && s.Height > 0) batch.Draw(tex, d, s, c);
            }
    }

    private void RadialFill(Texture2D tex, XnaRect src, XnaRect rect, Color color, float amount)
    {
        if (amount <= 0f) return;
        if (amount >= 1f) { batch.Draw(tex, rect, src, ToXna(color)); return; }
        // The triangles below go straight to the device. Closing the batch draws what is queued
        // first, which keeps the painting order.
        End();
        // Detail follows the filled share: a quarter uses 16 triangles, a nearly full circle 64,
        // and a sliver at least 2.
        int segments = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var centre = new XnaVector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var uvC = new XnaVector2((src.X + src.Width * 0.5f) / tex.Width, (src.Y + src.Height * 0.5f) / tex.Height);
        var col = ToXna(color);
        int n = 0;
        XnaVector2 Edge(float a, out XnaVector2 uv)
        {
            // From the top, clockwise; the ray from the centre meets the rectangle's edge.
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            // Distance along the ray to the left or right edge in a square of side 1. A ray almost
            // parallel to that edge never meets it, and the large value lets the other edge win.
            float tx = MathF.Abs(dx) > 1e-5f ? 0.5f / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-5f ? 0.5f / MathF.Abs(dy) : float.MaxValue;
            float tt = Math.Min(tx, ty);
            // At an eighth of a turn both distances are about 0.707, which gives (1, 0), the
            // top-right corner.
            float ux = 0.5f + dx * tt, uy = 0.5f + dy * tt;
            uv = new XnaVector2((src.X + ux * src.Width) / tex.Width, (src.Y + uy * src.Height) / tex.Height);
            return new XnaVector2(rect.X + ux * rect.Width, rect.Y + uy * rect.Height);
        }
        float total = amount * MathF.PI * 2f;
        // Each triangle starts at the angle where the one before ended, so the fan has no gaps.
        for (int i = 0; i < segments && n + 3 <= fan.Length; i++)
        {
            var p0 = Edge(total * i / segments, out var uv0);
            var p1 = Edge(total * (i + 1) / segments, out var uv1);
            fan[n++] = new VertexPositionColorTexture(new XnaVector3(centre, 0), col, uvC);
            fan[n++] = new VertexPositionColorTexture(new XnaVector3(p0, 0), col, uv0);
            fan[n++] = new VertexPositionColorTexture(new XnaVector3(p1, 0), col, uv1);
        }
        effect.Texture = tex;
        // Maps pixels with the origin at the top left, as the sprite batch does, so the fan lines
        // up with the rest of the interface.
        effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, viewW, viewH, 0, 0, 1);
        effect.View = XnaMatrix.Identity;
        effect.World = XnaMatrix.Identity;
        // Device states are set by hand because no batch is open to apply them; they match the
        // ones used in Begin.
        device.BlendState = Over;
        device.RasterizerState = scissorState;
        device.ScissorRectangle = currentClip;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, n / 3);
        }
        // Reopens the batch with the same clip, so the caller can go on drawing as if nothing had
        // happened.
        Begin(currentClip);
    }

    private void DrawText(Lumaris.Engine.UI.Text text, XnaRect rect, float alpha)
    {
        var layout = text.Layout;
        if (layout.Runs.Count == 0) return;
        // Text under a scaled parent (a popup shrunk to fit a small window, an opening animation) is drawn at
        // that scale too, like the box it is laid out in.
        float k = this.k * DrawScale(text.RectTransform);
        // From here on k is the local value, which includes the parents' scale, and not the field
        // of that name.
        float size = layout.FontSize * k;
        var baseColor = text.Color.WithAlpha(text.Color.A * alpha);
        if (baseColor.A <= 0f) return;
        float outline = text.OutlineWidth * k;
        // The offset's y points up in canvas units, so its sign is turned for the screen.
        var shadow = new XnaVector2(text.ShadowOffset.X * k, -text.ShadowOffset.Y * k);
        for (int i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            // The font is requested at the final pixel size, so enlarged text is not a stretched
            // small one.
            var font = fonts.Font(text.Font, run.Bold, size);
            if (font == null) return;
            // A view into the plain text, which avoids a new string for each run in each frame.
            var seg = new StringSegment(layout.Plain, run.Start, run.Length);
            var pos = new XnaVector2(rect.X + run.X * k, rect.Y + run.Y * k);
            // Runs without a colour of their own, or with an index past the list, use the text's
            // colour.
            var col = run.ColorIndex >= 0 && run.ColorIndex < layout.Colors.Count ? layout.Colors[run.ColorIndex] : text.Color;
            col = col.WithAlpha(col.A * alpha);
            // Shadow, outline and body go in this order for each run, so the letters end up on
            // top.
            if (shadow != XnaVector2.Zero)
                font.DrawText(batch, seg, pos + shadow, ToXna(text.ShadowColor.WithAlpha(text.ShadowColor.A * alpha)));
            if (outline > 0f)
            {
                var oc = ToXna(text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha));
                float o = Math.Max(1f, outline);
                // Eight copies, one every 45 degrees, form the outline.
                for (int d = 0; d < 8; d++)
                {
                    float a = d * MathF.PI / 4f;
                    font.DrawText(batch, seg, pos + new XnaVector2(MathF.Cos(a) * o, MathF.Sin(a) * o), oc);
                }
            }
            font.DrawText(batch, seg, pos, ToXna(col));
        }
    }

    /// <summary>The element's drawn width over its laid-out width: the scale its parents apply.</summary>
    private static float DrawScale(RectTransform rt)
    {
        float width = rt.Size.X;
        // An element without width gives no ratio, so the text keeps the canvas scale. A width of
        // 200 drawn at 100 gives 0.5.
        if (width <= 0.001f) return 1f;
        float scale = rt.CanvasRect.Width / width;
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    // Spotlight covers are drawn into their own targets before the frame (switching targets later would lose the frame).
    private bool PrepareSpotlights()
    {
        var all = SpotlightMask.All;
        if (all.Count == 0) return false;
        bool any = false;
        for (int i = 0; i < all.Count; i++)
        {
            var spot = all[i];
            var canvas = Canvas.Of(spot.SceneObject);
            var rt = spot.RectTransform;
            // A spotlight that is not showing is left out, but its target stays for when it
            // returns.
            if (canvas == null || rt == null || !spot.IsActiveAndEnabled) continue;
            // The factor f is left out: targets have window resolution, and a screenshot stretches
            // them.
            float kk = canvas.ScaleFactor;
            var area = rt.CanvasRect;
            int w = Math.Max(1, (int)(area.Width * kk)), h = Math.Max(1, (int)(area.Height * kk));
            if (!spotTargets.TryGetValue(spot, out var target) || target.IsDisposed || target.Width != w || target.Height != h)
            {
                target?.Dispose();
                target = new RenderTarget2D(device, w, h);
                spotTargets[spot] = target;
            }
            device.SetRenderTarget(target);
            // Filled at full alpha; the spotlight's own alpha is applied when DrawSpotlight paints
            // the target.
            device.Clear(ToXna(spot.Color.WithAlpha(1f)));
            batch.Begin(SpriteSortMode.Deferred, Erase, SamplerState.LinearClamp);
            foreach (var hole in spot.Holes)
            {
                var r = hole.Resolve();
                // Moves the hole into the target's space by taking off the area's origin, and
                // measures y from the area's upper edge.
                var d = new XnaRect((int)((r.X - area.X) * kk), (int)((area.Y + area.Height - (r.Y + r.Height)) * kk), (int)(r.Width * kk), (int)(r.Height * kk));
                if (hole.Shape != null)
                    batch.Draw(textures.Get(hole.Shape.Texture), d, new XnaRect(hole.Shape.X, hole.Shape.Y, hole.Shape.Width, hole.Shape.Height), XnaColor.White);
                else batch.Draw(textures.White, d, XnaColor.White);
            }
            batch.End();
            any = true;
        }
        if (any) device.SetRenderTarget(null);
        // Drop targets of spotlights that went away.
        if (spotTargets.Count > all.Count)
        {
            // The keys are copied first because entries are removed inside the loop.
            foreach (var key in spotTargets.Keys.ToArray())
            {
                if (all.Contains(key)) continue;
                spotTargets[key].Dispose();
                spotTargets.Remove(key);
            }
        }
        return any;
    }

    private void DrawSpotlight(SpotlightMask spot, XnaRect rect, float alpha)
    {
        if (!spotTargets.TryGetValue(spot, out var target) || target.IsDisposed) return;
        // Tinted white, as the colour is already in the target; only the alpha is applied here, so
        // fading needs no new target.
        batch.Draw(target, rect, new XnaColor(1f, 1f, 1f, spot.Color.A * alpha));
    }

    // ---------------- screenshots ----------------

    private void CaptureAt(string path, int factor)
    {
        bool ok = false;
        RenderTarget2D target = null;
        try
        {
            int w = Screen.Width * factor, h = Screen.Height * factor;
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            device.SetRenderTarget(target);
            DrawFrame(factor, true);
            // The target has to be released from the device before its pixels are read for the
            // file.
            device.SetRenderTarget(null);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateFolder(dir);
            // Written under a temporary name and then moved, so the requested path receives a
            // finished picture even if saving stops halfway. The inner block closes the stream
            // before the move.
            var temp = full + ".tmp";
            using (var fs = OwnerOnly.Create(temp, FileMode.Create)) target.SaveAsPng(fs, w, h);
            File.Move(temp, full, true);
            ok = true;
            EngineConsole.Info($"GameRenderer: screenshot saved to {full} ({w}x{h})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // File and device errors of the listed kinds are logged and reported as a failed
            // capture, so the game carries on.
            EngineConsole.Error($"GameRenderer: cannot save the screenshot '{path}': {e.Message}");
        }
        finally
        {
            target?.Dispose();
            f = 1f;
        }
        // Reported on success and on logged failure alike, so whoever asked gets an answer.
        Screenshots.ReportCaptured(path, ok);
    }

    // ---------------- helpers ----------------

    private void Begin(XnaRect clip, BlendState blend = null)
    {
        // Remembered so that SetClip can tell whether a new batch is needed.
        currentClip = clip;
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, blend ?? Over, SamplerState.LinearClamp, DepthStencilState.None, scissorState);
        batching = true;
    }

    /// <summary>The tint a material and a grey amount give; <paramref name="flash"/> is the flash shader's amount.</summary>
    private static Color Styled(Color c, Material m, float grey, out float flash, out bool silhouette)
    {
        flash = 0f;
        silhouette = false;
        if (m != null)
        {
            switch (m.Shader)
            {
                case Materials.FlashShader: flash = Math.Clamp(m.GetFloat("_FlashAmount"), 0f, 1f); break;
                case Materials.SilhouetteShader: silhouette = true; break;
                // The stronger of the object's own grey and the material's wins; a greyscale
                // material without the property counts as fully grey.
                case Materials.GreyscaleShader: grey = Math.Max(grey, m.HasProperty("_GreyAmount") ? m.GetFloat("_GreyAmount") : 1f); break;
            }
        }
        return Tint(c, grey);
    }

    private void End()
    {
        // Without an open batch this does nothing, so SetClip can call it in either state.
        if (!batching) return;
        batch.End();
        batching = false;
    }

    private void SetClip(XnaRect clip)
    {
        // Changing the scissor means ending the batch, so neighbours with an equal clip stay in
        // one.
        if (clip == currentClip && batching) return;
        End();
        Begin(clip);
    }

    private static Color Tint(Color c, float grey)
    {
        if (grey <= 0f) return c;
        // Grey is the average of the channels darkened to 60 percent: (1, 0.5, 0) gives 0.3. With
        // a grey amount of 0.5 the result is (0.65, 0.4, 0.15).
        float l = (c.R + c.G + c.B) / 3f * 0.6f;
        var g = new Color(l, l, l, c.A);
        return Color.LerpUnclamped(c, g, Math.Clamp(grey, 0f, 1f));
    }

    /// <summary>
    /// Channels are limited to 0 to 1, so a tint of 1.4 counts as 1. Alpha is not multiplied into
    /// the colour, which is what the Over blend expects.
    /// </summary>
    private static XnaColor ToXna(Color c) => new XnaColor(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}

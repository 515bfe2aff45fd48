/*
 * Makes the templates that the level's pieces, cells, markers and effects are instantiated from,
 * and hands out one cached template per key. A piece goes from its catalogue prefab name to a
 * PieceKindLook, and from there to a registered template whose build callback copies the look into
 * a PieceFX. The other templates have their settings written here. Requests go through Get, which
 * registers a template the first time its key is asked for. Two dictionaries are the shared state:
 * byName finds a template by key, looks finds the look behind a piece template, and an engine
 * reset empties both.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Particles;
using Lumaris.Engine.Input;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The display values of one piece kind, copied into the <see cref="PieceFX"/> of its template.</summary>
public sealed class PieceKindLook
{
    /// <summary>
    /// The values of sprite, fragment and destroySprite are art names below ArtRoot; Art turns them
    /// into sprites, and null means no picture.
    /// </summary>
    public string sprite;
    public string fragment;
    public string destroySprite;
    public Color mainColor = Color.White;
    public bool animateOnCreate = true;
    public bool animateOnDestroy = true;
    public bool punchDestroy;
    public bool shouldScale;
    public bool collectable = true;
    public Template fxOnDestroy;
    public string destroySFXTrigger = "";
    public bool ignoreInstantiateFX;
    public string collectSFXTrigger = "sfx_ingame_objective_piece_collect";
    public bool animated;
    /// <summary>
    /// In a cell 1 unit wide, 0.92 leaves a gap of 0.04 on each side; grass and twigs use 1 to fill
    /// the cell.
    /// </summary>
    public float size = 0.92f;
}

/// <summary>
/// The level board's templates, made in code from the generated art under "Art/Match3": one per piece kind (by its
/// catalogue prefab name), the cells, the sixteen border quarters, markers, the selection marker, the effects and
/// the treasure pictures. Each is registered once per process and shared by every level.
/// </summary>
public static class Match3ViewTemplates
{
    public const string ArtRoot = "Art/Match3/";
    /// <summary>
    /// Prefix of the names given to the engine's registry; the cache keys leave it out.
    /// </summary>
    public const string TemplateRoot = "Match3View/";

    private static readonly Dictionary<string, Template> byName = new Dictionary<string, Template>(StringComparer.Ordinal);
    /// <summary>
    /// Holds entries for piece templates alone, so LookOf gives null for cells, markers and
    /// effects.
    /// </summary>
    private static readonly Dictionary<Template, PieceKindLook> looks = new Dictionary<Template, PieceKindLook>();

    /// <summary>
    /// Lower-case names with three uses: parts of art names, cases of ColourOf and, with a capital
    /// first letter, the prefab names LookForPrefab matches.
    /// </summary>
    public static readonly string[] Colours = { "red", "yellow", "green", "blue", "purple", "orange" };

    // An engine reset drops every registered template: the cached ones must go with them, or a level after the
    // reset would use templates the registry (and so the pool configuration) no longer knows.
    static Match3ViewTemplates() => EngineHost.AfterReset += Forget;

    /// <summary>
    /// Registers the templates the pool configuration names: every piece kind of the catalogue, the empty cell and
    /// the effects. Called at start-up before the instance manager reads its configuration; the others are still
    /// made when first asked for.
    /// </summary>
    public static void RegisterAll(PieceConfig catalogue)
    {
        // Without a catalogue the piece kinds are skipped, but the empty cell and the effects are
        // still registered.
        if (catalogue?.knownPieces != null)
        {
            foreach (var entry in catalogue.knownPieces.Values) ForPiece(entry);
        }
        // Reading a property is what registers its template, so the values can be discarded.
        _ = Empty;
        _ = DestroyFx;
        _ = BoltFx;
        _ = BombFx;
        _ = TransformFx;
        _ = SpawnFx;
        _ = BonusFx;
        _ = CollectCoinFx;
        _ = CollectParticles;
        _ = FakeBubble;
    }

    /// <summary>Forgets the cached templates (the engine's registry was cleared).</summary>
    public static void Forget()
    {
        // The two are emptied together, since looks is keyed by templates that byName holds. The
        // next request for a key then registers a fresh template.
        byName.Clear();
        looks.Clear();
    }

    /// <summary>The main colour of each colour id 2..7 (red, yellow, green, blue, purple, orange).</summary>
    public static Color ColourOf(string colour) => colour switch
    {
        "red" => Color.FromBytes(232, 64, 72),
        "yellow" => Color.FromBytes(250, 204, 56),
        "green" => Color.FromBytes(88, 196, 84),
        "blue" => Color.FromBytes(64, 140, 240),
        "purple" => Color.FromBytes(168, 92, 224),
        "orange" => Color.FromBytes(250, 140, 48),
        _ => Color.White,
    };

    /// <summary>
    /// Passes null through, so a look without a destroySprite, such as an obstacle's, gives a null
    /// sprite instead of a lookup of the bare root path.
    /// </summary>
    private static Sprite Art(string name) => name == null ? null : Sprites.Get(ArtRoot + name);

    // ---- pieces ----

    /// <summary>The template of a catalogue entry, by its prefab name ("Pieces/Red", "Covers/Box1", ...); null for walls and unknown prefabs.</summary>
    public static Template ForPiece(PieceConfigEntry entry)
    {
        if (entry == null || string.IsNullOrEmpty(entry.prefab)) return null;
        var look = LookForPrefab(entry.prefab);
        if (look == null) return null;
        // The key Piece/Pieces/Red is registered as Match3View/Piece/Pieces/Red. The look is
        // worked out anew on each call, but on a cache hit it is dropped and the one recorded at
        // the first registration stays in force.
        return Get("Piece/" + entry.prefab, () => PieceTemplate("Piece/" + entry.prefab, look));
    }

    /// <summary>The picture of a treasure kind ("Treasures/Seahorse" ...).</summary>
    public static Template ForTreasure(TreasureConfig kind)
    {
        if (kind == null || string.IsNullOrEmpty(kind.prefab)) return null;
        string art = kind.prefab switch
        {
            "Treasures/Seahorse" => "Treasures/seahorse",
            "Treasures/Starfish" => "Treasures/starfish",
            "Treasures/Chest" => "Treasures/chest",
            _ => null,
        };
        if (art == null) return null;
        // Dimensions below 1 count as 1, then 5 percent is taken off as a margin: 2 by 3 cells
        // give 1.9 by 2.85, and 0 by 0 gives 0.95 by 0.95.
        var size = new Vector2(Math.Max(1f, kind.dimension.x), Math.Max(1f, kind.dimension.y)) * 0.95f;
        return Get("Treasure/" + kind.prefab, () => SpriteTemplate("Treasure/" + kind.prefab, art, size));
    }

    /// <summary>The look of a kind by its prefab name.</summary>
    public static PieceKindLook LookForPrefab(string prefab)
    {
        // A prefab name must be a group and a name with one slash between them. The group picks
        // the art folder and the rules for the name; a name that fits no rule gives null, and the
        // piece gets no template.
        string[] parts = prefab.Split('/');
        if (parts.Length != 2) return null;
        string name = parts[1];
        switch (parts[0])
        {
            case "Pieces":
                foreach (var c in Colours)
                {
                    // Turns red into Red, so that RedArea matches and leads to the art
                    // Pieces/red_area. The comparisons are exact and case-sensitive.
                    string cap = char.ToUpperInvariant(c[0]) + c.Substring(1);
                    if (name == cap) return Basic(c);
                    if (name == cap + "Area") return Special(c, "area");
                    if (name == cap + "Line") return Special(c, "line");
                    // The double l is the spelling the prefab name must have; the art name is
                    // spelled column.
                    if (name == cap + "Collumn") return Special(c, "column");
                }
                if (name == "Rainbow")
                    return new PieceKindLook { sprite = "Pieces/rainbow", fragment = "Effects/spark", destroySprite = "Pieces/rainbow_lit", mainColor = Color.FromBytes(255, 255, 255), animated = true, shouldScale = true };
                return null;
            case "Covers":
                if (name == "Chain") return Obstacle("Covers/chain", Color.FromBytes(170, 176, 190), "sfx_ingame_obstacle_remove_rope");
                // The whole name in lower case becomes the art name, Box1 giving Covers/box1, so a
                // further box stage needs a picture but no new case here.
                if (name.StartsWith("Box", StringComparison.Ordinal)) return Obstacle("Covers/" + name.ToLowerInvariant(), Color.FromBytes(186, 128, 72), "sfx_ingame_obstacle_remove_box");
                return null;
            case "Under":
                if (name.StartsWith("Grass", StringComparison.Ordinal)) return Obstacle("Under/" + name.ToLowerInvariant(), Color.FromBytes(96, 190, 96), "sfx_ingame_obstacle_remove_leaf", size: 1f);
                if (name.StartsWith("Twig", StringComparison.Ordinal)) return Obstacle("Under/" + name.ToLowerInvariant(), Color.FromBytes(150, 104, 60), "sfx_ingame_obstacle_remove_twig", size: 1f);
                return null;
            case "Obstacles":
                if (name == "Coconut") return Obstacle("Obstacles/coconut", Color.FromBytes(140, 92, 52), "sfx_ingame_obstacle_remove_coconut", collectable: true);
                if (name == "Drink")
                {
                    // Takes no destroy cue and replaces the default collect cue after the look is
                    // made, as Obstacle has no parameter for it.
                    var drink = Obstacle("Obstacles/drink", Color.FromBytes(250, 120, 160), "", collectable: true);
                    drink.collectSFXTrigger = "sfx_ingame_objective_drink_collect";
                    return drink;
                }
                if (name.StartsWith("Pearl", StringComparison.Ordinal))
                {
                    var p = Obstacle("Obstacles/" + name.ToLowerInvariant(), Color.FromBytes(236, 232, 250), "sfx_ingame_obstacle_damage_pearl");
                    p.animated = true;
                    p.collectSFXTrigger = "sfx_ingame_objective_pearl_collect";
                    return p;
                }
                return null;
            case "Bubbles":
                // The colour is whatever follows Bubble: BubbleRed gives the art
                // Bubbles/bubble_red and red's main colour, while plain Bubble has its own picture
                // and a pale blue. Names in this group must begin with Bubble, since that many
                // letters are cut off.
                string colour = name == "Bubble" ? null : name.Substring("Bubble".Length).ToLowerInvariant();
                return new PieceKindLook
                {
                    sprite = colour == null ? "Bubbles/bubble" : "Bubbles/bubble_" + colour,
                    fragment = "Effects/bubble_drop",
                    mainColor = colour == null ? Color.FromBytes(180, 220, 255) : ColourOf(colour),
                    animated = true,
                    animateOnDestroy = true,
                    shouldScale = false,
                    destroySFXTrigger = "",
                };
            default:
                return null;
        }
    }

    /// <summary>
    /// For red the art names are Pieces/red, Effects/fragment_red and Pieces/red_lit.
    /// </summary>
    private static PieceKindLook Basic(string colour) => new PieceKindLook
    {
        sprite = "Pieces/" + colour,
        fragment = "Effects/fragment_" + colour,
        destroySprite = "Pieces/" + colour + "_lit",
        mainColor = ColourOf(colour),
        shouldScale = true,
    };

    /// <summary>
    /// A special has its own sprite but shares fragments, lit picture and main colour with the
    /// plain piece of its colour.
    /// </summary>
    private static PieceKindLook Special(string colour, string kind) => new PieceKindLook
    {
        sprite = "Pieces/" + colour + "_" + kind,
        fragment = "Effects/fragment_" + colour,
        destroySprite = "Pieces/" + colour + "_lit",
        mainColor = ColourOf(colour),
        shouldScale = true,
    };

    /// <summary>
    /// Obstacles share one shard texture, have no destroy sprite and do not scale; the callers
    /// choose picture, colour, cue and size.
    /// </summary>
    private static PieceKindLook Obstacle(string sprite, Color colour, string sfx, bool collectable = true, float size = 0.92f) => new PieceKindLook
    {
        sprite = sprite,
        fragment = "Effects/shard",
        mainColor = colour,
        punchDestroy = false,
        shouldScale = false,
        collectable = collectable,
        destroySFXTrigger = sfx,
        size = size,
    };

    public static PieceKindLook LookOf(Template template) => template != null && looks.TryGetValue(template, out var l) ? l : null;

    /// <summary>The sprite a template shows.</summary>
    public static Sprite SpriteOf(Template template) => Art(LookOf(template)?.sprite);

    /// <summary>
    /// Registers a piece template and records its look. VisualBoard reads that record back to find
    /// the sprite when it replaces a piece and the destroy effect when it fills the pools.
    /// </summary>
    private static Template PieceTemplate(string name, PieceKindLook look)
    {
        var t = Templates.Register(TemplateRoot + name, root =>
        {
            // The picture sits on a child, so it can be tweened through its own transform while
            // the root keeps the view, the gestures and the PieceFX.
            var art = new SceneObject("Sprite");
            art.Transform.SetParent(root.Transform, false);
            var r = art.AddComponent<SpriteRenderer>();
            r.Sprite = Art(look.sprite);
            r.Size = new Vector2(look.size, look.size);
            r.SortingLayerName = BoardSorting.Board;
            var fx = root.AddComponent<PieceFX>();
            fx.pieceSprite = r.Sprite;
            fx.pieceFragmentTexture = Art(look.fragment);
            fx.pieceMainColor = look.mainColor;
            fx.onDestroySprite = Art(look.destroySprite);
            fx.animateOnCreate = look.animateOnCreate;
            fx.animateOnDestroy = look.animateOnDestroy;
            fx.punchDestroy = look.punchDestroy;
            fx.shouldScale = look.shouldScale;
            fx.collectable = look.collectable;
            fx.fxOnDestroy = look.fxOnDestroy;
            fx.destroySFXTrigger = look.destroySFXTrigger;
            fx.ignoreInstantiateFX = look.ignoreInstantiateFX;
            fx.collectSFXTrigger = look.collectSFXTrigger;
            if (look.animated) root.AddComponent<PieceAnimator>();
            root.AddComponent<FlickGesture>();
            root.AddComponent<TapGesture>();
            root.AddComponent<VisualPieceBehaviour>();
        });
        looks[t] = look;
        return t;
    }

    private static Template SpriteTemplate(string name, string art, Vector2 size, string layer = BoardSorting.Board, Color? tint = null, int order = 0)
    {
        return Templates.Register(TemplateRoot + name, root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Art(art);
            r.Size = size;
            r.SortingLayerName = layer;
            // Lasts only off the Board layer, because BoardDepthSorter overwrites the order of
            // Board sprites every frame. On the cells layer the callers use 0 for cells, 5 for
            // borders and 10 for markers.
            r.SortingOrder = order;
            if (tint.HasValue) r.Color = tint.Value;
        });
    }

    /// <summary>
    /// The template is stored after make returns, so a registration that throws leaves no entry and
    /// is tried again at the next request.
    /// </summary>
    private static Template Get(string key, Func<Template> make)
    {
        if (byName.TryGetValue(key, out var t)) return t;
        t = make();
        byName[key] = t;
        return t;
    }

    // ---- board ----

    /// <summary>The view of an empty cell on the piece layer: no picture, only the touch area the view adds.</summary>
    public static Template Empty => Get("Empty", () => Templates.Register(TemplateRoot + "Empty", root =>
    {
        // The same gestures and view as on a piece, so an empty cell takes part in touches too.
        root.AddComponent<FlickGesture>();
        root.AddComponent<TapGesture>();
        root.AddComponent<VisualPieceBehaviour>();
    }));

    public static Template GridTile => Get("Cell", () => SpriteTemplate("Cell", "Board/cell", Vector2.One, BoardSorting.Cells));

    /// <summary>
    /// Numbers run from 1 to 16, as BoardGeometry.BorderQuarters hands them out.
    /// </summary>
    public static Template Border(int number) => Get("Border" + number, () => SpriteTemplate("Border" + number, "Board/border" + number, Vector2.One, BoardSorting.Cells, order: 5));

    public static Template[] Borders()
    {
        var all = new Template[16];
        // Index i holds border i + 1, the layout VisualBoard.borders expects: quarter number 9 is
        // found at index 8.
        for (int i = 0; i < 16; i++) all[i] = Border(i + 1);
        return all;
    }

    public static Template DrinkTile => Get("DrinkExit", () => SpriteTemplate("DrinkExit", "Board/marker_drink_exit", new Vector2(0.9f, 0.45f), BoardSorting.Cells, order: 10));
    public static Template TeleportIn => Get("TeleportIn", () => SpriteTemplate("TeleportIn", "Board/marker_teleport_in", new Vector2(0.9f, 0.45f), BoardSorting.Cells, order: 10));
    public static Template TeleportOut => Get("TeleportOut", () => SpriteTemplate("TeleportOut", "Board/marker_teleport_out", new Vector2(0.9f, 0.45f), BoardSorting.Cells, order: 10));
    public static Template SelectionMarker => Get("Selection", () => Templates.Register(TemplateRoot + "Selection", root =>
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = Art("Board/selection");
        // At 1.08 the marker reaches 0.04 past each edge of a 1 by 1 cell.
        r.Size = new Vector2(1.08f, 1.08f);
        r.SortingLayerName = BoardSorting.Effects;
        root.AddComponent<CustomAnimationFxController>().look = CustomAnimationFxController.Look.Pulse;
        root.GetComponent<CustomAnimationFxController>().lifetime = 0f;
    }));

    // ---- effects ----

    /// <summary>Fragments of a destroyed piece.</summary>
    public static Template DestroyFx => Get("FxFragments", () => Templates.Register(TemplateRoot + "FxFragments", root =>
    {
        var e = root.AddComponent<ParticleEmitter>();
        e.BurstCount = 10;
        e.Lifetime = new ValueRange(0.35f, 0.6f);
        e.Speed = new ValueRange(1.5f, 3.5f);
        e.Size = new ValueRange(0.12f, 0.22f);
        e.Spin = new ValueRange(-360f, 360f);
        e.Gravity = new Vector2(0f, -6f);
        e.EndSizeFactor = 0.4f;
        e.SortingLayer = BoardSorting.Effects;
        // The emitter takes a path, not a sprite, so ArtRoot is added by hand instead of through
        // Art.
        e.Texture = ArtRoot + "Effects/shard";
        root.AddComponent<PieceParticlesFx>();
        root.AddComponent<VisualFxController>();
    }));

    public static Template FlowGlow => Get("FxGlow", () => SpriteTemplate("FxGlow", "Effects/glow", new Vector2(0.9f, 0.9f), BoardSorting.Effects));

    /// <summary>Lightning of lines, columns and rainbows.</summary>
    public static Template BoltFx => Get("FxBolt", () => Templates.Register(TemplateRoot + "FxBolt", root =>
    {
        var c = root.AddComponent<LightingFxController>();
        c.lightFx1 = Child(root, "Bolt1").AddComponent<BoltEmitter>();
        c.lightFx2 = Child(root, "Bolt2").AddComponent<BoltEmitter>();
        c.singleLightFx = Child(root, "Single").AddComponent<BoltEmitter>();
        c.singleLightFx.minDelay = 0f;
        c.singleLightFx.maxDelay = 0f;
        // Goes through Get under its own key, so building the bolt also registers the glow if it
        // is not there yet.
        c.flowEffectTemplate = FlowGlow;
        c.amount = 3;
    }));

    /// <summary>The blast of an area piece.</summary>
    public static Template BombFx => Get("FxBlast", () => Templates.Register(TemplateRoot + "FxBlast", root =>
    {
        var b = root.AddComponent<BombFxController>();
        var ringObj = Child(root, "Ring");
        b.ring = ringObj.AddComponent<SpriteRenderer>();
        b.ring.Sprite = Art("Effects/ring");
        b.ring.Size = Vector2.One;
        b.ring.SortingLayerName = BoardSorting.Effects;
        var sparks = Child(root, "Sparkles");
        var e = sparks.AddComponent<ParticleEmitter>();
        e.BurstCount = 24;
        e.Lifetime = new ValueRange(0.3f, 0.7f);
        e.Speed = new ValueRange(2f, 5f);
        e.Size = new ValueRange(0.1f, 0.2f);
        // With no gravity but some drag the sparks fly outwards and slow down, and the end
        // colour's alpha of 0 fades them out.
        e.Gravity = Vector2.Zero;
        e.Drag = 2f;
        e.StartColor = Color.FromBytes(255, 236, 160);
        e.EndColor = Color.FromBytes(255, 120, 40, 0);
        e.SortingLayer = BoardSorting.Effects;
        e.Texture = ArtRoot + "Effects/spark";
        sparks.AddComponent<PieceParticlesFx>();
        b.sparkles = sparks;
    }));

    public static Template TransformFx => Get("FxTransform", () => Effect("FxTransform", "Effects/transform", 1.3f, CustomAnimationFxController.Look.Pop, 0.5f));
    public static Template SwapFx => Get("FxSwap", () => Effect("FxSwap", "Effects/swap", 1f, CustomAnimationFxController.Look.None, 0f));
    public static Template SpawnFx => Get("FxSpawn", () => Effect("FxSpawn", "Effects/spawn", 1.4f, CustomAnimationFxController.Look.Pop, 0.45f));
    public static Template BonusFx => Get("FxBonus", () => Effect("FxBonus", "Effects/bonus_star", 0.7f, CustomAnimationFxController.Look.Spin, 0.75f));
    public static Template CollectCoinFx => Get("FxCoin", () => Effect("FxCoin", "Effects/coin", 0.6f, CustomAnimationFxController.Look.Spin, 0f));
    public static Template CollectParticles => Get("FxCollect", () => Templates.Register(TemplateRoot + "FxCollect", root =>
    {
        var e = root.AddComponent<ParticleEmitter>();
        // A steady rate in place of a burst, started when the object is enabled, gives sparks for
        // as long as it stays active.
        e.Rate = 30f;
        e.Lifetime = new ValueRange(0.2f, 0.4f);
        e.Speed = new ValueRange(0.2f, 0.8f);
        e.Size = new ValueRange(0.08f, 0.16f);
        e.Gravity = Vector2.Zero;
        e.PlayOnEnable = true;
        e.SortingLayer = BoardSorting.Effects;
        e.Texture = ArtRoot + "Effects/spark";
    }));
    /// <summary>
    /// Looks like a plain bubble piece at the same size, but has no view or gestures, so it does
    /// not answer touches, and it lies on the effects layer, which BoardDepthSorter leaves alone.
    /// </summary>
    public static Template FakeBubble => Get("FxBubbleShell", () => SpriteTemplate("FxBubbleShell", "Bubbles/bubble", new Vector2(0.92f, 0.92f), BoardSorting.Effects));

    /// <summary>
    /// Registers on each call, so it must be called from within Get, as the properties above do, to
    /// keep one registration per name.
    /// </summary>
    private static Template Effect(string name, string art, float size, CustomAnimationFxController.Look look, float lifetime) =>
        Templates.Register(TemplateRoot + name, root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = Art(art);
            r.Size = new Vector2(size, size);
            r.SortingLayerName = BoardSorting.Effects;
            var fx = root.AddComponent<CustomAnimationFxController>();
            fx.look = look;
            fx.lifetime = lifetime;
        });

    private static SceneObject Child(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }
}

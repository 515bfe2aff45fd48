using System.Collections;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The town map scene's root: builds the element model from the loaded story packages, lays out the background,
/// and starts the map's parts in order (missions, screen flow and HUD, element views, the intro). The rest of the
/// game reaches the map's parts through the class properties, none while no map is loaded.
/// </summary>
public class Map : Behaviour
{
    public const string MAP_OBJECT_NAME = "MapRoot";

    static Map()
    {
        EngineHost.AfterReset += Clear;
    }

    /// <summary>Where the map fetches the story packages when none are loaded yet (the composition gives the content manager's).</summary>
    public static Func<IStoryPackageSource> PackageSource { get; set; }

    public static MapElementsModel ElementsModel { get; set; }
    public static MissionManager MissionManager { get; private set; }
    public static BGManager BgManager { get; private set; }
    public static CityBuildingHUDController HudController { get; private set; }
    public static MapScreenFlowController ScreenFlowController { get; private set; }
    public static DialogManager DialogManager { get; private set; }
    public static CameraMapController CameraMapController { get; private set; }
    public static MapElementsStateView MapElementsStateView { get; private set; }
    public static SceneObject MapObject { get; private set; }
    public static Map Instance { get; private set; }

    public Template loadingScreenTemplate;
    public float LoadingScreenTime = 0.5f;
    public SceneObject Bound;

    /// <summary>True once every step of the start has run.</summary>
    public bool IsReady { get; private set; }

    private static void Clear()
    {
        ElementsModel = null;
        MissionManager = null;
        BgManager = null;
        HudController = null;
        ScreenFlowController = null;
        DialogManager = null;
        CameraMapController = null;
        MapElementsStateView = null;
        MapObject = null;
        Instance = null;
    }

    protected override void OnCreated()
    {
        Instance = this;
        MapObject = SceneObject;
    }

    protected override void OnStart() => StartRoutine(Build());

    private IEnumerator Build()
    {
        StoryDLCManager story = StoryDLCManager.Instance;
        IStoryPackageSource source = story.LoadedDLCs.Count == 0 ? PackageSource?.Invoke() : null;
        if (source != null)
        {
            // The home flow loads the packages before the map; a map opened on its own loads the built-in ones.
            Task<bool> load = story.LoadRequiredPackagesAsync(source);
            while (!load.IsCompleted) yield return null;
        }

        // 1. The element model: every package's list, merged in package order.
        var pool = new MapElementsPool();
        var pending = new List<Task<MapElementConfigsList>>();
        foreach (IStoryPackage package in story.LoadedDLCs)
        {
            Task<MapElementConfigsList> request = package.GetChangeableObjectDlcConfigAsync();
            if (request == null) pool.AddMapElements(package.GetChangleableObjectDlcConfig());
            else pending.Add(request);
        }

        foreach (Task<MapElementConfigsList> request in pending)
        {
            while (!request.IsCompleted) yield return null;
            pool.AddMapElements(request.IsCompletedSuccessfully ? request.Result : null);
        }

        // The pictures the packages name, unpacked off the main thread before anything shows them.
        Task art = MapArt.PrepareAsync(story.LoadedDLCs, pool);
        while (!art.IsCompleted) yield return null;

        ElementsModel = new MapElementsModel(pool);
        Bound ??= new SceneObject("Bound");
        if (Bound.GetComponent<BoxCollider2D>() == null) Bound.AddComponent<BoxCollider2D>().Size = Vector2.One;
        // The box only measures the bounds: it takes no touches, so drags reach the camera.
        Bound.GetComponent<BoxCollider2D>().Enabled = false;
        BgManager = new BGManager(Bound, story.LoadedDLCs);

        // 2. The camera controller on the main camera.
        CameraMapController = Camera.Main?.GetComponent<CameraMapController>();
        CameraMapController?.RefreshBounds();

        // 3. Dialogs and missions: narratives change this map's elements and show on its screen.
        DialogManager = DialogManager.Instance;
        DialogManager.Host = new MapNarrativeHost(ElementsModel, pool);
        if (MapNarrativeHost.ShowOnScreen && ScreenManager.Exists)
        {
            narrativeScreen = NarrativeScreen.Create(ScreenManager.instance.GetCanvas(CanvasLayer.DEFAULT));
            DialogManager.View = narrativeScreen;
            // Popups asked for while a narrative plays on the map (the event's start, an offer) wait for its end.
            ScreenManager.instance.QueueHold = NarrativeOnScreen;
        }

        MissionManager = MissionManager.Instance ?? SceneObject.AddComponent<MissionManager>();
        MissionManager.Setup();

        // 4. The screen flow and the HUD.
        ScreenFlowController = SceneObject.AddComponent<MapScreenFlowController>();
        ScreenFlowController.Configure(loadingScreenTemplate, LoadingScreenTime);
        HudController = SceneObject.AddComponent<CityBuildingHUDController>();
        HudController.Init();

        // 5. One view per element in its stored state.
        MapElementsStateView = new MapElementsStateView(ElementsModel);
        CameraMapController?.FrameLandmarks(LandmarksOfChapter(story, Lumaris.Game.PlayerStatus.GetCurrentChapter()));
        ScreenFlowController.SetupTownFlows(ElementsModel, CameraMapController, MissionManager, MapElementsStateView);

        // 6. The narrative screen's pictures (the say dialog, name boxes, the "go on" mark) go on the GPU while the
        // map loads, not in the frame a line first shows.
        if (narrativeScreen != null) TextureUploads.RequestPictures(narrativeScreen.SceneObject);

        // 7. The intro.
        MissionManager.TryPlayIntro();
        IsReady = true;
    }

    private NarrativeScreen narrativeScreen;

    /// <summary>Where the elements of the chapter's package stand (the last loaded package past the last chapter).</summary>
    public static List<Vector3> LandmarksOfChapter(StoryDLCManager story, int chapter)
    {
        var points = new List<Vector3>();
        if (story == null || story.LoadedDLCs.Count == 0) return points;
        IStoryPackage package = story.LoadedDLCs[Math.Clamp(chapter, 0, story.LoadedDLCs.Count - 1)];
        foreach (MapElementConfig config in MapElementsPool.FromPackages(new[] { package }).GetAllMapElementConfigs()) points.Add(config.GetPosition());
        return points;
    }

    private static readonly Func<bool> NarrativeOnScreen = () =>
        DialogManager.Instance.View != null && DialogManager.Instance.CurrentlyLoadedDialog != null;

    /// <summary>The narrative screen of this map, or null when narratives run headless.</summary>
    public NarrativeScreen NarrativeScreen => narrativeScreen;

    protected override void OnDestroyed()
    {
        if (narrativeScreen != null)
        {
            // The canvas outlives the scene: the narrative screen goes with its map.
            if (ReferenceEquals(DialogManager.Instance.View, narrativeScreen)) DialogManager.Instance.View = null;
            if (ScreenManager.Exists && ScreenManager.instance.QueueHold == NarrativeOnScreen) ScreenManager.instance.QueueHold = null;
            if (!narrativeScreen.IsDestroyed) SceneObject.Destroy(narrativeScreen.SceneObject);
            narrativeScreen = null;
        }

        if (DialogManager.Instance.Host is MapNarrativeHost or TabletNarrativeHost) DialogManager.Instance.Host = new HeadlessNarrativeHost();
        if (ReferenceEquals(Instance, this)) Clear();
    }
}

/// <summary>
/// Lays out the background tiles of every loaded package on their grid and sizes the bound object, whose unit box
/// collider (scaled by the package's bound scale) limits the camera.
/// </summary>
public class BGManager
{
    public const float BG_ORIGIN_X = -17.95867f;
    public const float BG_ORIGIN_Y = -6.451807f;
    public const float BG_ORIGIN_Z = 0.8699999f;
    public const float BG_OFFSET_X = 10.239998f;
    public const float BG_OFFSET_Y = 10.235903f;
    public const string SORTING_LAYER = "Default";
    public const int BG_SORTING_ORDER = -1000;

    private readonly SceneObject bound;

    public BGManager(SceneObject bound, IEnumerable<IStoryPackage> packages)
    {
        this.bound = bound;
        foreach (IStoryPackage package in packages ?? Array.Empty<IStoryPackage>())
        {
            BGPieceList list = package.GetBGDlcConfig();
            if (list == null) continue;
            foreach (BGPiece piece in list.BGPieces ?? new List<BGPiece>())
            {
                SceneObject tile = MapArt.CreateSpriteObject(piece.BGTemplate, BG_SORTING_ORDER);
                tile.Transform.Position = PiecePosition(piece);
                Pieces.Add(tile);
            }

            if (bound != null)
            {
                float[] p = list.BoundPosition ?? new float[2];
                float[] s = list.BoundLocalScale ?? new float[] { 1, 1 };
                bound.Transform.LocalPosition = new Vector3(p.Length > 0 ? p[0] : 0, p.Length > 1 ? p[1] : 0, 0);
                bound.Transform.LocalScale = new Vector3(s.Length > 0 ? s[0] : 1, s.Length > 1 ? s[1] : 1, 0);
            }
        }
    }

    public List<SceneObject> Pieces { get; } = new List<SceneObject>();

    /// <summary>A tile's world position: grid × offset + origin, in single precision.</summary>
    public static Vector3 PiecePosition(BGPiece piece)
    {
        float x = piece.PositionX * BG_OFFSET_X;
        x += BG_ORIGIN_X;
        float y = piece.PositionY * BG_OFFSET_Y;
        y += BG_ORIGIN_Y;
        return new Vector3(x, y, BG_ORIGIN_Z);
    }

    /// <summary>The world bounds of the bound's box collider (centre and half extents).</summary>
    public (Vector2 centre, Vector2 extents) GetBGBounds()
    {
        BoxCollider2D box = bound?.GetComponent<BoxCollider2D>();
        if (box == null) return (Vector2.Zero, new Vector2(10, 10));
        Vector3 scale = bound.Transform.LossyScale;
        Vector2 size = new Vector2(box.Size.X * Math.Abs(scale.X), box.Size.Y * Math.Abs(scale.Y));
        Vector3 p = bound.Transform.Position;
        return (new Vector2(p.X + box.Offset.X * scale.X, p.Y + box.Offset.Y * scale.Y), size * 0.5f);
    }
}

/// <summary>
/// The map's pictures by the names the story packages give them. A name found among the game's own assets is
/// used as it is; otherwise the picture is read from the package that ships it and unpacked once into the cache
/// folder, so the window backend reads it like any other picture file.
/// </summary>
public static class MapArt
{
    public const float PIXELS_PER_UNIT = 100f;
    public const string CACHE_FOLDER = "MapArtCache";

    private static readonly Dictionary<string, string> unpacked = new Dictionary<string, string>(StringComparer.Ordinal);

    static MapArt()
    {
        EngineHost.AfterReset += () => { lock (unpacked) unpacked.Clear(); };
    }

    /// <summary>Every picture name the packages' elements, tiles and mission icons use.</summary>
    public static IEnumerable<string> NamesOf(IEnumerable<IStoryPackage> packages, IMapElementsPool pool)
    {
        foreach (IStoryPackage package in packages)
        {
            foreach (BGPiece piece in package.GetBGDlcConfig()?.BGPieces ?? new List<BGPiece>()) yield return piece.BGTemplate;
        }

        // The narratives' portraits and cut scenes.
        foreach (IStoryPackage package in packages)
        {
            foreach (CharacterEntry entry in package.GetCharacterPoolConfig()?.Entries ?? new List<CharacterEntry>())
            {
                foreach (CharacterPortrait portrait in entry.character?.portraits ?? new List<CharacterPortrait>()) yield return portrait.sprite;
                foreach (string part in entry.character?.skeleton?.PartNames() ?? Enumerable.Empty<string>()) yield return part;
            }

            foreach (CutSceneCommand scene in package.GetIntroTemplate()?.Flowchart.AllCommands().OfType<CutSceneCommand>() ?? Enumerable.Empty<CutSceneCommand>())
            {
                if (!string.IsNullOrEmpty(scene.picture) && scene.picture[0] != '#') yield return scene.picture;
            }
        }

        // The missions' icons.
        foreach (IStoryPackage package in packages)
        {
            foreach (DayConfig day in package.GetChapterDlcConfig()?.days ?? new List<DayConfig>())
                foreach (MissionConfig mission in day?.missions ?? new List<MissionConfig>()) yield return mission?.icon;
        }

        foreach (MapElementConfig config in pool.GetAllMapElementConfigs())
        {
            foreach (StaticMapElementState state in config.States) yield return state.StateObj;
            foreach (CustomizableOption option in config.CustomizableState?.Options ?? Array.Empty<CustomizableOption>())
            {
                yield return option.Template;
                yield return option.OptionThumbnail;
            }
        }
    }

    /// <summary>Unpacks the pictures that are not game assets from the package holding them (worker thread).</summary>
    public static Task PrepareAsync(IReadOnlyList<IStoryPackage> packages, IMapElementsPool pool)
    {
        var names = NamesOf(packages, pool).Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).ToList();
        var sources = packages.OfType<ContentStoryPackage>().ToList();
        string folder = Path.Combine(Device.PersistentDataPath ?? Path.GetTempPath(), CACHE_FOLDER);
        return Task.Run(() =>
        {
            foreach (string name in names)
            {
                if (Assets.FullPath(name, ".png") is string own && File.Exists(own)) continue;
                foreach (ContentStoryPackage package in sources)
                {
                    // Story pictures are also named from the story folder ("Story/<package>/<path in the package>").
                    string prefix = "Story/" + package.GetPackageName() + "/";
                    string entry = package.Explorer.Package.Contains(name) ? name
                        : name.StartsWith(prefix, StringComparison.Ordinal) && package.Explorer.Package.Contains(name[prefix.Length..]) ? name[prefix.Length..] : null;
                    byte[] bytes = entry != null ? package.Explorer.Package.ReadBytes(entry) : null;
                    if (bytes == null) continue;
                    if (AssetPackage.RefusedName(name) != null) break;
                    string file = Path.Combine(folder, package.GetPackageName(), name + ".png");
                    try
                    {
                        OwnerOnly.CreateFolder(Path.GetDirectoryName(file));
                        if (!File.Exists(file) || new FileInfo(file).Length != bytes.Length) AtomicFile.WriteAllBytes(file, bytes);
                        lock (unpacked) unpacked[name] = file;
                    }
                    catch (IOException e)
                    {
                        QZDebug.LogError("MapArt: cannot unpack " + name + ": " + e.Message, source: nameof(MapArt));
                    }

                    break;
                }
            }
        });
    }

    /// <summary>The picture of the name (centre pivot, 100 pixels per unit), or null when neither the assets nor a package has it.</summary>
    public static Sprite Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Sprite sprite = Sprites.Find(name);
        if (sprite != null) return sprite;
        string file;
        lock (unpacked)
        {
            if (!unpacked.TryGetValue(name, out file)) file = null;
        }

        // A picture of the game's own assets that no sprite sheet lists (the story's mission icons).
        if (file == null && Assets.FullPath(name, ".png") is string own && File.Exists(own)) file = own;
        if (file == null) return null;

        if (!Texture.TryReadPngSize(file, out int w, out int h)) return null;
        sprite = new Sprite(name, Texture.FromFile(name, file, w, h), PIXELS_PER_UNIT);
        Sprites.Register(sprite);
        return sprite;
    }

    /// <summary>A scene object that draws the named picture (an empty object when there is none).</summary>
    public static SceneObject CreateSpriteObject(string name, int sortingOrder)
    {
        var obj = new SceneObject(string.IsNullOrEmpty(name) ? "Empty" : name);
        Sprite sprite = Get(name);
        if (sprite != null)
        {
            SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = sortingOrder;
        }
        else if (!string.IsNullOrEmpty(name))
        {
            QZDebug.LogWarning("MapArt: no picture " + name, source: nameof(MapArt));
        }

        return obj;
    }
}

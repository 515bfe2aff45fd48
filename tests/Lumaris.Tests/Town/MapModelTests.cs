/*
 * Tests the town map's element data at two levels. The first group merges element definitions from
 * several content packages in a pool and asks single definitions about their states; it stores
 * nothing. The second opens a model over such a pool and follows a change through its stages:
 * shown through an event, queued in the map database, then written by a commit. Several tests open
 * their own SQLite connection on the same file, to prepare old content before the model opens it
 * or to check rows without the model. A simulated restart on the same data folder separates what
 * was stored from what was only shown.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Tests.Game;
using Lumaris.Town;
using SQLite;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>Element definitions built in code for the map tests.</summary>
public static class Elements
{
    /// <summary>
    /// The position is fixed at (1, 2, 0), so a test can tell a later package's position from the
    /// first one. State objects are named from both ids: element "bridge" with state "Fixed" gets
    /// the object "bridge_Fixed".
    /// </summary>
    public static MapElementConfig Element(string id, string initial, params string[] states) => new MapElementConfig
    {
        ObjId = id,
        InitialState = initial,
        Position = new[] { 1f, 2f, 0f },
        States = states.Select(s => new StaticMapElementState { StateId = s, StateObj = id + "_" + s }).ToList(),
    };

    /// <summary>An element with a customisable state "Custom" whose looks are the given ids; those starting with '*' are available by default.</summary>
    public static MapElementConfig Customizable(string id, string initial, string[] options, params string[] states)
    {
        MapElementConfig config = Element(id, initial, states);
        // The star is a mark for the test only: "*white" becomes option id "white", available by
        // default, while "red" becomes "red" and is not. The template keeps the raw text, star
        // included.
        config.CustomizableState = new CustomizableMapElementState
        {
            StateId = "Custom",
            Options = options.Select(o => new CustomizableOption { OptionId = o.TrimStart('*'), AvailableByDefault = o.StartsWith('*'), Template = o }).ToArray(),
        };
        return config;
    }

    public static MapElementConfigsList List(params MapElementConfig[] configs) => new MapElementConfigsList { Configs = configs.ToList() };

    public static MapElementsPool Pool(params MapElementConfig[] configs)
    {
        var pool = new MapElementsPool();
        // Definitions go in through the same merge as content packages, so what a test reads back
        // can hold more than it passed in, such as an added "None" state.
        pool.AddMapElements(List(configs));
        return pool;
    }
}

public class MapElementPoolTests
{
    /// <summary>
    /// Keeps the pool's order, which the merge test relies on to tell replacing in place from
    /// appending.
    /// </summary>
    private static string[] States(MapElementsPool pool, string id) => pool.GetMapElement(id).States.Select(s => s.StateId).ToArray();

    [Fact]
    public void LaterPackagesReplaceStatesInPlaceAppendNewOnesAndKeepTheFirstPositionAndInitialState()
    {
        HeadlessEngine.Create();
        var pool = Elements.Pool(Elements.Element("bridge", "Broken", "Broken", "Fixed"), Elements.Element("lamp", "NONE", "NONE", "On"));
        // "bridge" was defined without an empty state, so the pool appends "None". "lamp" brings
        // its own, spelled "NONE", which counts as the empty state and keeps its spelling, so no
        // second one is added.
        Assert.Equal(new[] { "Broken", "Fixed", "None" }, States(pool, "bridge"));
        Assert.Equal(new[] { "NONE", "On" }, States(pool, "lamp"));

        MapElementConfig later = Elements.Element("bridge", "Painted", "Fixed", "Painted");
        later.Position = new[] { 9f, 9f, 9f };
        // Kept so that the check below can compare by reference: the old and new "Fixed" states
        // carry the same ids and could not be told apart by value.
        var newFixed = later.States[0];
        // This "lamp" lists no fixed states at all and only adds a customisable one, so the merge
        // has to take over that part alone.
        pool.AddMapElements(Elements.List(later, Elements.Customizable("lamp", "On", new[] { "*red" })));

        MapElementConfig bridge = pool.GetMapElement("bridge");
        // "Fixed" stays at index 1 although the later package lists it first, and "Painted" goes
        // to the end, even after the "None" added earlier.
        Assert.Equal(new[] { "Broken", "Fixed", "None", "Painted" }, States(pool, "bridge"));
        Assert.Same(newFixed, bridge.States[1]);
        Assert.Equal("Broken", bridge.InitialState);
        Assert.Equal(new[] { 1f, 2f, 0f }, bridge.Position);
        Assert.Equal("Custom", pool.GetMapElement("lamp").CustomizableState.StateId);

        // An empty customisable state of a later package keeps the earlier one.
        pool.AddMapElements(Elements.List(Elements.Element("lamp", "On", "Off")));
        Assert.Equal("Custom", pool.GetMapElement("lamp").CustomizableState.StateId);
        // Three additions of "lamp" and two of "bridge" still give one entry for each id, in the
        // order they were first added.
        Assert.Equal(new[] { "bridge", "lamp" }, pool.GetAllMapElementConfigs().Select(c => c.ObjId));
    }

    /// <summary>
    /// The empty state matches in any case and is turned into the element's own spelling, whereas
    /// other ids are case-sensitive: "fixed" is not "Fixed". Ids that match nothing come back from
    /// the canonical lookup unchanged.
    /// </summary>
    [Theory]
    [InlineData("Fixed", true, false, "Fixed")]
    [InlineData("none", true, false, "None")]
    [InlineData("NONE", true, false, "None")]
    [InlineData("nOnE", true, false, "None")]
    [InlineData("Custom", false, true, "Custom")]
    [InlineData("Gone", false, false, "Gone")]
    [InlineData("fixed", false, false, "fixed")]
    public void StateTestsAndTheEmptyStateInAnyCase(string state, bool isStatic, bool isCustomizable, string canonical)
    {
        // "Custom" is listed among the fixed states as well as being the customisable state's id.
        // The "Custom" row thus proves that the customisable state wins and is not reported as
        // fixed.
        var pool = Elements.Pool(Elements.Customizable("house", "Broken", new[] { "*a" }, "Broken", "Fixed", "Custom"));
        MapElementConfig house = pool.GetMapElement("house");
        Assert.Equal(isStatic, house.IsStaticState(state));
        Assert.Equal(isCustomizable, house.IsCustomizableState(state));
        Assert.Equal(canonical, house.CanonicalStateId(state));
        Assert.Equal(isStatic ? canonical : null, house.GetStaticState(state)?.StateId);

        // Without any fixed state nothing is a fixed state, "none" included.
        Assert.False(new MapElementConfig { ObjId = "x" }.IsStaticState("none"));
    }

    [Fact]
    public void TheShorterChangeRequestHasAnEmptyNotAMissingLook()
    {
        Assert.Equal("", new ChangeElementsParameters("a", "b", true, null).CustomizableOptionId);
        Assert.Equal("o", new ChangeElementsParameters("a", "b", "o", false, null).CustomizableOptionId);
    }
}

public class MapModelTests : GameTestBase
{
    /// <summary>
    /// Collects what the opened models ask the views to show, in order. Restart empties it, so
    /// indexes count from the latest start.
    /// </summary>
    private readonly List<ChangeElementsParameters> shown = new List<ChangeElementsParameters>();

    /// <summary>
    /// Has to name the same file that the model's database opens, since tests create and inspect it
    /// through connections of their own.
    /// </summary>
    private string DbPath => Path.Combine(DataDir, "mapDB.db");

    /// <summary>
    /// The three elements cover different cases: one with fixed states only, one that starts fixed
    /// with two default looks and one that is not, and one that starts in its customisable state
    /// with a first look that is not a default.
    /// </summary>
    private static MapElementsPool TownPool() => Elements.Pool(
        Elements.Element("bridge", "Broken", "Broken", "Fixed"),
        Elements.Customizable("lighthouse", "Dark", new[] { "*white", "red", "*blue" }, "Dark", "Lit"),
        Elements.Customizable("market", "Custom", new[] { "stalls", "*tents" }, "Empty"));

    /// <summary>
    /// The recorder is attached after construction, so anything raised while the model opens would
    /// not appear in the list.
    /// </summary>
    private MapElementsModel Open(MapElementsPool pool = null)
    {
        var model = new MapElementsModel(pool ?? TownPool());
        model.OnChangeMapElements += shown.Add;
        return model;
    }

    /// <summary>Closes everything as a quit does and starts again on the same data folder.</summary>
    private void Restart()
    {
        // Order matters here: preferences are saved and the database is released before a new
        // engine takes over the folder. The static preferences object and remote configuration
        // source are then set again for that engine.
        Prefs.Save();
        LibraryDatabase.Release();
        HeadlessEngine.Create(new EngineOptions { DataDir = DataDir, EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        Lumaris.Game.GameRemoteConfig.Source = () => Remote;
        shown.Clear();
    }

    /// <summary>
    /// Reads what is stored, not what is queued or previewed. A missing row gives (null, null),
    /// which differs from a stored row without a look, whose option is "".
    /// </summary>
    private static (string state, string option) Stored(MapElementsModel model, string id)
    {
        MapElementStateRow row = model.Persistence.GetMapElementStateByObjectId(id);
        return (row?.CurrentStateId, row?.CurrentOptionId);
    }

    /// <summary>
    /// Reads the saved dictionary of element ids and looks directly, bypassing the model's own
    /// getters.
    /// </summary>
    private static Dictionary<string, List<string>> Record(string key) =>
        QZObjectSerializer.Instance.LoadAndDeserialize<Dictionary<string, List<string>>>(key);

    [Fact]
    public void FirstOpeningStoresEveryElementInItsInitialStateAndTheDefaultLooks()
    {
        Assert.False(File.Exists(DbPath));
        MapElementsModel model = Open();

        Assert.True(File.Exists(DbPath));
        Assert.Equal(("Broken", ""), Stored(model, "bridge"));
        Assert.Equal(("Dark", ""), Stored(model, "lighthouse"));
        // A fresh element whose initial state is the customisable one takes its first look, not bought.
        Assert.Equal(("Custom", "stalls"), Stored(model, "market"));
        Assert.Empty(Record(MapPersistence.BOUGHT_KEY));
        var available = Record(MapPersistence.AVAILABLE_KEY);
        Assert.Equal(new[] { "bridge", "lighthouse", "market" }, available.Keys.OrderBy(k => k));
        // An element without looks still gets a key with an empty list.
        Assert.Empty(available["bridge"]);
        Assert.Equal(new[] { "white", "blue" }, available["lighthouse"]);
        // "stalls" is the look in use but is not listed here, because only the looks marked as
        // default become available.
        Assert.Equal(new[] { "tents" }, available["market"]);
        Assert.Equal(new[] { "bridge", "lighthouse", "market" }, model.GetElementStatesConfigs().Select(e => e.SerializedState.ObjectId));
    }

    [Fact]
    public void OpeningBringsStoredRowsInLineWithTheDefinitions()
    {
        // The connection is closed before the model opens the file, so the model finds these rows
        // as existing content and has to repair them.
        using (var db = new SQLiteConnection(DbPath))
        {
            db.CreateTable<MapElementStateRow>();
            // A customisable state without a look is completed with "white", and that look is
            // recorded as bought. This differs from a fresh element, whose first look is not.
            db.Insert(new MapElementStateRow { ObjectId = "lighthouse", CurrentStateId = "Custom", CurrentOptionId = "" });
            // "Collapsed" is no state of the bridge, so opening logs it and falls back to the
            // initial "Broken". The stored look "x" is left as it was.
            db.Insert(new MapElementStateRow { ObjectId = "bridge", CurrentStateId = "Collapsed", CurrentOptionId = "x" });
            db.Insert(new MapElementStateRow { ObjectId = "market", CurrentStateId = "none", CurrentOptionId = "stalls" });
            // No element in the pool has this id; its row is kept untouched.
            db.Insert(new MapElementStateRow { ObjectId = "retired", CurrentStateId = "Old", CurrentOptionId = "" });
            // A row with an empty object id cannot be found after opening.
            db.Insert(new MapElementStateRow { ObjectId = "", CurrentStateId = "Old", CurrentOptionId = "" });
        }

        MapElementsModel model = Open();

        Assert.Equal(("Custom", "white"), Stored(model, "lighthouse"));
        Assert.Equal(new[] { "white" }, model.Persistence.GetBoughtCustomizationOptions("lighthouse"));
        Assert.Equal(("Broken", "x"), Stored(model, "bridge"));
        Assert.True(Logged(string.Format(MapPersistence.INVALID_STATE, "Collapsed")));
        // "none" as written by some old content is the element's "None", the state its views know.
        Assert.Equal(("None", ""), Stored(model, "market"));
        Assert.Equal(("Old", ""), Stored(model, "retired"));
        Assert.Null(model.Persistence.GetMapElementStateByObjectId(""));
    }

    [Fact]
    public void PreviewShowsOnlyApplyStoresAndCommitsRevertShowsTheStoredStateAgain()
    {
        MapElementsModel model = Open();
        model.ChangeMapElementState(new ChangeElementsParameters("lighthouse", "Custom", "red", true, null));
        Assert.Equal(("lighthouse", "Custom", "red", true), (shown[0].ObjectId, shown[0].StateId, shown[0].CustomizableOptionId, shown[0].ShowFx));
        Assert.Equal(("Dark", ""), Stored(model, "lighthouse"));

        model.RevertMapElementChanges("lighthouse");
        // Reverting sends the stored state through the same event, this time without the effect.
        Assert.Equal(("lighthouse", "Dark", "", false), (shown[1].ObjectId, shown[1].StateId, shown[1].CustomizableOptionId, shown[1].ShowFx));

        Assert.True(model.ApplyMapElementChanges(new ChangeElementsParameters("lighthouse", "Custom", "red", true, null)));
        // The element's own spelling is stored, so "NONE" is written as "None".
        Assert.True(model.ApplyMapElementChanges(new ChangeElementsParameters("bridge", "NONE", false, null)));
        Assert.Equal(2, shown.Count); // applying raises nothing: the change was shown before
        Assert.Equal(("Custom", "red"), Stored(model, "lighthouse"));
        Assert.Equal(("None", ""), Stored(model, "bridge"));
        Assert.Equal(new[] { "red" }, Record(MapPersistence.BOUGHT_KEY)["lighthouse"]);
        // Applying a state that has no look still leaves a record: the empty string is listed as
        // the bridge's look.
        Assert.Equal(new[] { "" }, Record(MapPersistence.BOUGHT_KEY)["bridge"]);

        // With no stored row there is nothing to show, so the model logs the id and raises no
        // event.
        model.RevertMapElementChanges("nowhere");
        Assert.Equal(2, shown.Count);
        Assert.True(Logged(string.Format(MapElementsModel.NO_SERIALIZED, "nowhere")));

        var options = model.GetAvailableCustomizationOptions("lighthouse");
        // "red" is bought and in use, yet not offered, because buying a look does not make it
        // available. Once it is made available it appears between "white" and "blue", in the order
        // of the definition rather than at the end.
        Assert.Equal(new[] { ("white", false, 300), ("blue", false, 300) }, options.Select(o => (o.Config.OptionId, o.IsBought, o.Price)));
        model.Persistence.SetAvailableCustomizationOption("lighthouse", "red", true);
        Assert.Equal(new[] { ("white", false), ("red", true), ("blue", false) }, model.GetAvailableCustomizationOptions("lighthouse").Select(o => (o.Config.OptionId, o.IsBought)));
    }

    [Fact]
    public void StatesAndLooksSurviveARestartAndAPreviewDoesNot()
    {
        MapElementsModel model = Open();
        model.ApplyMapElementChanges(new ChangeElementsParameters("lighthouse", "Custom", "red", true, null));
        model.ChangeMapElementState(new ChangeElementsParameters("bridge", "Fixed", true, null));

        Restart();
        MapElementsModel again = Open();

        Assert.Equal(("Custom", "red"), Stored(again, "lighthouse"));
        Assert.Equal(("Broken", ""), Stored(again, "bridge"));
        Assert.Equal(new[] { "red" }, again.Persistence.GetBoughtCustomizationOptions("lighthouse"));
        using var check = new SQLiteConnection(DbPath);
        // Counts the rows in the file itself: the change must replace the lighthouse's first row,
        // not add a second one.
        Assert.Equal(1, check.ExecuteScalar<int>("select count(*) from MapElementState where ObjectId = 'lighthouse'"));
    }

    [Fact]
    public void PendingRowsOfOneElementLeaveTheLastOneStoredUnderTheSameRowId()
    {
        MapElementsModel model = Open();
        // Noted before the changes, to show that replacing the content of a row keeps its id.
        int id = model.Persistence.GetMapElementStateByObjectId("bridge").Id;
        MapDB db = MapDB.GetDB();
        db.UpdateOrCreateMapElement("bridge", "Fixed", "", false);
        db.UpdateOrCreateMapElement("bridge", "None", "", false);
        Assert.Equal("Broken", db.FindMapElementByObjectId("bridge").CurrentStateId); // queued rows are not searched

        Assert.True(db.CommitMapElements());

        MapElementStateRow row = db.FindMapElementByObjectId("bridge");
        Assert.Equal(("None", id), (row.CurrentStateId, row.Id));
        Assert.Empty(db.PendingMapElements);
        Assert.True(Logged(MapDB.COMMITTING));
    }

    [Fact]
    public void AFailedCommitWritesNothingIsReportedAndKeepsEveryPendingRow()
    {
        MapElementsModel model = Open();
        MapDB db = MapDB.GetDB();
        using (var other = new SQLiteConnection(DbPath))
        {
            // The trigger lives in the database file, so it also stops writes made through the
            // model's connection. It fires on inserts only, so the test depends on existing rows
            // being written as inserts that replace; plain updates would pass it by.
            other.Execute("create trigger refuse before insert on MapElementState when NEW.ObjectId = 'lighthouse' begin select raise(abort, 'refused'); end");
        }

        // The refused row is queued between two acceptable ones. The bridge is written before the
        // refusal, so finding it unchanged afterwards shows that the commit is undone as a whole.
        db.UpdateOrCreateMapElement("bridge", "Fixed", "", false);
        db.UpdateOrCreateMapElement("lighthouse", "Lit", "", false);
        db.UpdateOrCreateMapElement("market", "Empty", "", false);

        Assert.False(model.CommitChanges());
        Assert.Equal(("Broken", ""), Stored(model, "bridge"));
        Assert.Equal(3, db.PendingMapElements.Count);
        // The id is 0 because the queued row does not carry the id of the stored row it will
        // replace.
        Assert.True(Logged("[MapDB] Can't save: (Id: 0, ObjectId: lighthouse, CurrentStateId: Lit) with error: refused"));

        // A single write the database refuses is reported too and leaves the row as it was.
        Assert.False(model.ApplyMapElementChanges(new ChangeElementsParameters("lighthouse", "Custom", "red", true, null)));
        Assert.Equal(("Dark", ""), Stored(model, "lighthouse"));

        using (var other = new SQLiteConnection(DbPath))
        {
            other.Execute("drop trigger refuse");
        }

        Assert.True(model.CommitChanges());
        Assert.Equal(("Fixed", ""), Stored(model, "bridge"));
        // The lighthouse becomes "Lit", the queued change, and not "Custom": the refused single
        // write was not added to the queue.
        Assert.Equal(("Lit", ""), Stored(model, "lighthouse"));
        Assert.Equal(("Empty", ""), Stored(model, "market"));
        Assert.Empty(db.PendingMapElements);
    }

    [Fact]
    public void AnOlderTableGainsTheLookColumnAndItsNullReadsAsEmpty()
    {
        using (var db = new SQLiteConnection(DbPath))
        {
            // This table lacks the CurrentOptionId column. Opening the database adds it, and the
            // existing row then holds null there, which has to be read as "".
            db.Execute("create table MapElementState (Id integer primary key autoincrement not null, ObjectId varchar, CurrentStateId varchar)");
            db.Execute("insert into MapElementState (ObjectId, CurrentStateId) values ('bridge', 'Fixed')");
        }

        MapDB opened = MapDB.GetDB();
        Assert.Equal(("Fixed", ""), (opened.FindMapElementByObjectId("bridge").CurrentStateId, opened.FindMapElementByObjectId("bridge").CurrentOptionId));
        MapElementsModel model = Open();
        Assert.Equal(("Fixed", ""), Stored(model, "bridge"));
        using var check = new SQLiteConnection(DbPath);
        Assert.Contains(check.GetTableInfo("MapElementState"), c => c.Name == "CurrentOptionId");
        // The name of an opened database cannot be changed; the setter throws.
        Assert.Throws<NotImplementedException>(() => opened.DatabaseName = "other");
    }

    [Fact]
    public void ANarrativesMapChangeIsShownAndHeldUntilTheCommitSoACrashBeforeItLeavesTheStoredMap()
    {
        MapElementsPool pool = TownPool();
        MapElementsModel model = Open(pool);
        // The host gets the same pool and model as the test, so the narrative's commands reach the
        // recorder and the queue checked below.
        var host = new HeadlessNarrativeHost { Pool = pool, MapModel = model };
        DialogManager.Instance.Host = host;
        NarrativeTemplate step = Story.Chart("fix_bridge", new ChangeObjectCommand { UniqueId = "bridge", StateId = "Fixed" },
            new ChangeObjectCommand { UniqueId = "lighthouse", StateId = "Custom" });

        DialogManager.LoadDialogAndPlay(step, null);

        // The command for the lighthouse names no look, so "white" is filled in before the change
        // is shown.
        Assert.Equal(new[] { ("bridge", "Fixed", ""), ("lighthouse", "Custom", "white") }, shown.Select(p => (p.ObjectId, p.StateId, p.CustomizableOptionId)));
        Assert.Equal(("Broken", ""), Stored(model, "bridge"));

        // Killed before the step was recorded: the map opens as stored.
        Restart();
        model = Open(pool);
        Assert.Equal(("Broken", ""), Stored(model, "bridge"));

        // The first host still refers to the model from before the restart, so a new one is needed
        // for the second run.
        DialogManager.Instance.Host = new HeadlessNarrativeHost { Pool = pool, MapModel = model };
        DialogManager.LoadDialogAndPlay(step, null);
        // The commit is made by the test itself; until then the narrative's changes are only
        // queued.
        Assert.True(model.CommitChanges());
        Restart();
        model = Open(pool);
        Assert.Equal(("Fixed", ""), Stored(model, "bridge"));
        Assert.Equal(("Custom", "white"), Stored(model, "lighthouse"));
        Assert.Contains("white", model.Persistence.GetBoughtCustomizationOptions("lighthouse"));
    }
}

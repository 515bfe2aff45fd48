#if DEBUG
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Tests.Game;
using Lumaris.Tests.Town;
using Lumaris.Tools.QA;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Tools.QA;

/// <summary>The collider outline overlay and the map element preview, on scene objects made in the test.</summary>
public sealed class MapAuthoringQAToolsTests : GameTestBase
{
    private static Camera MainCamera(Vector3 at, float size)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Transform.Position = at;
        return camera;
    }

    [Fact]
    public void TheOverlayOutlinesEveryBoxWithItsOffsetScaleAndRotationIncludingBoxesOfInactiveObjects()
    {
        Camera camera = MainCamera(Vector3.Zero, 5f);
        var turned = new SceneObject("turned");
        turned.Transform.Position = new Vector3(10, 0, 0);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var box = turned.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 4);
        box.Offset = new Vector2(1, 0);
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<BoxCollider2D>();
        hidden.SetActive(false);

        Assert.True(CustomizationQATools.ShowGizmos());
        Engine.Step();
        Engine.Step();

        var overlay = camera.SceneObject.GetComponent<DebugDrawPhysics2D>();
        Assert.Equal(2, overlay.Boxes.Count);
        Vector3[] outline = overlay.BoxOutlines[overlay.Boxes.ToList().IndexOf(box)];
        Assert.Equal(5, outline.Length);
        Assert.Equal(outline[0], outline[4]);
        // Local corner (0,-2) turned a quarter to the left is (2,0) from the object: (12, 0) in the world.
        var expected = new[] { new Vector3(12, 0, 0), new Vector3(12, 2, 0), new Vector3(8, 2, 0), new Vector3(8, 0, 0) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, outline[i].X, 3);
            Assert.Equal(expected[i].Y, outline[i].Y, 3);
        }

        // Drawn as four segments per box in screen pixels: y grows downwards, the camera's centre is the screen's.
        var panels = new RecordingPanels();
        overlay.Draw(panels, camera, 540, 960);
        Assert.Equal(8, panels.Lines.Count);
        // The unit box at the origin starts at its lower left corner, below and left of the screen's centre.
        Vector2 lowerLeft = DebugDrawPhysics2D.ToScreen(new Vector3(-0.5f, -0.5f, 0), Vector3.Zero, camera.UnitsPerPixel, 540, 960);
        Assert.True(lowerLeft.X < 270 && lowerLeft.Y > 480);
        Assert.Contains(panels.Lines, l => Vector2.Distance(l.from, lowerLeft) < 0.01f);
        Assert.Equal(new Vector2(270, 480 - 96), DebugDrawPhysics2D.ToScreen(new Vector3(0, 1, 0), Vector3.Zero, 10f / 960, 540, 960));

        // A second press takes the overlay away again.
        Assert.False(CustomizationQATools.ShowGizmos());
        Assert.Null(camera.SceneObject.GetComponent<DebugDrawPhysics2D>());
        Assert.True(CustomizationQATools.ShowGizmos());
        Assert.NotNull(camera.SceneObject.GetComponent<DebugDrawPhysics2D>());
    }

    [Fact]
    public void TheDistanceGraphsLinesAreDrawnOverTheBoardForTenSeconds()
    {
        Camera camera = MainCamera(new Vector3(2, 0, 0), 5f);
        var page = new Match3QAPanel();
        page.Tools.CellPosition = (x, y) => new Vector3(x, y, 0);
        page.Tools.QADrawTile(2, 0, Match3QATools.FromColor);
        var panels = new RecordingPanels();

        page.DrawOverlay(panels);

        Assert.Equal(4, panels.Lines.Count);
        Assert.All(panels.Lines, l => Assert.Equal(Match3QATools.FromColor, l.color));
        // The cell under the camera: its square is centred on the screen's centre.
        float upp = camera.UnitsPerPixel;
        Vector2 centre = DebugDrawPhysics2D.ToScreen(new Vector3(2, 0, 0), camera.Transform.Position, upp, Screen.Width, Screen.Height);
        Assert.Equal(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), centre);
        Assert.Equal(centre + new Vector2(-0.5f, 0.5f) / upp, panels.Lines[0].from);

        Engine.StepSeconds(9.5f);
        panels.NewFrame();
        page.DrawOverlay(panels);
        Assert.Equal(4, panels.Lines.Count);
        Engine.StepSeconds(0.6f);
        panels.NewFrame();
        page.DrawOverlay(panels);
        Assert.Empty(panels.Lines);
    }

    private static MapElementSetupTool Tool(MapElementConfig element)
    {
        var tool = new SceneObject(nameof(MapElementSetupTool)).AddComponent<MapElementSetupTool>();
        tool.Pool = Elements.Pool(element);
        return tool;
    }

    private static string[] Children(MapElementSetupTool tool) =>
        Enumerable.Range(0, tool.Transform.ChildCount).Select(i => tool.Transform.GetChild(i).SceneObject.Name).ToArray();

    [Fact]
    public void ThePreviewStandsAtTheElementAndShowsTheChosenStateOrLookReplacingEveryEarlierChild()
    {
        MapElementConfig lighthouse = Elements.Customizable("lighthouse", "Dark", new[] { "white", "red" }, "Dark", "Lit");
        MapElementSetupTool tool = Tool(lighthouse);
        new SceneObject("stray").Transform.SetParent(tool.Transform, false);
        new SceneObject("stray too").Transform.SetParent(tool.Transform, false);

        tool.Init(lighthouse);

        Assert.Equal(new Vector3(1, 2, 0), tool.Transform.Position);
        Assert.Equal(new[] { "lighthouse_Dark" }, Children(tool));
        Assert.Equal(new Vector3(1, 2, 0), tool.Preview.Transform.Position);

        tool.CurrentState = "Custom";
        tool.CurrentOptionIndex = 1;
        tool.UpdateState();
        Assert.Equal(new[] { "red" }, Children(tool));

        tool.CurrentState = "Lit";
        tool.UpdateState();
        Assert.Equal(new[] { "lighthouse_Lit" }, Children(tool));
    }

    [Fact]
    public void AStateThatIsNeitherFixedNorCustomisableRemovesThePreviewAndIsReportedWhileAPictureLessStateChangesNothing()
    {
        MapElementConfig well = Elements.Element("well", "Dry", "Dry", "Full");
        well.States.Add(new StaticMapElementState { StateId = "Bare", StateObj = "" });
        MapElementSetupTool tool = Tool(well);
        tool.Init(well);

        tool.CurrentState = "Bare";
        tool.UpdateState();
        Assert.Equal(new[] { "well_Dry" }, Children(tool));

        tool.CurrentState = "Flooded";
        tool.UpdateState();
        Assert.Empty(Children(tool));
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "Invalid state! well:Flooded"));
    }

    [Fact]
    public void AnElementTheLoadedPackagesDoNotDefineShowsNothingAndIsReported()
    {
        MapElementSetupTool tool = Tool(Elements.Element("well", "Dry", "Dry"));

        tool.Init(Elements.Element("bridge", "Broken", "Broken"));

        Assert.Null(tool.FullConfig);
        Assert.Empty(Children(tool));
        Assert.True(Logged("no definition of bridge"));
    }
}

/// <summary>The skip button on the shipped tutorial, held on its first line by a view that waits for the test.</summary>
public sealed class SkipTutorialButtonTests : StoryTestBase
{
    private readonly RecordingView view = new();
    private int levels;

    public SkipTutorialButtonTests()
    {
        // The QA tools' own start-up connects the button to the mission manager.
        QATools.Register();
        MissionManager.StartFirstLevel = () => levels++;
        Prefs.SetInt(MissionManager.INTRO_WATCHED, 1);
        DialogManager.Instance.View = view;
    }

    [Fact]
    public void SkippingThePlayingTutorialCompletesItWithoutTheFirstLevelAndFreesTheDaysMissions()
    {
        SetUp(StoryContentServer.OpenShipped("ch00"));
        Manager.TryPlayIntro();
        Assert.Equal("ch00_d0_tutorial", DialogManager.Instance.CurrentlyLoadedDialog?.Name);
        Assert.False(PlayerStatus.GetIsHUDUnlocked());
        var button = new SkipTutorialButton { DebugTools = () => true };
        Assert.True(button.Start());

        Assert.True(button.OnClick());

        Assert.True(SkipTutorialButton.skippedTutorial);
        Assert.Equal(0, levels);
        Assert.Equal((int)MissionManager.TutorialStatus.PlayedSecondStep, Prefs.GetInt(MissionManager.TutorialPrefsKey));
        Assert.True(PlayerStatus.GetIsHUDUnlocked());
        Assert.Null(DialogManager.Instance.CurrentlyLoadedDialog);
        Assert.Equal(new[] { 101 }, Manager.ActiveMissions.Select(s => s.id));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void NothingIsSkippedWhenTheTutorialIsOverOrNoNarrativePlays(bool narrativePlaying, int progress)
    {
        SetUp(StoryContentServer.OpenShipped("ch00"));
        Prefs.SetInt(MissionManager.TutorialPrefsKey, progress);
        if (narrativePlaying) DialogManager.LoadDialogAndPlay(Story.Chart("any", new SayCommand { text = "hello" }), () => levels++);

        Assert.False(new SkipTutorialButton { DebugTools = () => true }.OnClick());

        Assert.False(SkipTutorialButton.skippedTutorial);
        Assert.Equal(progress, Prefs.GetInt(MissionManager.TutorialPrefsKey));
        Assert.Equal(narrativePlaying, DialogManager.Instance.CurrentlyLoadedDialog != null);
        Assert.False(new SkipTutorialButton { DebugTools = () => false }.Start());
    }
}
#endif

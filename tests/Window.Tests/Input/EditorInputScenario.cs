using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.MonoGame.Input;
using Lumaris.Engine.UI;
using Lumaris.Tools.Editor;
using Window.Tests.Town;

namespace Window.Tests.Input;

/// <summary>
/// The window's own input path in the stage editor, from the game's start-up, at a low frame rate: a drag across a row
/// of the board, pushed into SDL's event queue as a press, three far-apart pointer samples and a release before one
/// frame, paints every cell of the row; typed text and Backspace pushed before one frame all reach a focused text field
/// in order. In debug builds, with the debug console open over the board, a press and drag on the console's window
/// leaves the board untouched, and the same press with the console closed paints. report.txt has the painted cells.
/// </summary>
public static class EditorInputScenario
{
    public const string Name = "editor-input";
    private const int Row = 4;

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 4000 };
        var handle = IntPtr.Zero;
        InputField field = null;

        // The window pixel of a board cell's centre (the editor's board is laid out in window pixels from the top-left).
        Vector2 Cell(int x, int y)
        {
            var (min, cell) = StageEditorScene.instance.BoardArea;
            var screen = new Vector2(min.X + (x + 0.5f) * cell, Screen.Height - (min.Y + (y + 0.5f) * cell));
            return host.ScreenToWindow(screen);
        }

        void Drag(params (int x, int y)[] cells)
        {
            var first = Cell(cells[0].x, cells[0].y);
            s.Verify("the drag was pushed", SdlEvents.PushMouseMotion(handle, (int)first.X, (int)first.Y)
                && SdlEvents.PushMouseButton(handle, 0, true, (int)first.X, (int)first.Y));
            foreach (var (x, y) in cells.Skip(1))
            {
                var p = Cell(x, y);
                SdlEvents.PushMouseMotion(handle, (int)p.X, (int)p.Y, held: 1);
            }
            var last = Cell(cells[^1].x, cells[^1].y);
            SdlEvents.PushMouseButton(handle, 0, false, (int)last.X, (int)last.Y);
        }

        int Painted(int y) => Enumerable.Range(0, 11).Count(x => StageEditorScene.instance.Board.GetGridTile(x, y).isSpawner);

        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton != null, settleFrames: 60)
            .Press("press the stage editor button", () => SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton)
            .WaitUntil("in the stage editor", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 20)
            .Do("a new stage, the spawner brush, 8 frames a second", () =>
            {
                handle = host.Window.Handle;
                StageEditorScene.instance.Open(StageSerializerManager.NEW_STAGE);
                StageEditorScene.instance.Board.SelectMode(BrushMode.Spawner);
                GameTime.TargetFrameRate = 8;
                s.Value("tool panels", ToolPanels.Current.GetType().Name);
            })
            .Wait(4)
            .Check("no spawner on the row yet", () => Painted(Row) == 0)
#if DEBUG
            .Do("open the debug console over the board", () => Lumaris.Tools.QA.QZDebugConsole.instance.IsOpen = true)
            .Wait(4)
            .Shot("console-over-board.png")
            .Do("press and drag on the console's window over the board", () => Drag((2, Row), (8, Row)))
            .Wait(4)
            .Check("the board is untouched", () => Painted(Row) == 0 && Enumerable.Range(0, 9).Sum(Painted) == 0)
            .Do("close the console", () => Lumaris.Tools.QA.QZDebugConsole.instance.IsOpen = false)
            .Wait(4)
#endif
            .Do("drag across the row: a press, three samples and a release before one frame", () => Drag((0, Row), (3, Row), (7, Row), (10, Row)))
            .Wait(3)
            .Note(() => "painted on the row: " + string.Join(" ", Enumerable.Range(0, 11).Where(x => StageEditorScene.instance.Board.GetGridTile(x, Row).isSpawner)))
            .Check("every cell of the row is painted", () => Painted(Row) == 11)
            .Check("no other row is painted", () => Enumerable.Range(0, 9).Where(y => y != Row).Sum(Painted) == 0)
            .Shot("row-painted.png")
            .Do("focus a text field", () =>
            {
                var canvas = UIFactory.Canvas("typing", CanvasLayer.Overlay);
                var o = UIFactory.Element("field", canvas.Transform);
                o.GetComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60));
                o.AddComponent<Image>();
                field = o.AddComponent<InputField>();
                UISystem.Focus(field);
            })
            .Wait(1)
            .Do("type a word, two Backspaces and more before one frame", () =>
            {
                s.Verify("the typing was pushed", SdlEvents.PushText(handle, "word")
                    && SdlEvents.PushKey(handle, InputKey.Backspace, true) && SdlEvents.PushKey(handle, InputKey.Backspace, false)
                    && SdlEvents.PushKey(handle, InputKey.Backspace, true) && SdlEvents.PushKey(handle, InputKey.Backspace, false)
                    && SdlEvents.PushText(handle, "ld"));
            })
            .Wait(2)
            .Note(() => "typed: " + field.Text)
            .Check("every character and Backspace arrived in order", () => field.Text == "wold")
            .Do("back to 60 frames a second", () => GameTime.TargetFrameRate = 60);
        return s.Run(host, "EditorInputBoot", buildIndex: 52);
    }
}

/*
 * Tests the interface end to end: rectangles and layout groups, hit testing, and the controls that
 * react to pointers and typing. The constructor sets a 540 × 960 screen, so positions given to
 * Gestures and HitTest are screen pixels, while Place and CanvasRect use canvas units twice as
 * fine. Tests build elements with NewCanvas and Box, force a layout where they need rectangles,
 * and then send presses and releases through Gestures. Several canvases may exist at once, and
 * their layer decides which is on top.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class UITests : IDisposable
{
    public UITests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false, ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => HeadlessEngine.Create();

    // Reference 1080×1920 on a 540×960 screen: 2 canvas units per pixel.
    private static Canvas NewCanvas(CanvasLayer layer = CanvasLayer.Default) => UIFactory.Canvas("Canvas " + layer, layer);

    /// <summary>
    /// Gives the element an Image, which makes it something to hit and gives a Button a colour to
    /// change.
    /// </summary>
    private static (SceneObject obj, Image img) Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = UIFactory.Element(name, parent);
        o.GetComponent<RectTransform>().Place(anchor, pos, size);
        return (o, o.AddComponent<Image>());
    }

    [Fact]
    public void CanvasScalesToTheWindowAndRectanglesFollowAnchors()
    {
        var canvas = NewCanvas();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);

        var (panel, _) = Box("panel", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        var (corner, _) = Box("corner", panel.Transform, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var stretch = UIFactory.Element("stretch", panel.Transform).GetComponent<RectTransform>().Stretch(20);
        UISystem.LayoutAll(force: true);

        // Centred on (540, 960): 540 - 300 = 240 and 960 - 200 = 760. Y grows upwards, and a
        // rectangle's origin is its lower left corner.
        Assert.Equal(new Rect(240, 760, 600, 400), panel.GetComponent<RectTransform>().CanvasRect);
        // With no pivot passed, the element hangs by the corner matching its anchor. The panel's
        // upper right is (840, 1160), so x is 840 - 10 - 100 and y is 1160 - 10 - 50.
        Assert.Equal(new Rect(730, 1100, 100, 50), corner.GetComponent<RectTransform>().CanvasRect);
        Assert.Equal(new Rect(260, 780, 560, 360), stretch.CanvasRect);
        // The canvas rectangle times the scale factor of 0.5.
        Assert.Equal(new Rect(130, 390, 280, 180), stretch.ScreenRect);
        Assert.Equal(new Vector2(20, 20), stretch.OffsetMin);
        // Offsets run from the anchors to the element's corners, so an inset of 20 is negative at
        // the upper right.
        Assert.Equal(new Vector2(-20, -20), stretch.OffsetMax);

        // A tween that moves the transform moves the element; the anchored position follows.
        panel.Transform.LocalPosition += new Vector3(0, 100, 0);
        UISystem.LayoutAll(force: true);
        // Writing the transform updates the anchored position too, so the two must stay in step.
        // The corner is placed relative to the panel and rises with it, from 1100 to 1200.
        Assert.Equal(new Vector2(0, 100), panel.GetComponent<RectTransform>().AnchoredPosition);
        Assert.Equal(1200f, corner.GetComponent<RectTransform>().CanvasRect.Y, 3);
    }

    [Fact]
    public void LayoutGroupsAndContentFitting()
    {
        var canvas = NewCanvas();
        var list = UIFactory.Element("list", canvas.Transform);
        list.GetComponent<RectTransform>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10; v.Padding = new Vector4(5, 5, 5, 5);
        // Without the fitter the list would keep the height of 10 given above.
        list.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 3; i++) Box("row" + i, list.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 50));
        var grid = UIFactory.Element("grid", canvas.Transform);
        grid.GetComponent<RectTransform>().Place(new Vector2(0, 0), Vector2.Zero, new Vector2(250, 250));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        for (int i = 0; i < 3; i++) Box("cell" + i, grid.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        UISystem.LayoutAll(force: true);

        // Lower and upper padding, three rows of 50, and two gaps of 10, since spacing goes only
        // between rows: 180.
        Assert.Equal(5 + 50 * 3 + 20 + 5, list.GetComponent<RectTransform>().Size.Y);
        var row1 = list.Transform.GetChild(1).SceneObject.GetComponent<RectTransform>().CanvasRect;
        // Rows fill from the top: 5 of padding, then row 0 and its gap make 60, then 50 more down
        // to this row's lower edge. The group moves the row but keeps its size.
        Assert.Equal(new Rect(5, 1920 - 5 - 60 - 50, 200, 50), row1);
        var cell2 = grid.Transform.GetChild(2).SceneObject.GetComponent<RectTransform>().CanvasRect;
        // The group replaces the 10 × 10 size with CellSize. Rows go down from the grid's top at
        // 250, so the second one starts at 50.
        Assert.Equal(new Rect(0, 250 - 200, 100, 100), cell2); // two columns fit: third cell starts the second row
    }

    [Fact]
    public void HitTestingThroughLayersFadeGroupsMasksAndTheGestureSwitch()
    {
        var back = NewCanvas(CanvasLayer.Default);
        var popup = NewCanvas(CanvasLayer.Popup);
        var (under, _) = Box("under", back.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var (dialog, _) = Box("dialog", popup.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        // Screen pixels: this is canvas point (540, 960), the centre of both boxes.
        var screenCentre = new Vector2(270, 480);

        Assert.True(UISystem.HitTest(screenCentre, out var hit));
        Assert.Equal(dialog, hit);                            // popup layer above default

        var fade = dialog.AddComponent<FadeGroup>();
        // BlocksRaycasts alone decides whether a press is stopped; the next steps show that alpha
        // and Interactable do not.
        fade.BlocksRaycasts = false;
        Assert.True(UISystem.HitTest(screenCentre, out hit));
        Assert.Equal(under, hit);                             // a group that lets presses through

        fade.BlocksRaycasts = true;
        fade.Alpha = 0f;
        fade.Interactable = false;
        Assert.True(UISystem.HitTest(screenCentre, out hit));  // invisible but still blocking
        Assert.Equal(dialog, hit);
        var b = dialog.AddComponent<Button>();
        // The button's own flag is untouched: the fade group on the same object switches it off.
        Assert.False(b.IsInteractable);

        // A child outside its mask's rectangle is not hit where it sticks out.
        dialog.SetActive(false);
        under.AddComponent<Mask>();
        var (outside, _) = Box("outside", under.Transform, new Vector2(0.5f), new Vector2(300, 0), new Vector2(300, 100));
        var stickingOut = new Vector2(270 + 200 / 2f + 40, 480); // canvas x 1080/2 + 280 > the mask's right edge 740
        // "outside" spans canvas x 690 to 990 and would be hit at 820, but the mask on its parent
        // ends at 740.
        Assert.False(UISystem.HitTest(stickingOut, out _));
        Assert.True(UISystem.HitTest(new Vector2(360, 480), out hit)); // canvas x 720: inside both
        // Where both overlap, the child wins over its parent.
        Assert.Equal(outside, hit);

        // The gesture switch: interface pointer handlers still work, gestures do not.
        int clicks = 0, taps = 0;
        var button = under.AddComponent<Button>();
        button.OnClick += () => clicks++;
        // Added after "under" on the same canvas, so it lies on top and takes presses between
        // canvas x 390 and 490.
        var (tapArea, _) = Box("tapArea", back.Transform, new Vector2(0.5f), new Vector2(-100, 0), new Vector2(100, 100));
        var tap = tapArea.AddComponent<TapGesture>();
        tap.Tapped += _ => taps++;
        var onTap = new Vector2(270 - 50, 480);
        // A tap is a press and a release by the same pointer id; the last argument is the time in
        // seconds, here 0.1 apart.
        Gestures.PointerDown(1, onTap, 0f); Gestures.PointerUp(1, onTap, 0.1f);
        Assert.Equal(1, taps);
        // Buttons receive their presses through the same PointerDown and PointerUp calls, so the
        // switch must stop only the gesture components.
        Gestures.Enabled = false;
        Gestures.PointerDown(1, onTap, 1f); Gestures.PointerUp(1, onTap, 1.1f);
        Assert.Equal(1, taps);
        var onButton = new Vector2(180, 480); // canvas x 360: on "under", off the tap area
        Gestures.PointerDown(2, onButton, 2f); Gestures.PointerUp(2, onButton, 2.1f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedOverItAndInteractable()
    {
        var canvas = NewCanvas();
        var (obj, img) = Box("button", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var b = obj.AddComponent<Button>();
        int clicks = 0;
        b.OnClick += () => clicks++;
        var c = new Vector2(270, 480);
        Gestures.PointerDown(1, c, 0f);
        // The press colours the image before any release, so feedback does not wait for the click.
        Assert.Equal(b.PressedColor, img.Color);
        Gestures.PointerUp(1, c, 0.1f);
        Assert.Equal(1, clicks);
        Assert.Equal(b.NormalColor, img.Color);
        Gestures.PointerDown(1, c, 1f);
        // The press began on the button but ends off it, which cancels the click.
        Gestures.PointerUp(1, new Vector2(10, 10), 1.1f);      // released elsewhere
        Assert.Equal(1, clicks);
        b.Interactable = false;
        // The colour changes when the flag is set, not at the next press.
        Assert.Equal(b.DisabledColor, img.Color);
        Gestures.PointerDown(1, c, 2f); Gestures.PointerUp(1, c, 2.1f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToggleGroupSliderAndInputField()
    {
        var canvas = NewCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = Box("a", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50)).obj.AddComponent<Toggle>();
        var bt = Box("b", canvas.Transform, new Vector2(0.5f), new Vector2(100, 0), new Vector2(50, 50)).obj.AddComponent<Toggle>();
        // Both join the group before either is switched on, so turning one on can turn the other
        // off.
        a.Group = group; bt.Group = group;
        a.IsOn = true;
        bt.IsOn = true;
        // Only b was set; the group cleared a.
        Assert.False(a.IsOn);
        bt.IsOn = false;                                      // switching the last one off is refused
        Assert.True(bt.IsOn);

        var (sObj, _) = Box("slider", canvas.Transform, new Vector2(0.5f), new Vector2(0, -300), new Vector2(400, 40));
        var slider = sObj.AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        // Starts outside the slider's 0 to 10 range, so a missing event cannot pass for a value.
        float last = -1;
        slider.OnValueChanged += v => last = v;
        UISystem.LayoutAll(force: true);
        var r = sObj.GetComponent<RectTransform>().ScreenRect;
        // Taken from ScreenRect, since pointer positions are pixels; this is why the layout is
        // forced first.
        var at = new Vector2(r.X + r.Width * 0.74f, r.Y + r.Height / 2);
        Gestures.PointerDown(1, at, 0f);
        Gestures.PointerUp(1, at, 0.1f);
        // 0.74 of the way from 0 to 10 is 7.4, and whole numbers make it 7. A press on the track
        // is enough, with no drag.
        Assert.Equal(7f, last);
        slider.Value = 99;
        // Values set from code are clamped to the range as well.
        Assert.Equal(10f, slider.Value);

        var field = Box("field", canvas.Transform, new Vector2(0.5f), new Vector2(0, 300), new Vector2(400, 60)).obj.AddComponent<InputField>();
        field.CharacterLimit = 5;
        string ended = null;
        field.OnEndEdit += s => ended = s;
        UISystem.LayoutAll(force: true);
        var fr = field.GetComponent<RectTransform>().ScreenRect;
        // Typing goes to the focused field, so it has to be clicked first.
        Gestures.PointerDown(1, fr.Center, 1f); Gestures.PointerUp(1, fr.Center, 1.1f);
        Assert.True(field.IsFocused);
        UISystem.TypeText("Añadir\u0001");
        // The limit of 5 cuts the text after the fifth letter and keeps what fits, rather than
        // refusing the whole input.
        Assert.Equal("Añadi", field.Text);
        UISystem.TypeKey("Backspace");
        UISystem.TypeKey("Enter");
        // Backspace removes the last letter; Enter then ends the edit, passes the final text to
        // OnEndEdit and drops the focus.
        Assert.Equal("Añad", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ScrollRectStaysInsideItsContent()
    {
        var canvas = NewCanvas();
        var (view, _) = Box("view", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<Mask>();
        var content = UIFactory.Element("content", view.Transform).GetComponent<RectTransform>();
        // Hung by its upper left corner, so an anchored Y of 0 shows the top of the content and a
        // larger Y moves it up.
        content.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 1000), new Vector2(0, 1));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        UISystem.LayoutAll(force: true);
        scroll.OnScroll(Vector2.Zero, -100f);  // far down
        // The content can travel only 1000 - 400 = 600 before its lower edge meets the view's,
        // however large the scroll.
        Assert.Equal(600f, content.AnchoredPosition.Y);
        // Normalized Y runs the other way from the anchored position: 0 is the bottom of the
        // content and 1 the top.
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Window.Tests.Input;

/// <summary>The window's real input path: clicks where buttons are drawn, at several sizes and after a resize; the stage editor's drag and typing.</summary>
public class InputTests
{
    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void EveryMapAndPopupButtonAnswersAClickWhereItIsDrawn() => ClickEveryButton(540, 960, 0, 0);
    }

    public class Landscape
    {
        [DisplayFact]
        public void EveryMapAndPopupButtonAnswersAClickWhereItIsDrawn() => ClickEveryButton(960, 540, 0, 0);
    }

    public class Wide
    {
        [DisplayFact]
        public void EveryMapAndPopupButtonAnswersAClickWhereItIsDrawn() => ClickEveryButton(1280, 720, 0, 0);
    }

    public class Resized
    {
        [DisplayFact]
        public void EveryMapAndPopupButtonAnswersAClickWhereItIsDrawn() => ClickEveryButton(540, 960, 960, 540);
    }

    private static void ClickEveryButton(int width, int height, int resizeWidth, int resizeHeight)
    {
        var args = new List<string> { width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture) };
        if (resizeWidth > 0) args.AddRange(new[] { resizeWidth.ToString(CultureInfo.InvariantCulture), resizeHeight.ToString(CultureInfo.InvariantCulture) });
        using var run = ScenarioRun.Launch(ClicksAsDrawnScenario.Name, timeoutSeconds: 240, args.ToArray());
        int w = resizeWidth > 0 ? resizeWidth : width, h = resizeWidth > 0 ? resizeHeight : height;
        Assert.Contains($"value screen {w}x{h} window {w}x{h}", run.ReportText);
        foreach (var popup in new[] { "settingsPopup", "shop", "refillLivesPopup" })
        {
            Assert.Contains("ok " + popup + " shows", run.ReportText);
            Assert.Contains("ok " + popup + " closed", run.ReportText);
        }
        Assert.Contains("ok the pre-level popup shows", run.ReportText);
        Assert.Contains("ok the level opens", run.ReportText);
        // Eight clicks, each inside the window.
        var clicks = run.Report.Select(l => Regex.Match(l, @"^click .* at window (\d+),(\d+)")).Where(m => m.Success).ToList();
        Assert.Equal(8, clicks.Count);
        Assert.All(clicks, m =>
        {
            Assert.InRange(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 0, w - 1);
            Assert.InRange(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), 0, h - 1);
        });
    }

    [DisplayFact]
    public void AFastDragPaintsTheWholeRowAndTypingArrivesInOrder()
    {
        using var run = ScenarioRun.Launch(EditorInputScenario.Name, timeoutSeconds: 280);
        Assert.Contains("painted on the row: 0 1 2 3 4 5 6 7 8 9 10", run.ReportText);
        Assert.Contains("ok every cell of the row is painted", run.ReportText);
        Assert.Contains("ok no other row is painted", run.ReportText);
        Assert.Contains("typed: wold", run.ReportText);
#if DEBUG
        Assert.Contains("ok the board is untouched", run.ReportText);
#endif
        // The painted row is drawn: each cell of row 4 shows the spawner's green corner mark, row 3 none
        // (a 540-pixel window: cells of 530 / 11 pixels from (5, 5), the mark in a cell's top-left corner).
        var shot = run.Shot("row-painted.png");
        float cell = 530f / 11f;
        for (int x = 0; x < 11; x++)
        {
            int px = (int)(5 + x * cell + 17);
            Assert.True(Green(shot[px, (int)(5 + 4 * cell + 17)]), "no spawner mark drawn in cell " + x + " of row 4");
            Assert.False(Green(shot[px, (int)(5 + 3 * cell + 17)]), "a spawner mark drawn in cell " + x + " of row 3");
        }
    }

    private static bool Green(uint p)
    {
        int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
        return g > 100 && g > r + 50 && g > b + 50;
    }
}

// The interface art: popup frames, title ribbons, buttons (normal, pressed, disabled), currency and action icons,
// top-bar counters and their "+" badge, toggles, tabs, the loading screens and the level background; the splash and
// start-up pictures (Art/Startup); the level flow's pictures (Art/Flow) and the meta popups' (Art/LiveOps); the
// pieces, cells and board borders (Art/Pieces, Art/Board) and the level's effect sprites (Art/Effects).
// Run from the repository root:  dotnet run --project tools/uiart
// The palette, radii and shadows follow assets/Art/STYLE.md; nine-slice borders go into assets/Art/slices.json.
using System.Text.Json;
using SkiaSharp;

namespace Lumaris.Tools.UiArt;

public static partial class Program
{
    /// <summary>
    /// Set once in Main, before the first drawing call, because Save builds every output path from
    /// it. The contact sheet mode returns earlier and leaves it null, so code reached from Sheet
    /// must not call Save.
    /// </summary>
    private static string art;
    /// <summary>
    /// Goes up by one at the end of each Save, after the file is in place, and only feeds the
    /// closing console line.
    /// </summary>
    private static int written;
    /// <summary>
    /// Keyed by "Art/" plus the picture's name without its extension, for example "Art/UI/panel".
    /// Ordinal sorting gives the JSON the same line order on each run and machine, so a rerun
    /// changes only the entries whose numbers changed.
    /// </summary>
    private static readonly SortedDictionary<string, int[]> Slices = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs in one of two modes: a contact sheet, or a full redraw of the art. The redraw has a
    /// fixed frame: read the old slice table, let the drawing groups save pictures and update the
    /// table, then write the table back. Returns 1 only when the art folder is not found; a failure
    /// in drawing or file access surfaces as an exception.
    /// </summary>
    public static int Main(string[] args)
    {
        // Needs exactly three arguments: the flag, the folder to read and the picture to write.
        // With any other count the first argument is taken as the repository root.
        if (args.Length == 3 && args[0] == "--sheet") return Sheet(args[1], args[2]);
        string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
        art = Path.Combine(root, "assets", "Art");
        // Save creates missing folders, so without this check a run from the wrong place would
        // build a new art tree there instead of stopping.
        if (!Directory.Exists(art))
        {
            Console.Error.WriteLine("uiart: run from the repository root (no assets/Art under " + root + ")");
            return 1;
        }

        string slicesPath = Path.Combine(art, "slices.json");
        // The old entries are loaded before any drawing so that slices of pictures this run does
        // not save survive the rewrite below. Save then overwrites the keys it draws. An entry is
        // never removed here, so a picture that is dropped or stops being sliced keeps its line
        // until someone deletes it from the JSON. A file that is not valid JSON throws at this
        // point, before any picture has changed.
        if (File.Exists(slicesPath))
            foreach (var kv in JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(slicesPath))) Slices[kv.Key] = kv.Value;

        Frames();
        Buttons();
        Icons();
        Counters();
        LevelHud();
        Screens();
        // Takes the root rather than the art folder because it also reads a font from
        // assets/Fonts, which lies beside assets/Art.
        Startup(root);
        MetaArt();
        FlowArt();
        FirstSetExtras();
        BoardArt();

        // Written last, when all groups have added their slices, and through a temporary file that
        // then replaces the old one. A run that fails while drawing therefore leaves the previous
        // table whole.
        string tmp = slicesPath + ".tmp";
        // The JSON is put together by hand to keep each entry on one line, as in "Art/UI/panel":
        // [32, 32, 32, 32]. Keys are not escaped, so picture names must hold no quotes or
        // backslashes.
        var lines = Slices.Select(kv => $"  \"{kv.Key}\": [{string.Join(", ", kv.Value)}]");
        File.WriteAllText(tmp, "{\n" + string.Join(",\n", lines) + "\n}\n");
        File.Move(tmp, slicesPath, true);
        Console.WriteLine($"uiart: wrote {written} pictures under {art}");
        return 0;
    }

    /// <summary>A contact sheet of every picture in a folder, on cream and on blue, for review.</summary>
    private static int Sheet(string folder, string output)
    {
        // Reads only the folder's top level. The two exclusions are case-sensitive and look at the
        // whole path, folder part included, not just the file name. Ordinal order keeps a picture
        // and its variants side by side, such as button_blue and button_blue_pressed.
        var files = Directory.GetFiles(folder, "*.png").Where(f => !f.Contains("background") && !f.Contains("loading")).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        const int cell = 170;
        // Rounds the row count up: 9 files give (9 + 7) / 8 = 2 rows, where plain division would
        // give 1 and lose the ninth picture.
        int cols = 8, rows = (files.Length + cols - 1) / cols;
        // Twice as high as the rows need, because the same grid is drawn once on the cream upper
        // half and once more on the blue lower half.
        using var sheet = new SKBitmap(cols * cell, rows * cell * 2);
        using var c = new SKCanvas(sheet);
        using (var a = Fill(C(0xFCEBCB))) c.DrawRect(0, 0, cols * cell, rows * cell, a);
        using (var b = Fill(C(0x2A86C8))) c.DrawRect(0, rows * cell, cols * cell, rows * cell, b);
        using var label = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 11);
        for (int i = 0; i < files.Length; i++)
        {
            using var img = SKBitmap.Decode(files[i]);
            // Fits the longer side into 140 pixels but enlarges by no more than 1.2. A 256-pixel
            // picture shrinks to about 0.55, while a 64-pixel one stops at 1.2 and shows 77 pixels
            // wide.
            float scale = Math.Min(1.2f, (cell - 30f) / Math.Max(img.Width, img.Height));
            for (int half = 0; half < 2; half++)
            {
                // The integer division picks the row and the remainder the column: file 9 lands in
                // column 1, row 1, at (180, 180), and its blue copy lies rows * 170 lower.
                // Pictures end at most 140 pixels below y, which leaves the strip at y + 154 free
                // for the name.
                float x = i % cols * cell + 10, y = i / cols * cell + 10 + half * rows * cell;
                c.DrawBitmap(img, new SKRect(x, y, x + img.Width * scale, y + img.Height * scale));
                c.DrawText(Path.GetFileNameWithoutExtension(files[i]), x, y + cell - 16, font, label);
            }
        }

        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(output);
        data.SaveTo(f);
        return 0;
    }

    // ------------------------------------------------------------------ drawing helpers

    private static void Save(string name, int w, int h, Action<SKCanvas> draw, int[] slice = null)
    {
        // Premultiplied alpha suits the blending of soft shadows and antialiased edges over a
        // transparent ground. The width and height given here are the coordinate space that the
        // draw callback works in.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is closed before the bitmap is encoded, so the PNG is made from finished
        // pixels. The callback runs right here, inside the call, which is why the lambdas passed
        // in may use loop variables and disposable objects of their callers.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }

        string path = Path.Combine(art, name + ".png");
        // Names carry their folder, as in "Match3/Hud/goals_panel", so a new group gets its
        // directory on its first save.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // The picture is written beside its target and then moved over it. An error while drawing
        // or encoding leaves the earlier picture as it was, and a reader never meets a
        // half-written PNG under the final name.
        string tmp = path + ".tmp";
        // The stream has to be closed before the move, since Windows refuses to move a file that
        // is still open for writing.
        using (var f = File.Create(tmp)) data.SaveTo(f);
        File.Move(tmp, path, true);
        // Passing no slice does not clear anything: an entry loaded from the old table stays as it
        // was.
        if (slice != null) Slices["Art/" + name] = slice;
        written++;
    }

    /// <summary>
    /// Splits 0xRRGGBB by shifting and letting the byte casts drop the higher bits: 0xFFC766
    /// becomes 255, 199, 102. Opacity comes only from the second argument; a value in the top byte
    /// of rgb is ignored.
    /// </summary>
    private static SKColor C(uint rgb, byte a = 255) => new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Like the other paint helpers here, it returns a new native-backed object that the caller
    /// owns, so each call site wraps it in using.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new SKPaint { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The rectangle sets only where the gradient starts and ends; the shape painted with it may be
    /// smaller or larger. With no positions given the colours are spaced evenly, so three colours
    /// sit at 0, one half and 1. Outside the rectangle the end colours continue unchanged.
    /// </summary>
    private static SKPaint Vertical(SKRect r, params SKColor[] colours) => new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colours, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// A stroke is centred on its outline, so half the width falls outside the shape. A 3-pixel
    /// line round a rectangle at x = 4 reaches x = 2.5, and the shapes are inset from the picture's
    /// edge to leave room for that.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float width) => new SKPaint { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// The blur softens the edge both inwards and outwards, further with a larger sigma. What
    /// spreads past the picture's bounds is cut off, so shapes with a shadow need a margin on the
    /// side it falls to.
    /// </summary>
    private static SKPaint Blurred(SKColor c, float sigma) => new SKPaint { IsAntialias = true, Color = c, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };

    /// <summary>
    /// Must be called before the shape itself is drawn, since the shape has to cover the middle of
    /// the shadow and leave just the soft rim and the part pushed down by dy.
    /// </summary>
    private static void Shadow(SKCanvas c, SKRect r, float radius, float dy, float sigma, byte alpha)
    {
        // SKRect is a struct, so this is a copy: the offset moves the shadow alone and the caller
        // goes on drawing with its own unmoved rectangle.
        var s = r;
        s.Offset(0, dy);
        using var p = Blurred(C(0x1A2A40, alpha), sigma);
        c.DrawRoundRect(s, radius, radius, p);
    }

    /// <summary>A glossy highlight over the top part of a rounded shape.</summary>
    private static void Gloss(SKCanvas c, SKRect r, float radius, float part = 0.48f, byte alpha = 90)
    {
        // Inset by 4 pixels at the sides and 3 at the top so the outline stays clear. For a raised
        // button face from y = 3 to 83 and a part of 0.45, the highlight runs from y = 6 to 39,
        // fading from the given alpha to 8.
        var g = new SKRect(r.Left + 4, r.Top + 3, r.Right - 4, r.Top + r.Height * part);
        using var p = Vertical(g, new SKColor(255, 255, 255, alpha), new SKColor(255, 255, 255, 8));
        c.DrawRoundRect(g, radius * 0.8f, radius * 0.8f, p);
    }

    // ------------------------------------------------------------------ frames, panels, ribbons, tabs, toggles

    private static void Frames()
    {
        // Popup frame: warm rim with a deeper bottom lip, cream paper inside, soft shadow under the whole frame.
        Save("UI/popup_frame", 128, 128, c =>
        {
            // The frame stops 8 pixels above the picture's bottom edge to leave room for the
            // shadow, which is pushed down by 4.
            var outer = new SKRect(4, 3, 124, 120);
            Shadow(c, outer, 34, 4, 3, 110);
            using (var rim = Vertical(outer, C(0xFFC766), C(0xF09A3A), C(0xC8661F))) c.DrawRoundRect(outer, 34, 34, rim);
            using (var line = Stroke(C(0x8A4314), 3)) c.DrawRoundRect(outer, 34, 34, line);
            // The paper lies 11 pixels inside the rim at the sides but 16 at the bottom, which
            // makes the deeper lip. Its corners must stay inside the slice borders or they stretch
            // with the popup: at the left they end at 15 + 24 = 39, within 40, and at the bottom
            // they begin 24 + 24 = 48 pixels up, within 56. A larger radius needs wider borders.
            var inner = new SKRect(15, 16, 113, 104);
            using (var paper = Vertical(inner, C(0xFFFBF0), C(0xFCEBCB))) c.DrawRoundRect(inner, 24, 24, paper);
            using (var edge = Stroke(C(0xD98A3A), 2)) c.DrawRoundRect(inner, 24, 24, edge);
            using (var hi = Stroke(new SKColor(255, 255, 255, 150), 2)) c.DrawLine(34, 7, 94, 7, hi);
        }, new[] { 40, 40, 40, 56 });

        // Inset panel for rows and groups inside a popup.
        Save("UI/panel", 96, 96, c =>
        {
            var r = new SKRect(2, 2, 94, 94);
            using (var back = Vertical(r, C(0xF3D9AE), C(0xF9E6C6))) c.DrawRoundRect(r, 22, 22, back);
            // An inner shadow made from a blurred bar that straddles the panel's top edge, so
            // mostly its soft lower side shows on the panel. It goes after the back, which would
            // hide it, and before the edge line, which stays crisp on top.
            using (var inset = Blurred(C(0xB97A35, 90), 3)) c.DrawRoundRect(new SKRect(2, -2, 94, 10), 18, 18, inset);
            using (var edge = Stroke(C(0xDDAE6E), 2.5f)) c.DrawRoundRect(r, 22, 22, edge);
        }, new[] { 32, 32, 32, 32 });

        // A lighter card for shop rows and goal rows.
        Save("UI/card", 96, 96, c =>
        {
            // Rounded corners end 23 pixels in, inside the 30-pixel slice borders, so a wide row
            // stretches only straight edges and flat fill.
            var r = new SKRect(3, 2, 93, 90);
            Shadow(c, r, 20, 3, 2, 70);
            using (var back = Vertical(r, C(0xFFFFFF), C(0xFFF3DC))) c.DrawRoundRect(r, 20, 20, back);
            using (var edge = Stroke(C(0xE8B878), 2.5f)) c.DrawRoundRect(r, 20, 20, edge);
        }, new[] { 30, 30, 30, 30 });

        // Title ribbon: a raised band with folded tails at both ends.
        Save("UI/ribbon", 256, 112, c =>
        {
            SKColor dark = C(0xA32640), mid = C(0xE5485E), light = C(0xFF7C8C);
            foreach (int side in new[] { -1, 1 })
            {
                // One set of points draws both tails by mirroring: the left runs from x = 2 to 54,
                // the right from 254 back to 202. The band starts at 26 and ends at 230, so it
                // covers the inner 28 pixels of each tail and must be drawn after them.
                float x0 = side < 0 ? 2 : 254, x1 = side < 0 ? 54 : 202;
                using var tail = new SKPath();
                tail.MoveTo(x0, 34);
                tail.LineTo(x1, 34);
                tail.LineTo(x1, 98);
                tail.LineTo(x0, 98);
                // The swallowtail notch: multiplying by -side points it inwards at both ends, to x
                // = 18 on the left and 238 on the right.
                tail.LineTo(x0 + side * -16, 66);
                tail.Close();
                using (var p = Fill(dark)) c.DrawPath(tail, p);
                using (var o = Stroke(C(0x6E1426), 2.5f)) c.DrawPath(tail, o);
            }

            var band = new SKRect(26, 14, 230, 90);
            // The tails end at x = 54 and the band's corners at 40, all within the 72-pixel side
            // slices, so a long title stretches only the plain middle of the band.
            Shadow(c, band, 14, 4, 3, 90);
            using (var p = Vertical(band, light, mid, C(0xC93650))) c.DrawRoundRect(band, 14, 14, p);
            using (var o = Stroke(C(0x6E1426), 3)) c.DrawRoundRect(band, 14, 14, o);
            using (var hi = Stroke(new SKColor(255, 255, 255, 120), 2)) c.DrawLine(36, 22, 220, 22, hi);
            // folds under the band
            foreach (int side in new[] { -1, 1 })
            {
                float x = side < 0 ? 26 : 230;
                using var fold = new SKPath();
                fold.MoveTo(x, 90);
                fold.LineTo(x + side * -0f, 98);
                fold.LineTo(x + side * 28, 90);
                fold.Close();
                using var p2 = Fill(C(0x5A0F1E));
                c.DrawPath(fold, p2);
            }
        }, new[] { 72, 24, 72, 24 });

        // Tabs: the chosen one raised and bright, the others flat.
        foreach (var (name, top, bottom, edge) in new[] { ("tab_on", 0xFFFBF0u, 0xFCEBCBu, 0xD98A3Au), ("tab_off", 0xE9C48Fu, 0xD9A868u, 0xB07632u) })
        {
            Save("UI/" + name, 128, 96, c =>
            {
                // The bottom lies at 112 in a picture only 96 high, so the lower corners and the
                // lower outline are cut off. The tab is left open at the bottom and can join the
                // panel it stands on.
                var r = new SKRect(3, 4, 125, 112);
                using (var p = Vertical(r, C(top), C(bottom))) c.DrawRoundRect(r, 26, 26, p);
                using (var o = Stroke(C(edge), 3)) c.DrawRoundRect(r, 26, 26, o);
            }, new[] { 36, 20, 36, 36 });
        }

        // Toggle: the box (off) and the tick drawn over it (on).
        Save("UI/toggle_off", 96, 96, ToggleOff);
        Save("UI/toggle_on", 96, 96, ToggleOn);
    }

    private static void ToggleOff(SKCanvas c)
    {
        var r = new SKRect(6, 6, 90, 90);
        Shadow(c, r, 22, 3, 2, 80);
        using (var p = Vertical(r, C(0xF4E3C6), C(0xFFFBF0))) c.DrawRoundRect(r, 22, 22, p);
        using (var inset = Blurred(C(0xB97A35, 110), 3)) c.DrawRoundRect(new SKRect(8, 4, 88, 16), 16, 16, inset);
        using (var o = Stroke(C(0xC8661F), 4)) c.DrawRoundRect(r, 22, 22, o);
    }

    /// <summary>
    /// Draws no box, so the picture is transparent around the tick and only makes sense laid over
    /// the "off" picture. Both are 96 by 96, which lines the tick up without an offset.
    /// </summary>
    private static void ToggleOn(SKCanvas c)
    {
        using var tick = new SKPath();
        tick.MoveTo(18, 50);
        tick.LineTo(40, 72);
        tick.LineTo(80, 24);
        // The same path is stroked twice, wide and dark first, then narrower and bright. The
        // difference, (22 - 13) / 2 = 4.5 pixels on each side, remains as the outline, so the
        // order matters.
        using (var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = C(0x2C7A23) })
            c.DrawPath(tick, s);
        using (var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 13, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = C(0x7ED957) })
            c.DrawPath(tick, s);
    }

    // ------------------------------------------------------------------ buttons

    private static readonly (string name, uint light, uint mid, uint lip, uint line)[] ButtonColours =
    {
        ("green", 0x9BEA6B, 0x4DB23A, 0x2E7D22, 0x1F5A17),
        ("blue", 0x7FD2FF, 0x2F8FE6, 0x1C5FAE, 0x123F78),
        ("red", 0xFF9A88, 0xE9483E, 0xA92A25, 0x6E1812),
        ("orange", 0xFFE27A, 0xF6A623, 0xC0720E, 0x7E4A08),
        ("grey", 0xE6EBF0, 0xA9B4C0, 0x6E7884, 0x48505A),
    };

    /// <summary>
    /// Each palette entry yields two files, such as UI/button_green and UI/button_green_pressed.
    /// Both have the same size and slices, so swapping one for the other on a press does not shift
    /// the button's layout. The disabled look is a single picture shared by all colours.
    /// </summary>
    private static void Buttons()
    {
        foreach (var b in ButtonColours)
        {
            Save("UI/button_" + b.name, 96, 96, c => Button(c, b.light, b.mid, b.lip, b.line, pressed: false), new[] { 32, 32, 32, 32 });
            Save("UI/button_" + b.name + "_pressed", 96, 96, c => Button(c, b.light, b.mid, b.lip, b.line, pressed: true), new[] { 32, 32, 32, 32 });
        }

        Save("UI/button_disabled", 96, 96, c => Button(c, 0xD9DDE2, 0xB9C0C8, 0x8E959E, 0x6E757E, pressed: false, gloss: false), new[] { 32, 32, 32, 32 });
    }

    /// <summary>
    /// A raised button: a darker lip under the face shows its height; pressed, the face sits lower on a thin lip.
    /// </summary>
    private static void Button(SKCanvas c, uint light, uint mid, uint lip, uint line, bool pressed, bool gloss = true)
    {
        // The face moves while the base stays put. Raised, the face ends at y = 83 over a base
        // ending at 92, which shows a 9-pixel lip. Pressed, it runs from 10 to 87.2, leaving 4.8
        // pixels. A drop of 7 also brings the face's top exactly to the base's top at 10; with
        // less, the face would still stand above the base.
        float drop = pressed ? 7 : 0;
        var baseRect = new SKRect(3, 10, 93, 92);
        Shadow(c, baseRect, 28, pressed ? 1 : 3, 2, 90);
        // The base is painted whole in the lip colour, and the face drawn later hides all of it
        // but the strip at the bottom.
        using (var p = Fill(C(lip))) c.DrawRoundRect(baseRect, 28, 28, p);
        using (var o = Stroke(C(line), 3)) c.DrawRoundRect(baseRect, 28, 28, o);
        var face = new SKRect(3, 3 + drop, 93, 83 + drop * 0.6f);
        // When pressed, both gradient ends are the mid colour, so the face turns flat and darker;
        // the weaker gloss below goes with it.
        using (var p = Vertical(face, C(pressed ? mid : light), C(mid))) c.DrawRoundRect(face, 28, 28, p);
        using (var o = Stroke(C(line), 3)) c.DrawRoundRect(face, 28, 28, o);
        if (gloss) Gloss(c, face, 24, 0.45f, (byte)(pressed ? 50 : 110));
    }

    // ------------------------------------------------------------------ icons

    private static void Icons()
    {
        // None of the icons pass slices, as their shapes have no part that could stretch. The
        // radius of 56 leaves 8 pixels round the coin for its outline and shadow.
        Save("UI/icon_coin", 128, 128, c => Coin(c, 64, 64, 56));
        Save("UI/icon_shell", 128, 128, Shell);
        Save("UI/icon_heart", 128, 128, c => Heart(c, 64, 66, 54));
        Save("UI/icon_star", 128, 128, c => Star(c, 64, 66, 56, 0xFFE066, 0xF5A623, 0xA8600A));
        Save("UI/icon_plus", 64, 64, c =>
        {
            var r = new SKRect(4, 4, 60, 60);
            Shadow(c, r, 28, 2, 1.5f, 100);
            using (var p = Vertical(r, C(0x9BEA6B), C(0x3FA535))) c.DrawOval(r, p);
            using (var o = Stroke(C(0x1F5A17), 3.5f)) c.DrawOval(r, o);
            using var w = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(17, 28, 47, 36), 4, 4, w);
            c.DrawRoundRect(new SKRect(28, 17, 36, 47), 4, 4, w);
        });
        Save("UI/icon_play", 128, 128, c =>
        {
            using var tri = new SKPath();
            tri.MoveTo(38, 22);
            tri.LineTo(106, 64);
            tri.LineTo(38, 106);
            tri.Close();
            // Save and Restore confine the 4-pixel shift to the shadow; without them the white
            // triangle would move down as well.
            using (var s = Blurred(C(0x000000, 90), 3)) { c.Save(); c.Translate(0, 4); c.DrawPath(tri, s); c.Restore(); }
            // Stroking along with the fill grows the triangle by 5 pixels on every side and,
            // through the round joins, rounds its corners. The points above are therefore set that
            // much inside the intended size.
            using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round }) c.DrawPath(tri, p);
        });
        Save("UI/icon_close", 128, 128, c =>
        {
            var r = new SKRect(8, 8, 120, 120);
            Shadow(c, r, 56, 4, 3, 110);
            using (var p = Fill(C(0xA92A25))) c.DrawOval(new SKRect(8, 12, 120, 124), p);
            // Ends at y = 116, above the darker disc drawn just before it, which reaches 124. The
            // strip left uncovered at the bottom reads as the button's thickness.
            using (var p = Vertical(r, C(0xFF9A88), C(0xE9483E))) c.DrawOval(new SKRect(8, 8, 120, 116), p);
            using (var o = Stroke(C(0x6E1812), 4)) c.DrawOval(new SKRect(8, 8, 120, 120), o);
            Gloss(c, new SKRect(14, 10, 114, 110), 44, 0.42f, 100);
            using var x = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
            c.DrawLine(44, 42, 84, 82, x);
            c.DrawLine(84, 42, 44, 82, x);
        });
        Save("UI/icon_lock", 128, 128, c =>
        {
            // Starting at 180 degrees and sweeping 180 traces the upper half of the oval, from
            // left over the top to right. The lighter arc after it is half as wide and leaves 3.5
            // pixels of dark outline on either side.
            using (var s = Stroke(C(0x6E7884), 14)) c.DrawArc(new SKRect(38, 18, 90, 76), 180, 180, false, s);
            using (var s = Stroke(C(0xC9D1DB), 7)) c.DrawArc(new SKRect(38, 18, 90, 76), 180, 180, false, s);
            var body = new SKRect(24, 52, 104, 114);
            Shadow(c, body, 16, 3, 2, 90);
            using (var p = Vertical(body, C(0xFFE27A), C(0xF0A020))) c.DrawRoundRect(body, 16, 16, p);
            using (var o = Stroke(C(0x8A5A0A), 4)) c.DrawRoundRect(body, 16, 16, o);
            using var hole = Fill(C(0x6E4A08));
            c.DrawCircle(64, 78, 9, hole);
            c.DrawRect(60, 80, 8, 18, hole);
        });
        Save("UI/icon_settings", 128, 128, c =>
        {
            using var gear = new SKPath();
            for (int i = 0; i < 16; i++)
            {
                // Sixteen steps of 22.5 degrees alternate between radius 54 and 42, giving eight
                // teeth and eight gaps. Each step adds two points, 0.16 radians either side of its
                // angle, so every tooth and gap has a flat of about 18 degrees, joined by a short
                // slope of about 4.
                float a = i * MathF.PI / 8f, rr = i % 2 == 0 ? 54 : 42;
                float a0 = a - 0.16f, a1 = a + 0.16f;
                var p0 = new SKPoint(64 + rr * MathF.Cos(a0), 64 + rr * MathF.Sin(a0));
                var p1 = new SKPoint(64 + rr * MathF.Cos(a1), 64 + rr * MathF.Sin(a1));
                if (i == 0) gear.MoveTo(p0); else gear.LineTo(p0);
                gear.LineTo(p1);
            }

            gear.Close();
            // The circle becomes the hole through the even-odd rule: its area is enclosed by two
            // outlines and so counts as outside. Shadow, fill and line all use this one path, so
            // each of them respects the hole.
            gear.AddCircle(64, 64, 18, SKPathDirection.CounterClockwise);
            gear.FillType = SKPathFillType.EvenOdd;
            using (var s = Blurred(C(0x000000, 90), 3)) { c.Save(); c.Translate(0, 3); c.DrawPath(gear, s); c.Restore(); }
            using (var p = Vertical(new SKRect(0, 10, 128, 118), C(0xF4F7FA), C(0xB9C3CE))) c.DrawPath(gear, p);
            using (var o = Stroke(C(0x48505A), 4)) c.DrawPath(gear, o);
        });
    }

    /// <summary>
    /// Every offset, blur and line width is a fraction of r, so the coin keeps its look at any
    /// size. It is used at 56 for the icon and at 92 for the loading emblem.
    /// </summary>
    public static void Coin(SKCanvas c, float x, float y, float r)
    {
        var outer = new SKRect(x - r, y - r, x + r, y + r);
        Shadow(c, outer, r, r * 0.06f, r * 0.05f, 90);
        // The darker disc sits slightly lower and the bright face above it ends slightly short.
        // Between y + 0.94r and y + 1.04r the dark edge shows, about 5.6 pixels at r = 56, as the
        // coin's thickness.
        using (var p = Fill(C(0xB8760A))) c.DrawOval(new SKRect(x - r, y - r + r * 0.08f, x + r, y + r + r * 0.04f), p);
        using (var p = Vertical(outer, C(0xFFE98A), C(0xF6B62A))) c.DrawOval(new SKRect(x - r, y - r, x + r, y + r - r * 0.06f), p);
        using (var o = Stroke(C(0x8A5206), r * 0.07f)) c.DrawOval(outer, o);
        var inner = new SKRect(x - r * 0.7f, y - r * 0.72f, x + r * 0.7f, y + r * 0.66f);
        using (var p = Vertical(inner, C(0xF4A81E), C(0xFFD95A))) c.DrawOval(inner, p);
        Star(c, x, y - r * 0.03f, r * 0.46f, 0xFFF4C0, 0xFFD24A, 0xC07A0E, shadow: false);
        using var hi = Stroke(new SKColor(255, 255, 255, 140), r * 0.06f);
        // Angles run clockwise from the right-hand side, so 200 to 270 is the upper left, ending
        // at the top.
        c.DrawArc(new SKRect(x - r * 0.84f, y - r * 0.86f, x + r * 0.84f, y + r * 0.8f), 200, 70, false, hi);
    }

    private static void Star(SKCanvas c, float x, float y, float r, uint light, uint mid, uint line, bool shadow = true)
    {
        using var path = new SKPath();
        // Ten points, 36 degrees apart, alternate between the full radius and 0.48 of it. Starting
        // at minus 90 degrees with an outer point puts one tip straight up.
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r : r * 0.48f;
            var p = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }

        path.Close();
        if (shadow)
            using (var s = Blurred(C(0x000000, 80), r * 0.05f)) { c.Save(); c.Translate(0, r * 0.06f); c.DrawPath(path, s); c.Restore(); }
        using (var p = Vertical(new SKRect(x - r, y - r, x + r, y + r), C(light), C(mid))) c.DrawPath(path, p);
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.09f, StrokeJoin = SKStrokeJoin.Round, Color = C(line) }) c.DrawPath(path, o);
    }

    private static void Heart(SKCanvas c, float x, float y, float r)
    {
        // Two mirrored curves meet at the bottom tip and at the notch on top; for the icon's y =
        // 66 and r = 54 those lie at about 114.6 and 41.7. The shape scales with r, but the
        // shadow's blur and shift and the outline's width are fixed in pixels, so a much smaller
        // heart would look heavier.
        using var path = new SKPath();
        path.MoveTo(x, y + r * 0.9f);
        path.CubicTo(x - r * 1.25f, y + r * 0.05f, x - r * 0.95f, y - r * 1.05f, x, y - r * 0.45f);
        path.CubicTo(x + r * 0.95f, y - r * 1.05f, x + r * 1.25f, y + r * 0.05f, x, y + r * 0.9f);
        path.Close();
        using (var s = Blurred(C(0x000000, 90), 3)) { c.Save(); c.Translate(0, 4); c.DrawPath(path, s); c.Restore(); }
        using (var p = Vertical(new SKRect(x - r, y - r, x + r, y + r), C(0xFF8A9A), C(0xE8354E), C(0xB81E36))) c.DrawPath(path, p);
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round, Color = C(0x7A0E20) }) c.DrawPath(path, o);
        using var hi = Fill(new SKColor(255, 255, 255, 150));
        c.DrawOval(new SKRect(x - r * 0.62f, y - r * 0.6f, x - r * 0.22f, y - r * 0.3f), hi);
    }

    private static void Shell(SKCanvas c)
    {
        // A scallop: a fan of ribs over a small hinge.
        using var fan = new SKPath();
        // Unlike the coin, star and heart, the shell is laid out in fixed coordinates for a
        // 128-pixel picture, mirrored about x = 64.
        fan.MoveTo(64, 112);
        fan.CubicTo(6, 86, 6, 30, 34, 18);
        fan.CubicTo(50, 10, 78, 10, 94, 18);
        fan.CubicTo(122, 30, 122, 86, 64, 112);
        fan.Close();
        using (var s = Blurred(C(0x000000, 90), 3)) { c.Save(); c.Translate(0, 4); c.DrawPath(fan, s); c.Restore(); }
        using (var p = Vertical(new SKRect(0, 10, 128, 112), C(0xFFD3DE), C(0xFF8FAE), C(0xE0587E))) c.DrawPath(fan, p);
        // Seven ribs spread from one point, 15 pixels apart at the top. Each step away from the
        // middle lowers the end by 5 pixels, from y = 22 to 37 at the outer ribs, to follow the
        // rounded rim.
        using (var ribs = Stroke(C(0xC0406A, 200), 4))
            for (int i = -3; i <= 3; i++)
                c.DrawLine(64, 106, 64 + i * 15, 22 + Math.Abs(i) * 5, ribs);
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round, Color = C(0x8A2248) }) c.DrawPath(fan, o);
        // Drawn after the ribs so that it covers the point at (64, 106) where they all meet.
        var hinge = new SKRect(48, 100, 80, 120);
        using (var p = Fill(C(0xE0587E))) c.DrawRoundRect(hinge, 8, 8, p);
        using (var o = Stroke(C(0x8A2248), 4)) c.DrawRoundRect(hinge, 8, 8, o);
        using var hi = Fill(new SKColor(255, 255, 255, 140));
        c.DrawOval(new SKRect(34, 26, 56, 40), hi);
    }

    // ------------------------------------------------------------------ top-bar counters

    private static void Counters()
    {
        // The pill behind a counter's number: dark glass with a light rim.
        Save("UI/counter_back", 192, 80, c =>
        {
            // The rounded ends finish at 3 + 35 = 38 pixels, inside the 40-pixel side slices, so a
            // longer number stretches only the straight part. An alpha of 235 lets a little of the
            // bar show through.
            var r = new SKRect(3, 6, 189, 76);
            using (var inset = Blurred(C(0x000000, 110), 3)) c.DrawRoundRect(new SKRect(3, 8, 189, 78), 35, 35, inset);
            using (var p = Vertical(r, C(0x143A66, 235), C(0x1E5288, 235))) c.DrawRoundRect(r, 35, 35, p);
            using (var o = Stroke(new SKColor(255, 255, 255, 170), 3)) c.DrawRoundRect(r, 35, 35, o);
        }, new[] { 40, 36, 40, 36 });

        // The top bar's band.
        Save("UI/topbar_back", 96, 160, c =>
        {
            var r = new SKRect(0, 0, 96, 150);
            // The shadow is wider than the picture by 10 pixels on each side, so its fade at the
            // ends falls almost wholly outside and the band shows no soft side edges when
            // stretched. The band itself ends at 150, which leaves the last 10 rows for the shadow
            // below.
            using (var s = Blurred(C(0x000000, 120), 5)) c.DrawRect(new SKRect(-10, 0, 106, 152), s);
            using (var p = Vertical(r, C(0x3FA9E8), C(0x1F74C0))) c.DrawRect(r, p);
            using (var hi = Stroke(new SKColor(255, 255, 255, 110), 3)) c.DrawLine(0, 146, 96, 146, hi);
        }, new[] { 8, 16, 8, 8 });
    }

    // ------------------------------------------------------------------ level HUD panels

    /// <summary>
    /// The level's HUD panels (names and sizes the level scene has always used): raised sea-blue glass with a
    /// white rim, a gloss and a drop shadow, like the top bar's counters; the goals and stage panels are sliced.
    /// </summary>
    private static void LevelHud()
    {
        static void Glass(SKCanvas c, SKRect r, float radius)
        {
            Shadow(c, r, radius, 4, 3, 110);
            using (var p = Vertical(r, C(0x3FA9E8), C(0x1F74C0), C(0x175C9E))) c.DrawRoundRect(r, radius, radius, p);
            Gloss(c, r, radius, 0.45f, 70);
            using (var o = Stroke(C(0xFFFFFF, 235), 4)) c.DrawRoundRect(r, radius, radius, o);
            // The inner line is inset by 5 pixels and its radius is cut by the same 5, which keeps
            // its corners concentric with the outer ones. The radius passed in must therefore be
            // greater than 5.
            var inner = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 5);
            using (var l = Stroke(C(0x0E3F73, 120), 2)) c.DrawRoundRect(inner, radius - 5, radius - 5, l);
        }

        // The slice borders here and on the next panel exceed the 4-pixel margin plus the corner
        // radius: 30 against 34, and 26 against 28. Change a radius and its borders together.
        Save("Match3/Hud/goals_panel", 192, 96, c => Glass(c, new SKRect(4, 4, 188, 88), 26), new[] { 34, 34, 34, 34 });
        Save("Match3/Hud/stage_panel", 192, 64, c => Glass(c, new SKRect(4, 4, 188, 56), 22), new[] { 28, 28, 28, 28 });
        Save("Match3/Hud/moves_panel", 128, 128, c =>
        {
            var r = new SKRect(6, 4, 122, 120);
            using (var s = Blurred(C(0x000000, 110), 3)) c.DrawOval(new SKRect(6, 8, 122, 124), s);
            using (var rim = Vertical(r, C(0xFFE98A), C(0xF6B62A), C(0xC8861F))) c.DrawOval(r, rim);
            var face = new SKRect(16, 14, 112, 110);
            using (var p = Vertical(face, C(0x3FA9E8), C(0x1F74C0), C(0x175C9E))) c.DrawOval(face, p);
            using (var hi = Fill(new SKColor(255, 255, 255, 60))) c.DrawOval(new SKRect(26, 18, 102, 60), hi);
            using (var o = Stroke(C(0x8A4314), 3)) c.DrawOval(r, o);
        });
        // The level's back control (the phone's back key for a mouse): a round glass button with a white arrow
        // turning back, on the gold rim of the moves counter; pressed, the face sits lower on its lip.
        static void BackButton(SKCanvas c, bool pressed)
        {
            // Added to each coordinate of the rim, face and arrow, so they sink as one, while the
            // shadow and the lip stay where they are. Raised, the rim ends at 118 and shows 4
            // pixels of lip; pressed, it ends at 122, level with the lip, and hides it.
            float down = pressed ? 4 : 0;
            var rim = new SKRect(8, 6 + down, 120, 118 + down);
            using (var s = Blurred(C(0x000000, 110), 3)) c.DrawOval(new SKRect(8, 12, 120, 124), s);
            using (var lip = Fill(C(0x9A5A14))) c.DrawOval(new SKRect(8, 10, 120, 122), lip);
            using (var p = Vertical(rim, C(0xFFE98A), C(0xF6B62A), C(0xC8861F))) c.DrawOval(rim, p);
            var face = new SKRect(18, 16 + down, 110, 108 + down);
            using (var p = pressed ? Vertical(face, C(0x2F93D6), C(0x1A66AE), C(0x134F8C)) : Vertical(face, C(0x3FA9E8), C(0x1F74C0), C(0x175C9E))) c.DrawOval(face, p);
            if (!pressed)
                using (var hi = Fill(new SKColor(255, 255, 255, 60))) c.DrawOval(new SKRect(28, 20, 100, 58), hi);
            using (var o = Stroke(C(0x8A4314), 3)) c.DrawOval(rim, o);
            // The arrow: a hook from the right that turns down-left into its head.
            using var arrow = new SKPath();
            arrow.MoveTo(44, 52 + down);
            arrow.LineTo(74, 52 + down);
            // Starts at the oval's top, (74, 52), exactly where the line before it ended, and
            // sweeps clockwise round the right side to (74, 88). If the oval moves without that
            // line, a stray joining segment appears.
            arrow.ArcTo(new SKRect(56, 52 + down, 92, 88 + down), -90, 180, false);
            arrow.LineTo(52, 88 + down);
            using var head = new SKPath();
            head.MoveTo(30, 52 + down);
            head.LineTo(50, 36 + down);
            head.LineTo(50, 68 + down);
            head.Close();
            // Shaft and head need separate shadows because the shaft is an open line that must be
            // stroked, while the head is a closed shape that is filled. Both are shifted down by 3
            // and drawn before the white arrow.
            using (var s = Blurred(C(0x0E3F73, 150), 2))
            {
                c.Save();
                c.Translate(0, 3);
                using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeCap = SKStrokeCap.Round, Color = C(0x0E3F73, 150) }) c.DrawPath(arrow, line);
                c.DrawPath(head, s);
                c.Restore();
            }

            using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White }) c.DrawPath(arrow, line);
            using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White }) c.DrawPath(head, fill);
        }

        Save("Match3/Hud/back_button", 128, 128, c => BackButton(c, false));
        Save("Match3/Hud/back_button_pressed", 128, 128, c => BackButton(c, true));
        Save("Match3/Hud/shuffle_label", 256, 96, c =>
        {
            // The 6-pixel margin and the 34-pixel corner radius add up to exactly the 40-pixel
            // slice border, so there is no slack for a rounder corner.
            var r = new SKRect(6, 6, 250, 86);
            Shadow(c, r, 34, 4, 3, 110);
            using (var p = Vertical(r, C(0xFFE27A), C(0xF6A623), C(0xD9841A))) c.DrawRoundRect(r, 34, 34, p);
            Gloss(c, r, 34, 0.45f, 80);
            using (var o = Stroke(C(0x8A4314), 3)) c.DrawRoundRect(r, 34, 34, o);
        }, new[] { 40, 40, 40, 40 });
    }

    // ------------------------------------------------------------------ whole-screen pictures

    private static void Screens()
    {
        // Loading screen for level entry and exit: sun rays over a deep blue with soft bokeh lights.
        Save("UI/loading_back", 540, 960, c =>
        {
            var full = new SKRect(0, 0, 540, 960);
            // The gradient's centre, (270, 430), is also where all the rays below begin; move the
            // two together.
            using (var p = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(270, 430), 700, new[] { C(0x5CC8FF), C(0x2A7FD4), C(0x143E86) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp) })
                c.DrawRect(full, p);
            using (var ray = Fill(new SKColor(255, 255, 255, 22)))
                for (int i = 0; i < 18; i++)
                {
                    // Rays start every 20 degrees and are 10 degrees wide, so light and gap are
                    // equal. Their length of 1200 goes well past the farthest corner, about 595
                    // pixels away, so no ray ends inside the picture.
                    float a0 = i * MathF.PI * 2 / 18, a1 = a0 + MathF.PI / 18;
                    using var path = new SKPath();
                    path.MoveTo(270, 430);
                    path.LineTo(270 + 1200 * MathF.Cos(a0), 430 + 1200 * MathF.Sin(a0));
                    path.LineTo(270 + 1200 * MathF.Cos(a1), 430 + 1200 * MathF.Sin(a1));
                    path.Close();
                    c.DrawPath(path, ray);
                }

            Bokeh(c, 540, 960, 7);
        });

        // The emblem over the loading screen's label (its own picture, so a wide window does not stretch it).
        Save("UI/loading_emblem", 256, 256, c =>
        {
            // Painted first, as a warm halo that reaches out from behind the coin, whose radius is
            // slightly smaller.
            using (var glow = Blurred(new SKColor(255, 240, 180, 140), 22)) c.DrawCircle(128, 128, 100, glow);
            Coin(c, 128, 124, 92);
        });

        // The level's background behind the board: sky, sea and a beach, calm so the pieces stand out.
        Save("UI/level_background", 540, 960, c =>
        {
            var full = new SKRect(0, 0, 540, 960);
            using (var p = Vertical(full, C(0x7FD4F5), C(0x4BB0E0), C(0x2A86C8), C(0x1E6AAE))) c.DrawRect(full, p);
            using (var sun = Blurred(new SKColor(255, 250, 220, 170), 40)) c.DrawCircle(420, 70, 110, sun);
            Bokeh(c, 540, 960, 11);
            using (var wave = Stroke(new SKColor(255, 255, 255, 34), 3))
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen rows, from y = 120 to 848; the beach is painted afterwards and
                    // covers whatever part of them lies under it.
                    float y = 120 + i * 56;
                    using var path = new SKPath();
                    path.MoveTo(-20, y);
                    for (int x = -20; x <= 560; x += 60) path.QuadTo(x + 15, y - 10, x + 30, y);
                    c.DrawPath(path, wave);
                }

            // beach at the bottom
            using var sand = new SKPath();
            sand.MoveTo(0, 850);
            sand.CubicTo(160, 800, 360, 830, 540, 790);
            sand.LineTo(540, 960);
            sand.LineTo(0, 960);
            sand.Close();
            // The foam is the beach's own outline, blurred and raised by 8 pixels. The sand
            // painted next covers all but a soft white line along the shore.
            using (var foam = Blurred(new SKColor(255, 255, 255, 160), 6)) { c.Save(); c.Translate(0, -8); c.DrawPath(sand, foam); c.Restore(); }
            using (var p = Vertical(new SKRect(0, 790, 540, 960), C(0xFBE3A6), C(0xE9C27A))) c.DrawPath(sand, p);
        });
    }

    // ------------------------------------------------------------------ start-up pictures

    /// <summary>
    /// What a player sees first (names and sizes the start-up has always loaded from Art/Startup): the splash's sea at
    /// dawn, the start-up loading screen, the start-up bar's back and fill, the older plain level backdrop, and the
    /// game's name as its own picture so a wide window stretches only the backgrounds. The backgrounds are built
    /// from horizontal bands, soft glows and waves, so they still look right stretched to a landscape window.
    /// </summary>
    private static void Startup(string root)
    {
        using SKTypeface display = SKTypeface.FromFile(Path.Combine(root, "assets", "Fonts", "Quicksand-Bold.ttf")) ?? SKTypeface.Default;

        Save("Startup/Splash", 540, 960, c =>
        {
            var full = new SKRect(0, 0, 540, 960);
            // The gradient is measured over the full 960 pixels but painted only down to 600. The
            // colours sit at 0, 320, 640 and 960, so the sky ends just before the third one and
            // the sea takes over from there.
            using (var p = Vertical(full, C(0xFFD59A), C(0xFFB8A0), C(0x9FDDF5), C(0x7FD4F5)))
                c.DrawRect(new SKRect(0, 0, 540, 600), p);
            Clouds(c, 540, 3, 150, 420);
            // Centred near the horizon at y = 590. The sea is opaque and comes next, so it hides
            // the lower half and the glow seems to rise from behind the water.
            using (var glow = Blurred(new SKColor(255, 244, 200, 200), 60)) c.DrawOval(new SKRect(40, 470, 500, 700), glow);
            // The horizon lies 10 pixels above the lower edge of the painted sky, so no gap opens
            // between them. Waves and glitter stop at 860, where the beach begins.
            Sea(c, 540, 960, 590, 860);
            Sand(c, 540, 960, 860);
        });

        Save("Startup/LoadingScreen", 540, 960, c =>
        {
            var full = new SKRect(0, 0, 540, 960);
            using (var p = Vertical(full, C(0x5CC8FF), C(0x2A7FD4), C(0x1E6AAE), C(0x143E86))) c.DrawRect(full, p);
            using (var glow = Blurred(new SKColor(255, 250, 220, 120), 70)) c.DrawOval(new SKRect(-40, 200, 580, 560), glow);
            using (var ray = Fill(new SKColor(255, 255, 255, 20)))
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen rays, each 11.25 degrees wide with an equal gap, spread from (270,
                    // 380), the centre of the glow drawn just before.
                    float a0 = i * MathF.PI * 2 / 16, a1 = a0 + MathF.PI / 16;
                    using var path = new SKPath();
                    path.MoveTo(270, 380);
                    path.LineTo(270 + 1200 * MathF.Cos(a0), 380 + 1200 * MathF.Sin(a0));
                    path.LineTo(270 + 1200 * MathF.Cos(a1), 380 + 1200 * MathF.Sin(a1));
                    path.Close();
                    c.DrawPath(path, ray);
                }

            using (var wave = Stroke(new SKColor(255, 255, 255, 30), 3))
                for (int i = 0; i < 6; i++) Wave(c, 540, 620 + i * 40, 12, wave);
            Sand(c, 540, 960, 860);
        });

        // The older plain level backdrop: the level scene now draws UI/level_background, this keeps its place.
        Save("Startup/LevelBackground", 540, 960, c =>
        {
            using (var p = Vertical(new SKRect(0, 0, 540, 300), C(0xFFD59A), C(0x9FDDF5))) c.DrawRect(new SKRect(0, 0, 540, 300), p);
            Clouds(c, 540, 5, 60, 240);
            // Here the bottom is the picture's own height, so the waves run all the way down and
            // no beach follows.
            Sea(c, 540, 960, 300, 960);
        });

        // The start-up bar: dark glass with a white rim like the top bar's counters, a gold fill with a gloss (sliced,
        // so a short fill keeps its round ends).
        Save("Startup/ProgressBarBack", 420, 40, c =>
        {
            var r = new SKRect(2, 2, 418, 38);
            using (var inset = Blurred(C(0x000000, 110), 2)) c.DrawRoundRect(new SKRect(2, 3, 418, 39), 18, 18, inset);
            using (var p = Vertical(r, C(0x143A66, 235), C(0x1E5288, 235))) c.DrawRoundRect(r, 18, 18, p);
            using (var o = Stroke(new SKColor(255, 255, 255, 200), 3)) c.DrawRoundRect(r, 18, 18, o);
        });
        Save("Startup/ProgressBarFill", 420, 40, c =>
        {
            // Drawn on the same 420 by 40 canvas as the bar's back and 3 pixels further in on each
            // side, so the two line up when placed at the same spot and the back's white rim stays
            // visible round the gold.
            var r = new SKRect(5, 5, 415, 35);
            using (var p = Vertical(r, C(0xFFE98A), C(0xF6B62A), C(0xD9841A))) c.DrawRoundRect(r, 15, 15, p);
            Gloss(c, r, 15, 0.45f, 120);
            using (var o = Stroke(C(0x8A5206, 200), 2)) c.DrawRoundRect(r, 15, 15, o);
        }, new[] { 19, 19, 19, 19 });

        // The game's name over the splash and the start-up loading screen.
        Save("UI/logo", 768, 320, c => Wordmark(c, 768, 320, display));
        // The typeface is released when Startup returns, so it may be used only within this call
        // and must not be kept for later.
        HomeArt(display);
    }

    private static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        // Each side bends towards the centre because the centre is its control point. With r = 20,
        // the middle of a side lies only 5 pixels right and 5 up from the centre, which gives the
        // thin four-pointed shape.
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        using (var glow = Blurred(new SKColor(255, 255, 220, 170), r * 0.35f)) c.DrawPath(path, glow);
        using (var p = Fill(SKColors.White)) c.DrawPath(path, p);
    }

    /// <summary>Soft cloud bands: wide blurred ovals that stay clouds when a window stretches them.</summary>
    private static void Clouds(SKCanvas c, int w, int seed, float top, float bottom)
    {
        // A fixed seed makes the same clouds on every run, so the picture changes only when the
        // code does. The values are drawn in a set order, so adding or moving a random call
        // reshuffles all the clouds after it.
        var rng = new Random(seed);
        for (int i = 0; i < 7; i++)
        {
            // The centre falls between top and bottom and anywhere across the width, and the
            // half-width is 80 to 200, so clouds may run off the sides.
            float y = top + (float)rng.NextDouble() * (bottom - top), x = (float)rng.NextDouble() * w, half = 80 + (float)rng.NextDouble() * 120;
            using var p = Blurred(new SKColor(255, 255, 255, (byte)(70 + rng.Next(60))), 14);
            c.DrawOval(new SKRect(x - half, y - 18, x + half, y + 18), p);
        }
    }

    /// <summary>The sea from the horizon down: deepening blue, the sun's glitter on it and rows of waves.</summary>
    private static void Sea(SKCanvas c, int w, int h, float horizon, float bottom)
    {
        // The colour fills down to h, while bottom limits only the glitter and the waves. A beach
        // can thus start at bottom with water still painted behind its uneven edge.
        var r = new SKRect(0, horizon, w, h);
        using (var p = Vertical(r, C(0x7FD4F5), C(0x3FA9E8), C(0x2A86C8), C(0x1E6AAE))) c.DrawRect(r, p);
        using (var hi = Stroke(new SKColor(255, 255, 255, 140), 2)) c.DrawLine(0, horizon + 1, w, horizon + 1, hi);
        var rng = new Random(17);
        for (int i = 0; i < 40; i++)
        {
            // The glitter keeps 10 pixels clear of both limits and widens as it nears the viewer:
            // 10 pixels below the horizon it strays up to 43.5 from the middle, 200 pixels below
            // up to 110.
            float y = horizon + 10 + (float)rng.NextDouble() * (bottom - horizon - 20), spread = 40 + (y - horizon) * 0.35f;
            float x = w / 2f + ((float)rng.NextDouble() - 0.5f) * spread * 2, len = 10 + (float)rng.NextDouble() * 30;
            using var p = Fill(new SKColor(255, 250, 225, (byte)(60 + rng.Next(90))));
            c.DrawRoundRect(new SKRect(x - len, y - 1.5f, x + len, y + 1.5f), 1.5f, 1.5f, p);
        }

        using var wave = Stroke(new SKColor(255, 255, 255, 40), 3);
        // Rows drift apart and grow taller towards the viewer, which gives the sea depth. From a
        // horizon of 590 they fall at 620, 642 and about 668, as each gap is 1.18 times the last.
        for (float y = horizon + 30, step = 22; y < bottom; y += step, step *= 1.18f) Wave(c, w, y, 6 + (y - horizon) * 0.03f, wave);
    }

    /// <summary>
    /// The caller owns the paint, so one stroke serves many rows. Drawing starts 20 pixels off the
    /// left edge, and at a width of 540 the last curve ends at 550, so neither end of the line
    /// shows.
    /// </summary>
    private static void Wave(SKCanvas c, int w, float y, float height, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(-20, y);
        // Each curve starts where the last ended, so the first hump is 30 pixels wide and the
        // later ones 60. A curve rises only half as far as its control point: a height of 12 gives
        // a crest of 6 pixels.
        for (int x = -20; x <= w + 20; x += 60) path.QuadTo(x + 15, y - height, x + 30, y);
        c.DrawPath(path, paint);
    }

    /// <summary>A beach across the bottom with a line of foam.</summary>
    private static void Sand(SKCanvas c, int w, int h, float top)
    {
        using var sand = new SKPath();
        sand.MoveTo(0, top + 20);
        // The control points scale with the width, so the shore keeps its shape at any w. It falls
        // from top + 20 on the left to top - 10 on the right: 880 and 850 for a top of 860.
        sand.CubicTo(w * 0.3f, top - 20, w * 0.65f, top + 20, w, top - 10);
        sand.LineTo(w, h);
        sand.LineTo(0, h);
        sand.Close();
        using (var foam = Blurred(new SKColor(255, 255, 255, 170), 5)) { c.Save(); c.Translate(0, -7); c.DrawPath(sand, foam); c.Restore(); }
        using (var p = Vertical(new SKRect(0, top - 20, w, h), C(0xFBE3A6), C(0xE9C27A))) c.DrawPath(sand, p);
    }

    private static void Bokeh(SKCanvas c, int w, int h, int seed)
    {
        // Each screen passes its own fixed seed, so it has its own pattern of lights and repeats
        // it exactly on every run.
        var rng = new Random(seed);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h, r = 8 + (float)rng.NextDouble() * 34;
            // Very faint on purpose of layering: alpha runs from 18 to 47, and the blur is a
            // quarter of the radius, so large lights have softer edges than small ones.
            using var p = Blurred(new SKColor(255, 255, 255, (byte)(18 + rng.Next(30))), r * 0.25f);
            c.DrawCircle(x, y, r, p);
        }
    }
}

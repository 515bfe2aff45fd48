/*
 * Draws character busts, a pair of eyelids and the introduction's tall pictures in code, then
 * writes each as a PNG under the assets folder. Top-level statements run first to last: set the
 * root, counter and typeface, loop over the character table, then save the introduction's pictures
 * and print a count. Save owns the bitmap and the file, and hands a canvas to a drawing function,
 * which only paints. Scenes paint from back to front, so the order of calls inside them decides
 * what hides what. Small helpers at the end build colours and paints, which the drawing code
 * disposes after use.
 */
#:package SkiaSharp
#:package SkiaSharp.NativeAssets.Linux.NoDependencies
// Generates the narratives' art as PNG files with SkiaSharp:
//   assets/Story/<chapter>/Portraits/  every character's neutral and happy bust for the narrative stage (512 px)
//                                      and the skeletal portraits' extra parts (Teo's eyelids)
//   assets/Story/ch00/Intro/           the introduction's four cut-scene panels (720 x 1280) and its title picture
// Run from the repository root:  dotnet run tools/narrativeart/narrativeart.cs
#pragma warning disable CS0618 // SKPath's drawing calls read plainer than the path builder here
using SkiaSharp;

// The first argument replaces the current directory as root. The font is read from, and the
// pictures written to, the assets folder below it, so a wrong root affects both.
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
// Save raises this captured counter once for each finished file, and the closing message prints
// it.
int written = 0;
// Loaded before the first Save because Logo captures it; the compiler wants it assigned before
// Logo is passed as a delegate.
var display = SKTypeface.FromFile(Path.Combine(root, "assets", "Fonts", "Quicksand-Bold.ttf"));

// ---------------------------------------------------------------- portraits
// key, chapter, badge, skin, hair, hair style (0 bun, 1 short curls, 2 short white, 3 braid), hat (0 none, 1 cap, 2 baker, 3 captain), beard, necklace
var characters = new (string key, string chapter, uint badge, uint skin, uint hair, int style, int hat, bool beard, bool necklace, uint shirt)[]
{
    ("mayor", "ch00", 0xE8734A, 0xF2C9A0, 0xB8B8C0, 0, 0, false, true, 0x8E3B5E),
    ("teo", "ch00", 0x3A8FD6, 0xC98E62, 0x3B2A1E, 1, 1, false, false, 0xF2B233),
    ("nana", "ch00", 0xD6A23A, 0xE8B98C, 0xF2F2F2, 2, 2, false, false, 0xFFFFFF),
    ("ilsa", "ch00", 0x3E9E72, 0xDDA77A, 0xA0442C, 3, 3, false, false, 0x1F3F6E),
    ("mateo", "ch01", 0x8A5AC8, 0x9E6B4A, 0x1E1A18, 1, 0, true, false, 0x4FA3A0),
};

// Five characters with two moods each give ten busts. The key and mood form the file name, such as
// mayor_happy.
foreach (var c in characters)
{
    foreach (bool happy in new[] { false, true })
    {
        // The path is relative to the assets folder and has no extension, since Save adds both.
        // The lambda runs inside Save, before the loop moves on.
        Save(Path.Combine("Story", c.chapter, "Portraits", c.key + (happy ? "_happy" : "_neutral")), 512, 512, canvas => Bust(canvas, c, happy));
    }
}

// The skeletal portraits' extra parts: Teo's closed eyelids, shown over his neutral bust when he blinks. The
// picture covers the bust's pixels (176, 198)-(336, 246); the rig in the story's character pool places it there.
foreach (var c in characters)
{
    // The size is that of the covered area: 336 - 176 = 160 wide and 246 - 198 = 48 high. Changing
    // it means changing the shift in Lids as well.
    if (c.key == "teo") Save(Path.Combine("Story", c.chapter, "Portraits", c.key + "_rig_lids"), 160, 48, canvas => Lids(canvas, c.skin));
}

void Lids(SKCanvas k, uint skinColour)
{
    var skin = C(skinColour);
    // Shifting the canvas lets the code below use the same coordinates as Bust. The left eye's
    // centre (216, 222) lands on (40, 24) in the small picture and the right eye's on (120, 24).
    k.Translate(-176, -198);
    // The face's own gradient, so the lids match the skin under them.
    using (var lid = Gradient(0, 120, 0, 330, Lighten(skin, 0.08f), Darken(skin, 0.06f)))
    {
        // The centres match the open eyes in Bust, and the radii of 17 and 20 exceed the eyes' 11
        // and 14, so no ink shows round a closed lid.
        k.DrawOval(216, 222, 17, 20, lid);
        k.DrawOval(296, 222, 17, 20, lid);
    }

    using var lash = Stroke(new SKColor(54, 34, 24), 7);
    lash.StrokeCap = SKStrokeCap.Round;
    // Angles run clockwise from the right, so 20 to 160 degrees passes through the bottom of the
    // oval and the lash curves downwards.
    k.DrawArc(new SKRect(200, 210, 232, 232), 20, 140, false, lash);
    k.DrawArc(new SKRect(280, 210, 312, 232), 20, 140, false, lash);
}

// Paints one bust on a 512 px canvas, symmetrical about x = 256 apart from the braid, cap and eye
// highlights. The layers depend on their order: back hair goes before the face, front hair after
// the face and ears, and the hat over the hair. The mood changes only the eyes and the mouth, so
// both pictures of a character line up when swapped.
void Bust(SKCanvas k, (string key, string chapter, uint badge, uint skin, uint hair, int style, int hat, bool beard, bool necklace, uint shirt) c, bool happy)
{
    var skin = C(c.skin); var hair = C(c.hair); var shirt = C(c.shirt); var badge = C(c.badge);
    // Soft shadow under the bust, the shoulders and the shirt.
    using (var shadow = Fill(new SKColor(20, 30, 60, 70))) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10); k.DrawOval(256, 492, 170, 22, shadow); }
    using (var body = Gradient(0, 330, 0, 512, Lighten(shirt, 0.15f), Darken(shirt, 0.2f)))
    {
        var path = new SKPath();
        path.MoveTo(86, 512); path.CubicTo(86, 400, 150, 352, 256, 352); path.CubicTo(362, 352, 426, 400, 426, 512); path.Close();
        k.DrawPath(path, body);
        Outline(k, path, Darken(shirt, 0.45f));
    }

    // Collar in the character's colour.
    using (var collar = Fill(badge))
    {
        // The outer V falls to y = 430 and the inner one to y = 392, leaving a band between them.
        // The neck, painted next, covers the part of it above y = 370.
        var v = new SKPath(); v.MoveTo(200, 358); v.LineTo(256, 430); v.LineTo(312, 358); v.LineTo(286, 352); v.LineTo(256, 392); v.LineTo(226, 352); v.Close();
        k.DrawPath(v, collar);
    }

    // Neck and head.
    using (var neck = Fill(Darken(skin, 0.12f))) k.DrawRoundRect(226, 290, 60, 80, 20, 20, neck);
    // Must come after the shirt and before the face: the braid then lies over the shoulder, while
    // the face hides the lower part of the bun. The other styles have nothing behind the head.
    if (c.style == 0 || c.style == 3) BackHair(k, c.style, hair);
    // Lids repeats this gradient with the same end points and shades. Change both together, or the
    // closed lids will stand out from the face.
    using (var face = Gradient(0, 120, 0, 330, Lighten(skin, 0.08f), Darken(skin, 0.06f))) k.DrawOval(256, 222, 104, 116, face);
    using (var rim = Stroke(Darken(skin, 0.35f), 5)) k.DrawOval(256, 222, 104, 116, rim);
    // Ears.
    using (var ear = Fill(Darken(skin, 0.05f))) { k.DrawOval(152, 232, 16, 26, ear); k.DrawOval(360, 232, 16, 26, ear); }

    // Eyes: open dots, or happy arcs; cheeks; the mouth.
    var ink = new SKColor(54, 34, 24);
    if (happy)
    {
        using var arc = Stroke(ink, 8);
        arc.StrokeCap = SKStrokeCap.Round;
        // From 200 degrees a sweep of 140 passes through the top of the oval, so the happy eye
        // arches upwards, opposite to the lash in Lids.
        k.DrawArc(new SKRect(196, 206, 236, 236), 200, 140, false, arc);
        k.DrawArc(new SKRect(276, 206, 316, 236), 200, 140, false, arc);
    }
    else
    {
        using var eye = Fill(ink);
        k.DrawOval(216, 222, 11, 14, eye); k.DrawOval(296, 222, 11, 14, eye);
        using var shine = Fill(SKColors.White);
        // Each highlight sits 4 px right of and 5 px above its eye's centre, so it moves with the
        // eye only if both are edited.
        k.DrawCircle(220, 217, 4, shine); k.DrawCircle(300, 217, 4, shine);
    }

    using (var cheek = Fill(new SKColor(240, 120, 110, 90))) { k.DrawOval(196, 262, 20, 12, cheek); k.DrawOval(316, 262, 20, 12, cheek); }
    using (var mouth = Stroke(new SKColor(150, 60, 50), 7))
    {
        mouth.StrokeCap = SKStrokeCap.Round;
        if (happy)
        {
            using var open = Fill(new SKColor(170, 60, 60));
            // A quadratic curve reaches only halfway to its control point: with ends at 276 and
            // the control at 318, the lip's lowest point is y = 297.
            var m = new SKPath(); m.MoveTo(226, 276); m.QuadTo(256, 318, 286, 276); m.Close();
            k.DrawPath(m, open);
        }
        else
        {
            k.DrawArc(new SKRect(232, 262, 280, 290), 20, 140, false, mouth);
        }
    }

    // The beard is painted after the mouth, so a happy bust gets a slightly narrower open mouth on
    // top of it. The beard's upper edge dips to y = 300 in the middle, just under that mouth's
    // lowest point of 298.
    if (c.beard)
    {
        using var beard = Fill(hair);
        var b = new SKPath(); b.MoveTo(160, 240); b.CubicTo(170, 350, 342, 350, 352, 240); b.CubicTo(330, 300, 290, 300, 256, 300); b.CubicTo(222, 300, 182, 300, 160, 240); b.Close();
        k.DrawPath(b, beard);
        if (happy) { using var open = Fill(new SKColor(170, 60, 60)); var m = new SKPath(); m.MoveTo(232, 284); m.QuadTo(256, 312, 280, 284); m.Close(); k.DrawPath(m, open); }
    }

    FrontHair(k, c.style, hair);
    // Drawn after the front hair so that the hat covers the top of it.
    Hat(k, c.hat, badge);
    if (c.necklace)
    {
        using var pearl = Gradient(0, 380, 0, 420, SKColors.White, new SKColor(220, 214, 230));
        for (int i = 0; i < 9; i++)
        {
            // The angle runs from 0.2 to 0.8 of a half turn, which makes the string hang. The
            // first pearl is near (198, 380), the fifth at (256, 394) and the last near (314,
            // 380).
            double a = Math.PI * (0.2 + 0.6 * i / 8.0);
            k.DrawCircle(256 - (float)Math.Cos(a) * 72, 360 + (float)Math.Sin(a) * 34, 9, pearl);
        }
    }
}

// Draws only for styles 0 and 3, in a shade a little darker than the hair so that it reads as
// lying behind the front part.
void BackHair(SKCanvas k, int style, SKColor hair)
{
    using var h = Fill(Darken(hair, 0.08f));
    if (style == 0) k.DrawCircle(256, 96, 52, h); // the bun
    // Six ovals step 6 px right and 38 px down, from (340, 250) to (370, 440). Each is 52 px high,
    // so neighbours overlap by 14 px and leave no gaps.
    if (style == 3)
    {
        // The braid over the shoulder.
        for (int i = 0; i < 6; i++) k.DrawOval(340 + i * 6, 250 + i * 38, 24, 26, h);
    }
}

// Builds one path for the chosen style and fills it once with a gradient from lighter at the top
// to darker at the bottom.
void FrontHair(SKCanvas k, int style, SKColor hair)
{
    using var h = Gradient(0, 90, 0, 220, Lighten(hair, 0.12f), Darken(hair, 0.1f));
    var p = new SKPath();
    switch (style)
    {
        // Styles 0 and 3 share this fringe and differ only in what BackHair has painted.
        case 0:
        case 3:
            p.MoveTo(150, 230); p.CubicTo(140, 110, 372, 110, 362, 230); p.CubicTo(340, 160, 300, 150, 256, 168); p.CubicTo(212, 150, 172, 160, 150, 230); p.Close();
            break;
        case 1:
            // Nine circles lie on an arch: the first is centred at (166, 176), the middle one at
            // (256, 140) and the last at (346, 176). Their 22.5 px spacing is below the 30 px
            // radius, so they merge into one mass.
            for (int i = 0; i < 9; i++) p.AddCircle(166 + i * 22.5f, 140 + (float)Math.Abs(i - 4) * 9, 30);
            break;
        // Serves style 2 and also any style number without a case of its own.
        default:
            p.MoveTo(150, 220); p.CubicTo(150, 120, 362, 120, 362, 220); p.CubicTo(330, 180, 182, 180, 150, 220); p.Close();
            break;
    }

    k.DrawPath(p, h);
}

// Number 0, like any number without a case, draws nothing. The badge colour reaches only the cap;
// the other hats have fixed colours.
void Hat(SKCanvas k, int hat, SKColor badge)
{
    switch (hat)
    {
        case 1: // cap
            // The sweep from 180 degrees gives the upper half of the oval, with its flat edge at y
            // = 158. The peak straddles that edge and runs to x = 400, which is 38 px past the
            // dome, so the cap faces right.
            using (var cap = Fill(badge)) { k.DrawArc(new SKRect(150, 86, 362, 230), 180, 180, true, cap); k.DrawRoundRect(250, 146, 150, 26, 13, 13, cap); }
            break;
        case 2: // baker's hat
            using (var white = Gradient(0, 40, 0, 170, SKColors.White, new SKColor(226, 226, 232)))
            {
                // Three overlapping circles form the puffed top, and the band painted after them
                // hides their lower edges. All share one gradient, so the joins don't show.
                k.DrawCircle(206, 100, 46, white); k.DrawCircle(256, 78, 54, white); k.DrawCircle(306, 100, 46, white);
                k.DrawRoundRect(182, 110, 148, 60, 14, 14, white);
            }

            break;
        case 3: // captain's hat
            using (var navy = Fill(new SKColor(30, 48, 86))) k.DrawRoundRect(162, 96, 188, 64, 28, 28, navy);
            using (var peak = Fill(new SKColor(18, 26, 44))) k.DrawRoundRect(170, 148, 172, 18, 9, 9, peak);
            using (var gold = Fill(new SKColor(247, 201, 72))) k.DrawCircle(256, 122, 14, gold);
            break;
    }
}

// ---------------------------------------------------------------- the introduction
const int W = 720, H = 1280;
// Relative to the assets folder, as Save expects. W and H are constants that the scene functions
// also read, so bitmap size and drawing stay in step.
string intro = Path.Combine("Story", "ch00", "Intro");
Save(Path.Combine(intro, "cutscene1"), W, H, Island);
Save(Path.Combine(intro, "cutscene2"), W, H, Summer);
Save(Path.Combine(intro, "cutscene3"), W, H, Storm);
Save(Path.Combine(intro, "cutscene4"), W, H, Dawn);
Save(Path.Combine(intro, "logo"), W, H, Logo);

// Fills down to 2 px below the horizon. Sea, called later with the same horizon, covers that
// strip, so no gap can show between them.
void Sky(SKCanvas k, SKColor top, SKColor bottom, float horizon)
{
    using var sky = Gradient(0, 0, 0, horizon, top, bottom);
    k.DrawRect(0, 0, W, horizon + 2, sky);
}

// Covers everything below the horizon that was painted before it, so call it after Sky and before
// any land or boats.
void Sea(SKCanvas k, SKColor top, SKColor bottom, float horizon)
{
    using var sea = Gradient(0, horizon, 0, H, top, bottom);
    k.DrawRect(0, horizon, W, H - horizon, sea);
    using var foam = Stroke(new SKColor(255, 255, 255, 70), 4);
    for (int i = 0; i < 14; i++)
    {
        // The gaps grow with the square of the index, which suggests depth: lines lie 30, 34.2 and
        // 46.8 px below the horizon at first, and about 740 px at the last.
        float y = horizon + 30 + i * i * 4.2f;
        // Multiplying by 137 and wrapping at the width scatters the lines without a random source:
        // index 5 gives 685 and index 6 gives 822 - 720 = 102.
        float x = (i * 137) % W;
        k.DrawLine(x, y, x + 60 + i * 4, y, foam);
    }
}

// Call it last in a scene, because it has to cover whatever runs into the margin. A 28 px stroke
// centred 14 px inside the edge fills exactly the outer 28 px of each side.
void Frame(SKCanvas k)
{
    // A postcard's white border with rounded corners: every panel reads as one of the mayor's letters.
    using var border = Stroke(new SKColor(255, 251, 240), 28);
    k.DrawRoundRect(14, 14, W - 28, H - 28, 40, 40, border);
    using var line = Stroke(new SKColor(200, 150, 90), 3);
    k.DrawRoundRect(30, 30, W - 60, H - 60, 30, 30, line);
}

// The point (x, y) is the middle of the house's ground line and s scales every measure from there,
// so a house can be moved or resized without touching its shape.
void House(SKCanvas k, float x, float y, float s, SKColor wall, SKColor roof, bool broken)
{
    using var w = Fill(wall);
    k.DrawRect(x - 40 * s, y - 50 * s, 80 * s, 50 * s, w);
    using var r = Fill(roof);
    var p = new SKPath();
    // The ruined roof keeps the same eaves but replaces the single ridge point with a jagged line
    // of three points.
    if (broken) { p.MoveTo(x - 48 * s, y - 50 * s); p.LineTo(x - 10 * s, y - 86 * s); p.LineTo(x + 4 * s, y - 62 * s); p.LineTo(x + 20 * s, y - 70 * s); p.LineTo(x + 48 * s, y - 50 * s); }
    else { p.MoveTo(x - 48 * s, y - 50 * s); p.LineTo(x, y - 92 * s); p.LineTo(x + 48 * s, y - 50 * s); }
    p.Close();
    k.DrawPath(p, r);
    using var door = Fill(Darken(roof, 0.35f));
    k.DrawRoundRect(x - 10 * s, y - 30 * s, 20 * s, 30 * s, 6 * s, 6 * s, door);
}

// Here too (x, y) is the middle of the base. The tower narrows from 44 to 28 units at a height of
// 150, before scaling.
void Lighthouse(SKCanvas k, float x, float y, float s, bool lit)
{
    using var white = Fill(new SKColor(255, 246, 232));
    using var red = Fill(new SKColor(217, 87, 62));
    var tower = new SKPath(); tower.MoveTo(x - 22 * s, y); tower.LineTo(x - 14 * s, y - 150 * s); tower.LineTo(x + 14 * s, y - 150 * s); tower.LineTo(x + 22 * s, y); tower.Close();
    k.DrawPath(tower, white);
    // Each higher stripe starts 2 units further in and is 4 units narrower, so the stripes follow
    // the taper: widths are 40, 36 and 32 units.
    for (int i = 0; i < 3; i++) k.DrawRect(x - 20 * s + i * 2 * s, y - 40 * s - i * 45 * s, 40 * s - i * 4 * s, 16 * s, red);
    k.DrawRect(x - 18 * s, y - 172 * s, 36 * s, 22 * s, red);
    if (lit)
    {
        using var glow = Fill(new SKColor(255, 230, 140, 120));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14 * s);
        k.DrawCircle(x, y - 162 * s, 34 * s, glow);
    }
}

// The sign of lean picks the side, negative for left. It bends the trunk, shifts the crown and
// turns the leaves.
void Palm(SKCanvas k, float x, float y, float s, float lean)
{
    using var trunk = Stroke(new SKColor(150, 104, 60), 12 * s);
    trunk.StrokeCap = SKStrokeCap.Round;
    var p = new SKPath(); p.MoveTo(x, y); p.QuadTo(x + lean * 30 * s, y - 70 * s, x + lean * 20 * s, y - 130 * s);
    k.DrawPath(p, trunk);
    using var leaf = Fill(new SKColor(78, 158, 60));
    // Must equal the end point of the trunk's curve above, or the leaves come loose from it.
    float tx = x + lean * 20 * s, ty = y - 130 * s;
    for (int i = 0; i < 5; i++)
    {
        // Leaves fan out at -160, -110, -60, -10 and 40 degrees before the lean is added. Save and
        // Restore wrap each leaf so the turns don't add up.
        k.Save(); k.Translate(tx, ty); k.RotateDegrees(-160 + i * 50 + lean * 20);
        k.DrawOval(40 * s, 0, 44 * s, 12 * s, leaf);
        k.Restore();
    }
}

void Island(SKCanvas k)
{
    Sky(k, new SKColor(127, 212, 245), new SKColor(255, 236, 200), 640);
    using (var sun = Fill(new SKColor(255, 226, 122))) { sun.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); k.DrawCircle(540, 240, 80, sun); }
    using (var cloud = Fill(new SKColor(255, 255, 255, 220))) { k.DrawOval(170, 200, 90, 30, cloud); k.DrawOval(230, 180, 60, 30, cloud); k.DrawOval(560, 420, 80, 24, cloud); }
    Sea(k, new SKColor(63, 169, 232), new SKColor(29, 111, 168), 640);
    using (var sand = Gradient(0, 560, 0, 900, new SKColor(251, 227, 166), new SKColor(217, 183, 116)))
    {
        // The middle of this curve rises to about y = 628, just above the horizon at 640, so the
        // island's top stands out against the sky.
        var p = new SKPath(); p.MoveTo(60, 860); p.CubicTo(140, 560, 580, 540, 680, 860); p.Close();
        k.DrawPath(p, sand);
    }

    using (var grass = Fill(new SKColor(124, 195, 90)))
    {
        var g = new SKPath(); g.MoveTo(150, 720); g.CubicTo(200, 600, 520, 590, 590, 720); g.Close();
        k.DrawPath(g, grass);
    }

    House(k, 280, 700, 1.1f, new SKColor(255, 241, 214), new SKColor(217, 87, 62), false);
    House(k, 400, 690, 1f, new SKColor(255, 232, 200), new SKColor(58, 143, 214), false);
    House(k, 340, 740, 0.9f, new SKColor(255, 245, 225), new SKColor(214, 162, 58), false);
    Lighthouse(k, 520, 720, 1.2f, false);
    // The leans of -1 and 1 tilt the palms outwards, away from the houses.
    Palm(k, 190, 760, 1.1f, -1); Palm(k, 600, 790, 1f, 1);
    Frame(k);
}

void Summer(SKCanvas k)
{
    Sky(k, new SKColor(98, 196, 240), new SKColor(200, 236, 250), 520);
    Sea(k, new SKColor(63, 169, 232), new SKColor(41, 140, 200), 520);
    using (var sand = Gradient(0, 700, 0, H, new SKColor(251, 227, 166), new SKColor(232, 200, 130)))
    {
        var p = new SKPath(); p.MoveTo(0, 760); p.CubicTo(240, 690, 480, 720, W, 690); p.LineTo(W, H); p.LineTo(0, H); p.Close();
        k.DrawPath(p, sand);
    }

    // Boats on the water.
    foreach (var (x, y, col) in new[] { (150f, 600f, new SKColor(217, 87, 62)), (470f, 560f, new SKColor(255, 255, 255)), (610f, 630f, new SKColor(246, 166, 35)) })
    {
        // For each boat, x is the mast and y the top of the hull; hull and sail are measured from
        // that point.
        using var hull = Fill(new SKColor(120, 80, 50));
        var h = new SKPath(); h.MoveTo(x - 50, y); h.LineTo(x + 50, y); h.LineTo(x + 34, y + 22); h.LineTo(x - 34, y + 22); h.Close();
        k.DrawPath(h, hull);
        using var sail = Fill(col);
        var s = new SKPath(); s.MoveTo(x, y - 90); s.LineTo(x, y - 4); s.LineTo(x + 44, y - 4); s.Close();
        k.DrawPath(s, sail);
    }

    // Parasols and towels.
    var colours = new[] { new SKColor(229, 72, 94), new SKColor(77, 178, 58), new SKColor(47, 143, 230), new SKColor(246, 166, 35) };
    for (int i = 0; i < 4; i++)
    {
        // Parasols stand at x = 120, 280, 440 and 600, with y alternating between 880 and 1000 to
        // make two rows.
        float x = 120 + i * 160, y = 880 + (i % 2) * 120;
        using var pole = Stroke(new SKColor(240, 240, 240), 6);
        k.DrawLine(x, y, x, y - 130, pole);
        using var top = Fill(colours[i]);
        // Only the upper half of the oval is drawn, so the canopy's flat edge is at y - 135. The
        // pole ends 5 px lower, and its width and the smooth edges make them read as one.
        k.DrawArc(new SKRect(x - 80, y - 180, x + 80, y - 90), 180, 180, true, top);
        // Each towel takes a paler form of the next parasol's colour; the remainder wraps the last
        // one round to the first.
        using var towel = Fill(Lighten(colours[(i + 1) % 4], 0.2f));
        k.DrawRoundRect(x - 60, y + 20, 110, 40, 10, 10, towel);
    }

    // The bread stall with its striped awning.
    using (var stall = Fill(new SKColor(168, 116, 63))) k.DrawRect(470, 1080, 180, 90, stall);
    for (int i = 0; i < 6; i++)
    {
        using var stripe = Fill(i % 2 == 0 ? new SKColor(255, 255, 255) : new SKColor(229, 72, 94));
        // Six stripes of 33.3 px make about 200 px from x = 460, so the awning overhangs the 180
        // px stall by some 10 px on both sides.
        k.DrawRect(460 + i * 33.3f, 1040, 33.3f, 40, stripe);
    }

    using (var bread = Fill(new SKColor(222, 160, 80))) { k.DrawOval(520, 1076, 24, 12, bread); k.DrawOval(580, 1076, 24, 12, bread); }
    // Music notes in the air.
    using (var note = Fill(new SKColor(92, 58, 34, 200)))
    {
        foreach (var (x, y) in new[] { (300f, 760f), (340f, 720f), (260f, 700f) })
        {
            k.DrawOval(x, y, 12, 9, note);
            k.DrawRect(x + 9, y - 44, 4, 44, note);
        }
    }

    Frame(k);
}

void Storm(SKCanvas k)
{
    Sky(k, new SKColor(24, 30, 52), new SKColor(64, 74, 96), 700);
    // The hurricane's spiral.
    using (var spiral = Stroke(new SKColor(150, 160, 185, 120), 26))
    {
        spiral.StrokeCap = SKStrokeCap.Round;
        var p = new SKPath();
        for (int i = 0; i < 260; i++)
        {
            // Angle and radius grow together. Over 260 steps the line makes about 3.7 turns and
            // the radius goes from 10 to 398.5; the factor 0.6 below flattens it, and the widest
            // turns run off the canvas.
            double a = i * 0.09, r = 10 + i * 1.5;
            float x = 360 + (float)(Math.Cos(a) * r), y = 330 + (float)(Math.Sin(a) * r * 0.6);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }

        k.DrawPath(p, spiral);
    }

    using (var bolt = Fill(new SKColor(255, 240, 160)))
    {
        var b = new SKPath(); b.MoveTo(520, 220); b.LineTo(470, 420); b.LineTo(510, 420); b.LineTo(450, 620); b.LineTo(560, 380); b.LineTo(515, 380); b.LineTo(570, 220); b.Close();
        k.DrawPath(b, bolt);
    }

    Sea(k, new SKColor(36, 70, 100), new SKColor(14, 30, 50), 700);
    // Big waves.
    using (var wave = Gradient(0, 720, 0, 1100, new SKColor(70, 120, 150), new SKColor(20, 50, 80)))
    {
        // Later waves start 150 px lower and are painted over earlier ones, so they appear nearer.
        // Their crests also get flatter as the index grows.
        for (int i = 0; i < 3; i++)
        {
            float y = 820 + i * 150;
            var w = new SKPath(); w.MoveTo(0, y + 60);
            // Includes x = W, so the last curve ends 120 px beyond the right edge and the closing
            // side stays out of sight.
            for (int x = 0; x <= W; x += 120) w.QuadTo(x + 60, y - 80 + (i * 30), x + 120, y + 40);
            w.LineTo(W, H); w.LineTo(0, H); w.Close();
            k.DrawPath(w, wave);
        }
    }

    using (var foam = Stroke(new SKColor(230, 240, 250, 160), 8))
    {
        for (int x = 0; x < W; x += 120) k.DrawArc(new SKRect(x + 10, 740, x + 130, 860), 200, 120, false, foam);
    }

    // Rain.
    using (var rain = Stroke(new SKColor(180, 200, 230, 110), 3))
    {
        // The fixed seed gives the same rain on each run, so the picture doesn't change without
        // reason. Adding or reordering calls to Next would move the drops that follow.
        var rng = new Random(7);
        for (int i = 0; i < 160; i++)
        {
            float x = rng.Next(0, W), y = rng.Next(0, H);
            k.DrawLine(x, y, x - 26, y + 60, rain);
        }
    }

    // A roof flying off.
    using (var roof = Fill(new SKColor(217, 87, 62)))
    {
        k.Save(); k.Translate(180, 560); k.RotateDegrees(-28);
        var r = new SKPath(); r.MoveTo(-60, 0); r.LineTo(0, -40); r.LineTo(60, 0); r.Close();
        k.DrawPath(r, roof);
        k.Restore();
    }

    Frame(k);
}

void Dawn(SKCanvas k)
{
    Sky(k, new SKColor(250, 170, 140), new SKColor(255, 226, 180), 620);
    // The sun is centred on the horizon, and the Sea call after it hides the lower half, which
    // makes it a sunrise. Swapping the two would show the whole disc.
    using (var sun = Fill(new SKColor(255, 214, 120))) { sun.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10); k.DrawCircle(360, 620, 120, sun); }
    Sea(k, new SKColor(120, 170, 200), new SKColor(60, 110, 150), 620);
    using (var sand = Gradient(0, 760, 0, H, new SKColor(236, 210, 160), new SKColor(200, 170, 120)))
    {
        var p = new SKPath(); p.MoveTo(0, 800); p.CubicTo(260, 740, 480, 780, W, 740); p.LineTo(W, H); p.LineTo(0, H); p.Close();
        k.DrawPath(p, sand);
    }

    House(k, 170, 930, 1.3f, new SKColor(230, 214, 190), new SKColor(160, 80, 60), true);
    House(k, 520, 900, 1.2f, new SKColor(225, 210, 188), new SKColor(80, 110, 150), true);
    Lighthouse(k, 620, 820, 1f, false);
    // Debris: planks and rocks.
    using (var plank = Fill(new SKColor(140, 96, 56)))
    {
        foreach (var (x, y, a) in new[] { (300f, 1040f, 18f), (420f, 1100f, -24f), (220f, 1140f, 8f), (560f, 1060f, 30f) })
        {
            // Moving first and turning second spins each plank about its own middle, since the
            // rectangle is centred on the origin.
            k.Save(); k.Translate(x, y); k.RotateDegrees(a); k.DrawRoundRect(-60, -9, 120, 18, 6, 6, plank); k.Restore();
        }
    }

    using (var rock = Fill(new SKColor(150, 145, 135))) { k.DrawOval(120, 1080, 40, 26, rock); k.DrawOval(620, 1150, 50, 30, rock); }
    // A few islanders looking out to sea, and the letter of hope.
    foreach (var (x, col) in new[] { (300f, new SKColor(232, 115, 74)), (360f, new SKColor(214, 162, 58)), (420f, new SKColor(62, 158, 114)) })
    {
        using var body = Fill(col);
        k.DrawRoundRect(x - 20, 960, 40, 70, 18, 18, body);
        using var head = Fill(new SKColor(230, 180, 140));
        k.DrawCircle(x, 944, 18, head);
    }

    using (var paper = Fill(new SKColor(255, 251, 240)))
    {
        k.Save(); k.Translate(360, 1180); k.RotateDegrees(-6);
        k.DrawRoundRect(-90, -56, 180, 112, 10, 10, paper);
        using var ink = Stroke(new SKColor(92, 58, 34, 160), 4);
        // Four lines of writing 20 px apart; the last stops 50 px short, like the end of a
        // paragraph.
        for (int i = 0; i < 4; i++) k.DrawLine(-66, -28 + i * 20, 66 - (i == 3 ? 50 : 0), -28 + i * 20, ink);
        k.Restore();
    }

    Frame(k);
}

// Paints its own full background and uses neither Sky, Sea nor Frame, so the title picture has no
// postcard border.
void Logo(SKCanvas k)
{
    using (var back = Gradient(0, 0, 0, H, new SKColor(63, 169, 232), new SKColor(31, 116, 192))) k.DrawRect(0, 0, W, H, back);
    using (var ray = Fill(new SKColor(255, 255, 255, 26)))
    {
        for (int i = 0; i < 12; i++)
        {
            k.Save(); k.Translate(360, 560); k.RotateDegrees(i * 30);
            // Twelve wedges turned by 30 degrees complete the circle. Their length of 900 exceeds
            // the roughly 805 px from (360, 560) to the farthest corner, so no ray ends inside the
            // picture.
            var r = new SKPath(); r.MoveTo(0, 0); r.LineTo(-60, -900); r.LineTo(60, -900); r.Close();
            k.DrawPath(r, ray); k.Restore();
        }
    }

    // The shell above the name.
    using (var shell = Gradient(0, 380, 0, 560, new SKColor(255, 211, 222), new SKColor(224, 88, 126)))
    {
        var s = new SKPath(); s.MoveTo(360, 560); s.CubicTo(220, 540, 230, 380, 360, 370); s.CubicTo(490, 380, 500, 540, 360, 560); s.Close();
        k.DrawPath(s, shell);
        using var ridge = Stroke(new SKColor(255, 255, 255, 170), 6);
        // Ridges fan out from one point to x = 264 to 456; the outer ones end lower, at 436
        // against 400 in the middle, to follow the shell's rounded top.
        for (int i = -2; i <= 2; i++) k.DrawLine(360, 555, 360 + i * 48, 400 + Math.Abs(i) * 18, ridge);
    }

    using var font = new SKFont(display, 150);
    using var title = new SKPaint { IsAntialias = true, Color = SKColors.White };
    using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = new SKColor(20, 58, 102), StrokeJoin = SKStrokeJoin.Round };
    // The outline goes first: its 14 px stroke is centred on the letters' edges, and the white
    // fill then covers the inner half, leaving about 7 px outside. The y of 760 is the baseline.
    k.DrawText("Lumaris", 360, 760, SKTextAlign.Center, font, outline);
    k.DrawText("Lumaris", 360, 760, SKTextAlign.Center, font, title);
}

// Runs after the Save calls above, so the count is complete: ten busts, the eyelids and five
// introduction pictures make 16.
Console.WriteLine($"narrativeart: wrote {written} pictures under {Path.Combine(root, "assets", "Story")}");

// Creates missing folders, lets the callback paint on a transparent bitmap, then encodes and
// writes it, replacing a file of the same name. An exception ends the run; pictures saved earlier
// stay on disk.
void Save(string relative, int w, int h, Action<SKCanvas> draw)
{
    string path = Path.Combine(root, "assets", relative + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
    // The inner scope disposes the canvas before the bitmap is turned into an image, so drawing is
    // finished by then.
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
    }

    using var image = SKImage.FromBitmap(bitmap);
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(path);
    data.SaveTo(file);
    written++;
}

// Splits 0xRRGGBB by shifting and cutting to a byte: 0xE8734A becomes 232, 115, 74. The top byte
// is ignored and the colour is opaque.
static SKColor C(uint rgb) => new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

// Scales each channel towards black and keeps alpha. The factor must lie between 0 and 1;
// fractions are cut off. With 0.25, a channel of 200 becomes 150.
static SKColor Darken(SKColor c, float f) => new SKColor((byte)(c.Red * (1 - f)), (byte)(c.Green * (1 - f)), (byte)(c.Blue * (1 - f)), c.Alpha);

// Moves each channel towards 255 by the given share of what is left, keeping alpha: with 0.25, 200
// becomes 200 + 13.75, cut to 213. The factor must lie between 0 and 1.
static SKColor Lighten(SKColor c, float f) => new SKColor((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

static SKPaint Fill(SKColor c) => new SKPaint { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

static SKPaint Stroke(SKColor c, float width) => new SKPaint { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

// The points are in the canvas's current coordinates, not relative to the shape, so shapes sharing
// a gradient match where they meet. Clamp holds the end colours beyond them: the face starts at y
// = 106, above the gradient's 120, and is plain there.
static SKPaint Gradient(float x0, float y0, float x1, float y1, SKColor a, SKColor b) => new SKPaint
{
    IsAntialias = true,
    Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), new[] { a, b }, SKShaderTileMode.Clamp),
};

static void Outline(SKCanvas k, SKPath path, SKColor c)
{
    using var p = Stroke(c, 5);
    k.DrawPath(path, p);
}

/*
 * Writes the JSON documents of one event package: its config, UI templates, HUD and popup records,
 * skin, sounds and translations. Write is the entry point: it stores the prefix, the asset path
 * and the palette in static fields that the builders read, so it must set them before it calls any
 * of those. Small helpers such as Node, Comp, Rect and Image make JsonObjects, the screen methods
 * nest them into a tree, and Json puts each tree on disk through Program.WriteText. The number of
 * stages comes from ParallelProgressionConfig1.asset.json, which has to be in dir beforehand.
 */
#nullable enable
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumaris.Tools.EventGen;

/// <summary>The templates and records of one event package (every fixed asset the game reads by name).</summary>
public static class Content
{
    /// <summary>
    /// The relaxed encoder writes accented letters, other scripts and characters such as &amp; as
    /// they are instead of as escapes, so translated texts stay readable in the files.
    /// </summary>
    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly float[] White = { 1, 1, 1, 1 };
    private static readonly float[] Clear = { 0, 0, 0, 0 };

    /// <summary>
    /// The prefix goes in front of text keys, and art in front of picture and template references.
    /// Both hold the values of the event being written, so one Write must finish before the next
    /// begins.
    /// </summary>
    private static string pfx = "";
    private static string art = "";
    private static Palette pal = null!;

    public static void Write(string dir, EventSpec spec)
    {
        pfx = spec.Prefix;
        art = "Events/" + spec.Name + "/";
        pal = spec.Colours;
        string t = art; // templates share the package's name prefix
        Json(dir, "EventConfig.asset", new JsonObject
        {
            ["id"] = spec.Name,
            ["priority"] = spec.Priority,
            ["startDateUTC"] = spec.Start,
            ["endDateUTC"] = spec.End,
            ["rewards"] = new JsonArray(spec.Rewards.Select(r => (JsonNode)new JsonObject { ["reward"] = r.kind, ["amount"] = r.amount, ["icon"] = r.icon }).ToArray()),
            ["minLevelToUnlock"] = spec.MinLevel,
        });

        // The map gets as many markers as the progression has stages. A missing file or "stages"
        // entry throws here, when EventConfig.asset.json has already been written.
        int stages = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "ParallelProgressionConfig1.asset.json")))!["stages"]!.AsArray().Count;
        Json(dir, "EventMap", EventMap(stages));
        Json(dir, "EventBackground", Node("EventBackground", new[] { Stretch(), Image(art + "background", White, raycast: false) }));
        Json(dir, "EventAccessHUDButton", AccessButton());
        // These files lie under Templates, yet the records refer to them as art plus the bare
        // name: this one is t + "BottomTimerHUD" in the record further down. Pictures follow the
        // same pattern, as Art.Draw puts them in an Art folder. Keep the names equal on both
        // sides.
        Json(dir, "Templates/BottomTimerHUD", BottomTimer());
        Json(dir, "Templates/ExitButtonHUD", ExitButton());
        Json(dir, "Templates/InfoPopup", InfoPopup());
        Json(dir, "Templates/StartPopup", StartPopup());
        Json(dir, "Templates/EndOfEventPopup", EndPopup());
        Json(dir, "Templates/RewardPopup", RewardPopup());
        Json(dir, "Templates/RewardRowBooster", RewardRow(false));
        Json(dir, "Templates/RewardRowCoin", RewardRow(true));
        Json(dir, "Templates/PostBonusIcon", BoatIcon());
        Json(dir, "BottomTimerHUD.asset", new JsonObject { ["id"] = spec.Name + "_BottomTimer", ["hudGroup"] = "CruiseMapHUD", ["element"] = t + "BottomTimerHUD" });
        Json(dir, "ExitButtonHUD.asset", new JsonObject { ["id"] = spec.Name + "_ExitButton", ["hudGroup"] = "CruiseMapHUD", ["element"] = t + "ExitButtonHUD" });
        Json(dir, "RewardPopupConfig.asset", Screen("parallelProgressionReward", t + "RewardPopup", 20));
        Json(dir, "InfoPopupConfig.asset", Screen("parallelProgressionInfo", t + "InfoPopup", 15));
        Json(dir, "EndOfEventPopupConfig.asset", Screen("parallelProgressionEndOfEvent", t + "EndOfEventPopup", 18));
        Json(dir, "EventStartPopupConfig.asset", Screen("parallelEventStartPopup", t + "StartPopup", 18));
        Json(dir, "EventSkin.asset", Skin(spec));
        Json(dir, "EventAudioConfig.asset", Audio(spec));
        // Lists one file for each language code, without .json; the loop below writes exactly
        // these.
        Json(dir, "WeblateLocalization/ComponentConfig.asset", new JsonObject
        {
            ["id"] = spec.Name,
            ["files"] = new JsonArray(spec.Texts.Keys.Select(code => (JsonNode)("WeblateLocalization/" + code)).ToArray()),
        });
        foreach (var (code, table) in spec.Texts)
        {
            var obj = new JsonObject();
            foreach (var (key, value) in table) obj[key] = value;
            Json(dir, "WeblateLocalization/" + code, obj);
        }
    }

    /// <summary>
    /// Adds .json to the name, so "EventConfig.asset" becomes EventConfig.asset.json. The name may
    /// hold a subfolder.
    /// </summary>
    private static void Json(string dir, string name, JsonNode node) =>
        Program.WriteText(Path.Combine(dir, name + ".json"), node.ToJsonString(Pretty) + "\n");

    /// <summary>
    /// With prefix "abc", "title" becomes "abc_title". The keys in spec.Texts carry the prefix
    /// already, as En looks them up in this form.
    /// </summary>
    private static string T(string key) => pfx + "_" + key;

    // ---------------------------------------------------------------- building blocks

    private static JsonObject Node(string name, IEnumerable<JsonObject> components, IEnumerable<JsonObject>? children = null, bool active = true)
    {
        // A JsonNode can have one parent only, so each component and child passed in must be new
        // and not yet part of another tree. The helpers return a fresh object at each call for
        // this reason to hold.
        var node = new JsonObject { ["name"] = name, ["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray()) };
        if (!active) node["active"] = false;
        if (children != null) node["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        return node;
    }

    private static JsonObject Comp(string type, JsonObject? settings = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (settings != null) c["settings"] = settings;
        return c;
    }

    private static JsonObject V2(float x, float y) => new() { ["x"] = x, ["y"] = y };

    private static JsonObject V3(float x, float y, float z = 0) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

    private static JsonObject Col(float[] c) => new() { ["r"] = c[0], ["g"] = c[1], ["b"] = c[2], ["a"] = c[3] };

    /// <summary>
    /// Splits 0xRRGGBBAA into parts from 0 to 1. The low byte is ignored and alpha comes from the
    /// parameter, so 0xFFE9A8FF gives 1, 0.914, 0.659 and alpha 1.
    /// </summary>
    private static float[] Rgba(uint v, float alpha = 1f) => new[] { (v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, alpha };

    /// <summary>
    /// The first four numbers are the lower-left and upper-right anchors as fractions of the
    /// parent; px and py shift the pivot from them. Where the anchors coincide, w and h are the
    /// size itself. Where they differ, w and h are added to the span between them, so a w of -90
    /// across 0 to 1 leaves 45 units free on each side when centred.
    /// </summary>
    private static JsonObject Rect(float ax, float ay, float bx, float by, float w, float h, float px = 0, float py = 0, float pivotX = 0.5f, float pivotY = 0.5f) =>
        Comp("RectTransform", new JsonObject
        {
            ["anchorMin"] = V2(ax, ay), ["anchorMax"] = V2(bx, by), ["pivot"] = V2(pivotX, pivotY),
            ["anchoredPosition"] = V2(px, py), ["sizeDelta"] = V2(w, h),
        });

    private static JsonObject At(float w, float h, float x, float y) => Rect(0.5f, 0.5f, 0.5f, 0.5f, w, h, x, y);

    private static JsonObject Stretch() => Rect(0, 0, 1, 1, 0, 0);

    private static JsonObject Image(string? sprite, float[] colour, bool raycast = true, bool aspect = false)
    {
        // A null sprite leaves a plain block of colour, or an invisible touch area when the colour
        // is Clear. The sprite and preserveAspect keys are written only when used.
        var s = new JsonObject { ["color"] = Col(colour), ["raycastTarget"] = raycast };
        if (sprite != null) s["sprite"] = sprite;
        if (aspect) s["preserveAspect"] = true;
        return Comp("Image", s);
    }

    private static JsonObject Text(string value, float size, float[] colour, bool wrap = false, string align = "MiddleCenter") =>
        Comp("Text", new JsonObject { ["value"] = value, ["fontSize"] = size, ["alignment"] = align, ["wrap"] = wrap, ["color"] = Col(colour) });

    // The game's visual language (assets/Art/STYLE.md): titles, buttons and numbers in the display font; white
    // display text on colour with a dark outline and a soft shadow; the framed paper, the ribbon and the buttons'
    // pictures of the interface.
    private const string DisplayFont = "Quicksand-Bold";
    private const string FrameSprite = "Art/UI/popup_frame";
    private const string RibbonSprite = "Art/UI/ribbon";

    private static JsonObject DisplayText(string value, float size, float[] colour, bool onColour)
    {
        // With bestFit a long translation can shrink, down to 60% of the size: 58 gives 34.8,
        // rounded to 35.
        var settings = new JsonObject
        {
            ["value"] = value, ["fontSize"] = size, ["alignment"] = "MiddleCenter", ["wrap"] = false, ["color"] = Col(colour),
            ["font"] = DisplayFont, ["bestFit"] = true, ["minFontSize"] = Math.Round(size * 0.6f),
        };
        // Text on a coloured ground gets the outline and shadow; dark text on a pale ground, like
        // the reward amounts, goes without.
        if (onColour)
        {
            settings["outlineColor"] = Col(new[] { 60 / 255f, 34 / 255f, 20 / 255f, 220 / 255f });
            settings["outlineWidth"] = 2.5f;
            settings["shadowColor"] = Col(new[] { 0f, 0f, 0f, 0.35f });
            settings["shadowOffset"] = V2(0, -3);
        }
        return Comp("Text", settings);
    }

    private static JsonObject SlicedImage(string sprite, bool raycast) =>
        Comp("Image", new JsonObject { ["sprite"] = sprite, ["type"] = "Sliced", ["color"] = Col(White), ["raycastTarget"] = raycast });

    /// <summary>A button face from the interface's pictures ("green", "orange"…), its press and disabled looks.</summary>
    private static IEnumerable<JsonObject> StyledButton(string kind) => new[]
    {
        SlicedImage("Art/UI/button_" + kind, true),
        Comp("Button", new JsonObject
        {
            ["normalColor"] = Col(White), ["pressedColor"] = Col(new[] { 0.92f, 0.92f, 0.92f, 1f }), ["disabledColor"] = Col(White),
            ["pressedSprite"] = "Art/UI/button_" + kind + "_pressed", ["disabledSprite"] = "Art/UI/button_disabled",
        }),
    };

    private static JsonObject Loc(string key) => Comp("TextLocalization", new JsonObject { ["key"] = key });

    private static JsonObject Button(float[] colour) => Comp("Button", new JsonObject
    {
        ["normalColor"] = Col(colour),
        ["pressedColor"] = Col(new[] { colour[0] * 0.8f, colour[1] * 0.8f, colour[2] * 0.8f, colour[3] }),
        ["disabledColor"] = Col(new[] { colour[0], colour[1], colour[2], 0.5f }),
    });

    /// <summary>
    /// The key here is the full one, so callers pass T(...), while En takes the short one. Title
    /// and OkButton take the short key and call T themselves; a key prefixed twice would not match
    /// the tables. The english text is stored in the node next to the key.
    /// </summary>
    private static JsonObject Label(string name, string key, string english, float size, float[] colour, JsonObject rect, bool wrap = false) =>
        Node(name, new[] { rect, Text(english, size, colour, wrap), Loc(key) });

    /// <summary>
    /// Finds the event by its prefix, not through the spec given to Write. That event has to be in
    /// Events.All with a prefix of its own: First throws when none matches and takes the earlier
    /// one when two do. The "en" table must hold each key asked for here, whatever other languages
    /// there are.
    /// </summary>
    private static string En(string key) => Events.All.First(e => e.Prefix == pfx).Texts["en"][T(key)];

    /// <summary>
    /// The template is a reference such as t + "InfoPopup" and has to match a file that Write puts
    /// under Templates. The four screens differ only in id, template and priority.
    /// </summary>
    private static JsonObject Screen(string id, string template, int priority) => new()
    {
        ["id"] = id, ["template"] = template, ["canvasLayer"] = "POPUP", ["stackable"] = true, ["priority"] = priority,
        ["hudState"] = new JsonArray("TopBar"),
    };

    // ---------------------------------------------------------------- the event map

    /// <summary>
    /// One marker per stage along a winding path from the bottom (stage 1) to the top, dots between them, the
    /// chest beyond the last one and the boat cursor. Markers sit at fractions of the screen, so the path fits
    /// portrait and landscape screens alike.
    /// </summary>
    private static JsonObject EventMap(int stages)
    {
        // x repeats every four stages, while y climbs evenly from 0.17 to 0.77, so four stages
        // stand at 0.17, 0.37, 0.57 and 0.77. Math.Max covers a single stage: dividing by zero
        // would give infinity, and 0 × infinity is NaN, which JSON numbers can't hold.
        float[] xs = { 0.3f, 0.5f, 0.7f, 0.5f };
        (float x, float y) Spot(int i) => (xs[i % xs.Length], 0.17f + i * (0.6f / Math.Max(1, stages - 1)));
        var children = new List<JsonObject>();
        // There is one gap fewer than stages, so a single stage has no dots, and zero stages leave
        // only the chest and the cursor.
        for (int i = 0; i + 1 < stages; i++)
        {
            var (x0, y0) = Spot(i);
            var (x1, y1) = Spot(i + 1);
            for (int k = 1; k <= 2; k++)
            {
                // The dots stand at one third and two thirds of the gap. Between stages 1 and 2 of
                // four, the first lies at x 0.367, y 0.237.
                float f = k / 3f;
                float x = x0 + (x1 - x0) * f, y = y0 + (y1 - y0) * f;
                children.Add(Node($"Dot{i + 1}_{k}", new[] { Rect(x, y, x, y, 30, 30), Image(art + "dot", White, raycast: false) }));
            }
        }

        for (int i = 0; i < stages; i++)
        {
            var (x, y) = Spot(i);
            // Both anchors are the same point, so the marker keeps its 150 × 150 units while its
            // place follows the parent's size. Indices count from 0 but names and stageOrder from
            // 1: i = 0 gives Stage01.
            children.Add(Node($"Stage{i + 1:00}", new[]
            {
                Rect(x, y, x, y, 150, 150),
                Image(art + "marker_locked", White),
                Button(White),
                Comp("StageMarker", new JsonObject
                {
                    ["lockedState"] = art + "marker_locked", ["activeState"] = art + "marker_active", ["doneState"] = art + "marker_done",
                    ["stageOrder"] = i + 1,
                }),
            }, new[] { Node("Label", new[] { Rect(0, 0, 1, 1, 0, -8), Text((i + 1).ToString(), 56, White) }) }));
        }

        children.Add(Node("Chest", new[]
        {
            Rect(0.82f, 0.8f, 0.82f, 0.8f, 220, 195),
            Image(art + "chest_closed", White, aspect: true),
            Button(White),
            Comp("RewardChestButton"),
        }));
        // The outer node holds only a place and a size. The picture and CursorBobbing sit on the
        // child, so the bobbing component is not on the node that marks the cursor's position.
        children.Add(Node("Cursor", new[] { Rect(0.5f, 0.5f, 0.5f, 0.5f, 130, 130) }, new[]
        {
            Node("Boat", new[] { Rect(0.5f, 0.5f, 0.5f, 0.5f, 130, 130), Image(art + "cursor", White, raycast: false), Comp("CursorBobbing") }),
        }));
        return Node("EventMap", new[]
        {
            Stretch(),
            Comp("StageProgressAnimationController", new JsonObject
            {
                ["PROGRESSION_CURSOR_OFFSET_Y"] = 96f, ["forwardAnimDuration"] = 1f, ["forwardEaseType"] = "InOutSine",
                ["backAnimDuration"] = 1f, ["backEaseType"] = "InQuad", ["punchScaleDuration"] = 1f, ["punchScale"] = V3(0.4f, 0.4f),
                ["punchScaleVibrato"] = 6, ["punchScaleElastic"] = 0.8f, ["punchScaleEaseType"] = "OutQuad",
            }),
        }, children);
    }

    /// <summary>The win popup's icon during the event: the event's boat, sailing in and then rocking.</summary>
    private static JsonObject BoatIcon() => Node("PostBonusEventBoatIcon", new[] { Stretch(), Comp("UiAnimationTrack"), Comp("PostBonusEventBoatIcon") }, new[]
    {
        Node("Boat", new[] { At(170, 170, 0, 0), Image(art + "cursor", White, raycast: false, aspect: true) }),
    });

    /// <summary>
    /// The timer pill is anchored to the button's bottom centre and its own centre lies 6 units
    /// lower, so 38 of its 64 units stick out below the button.
    /// </summary>
    private static JsonObject AccessButton() => Node("EventAccessHUDButton", new[]
    {
        Stretch(), Image(art + "access_button", White, aspect: true), Button(White), Comp("EventAccessHUDButton"),
    }, new[]
    {
        Node("Timer", new[]
        {
            Rect(0.5f, 0, 0.5f, 0, 230, 64, 0, -6), Image(art + "pill", White, raycast: false),
        }, new[]
        {
            Node("Text", new[] { Rect(0, 0, 1, 1, -20, -6, 0, 4), Text("", 34, White), Comp("SpecialEventTimer", new JsonObject { ["updateDelayInSeconds"] = 1 }) }),
        }),
    });

    private static JsonObject HudRoot(string name, JsonObject rect, JsonObject hidden, JsonObject shown, string behaviour, IEnumerable<JsonObject> children) =>
        Node(name, new[]
        {
            rect, Comp("FadeGroup"), Comp("HUDElement", new JsonObject { ["hiddenPosition"] = hidden, ["shownPosition"] = shown }),
            Image(art + "pill", White), Button(White), Comp(behaviour),
        }, children);

    /// <summary>
    /// The rect and the hidden position agree, so the element starts out of sight: its pivot is at
    /// its bottom and it is 120 high, so at y -200 its top is 80 units below the parent's edge.
    /// Change both together.
    /// </summary>
    private static JsonObject BottomTimer() => HudRoot("BottomTimerHUD",
        Rect(0.5f, 0, 0.5f, 0, 420, 120, 0, -200, 0.5f, 0), V3(0, -200), V3(0, 36), "HUDBottomTimer", new[]
        {
            Node("Caption", new[] { Rect(0, 0.55f, 1, 1, -40, 0), Text(En("ends_in"), 30, Rgba(pal.Accent2)), Loc(T("ends_in")) }),
            Node("Time", new[] { Rect(0, 0, 1, 0.62f, -40, 0, 0, 12), Text("", 46, White), Comp("SpecialEventTimer", new JsonObject { ["updateDelayInSeconds"] = 1 }) }),
        });

    /// <summary>
    /// The same arrangement from the lower-left corner: at x -200 the 130 wide button ends 70 units
    /// left of the edge. It is built without HudRoot, which would give it the pill picture.
    /// </summary>
    private static JsonObject ExitButton() => Node("ExitButtonHUD", new[]
    {
        Rect(0, 0, 0, 0, 130, 130, -200, 36, 0, 0), Comp("FadeGroup"),
        Comp("HUDElement", new JsonObject { ["hiddenPosition"] = V3(-200, 36), ["shownPosition"] = V3(36, 36) }),
        Image(art + "exit", White, aspect: true), Button(White), Comp("HUDExitEventButton"),
    });

    // ---------------------------------------------------------------- popups

    private static JsonObject PopupRoot(string name, string behaviour, JsonObject? extra, float height, IEnumerable<JsonObject> body, bool closeOnModal = true)
    {
        var settings = new JsonObject
        {
            ["haveModal"] = true, ["closeOnModalTouch"] = closeOnModal, ["modalColor"] = Col(new[] { 0f, 0f, 0f, 0.6f }), ["modalFadeTime"] = 0.25f,
            ["inOutAnimation"] = "SCALE", ["animStart"] = V3(0.6f, 0.6f, 1), ["animEnd"] = V3(1, 1, 1), ["animEaseType"] = "OutBack", ["animTime"] = 0.35f,
        };
        // Entries in extra replace defaults of the same name. They already belong to extra, and a
        // JsonNode can't have two parents, so each is cloned; a JSON null stays null.
        if (extra != null)
        {
            foreach (var (k, v) in extra) settings[k] = v?.DeepClone();
        }

        // The title's ribbon lies across the framed paper's top edge, the event's colours in its band under it.
        var bodyChildren = new List<JsonObject>
        {
            Node("Header", new[] { Rect(0, 1, 1, 1, -80, 120, 0, -40, 0.5f, 1), Image(art + "header", White, raycast: false) }),
            Node("TitleRibbon", new[] { Rect(0.5f, 1, 0.5f, 1, 880 - 120, 150, 0, -10), SlicedImage(RibbonSprite, false) }),
        };
        // The title has to follow the ribbon to lie over it, so the caller's nodes come after
        // both.
        bodyChildren.AddRange(body);
        // Modal comes before Body and so lies behind it. Its image is transparent but takes
        // touches, and the frame takes them too, so a tap on the paper doesn't reach the modal.
        return Node(name, new[] { Stretch(), Comp("FadeGroup"), Comp(behaviour, settings) }, new[]
        {
            Node("Modal", new[] { Stretch(), Image(null, Clear) }),
            Node("Body", new[] { At(880, height, 0, 0), Comp("FadeGroup"), SlicedImage(FrameSprite, true) }, bodyChildren),
        });
    }

    /// <summary>
    /// Sits on the ribbon: 880 - 290 = 590 units wide against the ribbon's 760, which leaves 85 on
    /// each side for its ends.
    /// </summary>
    private static JsonObject Title(string key, float height) =>
        Node("Title", new[] { Rect(0.5f, 1, 0.5f, 1, 880 - 290, 90, 0, -2), DisplayText(En(key), 58, White, onColour: true), Loc(T(key)) });

    private static JsonObject OkButton(string name, string key, float y, uint colour, bool close = true, bool active = true)
    {
        var comps = new List<JsonObject> { Rect(0.5f, 0, 0.5f, 0, 420, 120, 0, y, 0.5f, 0) };
        // The colour only picks the picture: exactly 0xE8A33AFF gives orange, any other value
        // green.
        comps.AddRange(StyledButton(colour == 0xE8A33AFF ? "orange" : "green"));
        if (close) comps.Add(Comp("PopupCloseButton"));
        return Node(name, comps, new[] { Node("Label", new[] { Rect(0, 0, 1, 1, -28, -20, 0, 5), DisplayText(En(key), 50, White, onColour: true), Loc(T(key)) }) }, active);
    }

    /// <summary>
    /// The parts are stacked by hand within 760 units. Measured from the bottom, the button takes
    /// 40 to 160, the message 180 to 410, the boat 415 to 595, and the coloured header starts at
    /// 600. Enlarging or moving one means checking the others.
    /// </summary>
    private static JsonObject InfoPopup() => PopupRoot("ParallelProgressionInfo", "PopupBase", null, 760, new[]
    {
        Title("title", 760),
        Node("Boat", new[] { At(180, 180, 0, 125), Image(art + "access_button", White, raycast: false, aspect: true) }),
        Label("Message", T("info_desc"), En("info_desc"), 42, Rgba(pal.Ink), Rect(0, 0, 1, 0, -90, 230, 0, 180, 0.5f, 0), wrap: true),
        OkButton("CloseButton", "ok", 40, 0x42A06BFF),
    });

    private static JsonObject StartPopup() => PopupRoot("ParallelEventStartPopup", "ParallelProgressionEventStartPopup", null, 820, new[]
    {
        Title("title", 820),
        Node("Boat", new[] { At(200, 200, 0, 140), Image(art + "access_button", White, raycast: false, aspect: true) }),
        Label("Message", T("start_desc"), En("start_desc"), 44, Rgba(pal.Ink), Rect(0, 0, 1, 0, -90, 200, 0, 190, 0.5f, 0), wrap: true),
        OkButton("CloseButton", "start_play", 40, 0x42A06BFF),
    });

    /// <summary>
    /// The Levels text has no TextLocalization, since its key goes with two counts:
    /// LocalizationParamsLocalizable carries the key and both parameters, level and totallevels.
    /// </summary>
    private static JsonObject EndPopup() => PopupRoot("ParallelProgressionEndOfEvent", "ParallelProgressionEndOfEventPopup", null, 720, new[]
    {
        Title("end_title", 720),
        Node("Chest", new[] { At(220, 195, 0, 110), Image(art + "chest_closed", White, raycast: false, aspect: true) }),
        Node("Levels", new[]
        {
            // The text comes from the key once the counts are set.
            Rect(0, 0, 1, 0, -90, 130, 0, 190, 0.5f, 0), Text("", 46, Rgba(pal.Ink), wrap: true),
            Comp("LocalizationParamsLocalizable", new JsonObject
            {
                ["key"] = T("end_levels"),
                ["_Params"] = new JsonArray(new JsonObject { ["Name"] = "level", ["Value"] = "0" }, new JsonObject { ["Name"] = "totallevels", ["Value"] = "0" }),
            }),
        }),
        OkButton("CloseButton", "ok", 40, 0x42A06BFF),
    });

    private static JsonObject RewardPopup()
    {
        // The paths name nodes below the popup's root, so renaming Body, Chest, Rewards, InfoText
        // or either button means changing them as well. CloseButton and ClaimButton occupy the
        // same spot, so they have to stay in different state lists.
        var extra = new JsonObject
        {
            ["closeOnModalTouch"] = false,
            ["tweenEase"] = "InOutSine",
            ["rewardAnimationPoints"] = new JsonArray(V3(0, 120), V3(0, 300), V3(0, -60)),
            ["claimButtonPath"] = "Body/ClaimButton",
            ["infoStateObjects"] = new JsonArray("Body/InfoText", "Body/CloseButton"),
            ["claimStateObjects"] = new JsonArray("Body/ClaimButton"),
            ["chestPath"] = "Body/Chest",
            ["rewardsPanelPath"] = "Body/Rewards",
            ["rewardBoosterUITemplate"] = art + "RewardRowBooster",
            ["rewardCurrencyUITemplate"] = art + "RewardRowCoin",
        };
        return PopupRoot("ParallelProgressionReward", "ParallelProgressionRewardPopup", extra, 900, new[]
        {
            Title("reward_title", 900),
            Node("Chest", new[]
            {
                At(280, 248, 0, 170), Image(art + "chest_closed", White, raycast: false, aspect: true),
                Comp("ChestAnimation", new JsonObject { ["closedSprite"] = art + "chest_closed", ["openSprite"] = art + "chest_open" }),
            }),
            Node("Rewards", new[]
            {
                // The panel fits its rows, so they stand centred under the chest.
                At(760, 190, 0, -60), Comp("HorizontalLayoutGroup", new JsonObject { ["spacing"] = 30 }),
                Comp("ContentSizeFitter", new JsonObject { ["horizontalFit"] = "PreferredSize", ["verticalFit"] = "PreferredSize" }),
            }),
            Label("InfoText", T("reward_info"), En("reward_info"), 38, Rgba(pal.Ink), Rect(0, 0, 1, 0, -90, 110, 0, 172, 0.5f, 0), wrap: true),
            OkButton("CloseButton", "ok", 40, 0x42A06BFF),
            OkButton("ClaimButton", "reward_claim", 40, 0xE8A33AFF, close: false),
        }, closeOnModal: false);
    }

    /// <summary>
    /// The two versions differ in name and ground colour. The Rewards panel's layout works from the
    /// preferred size of 190: three rows with its spacing of 30 take 3 × 190 + 2 × 30 = 630 units.
    /// The icon has no sprite and the amount no text in the template itself.
    /// </summary>
    private static JsonObject RewardRow(bool coins) => Node(coins ? "RewardRowCoin" : "RewardRowBooster", new[]
    {
        At(190, 190, 0, 0), Image(null, Rgba(coins ? 0xFFE9A8FF : 0xD7F0F5FF)), Comp("LayoutElement", new JsonObject { ["preferredWidth"] = 190, ["preferredHeight"] = 190 }),
        Comp("SpecialEventRewardUI"),
    }, new[]
    {
        Node("Icon", new[] { Rect(0.5f, 1, 0.5f, 1, 120, 120, 0, -14, 0.5f, 1), Image(null, White, raycast: false, aspect: true) }),
        Node("Amount", new[] { Rect(0, 0, 1, 0, 0, 56, 0, 8, 0.5f, 0), DisplayText("", 44, Rgba(pal.Ink), onColour: false) }),
    });

    // ---------------------------------------------------------------- skin and sound

    private static JsonObject Skin(EventSpec spec)
    {
        // Has to build the same name as soundName in the Audio method below: prefix "abc" gives
        // sfx_event_abc_reward_open in both. A cue added here needs an entry there.
        string Cue(string what) => "sfx_event_" + spec.Prefix + "_" + what;
        JsonObject Audio(string id, string cue) => new() { ["skinnableId"] = id, ["priority"] = 0, ["AudioKey"] = cue };
        // The image skin's colour uses capital R, G, B and A, so Col, which writes small letters,
        // can't build it.
        return new JsonObject
        {
            ["name"] = "EventSkin",
            ["skinGroup"] = spec.Name,
            ["priority"] = 5,
            ["imageSkins"] = new JsonArray(new JsonObject { ["skinnableId"] = "PreGameHeader", ["priority"] = 0, ["color"] = new JsonObject { ["R"] = Rgba(spec.Colours.Shallow)[0], ["G"] = Rgba(spec.Colours.Shallow)[1], ["B"] = Rgba(spec.Colours.Shallow)[2], ["A"] = 1 } }),
            // The level's end-of-level bonus popup shows the event's boat in place of its usual icon.
            ["templateSkins"] = new JsonArray(new JsonObject { ["skinnableId"] = "PostBonusPopupIcon", ["priority"] = 0, ["template"] = art + "PostBonusIcon" }),
            ["AudioSkins"] = new JsonArray(
                Audio("ParallelProgressionRewardOpen", Cue("reward_open")), Audio("ParallelProgressionRewardLoop", Cue("reward_loop")),
                Audio("ParallelProgressionRewardOut", Cue("reward_out")), Audio("ParallelProgressionRewardArrive", Cue("reward_arrive"))),
        };
    }

    private static JsonObject Audio(EventSpec spec)
    {
        // The sound name carries the event's prefix, while the clips are the same for each event.
        // Min equals Max for pitch and volume, which leaves no room for variation. Only
        // reward_loop is looped, at volume 0.6.
        JsonObject Entry(string what, string clip, string group, bool loop, float volume) => new()
        {
            ["soundName"] = "sfx_event_" + spec.Prefix + "_" + what, ["clips"] = new JsonArray("Audio/Sfx/" + clip), ["group"] = group, ["isLoop"] = loop,
            ["simultaneous"] = 3, ["cooldown"] = 0, ["Pitch"] = new JsonObject { ["Min"] = 1, ["Max"] = 1 }, ["Volume"] = new JsonObject { ["Min"] = volume, ["Max"] = volume },
        };
        return new JsonObject
        {
            ["name"] = spec.Name + "_audio",
            ["audioEntries"] = new JsonArray(
                Entry("reward_open", "sfx_task_done", "SFX", false, 1f),
                Entry("reward_loop", "sfx_interface_dailyrewards_goldenflower_loop", "Interface", true, 0.6f),
                Entry("reward_out", "sfx_interface_dailyrewards_prize_float", "Interface", false, 1f),
                Entry("reward_arrive", "sfx_interface_dailyrewards_prize_collect", "Interface", false, 1f)),
        };
    }
}

#!/usr/bin/env python3
"""Writes the story packages and their texts from story_text.py.

Run from the repository root:  python3 tools/storygen/storygen.py
Writes assets/Story/<chapter>/ (ChapterDLCConfig, CharacterPoolConfig, ChangeableObjectList, BGPieceList,
RatingDialog, Narratives/*), the story keys at the end of assets/Localization/story/<lang>.json, the package
index assets/Configs/CityBuilding/DLC/storyDLCConfig.json and the packaged step costs
assets/QZRemoteConfig/MissionRemoteConfig.json. The portraits and icons come from tools/storyart/storyart.cs.
"""
import json
import os
import sys
from collections import OrderedDict

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from story_text import CHARACTERS, ELEMENTS, LOOK_NAMES, STORY, RATING  # noqa: E402

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.getcwd()
ASSETS = os.path.join(ROOT, "assets")
LANGS = ["en", "es", "fr", "de"]
CHAPTERS = sorted(STORY.keys())

texts = OrderedDict()  # key -> (en, es, fr, de)


def add_text(key, values):
    if key in texts and texts[key] != tuple(values):
        raise SystemExit("text key %s written twice with different texts" % key)
    texts[key] = tuple(values)


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def portrait_path(who, face):
    return "Story/%s/Portraits/%s_%s" % (CHARACTERS[who][0], who, face)


def teo_rig():
    """Teo's skeletal portrait: his neutral bust on a body bone that breathes and sways a little, and eyelids that
    close for a blink. Units are canvas units; the origin is the bottom centre of the 560-unit stage spot."""
    k = 560 / 512  # canvas units per bust pixel
    lids = "Story/ch00/Portraits/teo_rig_lids"
    return OrderedDict([
        ("name", "teo"),
        ("bones", [OrderedDict([("name", "root")]), OrderedDict([("name", "body"), ("parent", "root")])]),
        ("slots", [
            OrderedDict([("name", "bust"), ("bone", "body"), ("attachment", portrait_path("teo", "neutral")),
                         ("offsetY", 280), ("width", 560), ("height", 560)]),
            # The lids picture covers the bust's pixels (176, 198)-(336, 246).
            OrderedDict([("name", "lids"), ("bone", "body"), ("offsetY", round((512 - 222) * k, 2)),
                         ("width", round(160 * k, 2)), ("height", round(48 * k, 2))]),
        ]),
        ("animations", [OrderedDict([
            ("name", "idle"), ("duration", 3.2),
            ("bones", [
                OrderedDict([("bone", "body"), ("property", "scaleY"), ("keys", [
                    OrderedDict([("time", 0), ("value", 1), ("ease", "InOutSine")]),
                    OrderedDict([("time", 1.6), ("value", 1.018), ("ease", "InOutSine")]),
                    OrderedDict([("time", 3.2), ("value", 1)])])]),
                OrderedDict([("bone", "body"), ("property", "rotate"), ("keys", [
                    OrderedDict([("time", 0), ("value", 0), ("ease", "InOutSine")]),
                    OrderedDict([("time", 0.8), ("value", 0.6), ("ease", "InOutSine")]),
                    OrderedDict([("time", 2.4), ("value", -0.6), ("ease", "InOutSine")]),
                    OrderedDict([("time", 3.2), ("value", 0)])])]),
            ]),
            ("slots", [OrderedDict([("slot", "lids"), ("property", "attachment"), ("keys", [
                OrderedDict([("time", 0), ("name", "")]),
                OrderedDict([("time", 2.5), ("name", lids)]),
                OrderedDict([("time", 2.64), ("name", "")])])])]),
        ])]),
    ])


# Characters whose stage portrait is a skeletal rig: the rig, and the animation their commands play.
SKELETAL = {"teo": (teo_rig, "idle")}


def portrait_kind(who):
    if who in SKELETAL:
        return [("portraitType", "Skeletal"), ("skeletalAnimation", SKELETAL[who][1])]
    return []


def flowchart(name, blocks, variables=()):
    """blocks: list of (block name, command tuples, ending) where ending is None (EndDialog) or a list of menu options."""
    say_number = 0
    out_blocks = []
    for block_name, commands, menu in blocks:
        shown = set()
        out = []
        for c in commands:
            kind = c[0]
            if kind == "say":
                _, who, face, *lines = c
                if who not in shown:
                    shown.add(who)
                    out.append(OrderedDict([("type", "Portrait"), ("character", who), ("portrait", face), ("display", "Show"),
                                            ("toPosition", CHARACTERS[who][3])] + portrait_kind(who)))
                say_number += 1
                add_text("%s_SAY%d_LocaleKey" % (name, say_number), lines)
                out.append(OrderedDict([("type", "Say"), ("character", who), ("portrait", face)] + portrait_kind(who) + [("text", lines[0])]))
            elif kind == "change":
                out.append(OrderedDict([("type", "ChangeObject"), ("UniqueId", c[1]), ("StateId", c[2]), ("PlayFx", True)]))
            elif kind == "name":
                out.append(OrderedDict([("type", "EnterYourNameCommand")]))
            elif kind == "newday":
                out.append(OrderedDict([("type", "NewDay"), ("chapter", c[1]), ("day", c[2]), ("character", "mayor"),
                                        ("portrait", "happy"), ("portraitType", "Sprite")]))
            elif kind == "chapter":
                out.append(OrderedDict([("type", "NewChapter"), ("waitUntilFinished", True)]))
            elif kind == "set":
                out.append(OrderedDict([("type", "SetVariable"), ("variable", c[1]), ("operation", "Set"), ("value", c[2])]))
            elif kind == "jumpif":
                out.append(OrderedDict([("type", "JumpIf"), ("variable", c[1]), ("compare", "Equals"), ("value", c[2]), ("targetBlock", c[3])]))
            else:
                raise SystemExit("unknown command " + kind)
        if menu:
            for key, target in menu:
                out.append(OrderedDict([("type", "Menu"), ("text", key), ("targetBlock", target)]))
        else:
            out.append(OrderedDict([("type", "EndDialog")]))
        out_blocks.append(OrderedDict([("name", block_name), ("commands", out)]))
    return OrderedDict([
        ("name", name),
        ("variables", [OrderedDict([("key", k), ("type", t), ("value", v), ("saved", s)]) for k, t, v, s in variables]),
        ("blocks", out_blocks),
    ])


def main():
    narratives_written = {}
    index_local, index_dlc = [], []
    mission_costs = OrderedDict()
    for ci, ch in enumerate(CHAPTERS):
        folder = os.path.join(ASSETS, "Story", ch)
        narr_dir = os.path.join(folder, "Narratives")
        os.makedirs(narr_dir, exist_ok=True)
        for old in os.listdir(narr_dir):
            if old.endswith(".json"):
                os.remove(os.path.join(narr_dir, old))
        days = []
        for di, day in enumerate(STORY[ch]):
            start = day["start"]
            if isinstance(start, dict):
                start_name = start["name"]
                chart = flowchart(start_name, [(b, cmds, None) for b, cmds in start["blocks"]], start["variables"])
            else:
                start_name = start[0]
                chart = flowchart(start_name, [("Start", start[1], None)])
            narratives_written[start_name] = (ch, chart)
            narratives = [OrderedDict([("id", 1), ("name", start_name), ("narrativeAction", start_name), ("requirements", [])])]
            for nid, nname, reqs, lines in day["narratives"]:
                narratives_written[nname] = (ch, flowchart(nname, [("Start", lines, None)]))
                narratives.append(OrderedDict([("id", nid), ("name", nname), ("narrativeAction", nname), ("requirements", reqs)]))
            missions = []
            for mid, mname, icon, reqs, steps in day["missions"]:
                out_steps = []
                for si, (cost, desc, commands) in enumerate(steps):
                    step_name = "%s_d%d_m%d_s%d" % (ch, di, mid, si + 1)
                    desc_key = "story_%s_m%d_s%d" % (ch, mid, si + 1)
                    add_text(desc_key, desc)
                    narratives_written[step_name] = (ch, flowchart(step_name, [("Start", commands, None)]))
                    out_steps.append(OrderedDict([("cost", cost), ("description", desc_key), ("narrativeAction", step_name)]))
                mission_costs[str(mid)] = [s["cost"] for s in out_steps]
                missions.append(OrderedDict([("id", mid), ("name", mname), ("icon", "Story/%s/Icons/%s" % (ch, icon)),
                                             ("requirements", reqs), ("steps", out_steps)]))
            days.append(OrderedDict([("missions", missions), ("narratives", narratives)]))
        write_json(os.path.join(folder, "ChapterDLCConfig.json"), OrderedDict([("Version", 1), ("days", days)]))

        entries = []
        for key, (home, colour, names, face) in CHARACTERS.items():
            if home != ch:
                continue
            add_text("story_char_" + key, names)
            entries.append(OrderedDict([("key", key), ("character", OrderedDict([
                ("nameText", "story_char_" + key), ("nameColor", colour), ("portraitsFace", face),
                ("portraits", [OrderedDict([("name", f), ("sprite", portrait_path(key, f))]) for f in ("neutral", "happy")]),
            ] + ([("skeleton", SKELETAL[key][0]()), ("skeletonScale", 1)] if key in SKELETAL else [])))]))
        write_json(os.path.join(folder, "CharacterPoolConfig.json"), OrderedDict([("Entries", entries)]))

        configs = []
        for obj, pos, initial, states, custom in ELEMENTS[ch]:
            cs = OrderedDict([("StateId", ""), ("Options", [])])
            if custom:
                state_id, looks = custom
                options = []
                for option_id, locale, default in looks:
                    if locale in LOOK_NAMES:
                        add_text(locale, LOOK_NAMES[locale])
                    options.append(OrderedDict([
                        ("OptionId", option_id), ("Template", "Map/%s/%s_%s" % (ch, obj, option_id)), ("Fx", ""),
                        ("AvailableByDefault", default), ("OptionThumbnail", "Map/%s/%s_%s_thumb" % (ch, obj, option_id)),
                        ("OptionDescriptionLocale", locale)]))
                cs = OrderedDict([("StateId", state_id), ("Options", options)])
            configs.append(OrderedDict([
                ("ObjId", obj), ("Position", list(pos)), ("InitialState", initial),
                ("States", [OrderedDict([("StateId", s), ("StateObj", "Map/%s/%s_%s" % (ch, obj, s.lower())), ("ChangeFx", "")]) for s in states]),
                ("CustomizableState", cs)]))
        write_json(os.path.join(folder, "ChangeableObjectList.json"), OrderedDict([("Configs", configs)]))

        # The island's background: chapter 0 the tiles of columns 1 and 2, every later chapter one column more
        # (tile x at x * 10.239998 - 17.95867, y at y * 10.235903 - 6.451807). The bound object is a unit box:
        # its position is the centre of the tiles laid out so far and its scale their size, less a small margin.
        columns = [1, 2] if ci == 0 else [2 + ci]
        pieces = [OrderedDict([("BGTemplate", "Map/%s/bg_%d_%d" % (ch, x, y)), ("PositionX", x), ("PositionY", y)])
                  for y in range(2) for x in columns]
        left, right = 1 * 10.239998 - 17.95867 - 5.12, (2 + ci) * 10.239998 - 17.95867 + 5.12
        bottom, top = -6.451807 - 5.118, 1 * 10.235903 - 6.451807 + 5.118
        write_json(os.path.join(folder, "BGPieceList.json"), OrderedDict([
            ("BGPieces", pieces),
            ("BoundPosition", [round((left + right) / 2, 4), round((bottom + top) / 2, 4)]),
            ("BoundLocalScale", [round(right - left - 0.2, 4), round(top - bottom - 0.2, 4)])]))

        if ci == 0:
            name, opening, options = RATING
            blocks = [("Start", opening, [(key, target) for key, _, target, _ in options])]
            for key, labels, target, answer in options:
                add_text(key, labels)
                blocks.append((target, [answer], None))
            write_json(os.path.join(folder, "RatingDialog.json"), flowchart(name, blocks))
            index_local.append(OrderedDict([("Chapter", ci), ("DLCName", ch)]))
        else:
            index_dlc.append(OrderedDict([("Chapter", ci), ("DLCName", ch)]))

    for name, (ch, chart) in narratives_written.items():
        write_json(os.path.join(ASSETS, "Story", ch, "Narratives", name + ".json"), chart)

    write_json(os.path.join(ASSETS, "Configs", "CityBuilding", "DLC", "storyDLCConfig.json"),
               OrderedDict([("LocalPackages", index_local), ("ChapterDLCs", index_dlc)]))
    write_json(os.path.join(ASSETS, "QZRemoteConfig", "MissionRemoteConfig.json"),
               OrderedDict([("MissionRemoteConfig", OrderedDict([("missionValues", mission_costs)]))]))

    # Story texts go at the end of each table; keys written by an earlier run are replaced in place.
    for li, lang in enumerate(LANGS):
        path = os.path.join(ASSETS, "Localization", "story", lang + ".json")
        with open(path, encoding="utf-8") as f:
            table = json.load(f, object_pairs_hook=OrderedDict)
        for key, values in texts.items():
            table[key] = values[li]
        write_json(path, table)
    print("storygen: %d chapters, %d narratives, %d texts" % (len(CHAPTERS), len(narratives_written), len(texts)))


main()

/*
 * Examines story packages without playing them and collects a line of text for each problem found.
 * Check creates a one-use instance whose Run goes through the packages in order, registering a
 * package's characters and map elements before checking its days, so a day may refer to its own
 * chapter or earlier ones but not to later ones. CheckDay tests ids, requirements, narratives and
 * steps, then passes the new-day cards it met to CheckNewDayPlacement. Flowcharts go through
 * CheckFlowchart, which hands speakers and texts to smaller checks. The tutorial, rating dialog
 * and introduction come from the first package and are checked last.
 */
using Lumaris.Engine;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// Walks a whole story (the packages in chapter order) and lists what would break it for a player: requirements
/// that name nothing or can never be met, missions and narratives that nothing unlocks, flowcharts that never end,
/// map changes to elements or states that do not exist, new-day cards in the wrong steps, texts missing in a
/// shipped language, characters or portraits that do not exist. An empty list is a sound story.
/// </summary>
public sealed class StoryChecks
{
    public const int MAX_STEPS = 3;

    private readonly List<string> problems = new List<string>();
    /// <summary>
    /// Holds the names met so far in the whole story, not per chapter, because two chapters may not
    /// use the same flowchart name either.
    /// </summary>
    private readonly HashSet<string> flowchartNames = new HashSet<string>(StringComparer.Ordinal);
    /// <summary>
    /// Grows package by package as Run advances. When a later package repeats a key, its character
    /// replaces the earlier one for the checks that follow.
    /// </summary>
    private readonly Dictionary<string, NarrativeCharacter> characters = new Dictionary<string, NarrativeCharacter>(StringComparer.Ordinal);
    private readonly List<string> languageCodes;
    private readonly LocalizationConfig translations;

    private StoryChecks(LocalizationConfig translations)
    {
        this.translations = translations;
        // Languages without a code are left out, and without translation tables the list is empty,
        // which keeps CheckText from reaching into a null translations field.
        languageCodes = translations?.LanguagesList.Select(l => l.code).Where(c => c != null).ToList() ?? new List<string>();
    }

    /// <summary>The game's translation tables, loaded from the packaged configuration.</summary>
    public static LocalizationConfig LoadShippedTranslations(string path = "Localization/LocalizationConfig")
    {
        // Check uses the tables as it receives them and loads nothing itself, so both loads below
        // must have run before the config is passed on. A null result may be passed too; Check
        // then reports the missing tables.
        LocalizationConfig config = LocalizationConfig.LoadAsset(path);
        if (config == null)
        {
            return null;
        }

        config.LoadLanguages();
        config.LoadComponents();
        return config;
    }

    public static List<string> Check(IReadOnlyList<IStoryPackage> packages, LocalizationConfig translations)
    {
        var checks = new StoryChecks(translations);
        checks.Run(packages);
        return checks.problems;
    }

    private const string LocalStoryFolder = "Story";

    private readonly Dictionary<string, ContentStoryPackage> contentPackages = new Dictionary<string, ContentStoryPackage>(StringComparer.Ordinal);

    private void Run(IReadOnlyList<IStoryPackage> packages)
    {
        // Filled before anything else because CheckPicture looks here to decide whether a picture
        // belongs in a content package or on disk.
        foreach (ContentStoryPackage content in packages.OfType<ContentStoryPackage>())
        {
            contentPackages[content.GetPackageName()] = content;
        }

        // The run goes on after this problem: structure, pictures and missing text keys are still
        // checked, only the per-language lookups drop out.
        if (translations == null || languageCodes.Count == 0)
        {
            problems.Add("no translation tables to check the texts against");
        }

        if (packages.Count == 0)
        {
            problems.Add("the story has no chapter");
            return;
        }

        // One pool serves the whole run and gains each package's elements in turn, so a flowchart
        // in chapter 1 may change an element introduced in chapter 0.
        var pool = new MapElementsPool();
        for (int c = 0; c < packages.Count; c++)
        {
            IStoryPackage package = packages[c];
            // StoryDLCManager sorts packages by the same ordinal order and a package's position is
            // its chapter. A name equal to the previous one fails too, and so does "ch10" after
            // "ch2", since '1' sorts before '2'; "ch02" and "ch10" pass.
            if (c > 0 && string.CompareOrdinal(packages[c - 1].GetPackageName(), package.GetPackageName()) >= 0)
            {
                problems.Add("package " + package.GetPackageName() + " does not sort after " + packages[c - 1].GetPackageName());
            }

            foreach (CharacterEntry entry in package.GetCharacterPoolConfig()?.Entries ?? new List<CharacterEntry>())
            {
                characters[entry.key] = entry.character;
                CheckCharacter(package.GetPackageName(), entry);
            }

            MapElementConfigsList elements = package.GetChangleableObjectDlcConfig();
            if (elements == null)
            {
                problems.Add(package.GetPackageName() + ": no map element list");
            }
            else
            {
                CheckElements(package.GetPackageName(), elements);
                pool.AddMapElements(elements);
            }

            ChapterDLCConfig chapter = package.GetChapterDlcConfig();
            if (chapter?.days == null || chapter.days.Count == 0)
            {
                problems.Add(package.GetPackageName() + ": no days");
                // Only the day checks are skipped; the package keeps its place, so the chapter
                // numbers of later packages do not shift.
                continue;
            }

            bool lastChapter = c == packages.Count - 1;
            for (int d = 0; d < chapter.days.Count; d++)
            {
                bool lastDayOfStory = lastChapter && d == chapter.days.Count - 1;
                // Both values count from zero. With three days in chapter 0, day 1 is followed by
                // chapter 0 day 2, and day 2 by chapter 1 day 0. After the story's last day they
                // point past the end, but CheckNewDayPlacement returns before using them.
                int nextChapter = d == chapter.days.Count - 1 ? c + 1 : c;
                int nextDay = d == chapter.days.Count - 1 ? 0 : d + 1;
                CheckDay(c, d, chapter.days[d], pool, lastDayOfStory, nextChapter, nextDay);
            }
        }

        // These checks run after the loop, when the pool and the characters cover all packages, so
        // the rating dialog and the introduction may refer to any chapter's content.
        CheckTutorial(packages[0]);
        NarrativeTemplate rating = packages[0].GetRatingDialogTemplate();
        if (rating == null)
        {
            problems.Add(packages[0].GetPackageName() + ": no RatingDialog");
        }
        else
        {
            CheckFlowchart(packages[0].GetPackageName() + " rating dialog", rating, pool);
        }

        NarrativeTemplate intro = packages[0].GetIntroTemplate();
        if (intro != null)
        {
            string where = packages[0].GetPackageName() + " introduction";
            CheckFlowchart(where, intro, pool);
            foreach (CutSceneCommand scene in intro.Flowchart.AllCommands().OfType<CutSceneCommand>())
            {
                // A cut scene may have no picture, and a value starting with '#' is not looked up
                // as a picture path.
                if (!string.IsNullOrEmpty(scene.picture) && scene.picture[0] != '#')
                {
                    CheckPicture(where, scene.picture);
                }
            }
        }
    }

    private void CheckCharacter(string where, CharacterEntry entry)
    {
        if (entry.character == null)
        {
            problems.Add(where + ": character " + entry.key + " is empty");
            return;
        }

        CheckText(where + " character " + entry.key, entry.character.nameText);
        if (entry.character.portraits.Count == 0)
        {
            problems.Add(where + ": character " + entry.key + " has no portrait");
        }

        foreach (CharacterPortrait portrait in entry.character.portraits)
        {
            CheckPicture(where + " character " + entry.key, portrait.sprite);
        }
    }

    private void CheckPicture(string where, string path)
    {
        // A chapter's own pictures ("Story/<chapter>/...") travel in its package.
        string[] parts = string.IsNullOrEmpty(path) ? System.Array.Empty<string>() : path.Split('/', 3);
        // The split stops at three parts, so "Story/ch00/Art/sea" gives "Story", "ch00" and
        // "Art/sea", the last being the path inside the package. A chapter that is not a content
        // package fails the lookup and is checked on disk below.
        if (parts.Length == 3 && parts[0] == LocalStoryFolder && contentPackages.TryGetValue(parts[1], out ContentStoryPackage content))
        {
            if (!content.Explorer.Package.Contains(parts[2]))
            {
                problems.Add(where + ": picture " + path + " is not in the package " + parts[1]);
            }

            // The package's answer is final: a picture missing from it is not searched for on
            // disk.
            return;
        }

        string file = string.IsNullOrEmpty(path) ? null : Assets.FullPath(path, ".png");
        if (file == null || !File.Exists(file))
        {
            problems.Add(where + ": picture " + path + " does not exist");
        }
    }

    private void CheckElements(string where, MapElementConfigsList elements)
    {
        bool customisable = false;
        foreach (MapElementConfig element in elements.Configs)
        {
            string who = where + " element " + element.ObjId;
            if (string.IsNullOrEmpty(element.ObjId))
            {
                problems.Add(where + ": an element has no id");
                continue;
            }

            // Elements that cannot be customised need only an id; the rules below concern the
            // looks a player can choose from.
            if (!element.IsCustomizable)
            {
                continue;
            }

            customisable = true;
            if (element.CustomizableState.Options.Length == 0)
            {
                problems.Add(who + ": customisable without options");
            }

            // An element with an empty option list fails this test as well, so it produces two
            // problems.
            if (!element.CustomizableState.Options.Any(o => o.AvailableByDefault))
            {
                problems.Add(who + ": no look is available by default");
            }

            foreach (var group in element.CustomizableState.Options.GroupBy(o => o.OptionId).Where(g => g.Count() > 1))
            {
                problems.Add(who + ": two looks are named " + group.Key);
            }

            foreach (CustomizableOption option in element.CustomizableState.Options)
            {
                CheckText(who + " look " + option.OptionId, option.OptionDescriptionLocale);
            }
        }

        // Each package's list must bring at least one customisable element of its own; those of
        // earlier chapters do not count.
        if (!customisable)
        {
            problems.Add(where + ": no customisable element");
        }
    }

    private void CheckDay(int chapter, int dayIndex, DayConfig day, MapElementsPool pool, bool lastDayOfStory, int nextChapter, int nextDay)
    {
        string where = "chapter " + chapter + " day " + dayIndex;
        if (day.missions.Count == 0)
        {
            problems.Add(where + ": no mission");
            return;
        }

        // Missions and narratives share one set of ids, because a requirement is a bare number
        // that may name either. A mission 3 and a narrative 3 on the same day therefore clash.
        var ids = new HashSet<int>();
        foreach (int id in day.missions.Select(m => m.id).Concat(day.narratives.Select(n => n.id)))
        {
            if (!ids.Add(id))
            {
                problems.Add(where + ": id " + id + " is used twice");
            }
        }

        var missionIds = new HashSet<int>(day.missions.Select(m => m.id));
        foreach (int id in day.missions.SelectMany(m => m.requirements).Concat(day.narratives.SelectMany(n => n.requirements)))
        {
            if (!ids.Contains(id))
            {
                problems.Add(where + ": requirement " + id + " names nothing of the day");
            }
        }

        // The remaining checks find records by id, so a duplicate ends the day's check here. The
        // colon after the day number keeps "chapter 0 day 1" from matching problems of "chapter 0
        // day 10", and requirement problems do not match because their text goes on differently.
        if (problems.Any(p => p.StartsWith(where + ": id ", StringComparison.Ordinal)))
        {
            return;
        }

        List<int> order = MissionUtils.ComputeMissionsOrder(MissionUtils.CreateMissionMap(day), MissionUtils.CreateNarrativeMap(day));
        // Ids are unique at this point, so their count equals the number of missions and
        // narratives, and a shorter order means at least one of them was left out.
        if (order.Count < ids.Count)
        {
            problems.Add(where + ": requirements form a cycle or can never be met");
        }

        // What unlocks each record in play: the start narrative (or the first mission) opens the day; a mission
        // becomes active when its requirements are finished; a narrative other than the start one plays only when the
        // last step of a mission it requires frees it, so it may require missions only, and one mission frees one.
        NarrativeConfig start = day.narratives.FirstOrDefault(n => n.requirements.Count == 0);
        foreach (MissionConfig mission in day.missions)
        {
            // The first mission in the list opens the day only when no narrative is free of
            // requirements. In that case it must have no requirements, while every other mission
            // must have some.
            bool opensDay = start == null && ReferenceEquals(mission, day.missions[0]);
            if (opensDay && mission.requirements.Count > 0)
            {
                problems.Add(where + ": the first mission opens the day but has requirements");
            }

            if (!opensDay && mission.requirements.Count == 0)
            {
                problems.Add(where + ": mission " + mission.id + " has no requirement, so nothing ever unlocks it");
            }
        }

        foreach (NarrativeConfig narrative in day.narratives.Where(n => !ReferenceEquals(n, start)))
        {
            if (narrative.requirements.Count == 0)
            {
                problems.Add(where + ": narrative " + narrative.id + " is a second start narrative");
            }

            // Ids that name nothing at all are reported here too, besides the earlier message
            // about the requirement.
            if (narrative.requirements.Any(r => !missionIds.Contains(r)))
            {
                problems.Add(where + ": narrative " + narrative.id + " requires a narrative; only missions free narratives");
            }
        }

        // Grouped by the last requirement in the list, taken as the mission that frees the
        // narrative. Narratives requiring 1, 3 and 2, 3 both fall under mission 3 and are
        // reported, although their first requirements differ.
        foreach (var group in day.narratives.Where(n => !ReferenceEquals(n, start)).GroupBy(n => n.requirements.LastOrDefault()).Where(g => g.Count() > 1))
        {
            problems.Add(where + ": mission " + group.Key + " would free two narratives at once");
        }

        foreach (NarrativeConfig narrative in day.narratives)
        {
            if (narrative.narrativeAction == null)
            {
                problems.Add(where + ": narrative " + narrative.id + " names no flowchart (" + narrative.narrativeActionName + ")");
                continue;
            }

            CheckFlowchart(where + " narrative " + narrative.id, narrative.narrativeAction, pool);
            if (MissionManager.IsNewDay(narrative.narrativeAction))
            {
                problems.Add(where + ": narrative " + narrative.id + " holds a new-day card; only the step that ends the day may");
            }
        }

        // Gathers each step whose flowchart holds a new-day card, with its index in the mission,
        // so that placement can be judged once all missions have been seen.
        var cardSteps = new List<(MissionConfig mission, int step)>();
        foreach (MissionConfig mission in day.missions)
        {
            string who = where + " mission " + mission.id;
            if (mission.steps.Count < 1 || mission.steps.Count > MAX_STEPS)
            {
                problems.Add(who + ": has " + mission.steps.Count + " steps, not 1 to " + MAX_STEPS);
            }

            if (string.IsNullOrEmpty(mission.icon))
            {
                problems.Add(who + ": no icon");
            }
            else
            {
                CheckPicture(who, mission.icon);
            }

            for (int s = 0; s < mission.steps.Count; s++)
            {
                MissionStep step = mission.steps[s];
                if (step.cost < 1)
                {
                    problems.Add(who + " step " + s + ": costs no shells");
                }

                CheckText(who + " step " + s, step.description);
                if (step.narrativeAction == null)
                {
                    problems.Add(who + " step " + s + ": names no flowchart (" + step.narrativeActionName + ")");
                    // Without a flowchart there is nothing to walk and no card to find, but cost
                    // and text have already been checked.
                    continue;
                }

                CheckFlowchart(who + " step " + s, step.narrativeAction, pool);
                if (MissionManager.IsNewDay(step.narrativeAction))
                {
                    cardSteps.Add((mission, s));
                }
            }
        }

        CheckNewDayPlacement(where, day, order, cardSteps, lastDayOfStory, nextChapter, nextDay);
    }

    /// <summary>
    /// One card in the day, in the last step of the mission that finishes last (every other mission of the day
    /// leads to it), showing the day that follows; none on the last day of the story.
    /// </summary>
    private void CheckNewDayPlacement(string where, DayConfig day, List<int> order, List<(MissionConfig mission, int step)> cardSteps,
        bool lastDayOfStory, int nextChapter, int nextDay)
    {
        // No day follows, so a day without a card is correct here and the rules below do not
        // apply.
        if (lastDayOfStory)
        {
            if (cardSteps.Count > 0)
            {
                problems.Add(where + ": the last day of the story shows a new-day card");
            }

            return;
        }

        if (cardSteps.Count != 1)
        {
            problems.Add(where + ": " + cardSteps.Count + " steps show a new-day card, not one");
            return;
        }

        (MissionConfig mission, int step) = cardSteps[0];
        if (step != mission.steps.Count - 1)
        {
            problems.Add(where + ": the new-day card is not in the last step of mission " + mission.id);
        }

        // Collects everything that must be finished before the card's mission by following
        // requirements backwards through missions and narratives. If mission 4 requires narrative
        // 3, which requires mission 2, the set becomes 3 and 2, and a mission 5 outside it is
        // reported below.
        var before = new HashSet<int>();
        var pending = new Stack<int>(mission.requirements);
        while (pending.Count > 0)
        {
            int id = pending.Pop();
            // An id already visited is not expanded again, which also ends the walk when
            // requirements form a cycle.
            if (!before.Add(id))
            {
                continue;
            }

            // The id may belong to a mission or a narrative; one that names neither adds nothing,
            // having been reported by CheckDay.
            IEnumerable<int> reqs = day.missions.FirstOrDefault(m => m.id == id)?.requirements ?? day.narratives.FirstOrDefault(n => n.id == id)?.requirements ?? new List<int>();
            foreach (int r in reqs)
            {
                pending.Push(r);
            }
        }

        foreach (MissionConfig other in day.missions.Where(m => m.id != mission.id && !before.Contains(m.id)))
        {
            problems.Add(where + ": mission " + other.id + " may finish after the new-day card of mission " + mission.id);
        }

        // The card ends the day in this mission's last step, so a narrative that needs the mission
        // finished would have no place left in the day.
        if (day.narratives.Any(n => n.requirements.Contains(mission.id)))
        {
            problems.Add(where + ": a narrative waits for mission " + mission.id + ", which ends the day");
        }

        NewDayCommand card = mission.steps[step].narrativeAction.Flowchart.AllCommands().OfType<NewDayCommand>().First();
        // Cards count from one while the indices count from zero. After the last day of chapter 0,
        // nextChapter is 1 and nextDay is 0, so the card must show chapter 2 day 1.
        if (card.chapter != nextChapter + 1 || card.day != nextDay + 1)
        {
            problems.Add(where + ": the new-day card shows chapter " + card.chapter + " day " + card.day + ", not chapter " + (nextChapter + 1) + " day " + (nextDay + 1));
        }

        // A card may leave its character empty; a named one must come from this chapter or an
        // earlier one.
        if (!string.IsNullOrEmpty(card.character) && !characters.ContainsKey(card.character))
        {
            problems.Add(where + ": the new-day card shows the unknown character " + card.character);
        }
    }

    private void CheckFlowchart(string where, NarrativeTemplate template, MapElementsPool pool)
    {
        Flowchart flowchart = template.Flowchart;
        // The first flowchart to use a name claims it. A missing name counts as an empty one, so a
        // second unnamed flowchart is reported as a clash.
        if (!flowchartNames.Add(flowchart.name ?? ""))
        {
            // A flowchart played from two places is checked once; a second flowchart of the same name is an error.
            if (!checkedTemplates.Contains(template))
            {
                problems.Add(where + ": the flowchart name " + flowchart.name + " is used twice (say keys would collide)");
            }

            return;
        }

        checkedTemplates.Add(template);
        foreach (string problem in NarrativeWalk.Check(flowchart))
        {
            problems.Add(where + ": " + problem);
        }

        // Only commands that play can reach are examined for content, so a faulty line in an
        // unreachable block adds no problem here.
        foreach (NarrativeCommand command in NarrativeWalk.ReachableCommands(flowchart))
        {
            switch (command)
            {
                case SayCommand say:
                    CheckSpeaker(where, say.character, say.portrait, say.portraitType);
                    // The text is itself the key when useTextAsLocaleKey is set; otherwise the key
                    // is the id the flowchart gives the line, which is why flowchart names must be
                    // unique.
                    CheckText(where + " line " + flowchart.GetSayIndexInFlowchart(say), say.useTextAsLocaleKey ? say.text : flowchart.GetStringId(say));
                    break;
                case PortraitCommand portrait:
                    CheckSpeaker(where, portrait.character, portrait.portrait, portrait.portraitType);
                    break;
                case MenuCommand menu:
                    CheckText(where + " menu", menu.text);
                    break;
                case ChangeObjectCommand change:
                    // The element must already be in the pool, and its new state must be one of
                    // its static states or one of its customisable ones.
                    MapElementConfig element = pool.GetMapElement(change.UniqueId);
                    if (element == null)
                    {
                        problems.Add(where + ": changes the unknown element " + change.UniqueId);
                    }
                    else if (!element.IsStaticState(change.StateId) && !element.IsCustomizableState(change.StateId))
                    {
                        problems.Add(where + ": puts " + change.UniqueId + " into the unknown state " + change.StateId);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Distinguishes the two reasons a name can be met again: the same template played from another
    /// place, which is accepted, or a different one under the same name.
    /// </summary>
    private readonly HashSet<NarrativeTemplate> checkedTemplates = new HashSet<NarrativeTemplate>();

    private void CheckSpeaker(string where, string key, string portrait, PortraitType type)
    {
        // A line or portrait command without a character is allowed.
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        if (!characters.TryGetValue(key, out NarrativeCharacter character))
        {
            problems.Add(where + ": unknown character " + key);
            return;
        }

        // Portrait names are looked up only for the Sprite type and only when one is given; other
        // types pass once the character is known.
        if (type == PortraitType.Sprite && !string.IsNullOrEmpty(portrait) && character.GetPortrait(portrait) == null)
        {
            problems.Add(where + ": character " + key + " has no portrait " + portrait);
        }
    }

    private void CheckText(string where, string key)
    {
        // The default description counts as no key, so a step whose description was left at that
        // value is reported once rather than once per language.
        if (string.IsNullOrEmpty(key) || key == MissionStep.DEFAULT_DESCRIPTION)
        {
            problems.Add(where + ": no text key");
            return;
        }

        // Adds one problem per language without text, so a key missing from three languages gives
        // three entries.
        foreach (string code in languageCodes)
        {
            if (string.IsNullOrEmpty(translations.GetTranslatedWord(key, code, "")))
            {
                problems.Add(where + ": " + key + " has no " + code + " text");
            }
        }
    }

    private void CheckTutorial(IStoryPackage first)
    {
        DayConfig day0 = first.GetChapterDlcConfig()?.days?.FirstOrDefault();
        // Picks the start narrative by the same rule as CheckDay: the first one without
        // requirements.
        NarrativeConfig start = day0?.narratives.FirstOrDefault(n => n.requirements.Count == 0);
        // A missing day, start narrative, flowchart or variable all end in null here and give the
        // same single problem.
        FlowchartVariable variable = start?.narrativeAction?.Flowchart.GetVariable(MissionManager.HAS_STARTED_MATCH3_ONCE_KEY);
        if (variable == null)
        {
            problems.Add("the first day does not open with the tutorial narrative");
            return;
        }

        if (variable.type != VariableType.Integer || !variable.saved)
        {
            problems.Add("the tutorial's " + MissionManager.HAS_STARTED_MATCH3_ONCE_KEY + " must be a saved Integer");
        }

        Flowchart tutorial = start.narrativeAction.Flowchart;
        // Looks at all commands of the flowchart, reachable or not, and compares the assigned
        // values as text. Both "1" and "2" must be written somewhere; other values are ignored.
        var written = tutorial.AllCommands().OfType<SetVariableCommand>().Where(s => s.variable == MissionManager.HAS_STARTED_MATCH3_ONCE_KEY).Select(s => s.value).ToHashSet();
        if (!written.Contains("1") || !written.Contains("2"))
        {
            problems.Add("the tutorial must record both of its parts (" + MissionManager.HAS_STARTED_MATCH3_ONCE_KEY + " 1 and 2)");
        }
    }
}

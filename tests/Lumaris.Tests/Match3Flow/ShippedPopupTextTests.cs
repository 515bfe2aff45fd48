/*
 * Opens each level screen in English and again in Spanish, French and German, collects the visible
 * texts by hierarchy path, and reports those that stay the same without the translation tables
 * explaining it. A second test takes the tutorial popup through its types in German and compares
 * the description with the tables. Both work through the static LocalizationSystem and the shared
 * ScreenManager, so the constructor resets the localization and each test selects its language
 * before it shows a popup.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

/// <summary>The shipped level popups show their texts in the chosen language and the tutorial its pages.</summary>
public class ShippedPopupTextTests : LevelFlowFixture
{
    private static readonly string[] LevelScreens =
    {
        Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID, Match3ScreenFlowController.GAMEOVER_POPUP_ID,
        Match3ScreenFlowController.SUGGESTION_POPUP_ID, Match3ScreenFlowController.GIVEUP_POPUP_ID,
        Match3ScreenFlowController.POST_BONUS_POPUP_ID, Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID,
        Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID, Match3ScreenFlowController.GAMEOVER_BANNER_ID,
        Match3ScreenFlowController.BUBBLE_GAMEOVER_BANNER_ID, Match3ScreenFlowController.ALL_GOALS_COMPLETED_BANNER_ID,
        Match3ScreenFlowController.WATCH_WHOLE_VIDEO_POPUP_ID,
    };

    public ShippedPopupTextTests() : base(false)
    {
        // The localization state is static and outlives a test instance, so it is reset before the
        // default config is loaded.
        LocalizationSystem.ResetStatics();
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
    }

    /// <summary>
    /// Shows the popup in the given language and returns its texts keyed by path. It hides the
    /// popup and steps on before returning, because the caller opens the same id again in the next
    /// language.
    /// </summary>
    private Dictionary<string, string> TextsOf(string id, string language)
    {
        LocalizationSystem.SelectLanguage(language, false);
        var popup = (PopupBase)ScreenManager.instance.ShowPopup(id);
        Assert.NotNull(popup);
        Step();
        var texts = new Dictionary<string, string>();
        Collect(popup.Body.Transform, "", texts);
        popup.Hide(0f, true);
        Step(20);
        return texts;
    }

    /// <summary>
    /// Walks the tree depth first. The body has an empty path and each child adds "/" and its name,
    /// so the same label has the same key in every language. Inactive texts and texts without a
    /// letter, such as "12", are left out because they have nothing to compare.
    /// </summary>
    private static void Collect(Transform t, string path, Dictionary<string, string> texts)
    {
        var text = t.SceneObject.GetComponent<Text>();
        if (text != null && t.SceneObject.ActiveInHierarchy && text.Value.Any(char.IsLetter)) texts[path] = text.Value;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name, texts);
    }

    /// <summary>True when the two languages' tables share this text for some key (an "OK" may stay "OK").</summary>
    private static bool SharedText(string text, string a, string b)
    {
        // Both languages must give the text for the same key; a match under two different keys
        // does not count.
        foreach (string key in LocalizationSystem.Config.GetTranslationComponentDictionary().Keys)
        {
            if (LocalizationSystem.Config.GetTranslatedWord(key, a, "") == text && LocalizationSystem.Config.GetTranslatedWord(key, b, "") == text) return true;
        }

        return false;
    }

    [Fact]
    public void EveryLevelPopupShowsItsTextsInTheChosenLanguage()
    {
        // Mismatches are gathered over all screens and languages first, so one failing run lists
        // them together.
        var untranslated = new List<string>();
        foreach (string id in LevelScreens)
        {
            Dictionary<string, string> english = TextsOf(id, "en");
            foreach (string language in new[] { "es", "fr", "de" })
            {
                Dictionary<string, string> other = TextsOf(id, language);
                foreach ((string path, string text) in english)
                {
                    // A path the other language does not show is skipped. An unchanged text is
                    // reported only when no key has it in both tables.
                    if (other.TryGetValue(path, out string shown) && shown == text && !SharedText(text, "en", language))
                        untranslated.Add(language + " " + id + path + ": \"" + text + "\"");
                }
            }
        }

        Assert.True(untranslated.Count == 0, "shown in English:\n" + string.Join("\n", untranslated));
    }

    [Fact]
    public void EveryTutorialPageShowsAPictureAndItsTranslatedDescription()
    {
        LocalizationSystem.SelectLanguage("de", false);
        var popup = (Match3TutorialPopup)ScreenManager.instance.ShowPopup(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);
        Step();
        Text description = popup.Body.Transform.Find("Description").SceneObject.GetComponent<Text>();
        Image picture = popup.Body.Transform.Find("Picture").SceneObject.GetComponent<Image>();
        // A set, so two types with the same description count once towards the minimum checked at
        // the end.
        var seen = new HashSet<string>();
        foreach (Match3TutorialPopup.TutorialType type in Enum.GetValues<Match3TutorialPopup.TutorialType>())
        {
            if (type == Match3TutorialPopup.TutorialType.none) continue;
            popup.SetTutorialPopup(type);
            string key = popup.DescriptionKey;
            Assert.False(string.IsNullOrEmpty(key), type + ": no description key");
            Assert.Equal(LocalizationSystem.Config.GetTranslatedWord(key, "de", "\u0001"), description.Value);
            // Matching the German entry is not enough: if the German entry were a copy of the
            // English one, only this line would fail.
            Assert.NotEqual(LocalizationSystem.Config.GetTranslatedWord(key, "en", ""), description.Value);
            Assert.True(picture.Sprite != null && picture.SceneObject.ActiveSelf, type + ": no picture");
            seen.Add(description.Value);
        }

        // Pages of their own: two types may share a text only where the game gives them one page (none do today).
        Assert.True(seen.Count >= 17, "only " + seen.Count + " different descriptions");
    }
}

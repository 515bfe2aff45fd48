/*
 * Runs the language scenario once and checks its output in two ways. For each language the
 * reported rows must match the shipped translation table and every character must be visible;
 * after that, each screenshot is compared with the English one to show that the drawn picture
 * changed too.
 */
using System.Text.Json;
using Xunit;

namespace Window.Tests.Presentation2;

public class LanguageSwitchTests
{
    /// <summary>
    /// Reads the JSON table directly, so the expected texts do not pass through the game's own
    /// localisation code.
    /// </summary>
    private static Dictionary<string, string> Table(string code)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "general", code + ".json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
    }

    [DisplayFact]
    public void SwitchingTheLanguageRelocalisesEveryVisibleTextAndNothingIsCutOff()
    {
        using var run = ScenarioRun.Launch(LanguageSwitchScenario.Name, timeoutSeconds: 120);
        string[] lines = run.Report;
        Assert.DoesNotContain(lines, l => l.StartsWith("timeout"));

        string[] languages = { "en", "es", "fr", "de" };
        var shots = new Dictionary<string, PngImage>();
        foreach (string code in languages)
        {
            Dictionary<string, string> table = Table(code);
            // Rows are recognised by the language code in the first column; other report lines are
            // passed over.
            var rows = lines.Select(l => l.Split('\t')).Where(c => c[0] == code).ToList();
            Assert.Equal(LanguageSwitchScenario.Keys.Length + 1, rows.Count);
            foreach (string[] row in rows)
            {
                string key = row[1], shown = row[2];
                // Only the parameter text should carry the placeholder; Replace leaves the others
                // as they are.
                string expected = table[key].Replace("{[coins]}", LanguageSwitchScenario.ParamValue);
                Assert.Equal(expected, shown);
                Assert.True(row[3] == row[4], $"{code}/{key}: only {row[3]} of {row[4]} characters fit");
            }
            shots[code] = run.Shot("lang-" + code + ".png");
            Assert.Equal((540, 960), (shots[code].Width, shots[code].Height));
        }

        // The drawn texts change with the language: the pictures differ in the panel.
        foreach (string code in languages.Skip(1))
        {
            int differing = 0;
            // Samples every fourth pixel inside the 40-pixel margin, 220 rows of 115, so more than
            // 200 of 25300 samples must differ.
            for (int y = 40; y < 920; y += 4)
            {
                for (int x = 40; x < 500; x += 4)
                {
                    if (shots[code][x, y] != shots["en"][x, y]) differing++;
                }
            }
            Assert.True(differing > 200, $"{code}: only {differing} sampled pixels differ from English");
        }
    }
}

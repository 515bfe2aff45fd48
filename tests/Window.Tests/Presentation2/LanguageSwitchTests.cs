using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Window.Tests.Presentation2;

public class LanguageSwitchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumaris-lang-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Dictionary<string, string> Table(string code)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "general", code + ".json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
    }

    [DisplayFact]
    public void SwitchingTheLanguageRelocalisesEveryVisibleTextAndNothingIsCutOff()
    {
        var run = Process.Start(new ProcessStartInfo("dotnet", new[]
        {
            typeof(LanguageSwitchScenario).Assembly.Location, "--scenario", LanguageSwitchScenario.Name, dir,
        })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        Assert.NotNull(run);
        string output = run.StandardOutput.ReadToEndAsync().Result + run.StandardError.ReadToEndAsync().Result;
        Assert.True(run.WaitForExit(120_000), "the scenario did not end");
        string reportPath = Path.Combine(dir, "report.txt");
        Assert.True(run.ExitCode == 0 && File.Exists(reportPath), $"exit {run.ExitCode}\n{output}");
        string[] lines = File.ReadAllLines(reportPath);
        Assert.DoesNotContain(lines, l => l.StartsWith("timeout"));

        string[] languages = { "en", "es", "fr", "de" };
        var shots = new Dictionary<string, PngImage>();
        foreach (string code in languages)
        {
            Dictionary<string, string> table = Table(code);
            var rows = lines.Select(l => l.Split('\t')).Where(c => c[0] == code).ToList();
            Assert.Equal(LanguageSwitchScenario.Keys.Length + 1, rows.Count);
            foreach (string[] row in rows)
            {
                string key = row[1], shown = row[2];
                string expected = table[key].Replace("{[coins]}", LanguageSwitchScenario.ParamValue);
                Assert.Equal(expected, shown);
                Assert.True(row[3] == row[4], $"{code}/{key}: only {row[3]} of {row[4]} characters fit");
            }
            shots[code] = PngImage.Read(Path.Combine(dir, "lang-" + code + ".png"));
            Assert.Equal((540, 960), (shots[code].Width, shots[code].Height));
        }

        // The drawn texts change with the language: the pictures differ in the panel.
        foreach (string code in languages.Skip(1))
        {
            int differing = 0;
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

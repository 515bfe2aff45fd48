using Lumaris.Framework;
using Lumaris.Fuzz;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Fuzz;

/// <summary>
/// The short fuzz run of every loader of outside input: a fixed number of mutated inputs from a fixed seed, capped
/// in time, through the loader's public entry as the game calls it. Fails listing each crash (an undocumented
/// exception, a hang, a 5xx answer of the game-services stand-in) with the file its input was kept in. The long
/// run is the benchmark command: dotnet run -c Release --project src/Bench -- fuzz.
/// </summary>
public class LoaderFuzzTests : IDisposable
{
    private const int INPUTS = 1500;

    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        Lumaris.Engine.Prefs.Flush();
    }

    public static TheoryData<string> Loaders()
    {
        var data = new TheoryData<string>();
        foreach (string name in FuzzTargets.Names)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Loaders))]
    public void MutatedInputsGetAClearErrorAndNeverCrashTheLoader(string loader)
    {
        FuzzTarget target = FuzzTargets.Named(loader);
        FuzzResult result = FuzzRunner.Run(target, new FuzzOptions
        {
            Inputs = INPUTS,
            Seed = 1,
            Budget = TimeSpan.FromSeconds(4),
            InputTimeBound = TimeSpan.FromSeconds(3),
        });

        Assert.True(result.SetupError == null, result.Describe());
        // Every seed (the shipped assets) went through, and mutated inputs after them.
        Assert.True(result.Tried >= result.Seeds + 100, loader + " tried only " + result.Tried + " inputs of which " + result.Seeds + " seeds");
        Assert.True(result.Crashes.Count == 0, result.Crashes.Count + " crashing input(s), kept in " + result.CrashFolder + ":\n" + result.Describe());
    }
}

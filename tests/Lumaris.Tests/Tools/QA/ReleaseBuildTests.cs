using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Xunit;

namespace Lumaris.Tests.Tools.QA;

/// <summary>
/// A release build carries none of the QA and debug tools: the game's assembly is built in the Release configuration
/// (its usual output, bin/Release) and its metadata must name no type of the QA tools' namespace, nor reference one.
/// The Debug assembly the tests run against must hold them (so the check looks at the right thing).
/// </summary>
public sealed class ReleaseBuildTests
{
    private const string QA_NAMESPACE = "Lumaris.Tools.QA";

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lumaris.sln"))) return dir.FullName;
        }

        throw new InvalidOperationException("Lumaris.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Namespaces of the types an assembly defines and of the types it references.</summary>
    private static (HashSet<string> defined, HashSet<string> referenced) Namespaces(string assembly)
    {
        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions) defined.Add(md.GetString(md.GetTypeDefinition(handle).Namespace));
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeReferences) referenced.Add(md.GetString(md.GetTypeReference(handle).Namespace));
        return (defined, referenced);
    }

    private static bool IsQA(string ns) => ns == QA_NAMESPACE || ns.StartsWith(QA_NAMESPACE + ".", StringComparison.Ordinal);

    [Fact]
    public async Task TheReleaseAssemblyHoldsNoQATools()
    {
        string root = RepoRoot();
        string assembly = Path.Combine(root, "src", "Lumaris", "bin", "Release", "net10.0", "Lumaris.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "build", Path.Combine("src", "Lumaris", "Lumaris.csproj"), "-c", "Release", "-nologo", "-v", "quiet", "-nodeReuse:false" })
            start.ArgumentList.Add(arg);
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var build = Process.Start(start);
        var stdout = build.StandardOutput.ReadToEndAsync();
        var stderr = build.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10)))
        {
            await build.WaitForExitAsync(timeout.Token);
        }

        string output = await stdout + await stderr;
        Assert.True(build.ExitCode == 0, "release build failed:\n" + output);

        var release = Namespaces(assembly);
        Assert.DoesNotContain(release.defined, IsQA);
        Assert.DoesNotContain(release.referenced, IsQA);
        // The rest of the game is there.
        Assert.Contains("Lumaris.Composition", release.defined);
        Assert.Contains("Lumaris.Tools.Editor", release.defined);
#if DEBUG
        var debug = Namespaces(typeof(Lumaris.Composition.LumarisGameStartup).Assembly.Location);
        Assert.Contains(QA_NAMESPACE, debug.defined);
#endif
    }
}

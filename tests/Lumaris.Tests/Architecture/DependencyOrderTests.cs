/*
 * Checks the layer order from two sides: ReferenceScanner lists which type uses which in the built
 * assemblies, and the source files are read for their namespace declarations. Layers.Of maps a
 * namespace to its layer, and the layers' ranks decide whether a reference is allowed. The
 * remaining tests check these two helpers, with probe types in the test assembly and with fixed
 * namespaces, because a blind scanner or a wrong mapping would let the main tests pass without
 * cause.
 */
using System.Text;
using System.Text.RegularExpressions;
using Xunit;

namespace Lumaris.Tests.Architecture;

/// <summary>The compiled game keeps to the layer order of ARCHITECTURE.md.</summary>
public class DependencyOrderTests
{
    /// <summary>The game's assemblies, bottom first; the test reads the files the build just wrote.</summary>
    public static readonly string[] GameAssemblies =
    {
        typeof(Lumaris.Engine.Behaviour).Assembly.Location,
        typeof(Lumaris.Framework.QZApp).Assembly.Location,
        typeof(Lumaris.Match3.LogicalBoard).Assembly.Location,
        typeof(Lumaris.Services.Analytics.QZAnalytics).Assembly.Location,
        typeof(Lumaris.Composition.LumarisGameStartup).Assembly.Location,
    };

    /// <summary>Namespaces of the window backend and its libraries: the game runs headless without them.</summary>
    private static readonly string[] WindowNamespaces = { Layers.BACKEND_NAMESPACE, "Microsoft.Xna", "FontStashSharp", "ImGuiNET" };

    /// <summary>
    /// Static and lazy: xUnit makes a new instance for each test, and this way the assemblies are
    /// scanned once, on first use.
    /// </summary>
    private static readonly Lazy<List<TypeUse>> GameUses = new(() => GameAssemblies.SelectMany(ReferenceScanner.Scan).ToList());

    /// <summary>
    /// Collects all offending references before failing, so one run shows the whole list.
    /// </summary>
    [Fact]
    public void NoTypeUsesAHigherLayerOrTheWindowBackend()
    {
        var report = new StringBuilder();
        int count = 0;
        foreach (var use in GameUses.Value)
        {
            var from = Layers.Of(use.FromNamespace);
            // A type outside the layers has no rank to compare; EveryTypeOfTheGameBelongsToALayer
            // reports it.
            if (from == null) continue;
            // The added dot makes "Microsoft.Xna.Framework" match "Microsoft.Xna", but not a name
            // that merely begins with the same letters.
            string window = WindowNamespaces.FirstOrDefault(ns => use.ToNamespace == ns || use.ToNamespace.StartsWith(ns + ".", StringComparison.Ordinal));
            var to = Layers.Of(use.ToNamespace);
            // Passes targets without a layer, such as System types, and those of equal or lower
            // rank: from rank 2, a use of rank 1 or 2 is fine and one of rank 3 is reported. A
            // window namespace is reported whatever its layer, even when it has none.
            if (window == null && (to == null || to.Rank <= from.Rank)) continue;
            count++;
            string toName = window != null ? "window backend" : to.Name;
            report.AppendLine($"  {from.Name} -> {toName}: {use.FromNamespace}.{use.FromType} uses {use.ToNamespace}.{use.ToType} ({use.Via})");
        }
        Assert.True(count == 0, $"{count} references against the layer order (see ARCHITECTURE.md):\n{report}");
    }

    [Fact]
    public void EveryTypeOfTheGameBelongsToALayer()
    {
        // The uses cover only types that refer to something, so the scanner's type names are
        // added. Cutting at the last dot turns "Lumaris.Match3.LogicalBoard" into
        // "Lumaris.Match3"; the Math.Max guards against a name without a dot, where LastIndexOf
        // gives -1.
        var strays = GameUses.Value.Select(u => u.FromNamespace + "." + u.FromType)
            .Concat(GameAssemblies.SelectMany(ReferenceScanner.TypeNames))
            .Distinct()
            .Where(name => Layers.Of(name[..Math.Max(0, name.LastIndexOf('.'))]) == null)
            .ToList();
        Assert.True(strays.Count == 0, "types outside every layer's namespace (add the layer or move the type):\n  " + string.Join("\n  ", strays));
    }

    /// <summary>A source file's folder decides its layer: it declares that layer's namespace (or one below it).</summary>
    [Fact]
    public void EverySourceFileDeclaresTheNamespaceOfItsFolder()
    {
        string root = RepoRoot();
        // Multiline lets ^ match at each line, so every declaration in a file is checked, in block
        // or file-scoped form. A file that declares no namespace passes.
        var declaration = new Regex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
        var wrong = new List<string>();
        int files = 0;
        foreach (var layer in Layers.Order)
        {
            string folder = Path.Combine(root, layer.Folder);
            // A missing folder is skipped; the file count checked at the end catches a wrong root
            // or layout.
            if (!Directory.Exists(folder)) continue;
            // A layer folder may hold the folders of higher layers (src/Lumaris/tools/editor under src/Lumaris): those are theirs.
            var inner = Layers.Order.Where(l => l != layer && l.Folder.StartsWith(layer.Folder + "/", StringComparison.Ordinal))
                .Select(l => Path.Combine(root, l.Folder) + Path.DirectorySeparatorChar).ToList();
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                // Leaves out build output under obj, and files of inner layers, which are checked
                // in their own layer's turn.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || inner.Any(file.StartsWith)) continue;
                files++;
                foreach (Match m in declaration.Matches(File.ReadAllText(file)))
                {
                    string ns = m.Groups[1].Value;
                    // The dot matters here: "Lumaris.Match3View" is not below "Lumaris.Match3".
                    if (ns != layer.Namespace && !ns.StartsWith(layer.Namespace + ".", StringComparison.Ordinal))
                    {
                        wrong.Add($"{Path.GetRelativePath(root, file)} declares {ns}, its folder is {layer.Name} ({layer.Namespace})");
                    }
                }
            }
        }
        // Comes before the check for wrong files, since an empty search would find nothing wrong.
        Assert.True(files > 300, $"only {files} source files found under the layer folders");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>The scanner sees each way one type can use another; a way it missed would let references slip past.</summary>
    [Theory]
    [InlineData("BaseType")]
    [InlineData("Interface")]
    [InlineData("FieldType")]
    [InlineData("Parameter")]
    [InlineData("GenericArgument")]
    [InlineData("GenericConstraint")]
    [InlineData("Local")]
    [InlineData("StaticCall")]
    [InlineData("StaticField")]
    [InlineData("InstanceField")]
    [InlineData("Construction")]
    [InlineData("TypeOf")]
    [InlineData("CastInBody")]
    [InlineData("AttributeUse")]
    [InlineData("Closure")]
    [InlineData("Iterator")]
    [InlineData("Nested")]
    [InlineData("Event")]
    [InlineData("Property")]
    public void TheScannerFindsEachKindOfReference(string probe)
    {
        // Each probe name is a type in the Low namespace that uses something in High. A new case
        // therefore needs both the InlineData and such a type; without the type the list is empty
        // and the first assertion fails.
        const string LOW = "Lumaris.Tests.Architecture.Probe.Low", HIGH = "Lumaris.Tests.Architecture.Probe.High";
        var uses = ProbeUses.Value.Where(u => u.FromNamespace == LOW && u.FromType == probe).ToList();
        Assert.Contains(uses, u => u.ToNamespace == HIGH);
        Assert.DoesNotContain(uses, u => u.ToNamespace == LOW); // nested and compiler-made types count as their outer type
    }

    /// <summary>
    /// Scans the test assembly itself, where the probes are compiled, once for all cases of the
    /// theory.
    /// </summary>
    private static readonly Lazy<List<TypeUse>> ProbeUses = new(() => ReferenceScanner.Scan(typeof(DependencyOrderTests).Assembly.Location));

    [Fact]
    public void TheLayerOfANamespaceIsItsLongestLayerPrefix()
    {
        // The first two names share their opening letters but not a whole dotted part, so they
        // must give different layers.
        Assert.Equal("match3", Layers.Of("Lumaris.Match3").Name);
        Assert.Equal("match3_view", Layers.Of("Lumaris.Match3View").Name);
        Assert.Equal("services", Layers.Of("Lumaris.Services.Zephro.Mediators.Max").Name);
        Assert.Equal("engine", Layers.Of("Lumaris.Engine.UI").Name);
        Assert.Equal("tools/qa", Layers.Of("Lumaris.Tools.QA").Name);
        Assert.Null(Layers.Of("Lumaris.Tools"));
        // Lies below "Lumaris.Engine" yet must have no layer, unlike "Lumaris.Engine.UI" above.
        Assert.Null(Layers.Of("Lumaris.Engine.MonoGame"));
        Assert.Null(Layers.Of("Lumaris.GameExtras"));
    }

    /// <summary>
    /// Climbs from the test's output folder to the first one holding the solution file, so the
    /// tests do not depend on the working directory. The loop ends at the drive's root, where
    /// Parent is null.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lumaris.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Lumaris.sln not found above " + AppContext.BaseDirectory);
    }
}

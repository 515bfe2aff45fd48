/*
 * Checks type and method names by reflection over the assemblies listed in
 * DependencyOrderTests.GameAssemblies. Both tests start from GameTypes, which loads those
 * assemblies and keeps the types whose namespace Layers.Of places in a layer. Each test gathers
 * its offenders into a list and fails once with the whole list. KeptNames exempts methods only, so
 * the type test has no exceptions.
 */
using System.Reflection;
using Xunit;

namespace Lumaris.Tests.Architecture;

/// <summary>The naming rules of .editorconfig the build cannot check one by one: types and operations of the game.</summary>
public class NamingTests
{
    /// <summary>
    /// A type without a namespace is looked up as "", which lies in no layer, so it drops out.
    /// </summary>
    private static IEnumerable<Type> GameTypes() => DependencyOrderTests.GameAssemblies
        .Select(Assembly.LoadFrom)
        .SelectMany(a => a.GetTypes())
        .Where(t => !t.Name.StartsWith('<') && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
                    && Layers.Of(t.Namespace ?? "") != null);

    [Fact]
    public void InterfacesBeginWithIAndTypesWithACapital()
    {
        var wrong = GameTypes()
            .Where(t => !char.IsUpper(t.Name[0]) || (t.IsInterface && !(t.Name.Length > 1 && t.Name[0] == 'I' && char.IsUpper(t.Name[1]))))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(wrong.Count == 0, "type names against the house naming:\n  " + string.Join("\n  ", wrong));
    }

    /// <summary>Operations whose lower-case names the design fixes (other code and data call them so); add a name here only for that reason.</summary>
    private static readonly HashSet<string> KeptNames = new()
    {
        "Lumaris.Framework.LogDatadog.createDatadogLogJson",
        "Lumaris.Framework.Utils.isFileInPackagedAssets",
        "Lumaris.Match3.PieceConfig.isSpecial",
        "Lumaris.Match3.Match3Controller.isTouchLocked",
        "Lumaris.Match3.LogicalDestroyer.isOutOfBounds",
        "Lumaris.Match3.LogicalDestroyer.isCenterCollapse",
        "Lumaris.Match3.MatchCheckerGrid.isObstacle",
    };

    [Fact]
    public void OperationsBeginWithACapital()
    {
        // Without DeclaredOnly an inherited method would be reported again under each subclass,
        // with a full name KeptNames does not hold.
        const BindingFlags DECLARED = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Special names cover accessors such as get_Name, and a dot marks an explicit interface
        // implementation. Distinct folds overloads into one entry.
        var wrong = GameTypes()
            .SelectMany(t => t.GetMethods(DECLARED).Select(m => (t, m)))
            .Where(x => !x.m.IsSpecialName && !x.m.Name.Contains('<') && !x.m.Name.Contains('.') && !char.IsUpper(x.m.Name[0]))
            .Select(x => x.t.FullName + "." + x.m.Name)
            .Distinct()
            .Where(name => !KeptNames.Contains(name))
            .ToList();
        Assert.True(wrong.Count == 0, "operation names against the house naming:\n  " + string.Join("\n  ", wrong));
    }
}

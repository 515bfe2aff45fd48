/*
 * Covers templates, the descriptions from which object trees are built, in their three forms: JSON
 * text, node trees made in code and builder functions. A template is parsed or registered first
 * and instantiated afterwards, and bad data is refused in that first step. Component types must be
 * registered before JSON may name them, which the constructor does for Spinner. Spinner writes its
 * callbacks to a list when it has one, and the tests use that list to check that callbacks wait
 * until the tree is complete.
 */
using System.Numerics;
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class Spinner : Behaviour
{
    public float Speed;
    public string Label = "none";
    public Template Spawn;
    public List<string> Log;

    /// <summary>
    /// Speed is part of the line, so the log also shows that settings were applied before this
    /// callback ran. Components built from JSON have no list and write nothing.
    /// </summary>
    protected override void OnCreated() => Log?.Add($"{Name}.created:{Speed}");
    protected override void OnEnabled() => Log?.Add($"{Name}.enabled");
    protected override void OnDestroyed() => Log?.Add($"{Name}.destroyed");
}

/// <summary>
/// Deliberately not registered, so that naming it in JSON must be refused although the type exists.
/// </summary>
public class NotListed : Behaviour { }

public class TemplateTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();

    /// <summary>
    /// Three Spinners in three states: a plain one on the root, a disabled one on an active child,
    /// and one on an inactive child.
    /// </summary>
    private const string Json = """
    {
      "name": "Box",
      "position": [1, 2, 0],
      "components": [ { "type": "Spinner", "settings": { "speed": 90, "label": "root" } } ],
      "children": [
        { "name": "Lid", "position": [0, 1, 0], "angle": 90,
          "components": [ { "type": "Spinner", "enabled": false, "settings": { "speed": 5 } } ] },
        { "name": "Hidden", "active": false, "components": [ { "type": "Spinner" } ] }
      ]
    }
    """;

    public TemplateTests()
    {
        ComponentTypes.Register<Spinner>();
    }

    [Fact]
    public void JsonTemplateBuildsTheTreeWithSettings()
    {
        var t = Templates.Parse("Box", Json);
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var box = SceneObject.Instantiate(t, parent.Transform, worldPositionStays: false);

        // The template's position counts as local to the parent: (10, 0, 0) + (1, 2, 0) = (11, 2,
        // 0).
        Assert.Equal(new Vector3(11, 2, 0), box.Transform.Position);
        var root = box.GetComponent<Spinner>();
        Assert.Equal(90f, root.Speed);
        Assert.Equal("root", root.Label);
        var lid = box.Transform.Find("Lid");
        Assert.Equal(90f, lid.LocalAngle, 3);
        Assert.False(lid.SceneObject.GetComponent<Spinner>().Enabled);
        var hidden = box.Transform.Find("Hidden").SceneObject;
        Assert.False(hidden.ActiveInHierarchy);
        Assert.Equal(3, box.GetComponentsInChildren<Spinner>(includeInactive: true).Length);
        // Only inactive objects are left out. The disabled Spinner on Lid still counts, the one on
        // Hidden does not, and that makes 2 of 3.
        Assert.Equal(2, box.GetComponentsInChildren<Spinner>().Length);
        Assert.NotEqual(box.Id, SceneObject.Instantiate(t).Id);
    }

    [Fact]
    public void CallbacksRunAfterTheWholeTreeIsBuiltParentsFirst()
    {
        var log = new List<string>();
        var node = new TemplateNode { Name = "Root" }
            .Add<Spinner>(s => { s.Log = log; s.Speed = 1; })
            .AddChild(new TemplateNode { Name = "Child" }.Add<Spinner>(s => { s.Log = log; s.Speed = 2; }));
        var t = Templates.Register("Pair", node);

        var obj = SceneObject.Instantiate(Templates.Get("Pair"));
        // Each object gets both of its callbacks before its child gets any.
        Assert.Equal(new[] { "Root.created:1", "Root.enabled", "Child.created:2", "Child.enabled" }, log);

        log.Clear();
        SceneObject.Destroy(obj);
        engine.Step();
        // Teardown runs the other way round, with children before their parent.
        Assert.Equal(new[] { "Child.destroyed", "Root.destroyed" }, log);
        Assert.True(obj.IsDestroyed);
        Assert.True(obj.Transform.Find("Child") == null);
    }

    [Fact]
    public void WorldPositionStaysKeepsTheTemplatePlacementInWorldSpace()
    {
        var t = Templates.Parse("Box", Json);
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var kept = SceneObject.Instantiate(t, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 0), kept.Transform.Position);
        // The local position undoes the parent's offset and scale: (1 - 10) / 2 = -4.5 for x and 2
        // / 2 = 1 for y.
        Assert.Equal(new Vector3(-4.5f, 1, 0), kept.Transform.LocalPosition);

        // A position passed in replaces the one in the template and is taken in world space, even
        // under a moved and scaled parent.
        var placed = SceneObject.Instantiate(t, new Vector3(3, 3, 0), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(3, 3, 0), placed.Transform.Position);
        Assert.Same(parent.Transform, placed.Transform.Parent);
    }

    /// <summary>
    /// The cases cover types that are not registered, also in a nested child, a setting of the
    /// wrong kind, broken JSON, and null lists or entries. Each error must give the reason and also
    /// name the template.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "NotListed" } ] }""", "not on the allow-list")]
    [InlineData("""{ "name": "X", "children": [ { "components": [ { "type": "System.IO.File" } ] } ] }""", "not on the allow-list")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Spinner", "settings": { "speed": "fast" } } ] }""", "bad settings")]
    [InlineData("""{ "name": "X", """, "not valid JSON")]
    [InlineData("""{ "name": "X", "components": null }""", "component list is null")]
    [InlineData("""{ "name": "X", "children": [ { "name": "Inner", "children": null } ] }""", "'Inner' whose child list is null")]
    [InlineData("""{ "name": "X", "components": [ null ] }""", "empty component entry")]
    [InlineData("""{ "name": "X", "children": [ null ] }""", "empty child entry")]
    public void BadTemplateDataIsRefusedWithAClearError(string json, string expected)
    {
        var e = Assert.Throws<TemplateException>(() => Templates.Parse("X", json));
        Assert.Contains(expected, e.Message);
        Assert.Contains("'X'", e.Message);
    }

    [Fact]
    public void ATemplateTreeMadeInCodeWithANullListIsRefusedWhenRegistered()
    {
        var root = new TemplateNode { Name = "Root" };
        // The null sits one level down, so the check has to walk the whole tree and name the node
        // at fault.
        root.AddChild(new TemplateNode { Name = "Inner", Components = null });

        var e = Assert.Throws<TemplateException>(() => Templates.Register("Coded", root));

        Assert.Contains("'Inner' whose component list is null", e.Message);
        // A refused tree leaves nothing behind under its name.
        Assert.False(Templates.IsRegistered("Coded"));
    }

    [Fact]
    public void TemplateAssetsLoadFromTheResourcesFolderAndReferenceOthersByName()
    {
        var root = Path.Combine(Path.GetTempPath(), "lumaris-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Templates", "Box.json"), Json);
        File.WriteAllText(Path.Combine(root, "Templates", "Bad.json"), """{ "components": [ { "type": "NotListed" } ] }""");
        // The spawn setting is plain text in the file, but the member is a Template, so the path
        // is resolved to the loaded template.
        File.WriteAllText(Path.Combine(root, "Templates", "Maker.json"),
            """{ "components": [ { "type": "Spinner", "settings": { "spawn": "Templates/Box" } } ] }""");
        // The registration of Spinner made in the constructor still holds under this new engine,
        // and the files here depend on it.
        HeadlessEngine.Create(new EngineOptions { AssetsRoot = root, EchoConsole = false });

        var maker = SceneObject.Instantiate(Assets.Load<Template>("Templates/Maker"));
        var spawn = maker.GetComponent<Spinner>().Spawn;
        Assert.Equal("Box", spawn.Name);
        Assert.Same(spawn, Templates.Get("Templates/Box")); // cached: one identity per loaded template

        // Loading through Assets logs the refusal and returns null, whereas Templates.Parse
        // throws.
        Assert.Null(Assets.Load<Template>("Templates/Bad"));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "'NotListed', which is not on the allow-list"));
        Directory.Delete(root, true);
    }

    [Fact]
    public void CodeBuiltTemplatesDeferCallbacksOfObjectsMadeDuringTheBuild()
    {
        var log = new List<string>();
        // The builder receives a root that already exists and carries the registered name, as the
        // log lines below show.
        Templates.Register("Built", root =>
        {
            root.AddComponent(new Spinner { Log = log });
            // Made with a plain constructor and without a parent at first, yet its callbacks are
            // held back as well, because it is created while the template is being built.
            var child = new SceneObject("kid");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent(new Spinner { Log = log });
            // Checked inside the builder: both components are attached by now and neither has had
            // a callback.
            Assert.Empty(log);
        });
        var obj = SceneObject.Instantiate(Templates.Get("Built"));
        Assert.Equal(new[] { "Built.created:0", "Built.enabled", "kid.created:0", "kid.enabled" }, log);
        Assert.True(obj.Transform.Find("kid").SceneObject.ActiveInHierarchy);
    }
}

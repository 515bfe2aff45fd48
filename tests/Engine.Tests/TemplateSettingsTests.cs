/*
 * Checks which members of a component a template's JSON settings may fill. One template mixes
 * plain values with members that hold engine objects; the values must arrive, and the object
 * members must keep their initial state.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class RichBehaviour : Behaviour
{
    public Action OnDone;
    public event Action Fired;
    public Transform Target;
    public SceneObject Other;
    public List<SceneObject> Objects = new List<SceneObject>();
    public float Value;
    /// <summary>
    /// The attribute lets JSON reach this private field. It starts at 1, so reading 7 proves the
    /// setting arrived.
    /// </summary>
    [System.Text.Json.Serialization.JsonInclude] private int hidden = 1;
    public int HiddenValue => hidden;
    public void Fire() => Fired?.Invoke();
}

public class TemplateSettingsTests
{
    [Fact]
    public void SettingsFillDataMembersButNeverMakeLiveObjects()
    {
        HeadlessEngine.Create();
        ComponentTypes.Register<RichBehaviour>();
        var t = Templates.Parse("Rich", """{ "components": [ { "type": "RichBehaviour", "settings": { "value": 2.5, "hidden": 7, "other": { "name": "made-by-data" }, "objects": [ {} ], "target": {} } } ] }""");
        var b = SceneObject.Instantiate(t).GetComponent<RichBehaviour>();
        Assert.Equal(2.5f, b.Value);
        Assert.Equal(7, b.HiddenValue);
        // Live engine objects are never made from data: those settings are ignored.
        Assert.Null(b.Other);
        Assert.Empty(b.Objects);
        Assert.Null(b.Target);
        Assert.Null(SceneObject.Find("made-by-data"));
        // The single root is the instance itself; the settings added no further object to the
        // scene.
        Assert.Single(SceneObject.Roots);
    }
}

/*
 * Checks how scene objects combine placement, parenting and activity, using small hierarchies
 * built by hand. xUnit makes a new instance of the class for each test case, so the constructor
 * creates a headless engine before any SceneObject exists. The tests then set local values or
 * reparent and compare what the transforms report; the cycle and activity tests also read the
 * engine console or a shared log.
 */
using System.Numerics;
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class TransformTests
{
    public TransformTests() => HeadlessEngine.Create();

    /// <summary>
    /// Compares by distance because turning a vector leaves rounding errors; 1e-4 bounds the whole
    /// difference, not each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPlacementComposesParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalAngle = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90
        // degrees to (0,2,0) and shifts to (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90f, child.Angle, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        child.Position = new Vector3(10, 4, 0);
        // The setter runs the same chain backwards: (10,4,0) less the parent is (0,4,0), turned
        // back (4,0,0), halved (2,0,0).
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacement(bool worldStays)
    {
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var c = new SceneObject("c").Transform;
        c.LocalPosition = new Vector3(1, 1, 0);

        c.SetParent(a, worldStays);

        if (worldStays)
        {
            Near(new Vector3(1, 1, 0), c.Position);
            // The parent doubles sizes, so the local scale must halve for the world size to stay
            // 1.
            Near(new Vector3(0.5f, 0.5f, 1), c.LocalScale);
        }
        else
        {
            Near(new Vector3(1, 1, 0), c.LocalPosition);
            // Local values are kept and reread under the new parent: 5 + 2 × 1 = 7.
            Near(new Vector3(7, 7, 0), c.Position);
        }
        c.SetParent(null, true);
        Assert.Null(c.Parent);
        Assert.Contains(c.SceneObject, SceneObject.Roots);
    }

    [Fact]
    public void SiblingOrderAndCycleRefusal()
    {
        var p = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => { var t = new SceneObject("k" + i).Transform; t.SetParent(p); return t; }).ToArray();
        kids[2].SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, Enumerable.Range(0, 3).Select(i => p.GetChild(i).Name));
        kids[2].SiblingIndex = 1;
        Assert.Equal(1, kids[2].SiblingIndex);
        Assert.Same(kids[0], p.Find("k0"));

        // kids[0] is a child of p, so accepting this would close a loop. The call changes nothing
        // and logs an error instead of throwing.
        p.SetParent(kids[0]);
        Assert.Null(p.Parent);
        Assert.True(EngineConsole.Contains(LogLevel.Error, "under itself"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisablesBehaviours()
    {
        var log = new List<string>();
        var off = new SceneObject("off");
        off.SetActive(false);
        var c = new SceneObject("c");
        c.AddComponent(new Recorder { Log = log, Tag = "C" });
        c.Transform.SetParent(off.Transform);
        Assert.False(c.ActiveInHierarchy);
        // Only the last entry counts, since adding the component may have logged earlier ones.
        Assert.Equal("C.disabled", log[^1]);
        c.Transform.SetParent(null);
        Assert.Equal("C.enabled", log[^1]);
    }

    [Fact]
    public void IdentityIsStableAndUnique()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("a");
        Assert.NotEqual(a.Id, b.Id);
        int id = a.Id;
        a.Name = "renamed";
        Assert.Equal(id, a.Id);
    }
}

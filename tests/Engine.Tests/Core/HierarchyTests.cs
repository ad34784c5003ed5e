/*
 * Exercises the scene tree: transform composition, reparenting, sibling order, path and component
 * lookup, cloning and layer limits. Each test gets a fresh runtime, and the constructor empties
 * the static Recorder.Journal so that lifecycle entries from earlier tests cannot affect the clone
 * test. Linker exists to give that test references and a list to copy.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public HierarchyTests() => Recorder.Journal.Clear();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Holds one direct object reference, one array of references and one list of plain values, so
    /// cloning has to handle each shape.
    /// </summary>
    public sealed class Linker : ScriptBehaviour
    {
        public SceneObject? Other;
        public Transform[] Targets = Array.Empty<Transform>();
        public List<int> Numbers = new();
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because rotation and scale leave rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeThroughParents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1,0,0) becomes (2,0,0), turns to (0,2,0) and
        // moves to (10,2,0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        // An object's own position is the origin in its local space, so adding (1,0,0) must give
        // exactly that offset.
        AssertNear(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1, 0, 0));
        AssertNear(new Vector3(0, 0, 90), child.Transform.EulerAngles);
    }

    [Fact]
    public void SetParentKeepsOrResetsWorldPlacement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 5, 0);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), a.Transform.Position);
        // With the world position kept, the local one becomes (1,2,3) - (5,5,0).
        AssertNear(new Vector3(-4, -3, 3), a.Transform.LocalPosition);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the old local value (1,2,3) is kept and the parent's (5,5,0) is added on top.
        AssertNear(new Vector3(6, 7, 3), b.Transform.Position);
        // The object a is already a child of parent, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(-20, 0, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = EulerMath.ToQuaternion(new Vector3(x, y, z));
        var back = EulerMath.ToQuaternion(EulerMath.FromQuaternion(q));
        // A quaternion and its negation describe the same rotation, hence the absolute value.
        // Angles are not compared, since different Euler triples can give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void SiblingOrderAndPathFind()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var deep = new SceneObject("deep");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        deep.Transform.SetParent(b.Transform);
        deep.SetActive(false);
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        // Moving b to the front pushes a to index 1.
        b.Transform.SetSiblingIndex(0);
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Same(deep.Transform, root.Transform.Find("b/deep")); // inactive children are found by path
        Assert.Null(root.Transform.Find("a/deep"));
        Assert.Same(b, SceneObject.Find("/root/b"));
        Assert.Null(SceneObject.Find("/root/b/deep")); // object search finds active objects only
        Assert.Same(a, SceneObject.Find("a"));
    }

    [Fact]
    public void ComponentLookupsByTypeNameAndInHierarchy()
    {
        ComponentRegistry.Register(typeof(Recorder));
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var hidden = new SceneObject("h");
        hidden.Transform.SetParent(child.Transform);
        hidden.AddComponent<Linker>();
        hidden.SetActive(false);
        Assert.NotNull(child.GetComponentInParent<Recorder>());
        // Linker sits on an inactive grandchild, which the search skips unless told to include
        // inactive objects.
        Assert.Null(parent.GetComponentInChildren<Linker>());
        Assert.NotNull(parent.GetComponentInChildren<Linker>(includeInactive: true));
        Assert.NotNull(parent.GetComponent(typeof(Recorder).FullName!));
        // The type exists but is no component, so the lookup gives null, and the unknown name
        // below gives null too instead of throwing.
        Assert.Null(parent.GetComponent("System.String"));
        Assert.Null(parent.AddComponent("No.Such.Type"));
        Assert.Same(child.GetComponent<Transform>(), child.Transform);
        // An existing component is returned, not a second one added.
        Assert.Same(parent.GetComponent<Recorder>(), parent.GetOrAddComponent<Recorder>());
    }

    [Fact]
    public void CloneCopiesTreeRemapsInnerReferencesAndRunsLifecycle()
    {
        var template = SceneObject.CreateTemplate("tmpl");
        // An ordinary scene object outside the template's tree, used as the reference that cloning
        // must leave alone.
        var part = new SceneObject("part");
        Assert.NotNull(part.Scene);
        var linker = template.AddComponent<Linker>();
        template.AddComponent<Recorder>();
        // Also made as a template, so that it stays out of the scene like its parent.
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform, worldPositionStays: false);
        linker.Other = child;
        linker.Targets = new[] { child.Transform, part.Transform };
        linker.Numbers.Add(7);
        Assert.Empty(Recorder.Journal); // templates run no lifecycle

        var clone = EngineObject.Instantiate(template);
        Assert.Equal("tmpl(Clone)", clone.Name);
        Assert.NotNull(clone.Scene);
        var cl = clone.GetComponent<Linker>()!;
        Assert.NotSame(linker, cl);
        // The template's reference to its own child must now point to the clone's child, in the
        // field and in the array alike.
        Assert.Same(clone.Transform.GetChild(0).SceneObject, cl.Other);
        Assert.Same(clone.Transform.GetChild(0), cl.Targets[0]);
        Assert.Same(part.Transform, cl.Targets[1]); // outside the tree: kept
        cl.Numbers.Add(8);
        // The list itself was copied: adding 8 to the clone's list leaves only the 7 in the
        // template's.
        Assert.Single(linker.Numbers);
        // The clone runs Awake and OnEnable within Instantiate, with no frame step needed.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        Assert.True(clone.ActiveInHierarchy);

        // Instantiating a component clones the object it sits on and returns the matching
        // component of the copy, placed under the given parent.
        var underParent = EngineObject.Instantiate(template.GetComponent<Recorder>()!, part.Transform);
        Assert.Same(part.Transform, underParent.Transform.Parent);
    }

    [Fact]
    public void LayersAreZeroToThirtyOne()
    {
        var o = new SceneObject("o") { Layer = 31 };
        Assert.Equal(31, o.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = -1);
    }
}

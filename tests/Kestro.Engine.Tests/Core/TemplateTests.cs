/*
 * Checks what spawning a copy of an object tree does with each kind of reference a component can
 * hold. References into the tree are redirected to the copy, references outside it and assets are
 * shared, and plain configuration objects are duplicated with their arrays. Rig carries one field
 * for each case and counts its OnCreate calls, which shows when a copy comes alive.
 */
namespace Kestro.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Implementing IAsset is what sets this apart from EngineSetup: both are classes, but this one
    /// is shared between copies.
    /// </summary>
    private sealed class FakeMesh : IAsset
    {
        public Vector3[] Vertices = { Vector3.One };
    }

    /// <summary>A configuration record: copied by value with each spawn.</summary>
    private sealed class EngineSetup
    {
        public float MaxTorque = 200f;
        public float[] Gears = { 3.5f, 2f, 1.2f };
    }

    private sealed class Rig : Component
    {
        public SceneObject? Pivot;
        public Rig? Twin;
        public SceneObject? Outside;
        public FakeMesh? Mesh;
        public EngineSetup Setup = new();
        public int Created { get; private set; }
        protected override void OnCreate() => Created++;
    }

    [Fact]
    public void SpawnedCopyRemapsItsTreeSharesAssetsAndOwnsItsRecords()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        // Lives outside the template's tree, so the copy must keep pointing at this very object.
        var outside = host.ActiveScene.Create("Track");
        var template = new SceneObject("Car") { Tag = "Player", Layer = 8 };
        var pivot = new SceneObject("Pivot", template) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var rig = template.AddComponent<Rig>();
        var childRig = pivot.AddComponent<Rig>();
        rig.Pivot = pivot;
        rig.Twin = childRig;
        rig.Outside = outside;
        rig.Mesh = new FakeMesh();
        rig.Setup.MaxTorque = 321f;

        var copy = host.Spawn(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copyRig = copy.GetComponent<Rig>()!;

        Assert.NotSame(template, copy);
        Assert.Equal(("Car", "Player", 8), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(copy.Find("Pivot"), copyRig.Pivot);
        Assert.Same(copy.Find("Pivot")!.GetComponent<Rig>(), copyRig.Twin);
        Assert.Same(outside, copyRig.Outside);
        Assert.Same(rig.Mesh, copyRig.Mesh);
        Assert.NotSame(rig.Setup, copyRig.Setup);
        Assert.Equal(321f, copyRig.Setup.MaxTorque);
        Assert.NotSame(rig.Setup.Gears, copyRig.Setup.Gears);
        // Writing through the copy shows that the array elements are separate, not just the object
        // around them.
        copyRig.Setup.Gears[0] = 9f;
        Assert.Equal(3.5f, rig.Setup.Gears[0]);

        // The detached template never came alive; the copy did, at spawn time.
        Assert.Equal(0, rig.Created);
        // No frame has run, so OnCreate must have been called within Spawn itself.
        Assert.Equal(1, copyRig.Created);
        // The spawn position moves the root, and the pivot keeps its local offset: (5, 0, 0) + (0,
        // 1, 0).
        Assert.Equal(new Vector3(5f, 1f, 0f), copy.Find("Pivot")!.Position);
    }

    [Fact]
    public void CopyOfALiveObjectKeepsItsInactiveChildrenInactive()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var live = host.ActiveScene.Create("Live");
        var off = new SceneObject("Off", live);
        off.AddComponent<Rig>();
        off.SetActive(false);
        testHost.RunFrame(0.02f);

        var copy = host.Spawn(live);

        var copiedOff = copy.Find("Off")!;
        // ActiveSelf is the child's own flag, so the copy has to carry it over even though the
        // copied root is active.
        Assert.False(copiedOff.ActiveSelf);
        // Zero means that OnCreate did not run on the copied component while its object is
        // inactive.
        Assert.Equal(0, copiedOff.GetComponent<Rig>()!.Created);
    }
}

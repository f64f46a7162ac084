/*
 * Checks when component hooks run as objects are added, switched on and off, and destroyed. The
 * Counting component tallies its hooks, routine ticks and delayed calls, and the tests compare
 * those tallies after running frames of 0.02 s. Changes made between frames take effect at
 * different times: activation and adding a component act at once, while start and destruction wait
 * for a frame to run.
 */
using System.Collections;

namespace Kestro.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Counting : Component
    {
        public int Created, Enables, Started, Updates, Disabled, Destroyed, Ticks, InvokeCalls;
        protected override void OnCreate() => Created++;
        protected override void OnEnabled() => Enables++;
        protected override void OnStart() { Started++; StartRoutine(Tick()); }
        protected override void OnUpdate() => Updates++;
        protected override void OnDisabled() => Disabled++;
        protected override void OnDestroyed() => Destroyed++;
        /// <summary>
        /// Counts before it yields, so the first pass is included. A tally that stands still over
        /// later frames means the routine has stopped.
        /// </summary>
        private IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void InactiveObjectsWaitForActivationAndStartOnlyOnce()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        var c = child.AddComponent<Counting>();
        parent.SetActive(false);
        host.ActiveScene.Add(parent);
        testHost.RunFrame(0.02f);
        // Being in the scene is not enough: under an inactive parent even OnCreate is held back.
        Assert.Equal((0, 0, 0), (c.Created, c.Enables, c.Started));

        parent.SetActive(true);
        testHost.RunFrame(0.02f);
        Assert.Equal((1, 1, 1, 1), (c.Created, c.Enables, c.Started, c.Updates));

        parent.SetActive(false);
        testHost.RunFrame(0.02f);
        // The frame after deactivation adds no update, so the count stays at 1.
        Assert.Equal((1, 1), (c.Disabled, c.Updates));
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag alone; only the combined state
        // changes, so the child returns with its parent.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        testHost.RunFrame(0.02f);
        // Reactivation enables and updates again, but create and start stay at one for the
        // component's lifetime.
        Assert.Equal((1, 2, 1, 2), (c.Created, c.Enables, c.Started, c.Updates));
    }

    [Fact]
    public void DisablingStopsRoutinesButKeepsDelayedCalls()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var c = host.ActiveScene.Create("C").AddComponent<Counting>();
        testHost.RunFrame(0.02f);
        // With no initial delay and an interval of one frame, the call fires once per 0.02 s
        // frame.
        c.InvokeRepeating(() => c.InvokeCalls++, 0f, 0.02f);
        testHost.RunFrame(0.02f);
        var ticks = c.Ticks;

        c.Enabled = false;
        for (var i = 0; i < 5; i++) testHost.RunFrame(0.02f);

        Assert.Equal(ticks, c.Ticks);
        Assert.Equal(1, c.Disabled);
        // One call before disabling and five after make 6. Updates stop at the 2 frames run while
        // enabled.
        Assert.Equal(6, c.InvokeCalls);
        Assert.Equal(2, c.Updates);
    }

    [Fact]
    public void DestroyedObjectIsAbsentAtTheEndOfItsFrameWithItsChildren()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var root = host.ActiveScene.Create("Root");
        var child = new SceneObject("Child", root);
        var c = child.AddComponent<Counting>();
        testHost.RunFrame(0.02f);

        root.Destroy();
        Assert.True(root.IsAlive()); // still there for the rest of the frame
        Assert.Same(child, host.ActiveScene.FindByPath("Root/Child"));
        testHost.RunFrame(0.02f);

        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(c.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no separate
        // null check.
        Assert.False(((SceneObject?)null).IsAlive());
        // Inactive objects are included in the search, so a null result means the child is gone
        // rather than just hidden.
        Assert.Null(host.ActiveScene.FindByName("Child", includeInactive: true));
        // Destroying the root reaches the child's component, which is disabled once and destroyed
        // once.
        Assert.Equal((1, 1), (c.Disabled, c.Destroyed));
        var ticks = c.Ticks;
        testHost.RunFrame(0.02f);
        Assert.Equal(ticks, c.Ticks);
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyItAndDelayedDestroyWaits()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var obj = host.ActiveScene.Create("Obj");
        var c = obj.AddComponent<Counting>();
        var other = host.ActiveScene.Create("Other");
        testHost.RunFrame(0.02f);

        c.Destroy();
        // The 0.1 s delay is five frames. After four, at 0.08 s, the object must still live; after
        // seven, at 0.14 s, it must be gone. The boundary frame itself is not checked, which
        // avoids depending on rounding.
        host.Destroy(other, 0.1f);
        testHost.RunFrame(0.02f);
        Assert.False(c.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Null(obj.GetComponent<Counting>());

        for (var i = 0; i < 3; i++) testHost.RunFrame(0.02f);
        Assert.True(other.IsAlive());
        for (var i = 0; i < 3; i++) testHost.RunFrame(0.02f);
        Assert.False(other.IsAlive());
    }

    [Fact]
    public void ComponentAddedToALiveObjectIsCreatedAtOnceAndStartsBeforeItsFirstUpdate()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var obj = host.ActiveScene.Create("Obj");
        testHost.RunFrame(0.02f);
        var c = obj.AddComponent<Counting>();
        // On a live object, create and enable run inside AddComponent, so the caller can use the
        // component straight away. Start is left to the next frame, where one update follows it.
        Assert.Equal((1, 1, 0), (c.Created, c.Enables, c.Started));
        testHost.RunFrame(0.02f);
        Assert.Equal((1, 1), (c.Started, c.Updates));
    }
}

/*
 * Checks component searches through the object tree and the moment at which a component is created
 * and enabled. The first test builds a small tree with labelled markers and one inactive branch,
 * then compares the labels found; the second switches an object on and off and reads the call
 * counts kept by its component.
 */
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.SceneGraph;

public sealed class SearchTests
{
    private class Marker : Behaviour
    {
        public string Label { get; set; } = "";
    }

    /// <summary>
    /// Lets the searches for Marker prove that they accept derived types too.
    /// </summary>
    private sealed class DerivedMarker : Marker
    {
    }

    [Fact]
    public void Searches_go_depth_first_and_honour_the_inactive_rule()
    {
        var (runtime, _) = Fixtures.Runtime();
        SceneObject root = null!;
        runtime.Start(s =>
        {
            root = s.CreateObject("Root");
            var a = s.CreateObject("A", root);
            var a1 = s.CreateObject("A1", a);
            a1.AddComponent(new Marker { Label = "a1" });
            var b = s.CreateObject("B", root);
            b.AddComponent(new DerivedMarker { Label = "b" });
            // Switches off the branch that comes first in depth-first order. A1 is not switched
            // off itself, yet its marker counts as inactive through its parent.
            a.SetActive(false);
            s.CreateObject("Other").AddComponent(new Marker { Label = "other" });
        });

        Assert.Equal("b", root.GetComponentInChildren<Marker>()!.Label);
        Assert.Equal("a1", root.GetComponentInChildren<Marker>(includeInactive: true)!.Label);
        Assert.Equal("b", runtime.Scene.FindFirst<Marker>()!.Label);
        Assert.IsType<DerivedMarker>(runtime.Scene.FindFirst(typeof(Marker)));
        Assert.Equal(["b", "other"], runtime.Scene.FindAll<Marker>().Select(m => m.Label));
        Assert.Equal(["a1", "b", "other"], runtime.Scene.FindAll<Marker>(includeInactive: true).Select(m => m.Label));
        // Looks at the object alone: Root has markers below it but none of its own.
        Assert.Null(root.GetComponent<Marker>());
    }

    [Fact]
    public void An_inactive_component_is_created_only_when_first_activated()
    {
        var (runtime, _) = Fixtures.Runtime();
        Counter counter = null!;
        runtime.Start(s =>
        {
            var o = s.CreateObject("Late");
            counter = o.AddComponent<Counter>();
            // Deactivated within the same Start callback that added the component, and creation
            // has not happened by then, so the count is still 0 after two ticks.
            o.SetActive(false);
        });
        runtime.Ticks(2);
        Assert.Equal(0, counter.CreatedCount);
        counter.SceneObject.SetActive(true);
        // No tick lies in between: creation happens inside SetActive.
        Assert.Equal(1, counter.CreatedCount);
        counter.SceneObject.SetActive(false);
        counter.SceneObject.SetActive(true);
        Assert.Equal(1, counter.CreatedCount);
        // The second activation enables the component again without creating it again.
        Assert.Equal(2, counter.EnabledCount);
    }

    private sealed class Counter : Behaviour
    {
        public int CreatedCount { get; private set; }

        public int EnabledCount { get; private set; }

        protected internal override void OnCreate() => CreatedCount++;

        protected internal override void OnEnabled() => EnabledCount++;
    }
}

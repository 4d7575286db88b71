/*
 * Checks that the engine's sets of active, enabled components match what a plain walk over its
 * objects finds. Walked is the slow reference and Same compares a set with it, order included. The
 * first test takes its sets early and follows them through a chain of changes; the others ask for
 * sets late, change scenes, and measure allocation when a component first starts to run. Part,
 * Wheel and Lamp give a base type and two derived ones, so a set for the base must hold both
 * kinds.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class ComponentIndexTests
{
    private abstract class Part : Behaviour { }
    private sealed class Wheel : Part { }
    private sealed class Lamp : Part { }

    /// <summary>What a walk over every object finds: enabled, on an active object, not destroyed, in object order.</summary>
    private static List<T> Walked<T>(Engine e) where T : Behaviour
    {
        var found = new List<T>();
        foreach (var go in e.Objects)
        {
            // A destroyed object compares equal to null, so it is passed over even if still
            // listed.
            if (go == null || !go.activeInHierarchy) continue;
            foreach (var c in go.GetComponents<T>())
                if (c.enabled) found.Add(c);
        }
        return found;
    }

    private static void Same<T>(Engine e, ActiveSet<T> set) where T : Behaviour
    {
        var indexed = new List<T>();
        for (var i = 0; i < set.Count; i++) indexed.Add(set[i]);
        // Compares in sequence, so a component filed in the wrong place fails just as a missing
        // one does.
        Assert.Equal(Walked<T>(e), indexed);
    }

    [Fact]
    public void The_sets_follow_adds_enables_activation_reparenting_copies_and_destroys()
    {
        GameObject root = null!, car = null!, shelf = null!;
        using var e = TestKit.EngineWith(() =>
        {
            // The root is made before the car, so a wheel added to it later belongs ahead of the
            // car's wheel, not at the end.
            root = new GameObject("root");
            car = new GameObject("car", root.transform);
            car.AddComponent<Wheel>();
            car.AddComponent<Lamp>();
            shelf = new GameObject("shelf", null, false);
            shelf.AddComponent<Wheel>();
        });
        var wheels = e.ActiveAndEnabled<Wheel>();
        var parts = e.ActiveAndEnabled<Part>();
        // The steps build on each other and cannot be reordered freely: the shelf is moved under a
        // root that the same step switches off, and the next step brings both back.
        var steps = new (string What, Action Do)[]
        {
            ("added to an older object", () => root.AddComponent<Wheel>()),
            ("disabled", () => car.GetComponent<Wheel>()!.enabled = false),
            ("enabled again", () => car.GetComponent<Wheel>()!.enabled = true),
            ("parent deactivated", () => root.SetActive(false)),
            ("parent activated", () => root.SetActive(true)),
            ("inactive object activated", () => shelf.SetActive(true)),
            ("moved under an inactive parent", () => { root.SetActive(false); shelf.transform.SetParent(root.transform); }),
            ("parent back on", () => root.SetActive(true)),
            ("copied", () => GameObject.Instantiate(car)),
            ("component destroyed", () => EngineObject.Destroy(car.GetComponent<Lamp>())),
            ("object destroyed", () => EngineObject.Destroy(root)),
        };
        foreach (var (what, act) in steps)
        {
            act();
            // Compared right after the change and again after a frame, because a destroy may
            // finish later than the call; set and walk must agree at both moments.
            Same(e, wheels);
            Same(e, parts);
            e.Frame(1 / 60.0);
            Same(e, wheels);
            Same(e, parts);
            Assert.True(wheels.Count <= parts.Count, what);
        }
        // Destroying the root takes its own wheel, the car's and the shelf's with it. The wheel
        // left is on the copied car, which is not under the root.
        Assert.Equal(1, wheels.Count);
    }

    [Fact]
    public void A_set_asked_for_late_holds_what_already_runs_and_a_scene_change_empties_it()
    {
        var e = new Engine(new EngineOptions());
        using var _ = e;
        e.SceneRegistry.Add("a", () => { for (var i = 0; i < 5; i++) new GameObject($"w{i}", null, i != 2).AddComponent<Wheel>(); });
        e.SceneRegistry.Add("b", () => new GameObject("lamp").AddComponent<Lamp>());
        e.LoadNow(0);
        var wheels = e.ActiveAndEnabled<Wheel>();
        // w2 is made inactive and so is absent; the rest come in the order they were made.
        Assert.Equal(new[] { "w0", "w1", "w3", "w4" }, Enumerable.Range(0, wheels.Count).Select(i => wheels[i].name));
        e.LoadNow(1);
        e.Frame(1 / 60.0);
        Assert.Equal(0, wheels.Count);
        // This set is first asked for after the scene change and holds only the lamp of scene b.
        Assert.Equal(1, e.ActiveAndEnabled<Part>().Count);
    }

    [Fact]
    public void A_set_made_after_a_type_is_known_takes_it_in_and_a_first_run_files_it_without_allocating()
    {
        GameObject wheel = null!, lamp = null!, blank = null!;
        using var e = TestKit.EngineWith(() =>
        {
            blank = new GameObject("blank", null, false);
            new GameObject("running").AddComponent<Wheel>();
            wheel = new GameObject("wheel", null, false);
            wheel.AddComponent<Wheel>();
            lamp = new GameObject("lamp", null, false);
            lamp.AddComponent<Lamp>();
        });
        // The result is not kept: the call only makes the engine file Wheel before a set for its
        // base type exists.
        e.ActiveAndEnabled<Wheel>();
        // Made once Wheel has been filed: the next wheel to start running must land in it too.
        var parts = e.ActiveAndEnabled<Part>();
        e.Frame(1 / 60.0);
        wheel.SetActive(true);
        Same(e, parts);
        // The engine's scratch lists grow on the first few switches, whatever is switched.
        for (var i = 0; i < 4; i++) blank.SetActive(!blank.activeSelf);
        // Four switches leave blank inactive again, as it began. From here to the second reading
        // only the lamp's first activation runs, so any byte counted is its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        lamp.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Same(e, parts);
        // The running wheel, the wheel switched on later and the lamp.
        Assert.Equal(3, parts.Count);
    }
}

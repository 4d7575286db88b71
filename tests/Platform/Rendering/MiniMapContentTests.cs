/*
 * Checks how the mini map divides renderers into a baked picture, redrawn rarely, and a live list
 * drawn over it. Town builds a small scene and keeps its own clock; its Frame gathers the active
 * renderers and passes them to MiniMapContent.Update, whose result says whether the picture was
 * redrawn. A test draws once, changes something, then steps the clock to either side of the
 * waiting interval and compares the names in Baked and Live. The last test measures the area that
 * the baked renderers cover.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class MiniMapContentTests
{
    /// <summary>
    /// Both are layer numbers, not masks; they are shifted into bits where Update is called.
    /// </summary>
    private const int MapLayer = 10, Hidden = 3;

    /// <summary>A small town: two houses, a car with a body, a mark for the map, a lamp on a hidden layer, a sign.</summary>
    private sealed class Town
    {
        /// <summary>
        /// The scene action in Build fills these, so they are null until the engine has run it.
        /// </summary>
        public GameObject house = null!, house2 = null!, car = null!, mark = null!, lamp = null!, sign = null!, street = null!;
        public readonly MiniMapContent map = new();
        public Engine engine = null!;
        public float now;

        public static Town Build()
        {
            var t = new Town();
            t.engine = TestKit.EngineWith(() =>
            {
                t.street = new GameObject("street");
                t.house = Part("house", t.street.transform, new Vector3(10, 0, 0));
                t.house2 = Part("house2", t.street.transform, new Vector3(-10, 0, 0));
                t.sign = Part("sign", t.street.transform, new Vector3(0, 0, 5));
                t.car = Part("car", null, new Vector3(0, 0, -5));
                t.car.AddComponent<Rigidbody>();
                // The wheel has no body of its own. It is expected among the live renderers
                // because its parent, the car, has one.
                Part("wheel", t.car.transform, new Vector3(0, 0, -5));
                t.mark = Part("mark", null, Vector3.Zero);
                t.mark.layer = MapLayer;
                t.lamp = Part("lamp", null, Vector3.Zero);
                t.lamp.layer = Hidden;
            });
            return t;
        }

        private static GameObject Part(string name, Transform? parent, Vector3 at)
        {
            var go = new GameObject(name, parent);
            go.transform.position = at;
            go.AddComponent<MeshRenderer>(r => r.material = new Material(Color.grey, name));
            return go;
        }

        /// <summary>A frame a little later: true when the map is drawn again.</summary>
        public bool Frame(float seconds = 0.1f, int light = 0)
        {
            // The clock moves before the update, so the first default frame happens at 0.1 and not
            // at 0.
            now += seconds;
            var set = engine.ActiveAndEnabled<MeshRenderer>();
            var running = new List<MeshRenderer>();
            for (var i = 0; i < set.Count; i++) running.Add(set[i]);
            // The first mask lets through every layer except 3, which keeps the lamp out of both
            // lists. The second selects layer 10, whose renderers stay live. The final 1 and 5 are
            // the waits in seconds, for ordinary changes and for a change of light.
            return map.Update(running, ~(1 << Hidden), 1 << MapLayer, light, now, 1f, 5f);
        }

        /// <summary>
        /// Sorting by name keeps the comparisons independent of the order in which renderers are
        /// listed.
        /// </summary>
        public static string[] Names(List<MeshRenderer> list) => list.Select(r => r.gameObject.name).Order().ToArray();
    }

    [Fact]
    public void The_first_frame_draws_what_stands_still_and_leaves_bodies_and_map_marks_live()
    {
        var t = Town.Build();
        using var _ = t.engine;
        Assert.True(t.Frame());
        Assert.Equal(new[] { "house", "house2", "sign" }, Town.Names(t.map.Baked));
        Assert.Equal(new[] { "car", "mark", "wheel" }, Town.Names(t.map.Live));
        // Nothing changed: no redraw, however long.
        Assert.False(t.Frame(5f));
        Assert.Equal(new[] { "car", "mark", "wheel" }, Town.Names(t.map.Live));
        Assert.Equal(1, t.map.Redraws);
    }

    [Fact]
    public void Drawing_the_map_again_allocates_nothing_once_it_has_been_drawn()
    {
        var t = Town.Build();
        using var _ = t.engine;
        // Update is called directly because Town.Frame builds a new list on each call, which would
        // be counted as an allocation.
        var set = t.engine.ActiveAndEnabled<MeshRenderer>();
        var running = new List<MeshRenderer>();
        for (var i = 0; i < set.Count; i++) running.Add(set[i]);
        Assert.True(t.map.Update(running, ~(1 << Hidden), 1 << MapLayer, 0, 1f, 1f, 5f));
        // Invalidate forces the second draw. Two draws come before the measurement so that buffers
        // have grown and first-call costs are paid.
        t.map.Invalidate();
        Assert.True(t.map.Update(running, ~(1 << Hidden), 1 << MapLayer, 0, 2f, 1f, 5f));
        t.map.Invalidate();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(t.map.Update(running, ~(1 << Hidden), 1 << MapLayer, 0, 3f, 1f, 5f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "house", "house2", "sign" }, Town.Names(t.map.Baked));
    }

    /// <summary>
    /// What moves leaves the baked picture and becomes live; moving the street carries both houses
    /// and the sign with it. What is hidden or destroyed appears in neither list. A new colour or
    /// light bakes the same set again.
    /// </summary>
    public static TheoryData<string, float, string[], string[]> Changes => new()
    {
        // What changed, the interval it waits, what the map holds after the redraw, what is drawn live then.
        { "a house moves", 1f, new[] { "house2", "sign" }, new[] { "car", "house", "mark", "wheel" } },
        { "the street moves", 1f, Array.Empty<string>(), new[] { "car", "house", "house2", "mark", "sign", "wheel" } },
        { "a house hides", 1f, new[] { "house2", "sign" }, new[] { "car", "mark", "wheel" } },
        { "a house is destroyed", 1f, new[] { "house2", "sign" }, new[] { "car", "mark", "wheel" } },
        { "the sign changes colour", 1f, new[] { "house", "house2", "sign" }, new[] { "car", "mark", "wheel" } },
        { "the light changes", 5f, new[] { "house", "house2", "sign" }, new[] { "car", "mark", "wheel" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_the_map_once_the_interval_has_passed(string change, float interval, string[] baked, string[] live)
    {
        var t = Town.Build();
        using var _ = t.engine;
        // The first draw, at 0.1 on the clock, is the moment from which the interval counts.
        t.Frame();
        var light = 0;
        switch (change)
        {
            case "a house moves": t.house.transform.position += Vector3.UnitX; break;
            case "the street moves": t.street.transform.position += Vector3.UnitZ; break;
            case "a house hides": t.house.SetActive(false); break;
            // The engine frame lets the destruction take effect before the renderers are gathered
            // again.
            case "a house is destroyed": EngineObject.Destroy(t.house); t.engine.Frame(TestKit.Frame); break;
            case "the sign changes colour": t.sign.GetComponent<MeshRenderer>()!.material.color = Color.red; break;
            case "the light changes": light = 7; break;
        }
        // Within the interval the old map stays; what moved is already drawn live.
        Assert.False(t.Frame(interval - 0.2f, light));
        // This holds for both moving cases, since the house is a child of the street.
        if (change.Contains("moves")) Assert.Contains("house", Town.Names(t.map.Live));
        // With an interval of 1 the clock went from 0.1 to 0.9, too early by 0.2 s, and now
        // reaches 1.2, which is 1.1 s after the first draw. The light case does the same around 5
        // s.
        Assert.True(t.Frame(0.3f, light));
        Assert.Equal(baked, Town.Names(t.map.Baked));
        Assert.Equal(live, Town.Names(t.map.Live));
        // Once redrawn, the change counts as settled, so 2 more seconds bring no further redraw.
        Assert.False(t.Frame(2f, light));
    }

    [Fact]
    public void A_look_that_keeps_changing_is_drawn_live_rather_than_redrawn_again_and_again()
    {
        var t = Town.Build();
        using var _ = t.engine;
        t.Frame();
        var sign = t.sign.GetComponent<MeshRenderer>()!;
        // One change of colour is still baked. The second, found at the next redraw, moves the
        // sign to the live list.
        sign.material.color = Color.red;
        Assert.True(t.Frame(1.5f));
        Assert.Contains("sign", Town.Names(t.map.Baked));
        sign.material.color = Color.blue;
        Assert.True(t.Frame(1.5f));
        Assert.Contains("sign", Town.Names(t.map.Live));
        for (var i = 0; i < 5; i++)
        {
            // Blue came last, then red and green alternate, so the colour differs on each pass.
            // Every step is longer than the 1 s interval, so a sign still baked would cause a
            // redraw.
            sign.material.color = i % 2 == 0 ? Color.red : Color.green;
            Assert.False(t.Frame(1.5f));
        }
    }

    [Fact]
    public void A_renderer_shown_later_is_drawn_live_without_a_redraw_and_redraw_asks_for_one()
    {
        var t = Town.Build();
        using var _ = t.engine;
        t.Frame();
        var passenger = new GameObject("passenger");
        passenger.AddComponent<MeshRenderer>();
        // Nothing in the baked picture changed, so the newcomer can be drawn on top without a
        // redraw.
        Assert.False(t.Frame());
        Assert.Contains("passenger", Town.Names(t.map.Live));
        t.map.Invalidate();
        // Only 0.2 s have passed since the first draw, so Invalidate also overrides the waiting
        // interval.
        Assert.True(t.Frame());
        Assert.Contains("passenger", Town.Names(t.map.Baked));
    }

    [Fact]
    public void The_extent_holds_the_town_but_not_the_ground_reaching_beyond_it()
    {
        var t = Town.Build();
        using var _ = t.engine;
        var ground = new GameObject("ground");
        // Scaled by 300, the plane reaches far past the houses and would swamp the extent if it
        // were counted.
        ground.transform.localScale = new Vector3(300, 1, 300);
        ground.AddComponent<MeshRenderer>(r => r.primitive = PrimitiveType.Plane);
        t.Frame();
        var (centre, half) = MiniMapContent.Extent(t.map.Baked, 1000f);
        // The houses at x = +-10 (a unit box reaches 0.87 m round its centre) and the sign at z = 5.
        Assert.Equal(0f, centre.X, 3);
        // The half size follows the wider axis: 10 + 0.87 = 10.87 along x, while z spans only
        // about -0.87 to 5.87.
        Assert.InRange(half, 10.8f, 10.9f);
        // The second argument caps the result, so 10.87 becomes 5.
        Assert.Equal(5f, MiniMapContent.Extent(t.map.Baked, 5f).Half);
        // With nothing baked the result is a half size of 1 round the origin, not zero.
        Assert.Equal((Vector2.Zero, 1f), MiniMapContent.Extent(new List<MeshRenderer>(), 100f));
    }
}

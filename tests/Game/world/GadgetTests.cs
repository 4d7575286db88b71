/*
 * Tests small scene components by building a few objects, running an engine for exact times and
 * reading back what the components changed. TestKit.EngineWith runs the building callback, so
 * components are configured there and kept in outer variables for the checks. Frame advances one
 * frame and Run a span of seconds. Trigger handlers are called directly with a chosen collider, so
 * these tests need no physics contact.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.world;

/// <summary>The level gadgets with rules of their own, each in a scene of its own.</summary>
public class GadgetTests
{
    [Fact]
    public void RandomActive_only_ever_shows_the_first_or_the_second()
    {
        RandomActive? r = null;
        var objects = new GameObject[5];
        using var e = TestKit.EngineWith(() =>
        {
            for (var i = 0; i < 5; i++) objects[i] = new GameObject("o" + i);
            r = new GameObject("random").AddComponent<RandomActive>(a => a.objects = objects);
        });
        var seen = new int[5];
        for (var n = 0; n < 200; n++)
        {
            // Switching the component off and on makes it choose again, so one object set gives
            // 200 draws. After each draw exactly one object may be active.
            r!.enabled = false;
            r.enabled = true;
            Assert.Equal(1, objects.Count(o => o.activeSelf));
            for (var i = 0; i < 5; i++) if (objects[i].activeSelf) seen[i]++;
        }
        // An even choice between two gives about 100 each, so the limit of 50 leaves a wide margin
        // for chance while still catching a lopsided pick.
        Assert.True(seen[0] > 50 && seen[1] > 50, $"first {seen[0]}, second {seen[1]}");
        Assert.Equal(0, seen[2] + seen[3] + seen[4]);
    }

    [Fact]
    public void StaticBatching_marks_its_tree_and_Batcher_its_direct_children_as_they_start()
    {
        MeshRenderer Part(string name, Transform? parent, bool active = true) =>
            new GameObject(name, parent, active).AddComponent<MeshRenderer>();
        MeshRenderer[] combined = null!, batched = null!, apart = null!;
        Batcher? batcher = null;
        using var e = TestKit.EngineWith(() =>
        {
            var block = new GameObject("block");
            var shop = Part("shop", block.transform);
            // Switched off now, shown later: still one of the batch.
            combined = new[] { block.AddComponent<MeshRenderer>(), shop, Part("sign", shop.transform), Part("awning", block.transform, active: false) };
            block.AddComponent<StaticBatching>();
            var row = new GameObject("row");
            var a = Part("a", row.transform);
            // The porch hangs below "a", so marking reaches further down than the direct children,
            // while the children list holds just "a" and "b".
            batched = new[] { a, Part("b", row.transform), Part("a's porch", a.transform) };
            batcher = row.AddComponent<Batcher>();
            // Batcher leaves out the renderer on its own object, unlike StaticBatching, which
            // includes the block itself. The car belongs to neither tree.
            apart = new[] { row.AddComponent<MeshRenderer>(), Part("car", null) };
        });
        // The marks are set as the components start, which takes a first frame.
        e.Frame(TestKit.Frame);
        Assert.All(combined.Concat(batched), r => Assert.True(r.isPartOfStaticBatch, r.name));
        Assert.All(apart, r => Assert.False(r.isPartOfStaticBatch, r.name));
        Assert.Equal(new[] { "a", "b" }, batcher!.children.Select(c => c.name));
    }

    [Fact]
    public void TranslateObjects_slides_each_element_ten_metres_along_z_over_its_duration_and_stops()
    {
        var elements = new Transform[2];
        using var e = TestKit.EngineWith(() =>
        {
            elements[0] = new GameObject("a").transform;
            elements[1] = new GameObject("b").transform;
            elements[1].position = new Vector3(3, 1, -2);
            new GameObject("mover").AddComponent<TranslateObjects>(t => { t.elements = elements; t.moveDuration = 2f; });
        });
        e.Frame(TestKit.Frame);
        // Together with the first frame this makes one second, half of the 2 s duration: the first
        // element has gone 5 of 10 m, the second from -2 to 3.
        e.Run(1.0 - TestKit.Frame);
        Assert.Equal(5f, elements[0].position.Z, 1);
        Assert.Equal(new Vector3(3, 1, 3), elements[1].position, new Vec3Near(0.15f));
        // Runs well past the end. Each element must stop exactly 10 m from its own start, so the
        // second ends at 8 and neither slides on.
        e.Run(3);
        Assert.Equal(10f, elements[0].position.Z, 4);
        Assert.Equal(new Vector3(3, 1, 8), elements[1].position, new Vec3Near(1e-4f));
    }

    [Fact]
    public void CargoTrainMaking_lays_fifty_wagons_four_metres_apart()
    {
        GameObject? parent = null;
        using var e = TestKit.EngineWith(() =>
        {
            // The template stands outside the train and is switched off, so it is not among the
            // wagons counted below.
            var wagon = new GameObject("wagon", null, false);
            parent = new GameObject("train");
            var head = new GameObject("engine", parent.transform);
            head.transform.position = new Vector3(5, 0, 10);
            head.AddComponent<CargoTrainMaking>(c => c.cargoBuggy = wagon);
        });
        var t = parent!.transform;
        // Sorted by Z, so the check does not depend on the order in which the wagons were added;
        // the name filter leaves out the engine.
        var wagons = Enumerable.Range(0, t.childCount).Select(t.GetChild).Where(c => c.name == "wagon").Select(c => c.position.Z).OrderBy(z => z).ToList();
        Assert.Equal(50, wagons.Count);
        Assert.Equal(10f, wagons[0], 4);
        // Fifty wagons have 49 gaps, and 49 times 4 m is 196 m. The first wagon lies at the
        // engine's own Z of 10.
        Assert.Equal(196f, wagons[^1] - wagons[0], 3);
        Assert.All(wagons.Zip(wagons.Skip(1)), p => Assert.Equal(4f, p.Second - p.First, 3));
    }

    [Fact]
    public void PlayTrainSound_sounds_the_horn_then_the_passing_a_second_later_and_silences_it_five_after()
    {
        AudioSource? audio = null;
        PlayTrainSound? train = null;
        Collider? player = null;
        var horn = new AudioClip("horn", 3f);
        var passing = new AudioClip("passing", 8f);
        using var e = TestKit.EngineWith(() =>
        {
            var go = new GameObject("crossing");
            audio = go.AddComponent<AudioSource>();
            train = go.AddComponent<PlayTrainSound>(t => { t.audioSource = audio; t.audioClip = new AudioClip?[] { horn, passing }; });
            player = new GameObject("body") { tag = "Player" }.AddComponent<BoxCollider>();
        });
        var heard = new List<(double at, string clip)>();
        // The event is static and reports one-shots from all sources, so only those of this
        // crossing are kept.
        void Heard(AudioSource s, AudioClip c, float _) { if (s == audio) heard.Add((e.Time.RealtimePrecise, c.name)); }
        AudioSource.OneShotPlayed += Heard;
        try
        {
            train!.OnTriggerEnter(player!);
            e.Run(0.95);
            Assert.Equal(new[] { "horn" }, heard.Select(h => h.clip));
            // The horn is a one-shot, which does not count as the source playing; that is how it
            // is told apart from the passing sound set as the source's clip.
            Assert.False(audio!.isPlaying);
            e.Run(0.1);
            Assert.True(audio.isPlaying && audio.clip == passing, "the passing sound plays a second after the horn");
            // This reaches 5.85 s after entry and the next run 6.05 s. The passing began at 1 s
            // and its clip lasts 8 s, so the silence comes from the component and not from the
            // clip's end.
            e.Run(4.8);
            Assert.True(audio.isPlaying);
            e.Run(0.2);
            Assert.False(audio.isPlaying);
        }
        finally { AudioSource.OneShotPlayed -= Heard; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void textAnim_steps_one_dot_a_frame_on_a_screen_text_or_a_sign(bool sign)
    {
        // Hides which of the two text components was made, so the same frames and checks serve
        // both cases.
        Func<string>? read = null;
        using var e = TestKit.EngineWith(() =>
        {
            var go = new GameObject("waiting");
            if (sign)
            {
                var letters = go.AddComponent<TextMesh3D>(t => t.text = "something else");
                read = () => letters.text;
            }
            else
            {
                var text = go.AddComponent<Text>(t => t.text = "something else");
                read = () => text.text;
            }
            go.AddComponent<textAnim>();
        });
        var seen = new List<string>();
        // Six frames cover the full cycle of four texts and the first two of the next round.
        for (var f = 0; f < 6; f++)
        {
            e.Frame(TestKit.Frame);
            seen.Add(read!());
        }
        // Any other text becomes the plain one, then a dot a frame, round again after three.
        Assert.Equal(new[]
        {
            "Passengers are waiting", "Passengers are waiting.", "Passengers are waiting..", "Passengers are waiting...",
            "Passengers are waiting", "Passengers are waiting.",
        }, seen);
    }

    /// <summary>A roof of three parts, two sharing one material, and a career-style rickshaw: "myPlayer" on the body, the collider a child.</summary>
    private static Engine Roof(out AutoTransparent roof, out MeshRenderer[] parts, out Collider rickshaw, out Collider crate)
    {
        // Out parameters cannot be used inside a lambda, so the callback fills these locals and
        // the results are copied out afterwards.
        AutoTransparent? made = null;
        var renderers = new MeshRenderer[3];
        Collider? body = null, other = null;
        var e = TestKit.EngineWith(() =>
        {
            var shared = new Material(new Color(0.6f, 0.3f, 0.1f), "shared");
            for (var i = 0; i < 3; i++)
            {
                var mat = i < 2 ? shared : new Material(new Color(0.2f, 0.8f, 0.2f), "own");
                renderers[i] = new GameObject("part" + i).AddComponent<MeshRenderer>(r => r.material = mat);
            }
            made = new GameObject("roof").AddComponent<AutoTransparent>(a => a._renderer = renderers);
            var r = new GameObject("rickshaw") { tag = "myPlayer" };
            r.AddComponent<Rigidbody>(b => b.useGravity = false);
            body = new GameObject("Body", r.transform) { tag = "Player" }.AddComponent<BoxCollider>();
            other = new GameObject("crate").AddComponent<BoxCollider>();
        });
        roof = made!;
        parts = renderers;
        rickshaw = body!;
        crate = other!;
        return e;
    }

    [Fact]
    public void AutoTransparent_turns_its_roof_see_through_for_the_rickshaw_and_gives_back_every_look()
    {
        using var e = Roof(out var roof, out var parts, out var rickshaw, out var crate);
        // Taken before any entry as values, shader and colour for each part, so later changes to
        // the materials do not alter what is compared.
        var before = parts.Select(p => (p.material.shader, p.material.color)).ToArray();
        roof.OnTriggerEnter(crate);
        Assert.All(parts, p => Assert.Equal("Standard", p.material.shader));
        roof.OnTriggerEnter(rickshaw);
        Assert.All(parts, p => Assert.Equal(AutoTransparent.SeeThrough, p.material.shader));
        Assert.All(parts, p => Assert.Equal(0.6f, p.material.color.a));
        // A second entry (another part of the rickshaw) must not be remembered as the look to give back.
        roof.OnTriggerEnter(rickshaw);
        // An object that is not the rickshaw must not restore the roof on leaving, just as its
        // entry did not turn the roof see-through.
        roof.OnTriggerExit(crate);
        Assert.All(parts, p => Assert.Equal(AutoTransparent.SeeThrough, p.material.shader));
        roof.OnTriggerExit(rickshaw);
        Assert.Equal(before, parts.Select(p => (p.material.shader, p.material.color)).ToArray());
    }

    [Fact]
    public void A_blend_is_shown_as_a_glow_rising_with_the_transition_and_starting_again_on_T()
    {
        MeshRenderer? neon = null;
        MaterialTransition? blend = null;
        using var e = TestKit.EngineWith(() =>
        {
            neon = new GameObject("neon").AddComponent<MeshRenderer>(r => r.material = new Material(Color.black));
            blend = neon.gameObject.AddComponent<MaterialTransition>(m => m.transitionSpeed = 0.5f);
            neon.gameObject.AddComponent<BlendEmission>(b => { b.from = Color.black; b.to = new Color(1f, 0.5f, 0f); });
        });
        // At 0.5 per second the blend is halfway after 1 s, so the glow lies midway between black
        // and (1, 0.5, 0): red 0.5, green 0.25.
        e.Run(1);
        Assert.Equal(0.5f, neon!.material.GetFloat(MaterialTransition.Property), 1);
        Assert.Equal(0.5f, neon.material.emission.r, 1);
        Assert.Equal(0.25f, neon.material.emission.g, 1);
        // The blend needs 2 s in all. After 3 s it rests exactly on the end colour and has stopped
        // itself.
        e.Run(2);
        Assert.Equal(new Color(1f, 0.5f, 0f), neon.material.emission);
        Assert.False(blend!.transitioning);
        // Restarted by the method, not by the key. One frame later the glow must be near black
        // again, which shows that the blend begins from zero.
        blend.StartTransition();
        e.Frame(TestKit.Frame);
        Assert.True(neon.material.emission.r < 0.1f, $"after a restart the glow is {neon.material.emission}");
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors that lie within a distance of each other.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Nearby vectors count as equal and equal values must share a hash, so a constant is the
        /// only value that fits every pair.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

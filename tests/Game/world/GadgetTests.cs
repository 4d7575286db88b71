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
            r!.enabled = false;
            r.enabled = true;
            Assert.Equal(1, objects.Count(o => o.activeSelf));
            for (var i = 0; i < 5; i++) if (objects[i].activeSelf) seen[i]++;
        }
        Assert.True(seen[0] > 50 && seen[1] > 50, $"first {seen[0]}, second {seen[1]}");
        Assert.Equal(0, seen[2] + seen[3] + seen[4]);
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
        e.Run(1.0 - TestKit.Frame);
        Assert.Equal(5f, elements[0].position.Z, 1);
        Assert.Equal(new Vector3(3, 1, 3), elements[1].position, new Vec3Near(0.15f));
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
            var wagon = new GameObject("wagon", null, false);
            parent = new GameObject("train");
            var head = new GameObject("engine", parent.transform);
            head.transform.position = new Vector3(5, 0, 10);
            head.AddComponent<CargoTrainMaking>(c => c.cargoBuggy = wagon);
        });
        var t = parent!.transform;
        var wagons = Enumerable.Range(0, t.childCount).Select(t.GetChild).Where(c => c.name == "wagon").Select(c => c.position.Z).OrderBy(z => z).ToList();
        Assert.Equal(50, wagons.Count);
        Assert.Equal(10f, wagons[0], 4);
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
        void Heard(AudioSource s, AudioClip c, float _) { if (s == audio) heard.Add((e.Time.RealtimePrecise, c.name)); }
        AudioSource.OneShotPlayed += Heard;
        try
        {
            train!.OnTriggerEnter(player!);
            e.Run(0.95);
            Assert.Equal(new[] { "horn" }, heard.Select(h => h.clip));
            Assert.False(audio!.isPlaying);
            e.Run(0.1);
            Assert.True(audio.isPlaying && audio.clip == passing, "the passing sound plays a second after the horn");
            e.Run(4.8);
            Assert.True(audio.isPlaying);
            e.Run(0.2);
            Assert.False(audio.isPlaying);
        }
        finally { AudioSource.OneShotPlayed -= Heard; }
    }

    [Fact]
    public void textAnim_steps_one_dot_a_frame()
    {
        Text? text = null;
        using var e = TestKit.EngineWith(() =>
        {
            var go = new GameObject("waiting");
            text = go.AddComponent<Text>(t => t.text = "something else");
            go.AddComponent<textAnim>();
        });
        var seen = new List<string>();
        for (var f = 0; f < 6; f++)
        {
            e.Frame(TestKit.Frame);
            seen.Add(text!.text);
        }
        // Any other text becomes the plain one, then a dot a frame, round again after three.
        Assert.Equal(new[]
        {
            "Passengers are waiting", "Passengers are waiting.", "Passengers are waiting..", "Passengers are waiting...",
            "Passengers are waiting", "Passengers are waiting.",
        }, seen);
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}

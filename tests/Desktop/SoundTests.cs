/*
 * Checks the sounds SoundPlayer makes for clip names and the pitch it gives them. The first two
 * tests call Samples and look at length, loudness and the join of the engine loop; the last builds
 * a small car in an Engine and calls Pitch while the car's speed changes.
 */
using System.Numerics;
using Rickshaw.Desktop;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class SoundTests
{
    [Theory]
    [InlineData("engine", 5f, 1.0f)]      // one second loop whatever the clip says
    [InlineData("horn", 3f, 0.8f)]
    [InlineData("buttonClick", 1f, 0.06f)]
    [InlineData("ringTone", 1f, 2.0f)]
    [InlineData("cashRegister", 0.5f, 0.5f)]
    [InlineData("whatever", 100f, 3f)]    // unknown long clips are capped
    public void Each_clip_name_gets_an_audible_sound_of_a_sensible_length(string name, float length, float seconds)
    {
        var s = SoundPlayer.Samples(name, length);
        // Two samples of slack either way allow for rounding the seconds to whole samples.
        Assert.InRange(s.Length, (int)(seconds * SoundPlayer.Rate) - 2, (int)(seconds * SoundPlayer.Rate) + 2);
        Assert.True(s.Max(v => Math.Abs((int)v)) > 3000, "the clip is silent");
    }

    [Fact]
    public void The_engine_loop_joins_up_without_a_click()
    {
        var s = SoundPlayer.Samples("engine", 1f);
        // Whole periods: the last sample leads back into the first.
        Assert.True(Math.Abs(s[^1] - s[0]) < 2500, $"{s[^1]} then {s[0]}");
    }

    [Fact]
    public void An_engine_note_left_at_pitch_one_follows_the_speed_of_its_vehicle()
    {
        using var engine = new Engine(new EngineOptions());
        var car = new GameObject("car");
        var body = car.AddComponent<Rigidbody>();
        // The body sits on the parent car, so the pitch has to come from a Rigidbody above the
        // source's own object.
        var engineNote = new GameObject("engineSound", car.transform).AddComponent<AudioSource>(a => a.clip = new AudioClip("engine"));
        var horn = new GameObject("horn", car.transform).AddComponent<AudioSource>(a => a.clip = new AudioClip("horn"));
        Assert.Equal(0.8f, SoundPlayer.Pitch(engineNote), 3);
        body.velocity = new Vector3(0, 0, 15);
        Assert.Equal(1.2f, SoundPlayer.Pitch(engineNote), 3);
        // The first 15 of speed added 0.4 and the next 75 add only 0.4 more, so the note levels
        // off.
        body.velocity = new Vector3(0, 0, 90);
        Assert.Equal(1.6f, SoundPlayer.Pitch(engineNote), 3);
        Assert.Equal(1f, SoundPlayer.Pitch(horn));
        engineNote.pitch = 1.3f; // the game's own pitch wins
        Assert.Equal(1.3f, SoundPlayer.Pitch(engineNote));
    }
}

/*
 * Plays clips through sound sources and one-shots in a world that is stepped by hand, and checks
 * when they end and how loud the device hears them. Game time moves only in world.Step, so a
 * play's end is a matter of counting frames. AudioPlayback, a facility of the world, keeps the
 * plays and passes those with samples to a RecordingAudioDevice, whose Started list keeps stopped
 * voices as well. The last tests cover missing, failing and late devices, and allocations.
 */
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Audio;

/// Sources and one-shots, timed by game time, heard through a device at their mixed volume.
public class SoundSourceTests
{
    private readonly World world = new();
    private readonly Scene scene;
    private readonly RecordingAudioDevice device = new();
    private readonly SoundMixer mixer = new()
    {
        Master = new MixerGroup("Master", 0, "MasterVolume", new MixerGroup("SFX", 0, "SFXVolume")),
    };

    /// <summary>
    /// xUnit makes a new instance for each test, so world, device and mixer start fresh. The device
    /// is in place before a test plays anything.
    /// </summary>
    public SoundSourceTests()
    {
        scene = world.CreateScene("main");
        Playback.UseDevice(device);
    }

    private AudioPlayback Playback => world.Facility<AudioPlayback>();

    private MixerGroup Sfx => mixer.FindGroup("SFX")!;

    /// <summary>
    /// The samples are all zero, but they exist, so the device gets a voice for them. The count is
    /// rounded because seconds * 44100 in floats may fall just beside a whole number: 0.25 s gives
    /// 11025 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new(new SoundSamples(new short[(int)MathF.Round(seconds * 44100)], 1, 44100));

    /// <summary>
    /// The fields are set before the entity joins the scene, because joining enables the source:
    /// with playWhenEnabled it starts right there and needs its clip by then.
    /// </summary>
    private SoundSource Source(AudioClip? clip, bool loop = false, bool playWhenEnabled = false, Entity? into = null)
    {
        var entity = new Entity("Sound");
        var source = entity.Add<SoundSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Output = Sfx;
        source.PlayWhenEnabled = playWhenEnabled;
        scene.Add(entity, into);
        return source;
    }

    private void Frames(int count, float seconds = 0.1f)
    {
        for (var i = 0; i < count; i++) world.Step(seconds);
    }

    /// <summary>
    /// A play ends in the first frame that reaches its length: 0.25 s is still going after two
    /// frames of 0.1 s and over after the third. Where the frames add up to exactly the length,
    /// rounding must not cost an extra frame.
    /// </summary>
    [Theory]
    // clip seconds, frame seconds, frames until it has stopped
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.3f, 1 / 60f, 18)]
    [InlineData(1f, 0.02f, 50)]
    public void A_clip_plays_for_its_length_of_game_time(float clipSeconds, float frameSeconds, int frames)
    {
        // Moves game time off zero, so the length has to be counted from Play and not from the
        // world's start.
        world.Step(frameSeconds);
        var source = Source(Clip(clipSeconds));

        source.Play();
        Frames(frames - 1, frameSeconds);
        Assert.True(source.IsPlaying);
        Frames(1, frameSeconds);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Playback.PlayingCount);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var source = Source(Clip(0.1f), loop: true);

        source.Play();
        Frames(50);
        Assert.True(source.IsPlaying);
        source.Stop();

        Assert.False(source.IsPlaying);
        // One voice for the whole 5 s: the loop is left to the device, which is not asked to start
        // the 0.1 s clip again and again.
        Assert.Equal([(true, true)], device.Started.Select(v => (v.Loop, v.Stopped)));
    }

    [Fact]
    public void A_silent_clip_plays_by_its_length_without_a_device_voice()
    {
        // With a length but no samples there is nothing to hand to the device, yet game code can
        // still wait for the clip to end.
        var source = Source(new AudioClip { length = 0.2f });

        source.Play();
        Frames(1);
        Assert.True(source.IsPlaying);
        Frames(1);

        Assert.False(source.IsPlaying);
        Assert.Empty(device.Started);
    }

    [Fact]
    public void Playing_again_starts_over_and_stops_the_play_before()
    {
        var source = Source(Clip(0.3f));

        source.Play();
        Frames(2);
        source.Play();
        Frames(2);

        // By now 0.4 s have passed since the first Play, more than the clip's 0.3 s, but only 0.2
        // s since the second.
        Assert.True(source.IsPlaying);
        Assert.Equal([true, false], device.Started.Select(v => v.Stopped));
    }

    [Fact]
    public void Another_clip_ends_the_play_at_once_and_the_next_play_takes_it()
    {
        var grass = Clip(1f);
        var stone = Clip(1f);
        var source = Source(grass, loop: true);
        source.Play();

        source.Clip = stone;
        Assert.False(source.IsPlaying);
        // IsPlaying turns false as soon as the clip is changed; the device's voice is only checked
        // after a frame has passed.
        Frames(1);
        Assert.True(device.Started[0].Stopped);
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Same(stone.Samples, device.Playing.Single().Sound);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_enabling_plays_it_when_asked_to()
    {
        var parent = scene.Add(new Entity("Parent"));
        var source = Source(Clip(1f), loop: true, playWhenEnabled: true, into: parent);
        Assert.True(source.IsPlaying);

        parent.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);         // not live: nothing plays
        parent.SetActive(true);
        Assert.True(source.IsPlaying);
        world.DestroyNow(parent);

        // Two voices in all: one from joining the scene, one from the parent's return. The Play in
        // between, while the parent was inactive, started none.
        Assert.Equal([true, true], device.Started.Select(v => v.Stopped));
        Assert.Equal(0, Playback.PlayingCount);
    }

    [Fact]
    public void A_copy_of_a_playing_source_plays_on_its_own()
    {
        var original = Source(Clip(1f), loop: true);
        original.Play();

        // The copy needs a play state of its own. If it shared the original's, stopping the copy
        // would silence the original too.
        var copy = world.Spawn(original.Entity, scene).Get<SoundSource>()!;
        copy.Stop();
        Assert.False(copy.IsPlaying);
        Assert.True(original.IsPlaying);
        copy.Play();

        Assert.Equal(2, device.Playing.Count());
    }

    /// <summary>
    /// In the fourth row -20 dB gives 0.1 and -6.0206 dB gives 0.5, so the device hears 1 * 0.1 *
    /// 0.5 = 0.05. No frame is stepped: the voice must start at its mixed volume.
    /// </summary>
    [Theory]
    // source volume, SFX dB, master dB, device volume
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, -6.0206f, 0f, 0.25f)]
    [InlineData(1f, -20f, -6.0206f, 0.05f)]
    [InlineData(1f, -80f, 0f, 0f)]
    [InlineData(1f, 0f, -80f, 0f)]
    public void A_source_is_heard_at_its_volume_times_its_groups_gain(float volume, float sfx, float master, float heard)
    {
        mixer.SetParameter("SFXVolume", sfx);
        mixer.SetParameter("MasterVolume", master);
        var source = Source(Clip(1f));
        source.Volume = volume;

        source.Play();

        Assert.Equal(heard, device.Started.Single().Volume, 0.0001f);
    }

    [Fact]
    public void Volume_and_mixer_changes_reach_a_play_in_progress_by_the_next_frame()
    {
        var source = Source(Clip(10f));
        source.Play();
        var voice = device.Started.Single();

        mixer.SetParameter("SFXVolume", -6.0206f);
        // Still the old volume: a playing voice is brought up to date in world.Step, not by the
        // mixer call.
        Assert.Equal(1f, voice.Volume);
        Frames(1);
        Assert.Equal(0.5f, voice.Volume, 0.0001f);
        source.Volume = 0.5f;
        Frames(1);
        Assert.Equal(0.25f, voice.Volume, 0.0001f);
        // Without a group only the source's own 0.5 is left.
        source.Output = null;
        Frames(1);

        Assert.Equal(0.5f, voice.Volume, 0.0001f);
    }

    [Fact]
    public void One_shots_overlap_and_end_by_their_own_lengths()
    {
        var bug = Clip(0.3f);
        var source = Source(Clip(1f), loop: true);
        source.Volume = 0.5f;
        source.Play();

        Playback.PlayOnce(bug, 0.8f, Sfx);
        Frames(1);
        Playback.PlayOnce(bug, 0.8f);
        source.PlayOnce(bug, 0.5f);
        Assert.Equal(4, Playback.PlayingCount);
        // A one-shot from a source is scaled by that source's volume, 0.5 * 0.5; one played on the
        // facility has only the volume it was given.
        Assert.Equal([1f * 0.5f, 0.8f, 0.8f, 0.5f * 0.5f], device.Started.Select(v => v.Volume));
        // The first one-shot started at 0 s and ends here at 0.3 s. The other two started at 0.1 s
        // and end one frame later, which leaves the loop.
        Frames(2);
        Assert.Equal(3, Playback.PlayingCount);     // the first one-shot is over
        Frames(1);

        Assert.Equal(1, Playback.PlayingCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        using var log = Log.Capture();
        var silent = new World();
        var playback = silent.Facility<AudioPlayback>();
        var entity = new Entity("Sound");
        var source = entity.Add<SoundSource>().Also(s => s.Clip = Clip(0.2f));
        silent.CreateScene("main").Add(entity);

        // The device fails from the outset. Two plays and a frame follow, yet the log may hold
        // only one line.
        playback.UseDevice(new RecordingAudioDevice { FailWith = new InvalidOperationException("no hardware") });
        source.Play();
        playback.PlayOnce(source.Clip!);
        silent.Step(0.1f);

        Assert.True(playback.IsSilent);
        Assert.True(source.IsPlaying);
        Assert.Equal(["[Warning] no sound device (InvalidOperationException: no hardware): the game runs silent"], log.Lines);
    }

    [Fact]
    public void A_device_that_fails_later_is_dropped_with_one_line_and_timing_goes_on()
    {
        using var log = Log.Capture();
        var source = Source(Clip(0.3f));
        source.Play();

        device.FailWith = new IOException("device unplugged");
        Playback.PlayOnce(Clip(0.3f));
        Playback.PlayOnce(Clip(0.3f));
        mixer.SetParameter("SFXVolume", -10);
        Frames(2);
        // The device would work again from here, but it has been dropped for good: the next
        // one-shot does not reach it, and Started keeps just the source's first voice.
        device.FailWith = null;
        Playback.PlayOnce(Clip(0.3f));

        Assert.True(Playback.IsSilent);
        Assert.True(source.IsPlaying);
        Assert.Single(device.Started);
        Assert.Equal(["[Warning] no sound device (IOException: device unplugged): the game runs silent"], log.Lines);
    }

    [Fact]
    public void A_device_given_later_takes_over_the_voices_still_playing()
    {
        var late = new World();
        var entity = new Entity("Music");
        var music = entity.Add<SoundSource>().Also(s => (s.Clip, s.Loop, s.Volume) = (Clip(1f), true, 0.5f));
        var step = entity.Add<SoundSource>().Also(s => s.Clip = Clip(0.3f));
        var jump = entity.Add<SoundSource>().Also(s => s.Clip = Clip(0.1f));
        late.CreateScene("main").Add(entity);
        foreach (var source in new[] { music, step, jump }) source.Play();
        // Ends the 0.1 s jump before there is a device, so it must not be among the voices handed
        // over.
        late.Step(0.1f);
        var output = new RecordingAudioDevice();

        late.Facility<AudioPlayback>().UseDevice(output);
        late.Step(0.1f);

        Assert.Equal([(music.Clip!.Samples!, true, 0.5f), (step.Clip!.Samples!, false, 1f)], output.Started.Select(v => (v.Sound, v.Loop, v.Volume)));
        Assert.True(step.IsPlaying);
        // Brings the time since Play to 0.3 s, the clip's length. Counted from the device's
        // arrival it would be only 0.2 s, and the step would still be playing.
        late.Step(0.1f);
        Assert.False(step.IsPlaying);     // timed from its play, not from the device's start
    }

    /// Footsteps start and stop their source every few frames: in a silent world, playing a
    /// recipe's clip again and stopping it allocates nothing (its length is read from the recipe).
    [Fact]
    public void Starting_and_stopping_a_recipe_clip_allocates_nothing()
    {
        var silent = new World();
        var note = new RecipeNote(440, 440, 0.1f);
        // The notes take 0.3 s and the release adds 0.05 s, hence the 0.35 s checked at the end.
        // The recipe holds this voice twice, and as voices sound together the length does not
        // double.
        var voice = new RecipeVoice(Waveform.Square, 1, new Envelope(0.01f, 0.02f, 0.5f, 0.05f), [note, RecipeNote.Rest(0.1f), note]);
        var entity = new Entity("Steps");
        var steps = entity.Add<SoundSource>().Also(s => s.Clip = new AudioClip(new SoundRecipe(1, [voice, voice])));
        silent.CreateScene("main").Add(entity);
        // One play and one frame before measuring keep first-use allocations out of the count.
        steps.Play();
        silent.Step(0.1f);

        var allocated = ThreadAllocations.During(() =>
        {
            for (var frame = 0; frame < 50; frame++)
            {
                // The clip outlasts a 0.1 s frame, so each Stop ends a play that is still running.
                // Frame 0 also covers playing again over a play in progress.
                if (frame % 2 == 0) steps.Play();
                else steps.Stop();
                silent.Step(0.1f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(0.35f, steps.Clip!.length, 0.0001f);
    }

    [Fact]
    public void Playing_sources_allocate_nothing_per_frame()
    {
        var sources = Enumerable.Range(0, 20).Select(_ => Source(Clip(1f), loop: true)).ToList();
        foreach (var source in sources) source.Play();
        // Ten frames of 0.1 s take the 1 s loops through a full round before measuring starts.
        Frames(10);
        var frame = 0;

        var allocated = ThreadAllocations.During(() =>
        {
            for (; frame < 100; frame++)
            {
                // Group and source volumes change in each frame, so the count includes the work of
                // mixing and updating voices, not just idle frames.
                mixer.SetParameter("SFXVolume", -frame * 0.1f);
                sources[frame % 20].Volume = 0.5f + frame % 2 * 0.25f;
                world.Step(0.1f);
                _ = sources[frame % 20].IsPlaying;
            }
        });

        Assert.Equal(0, allocated);
        // The last frame, 99, left SFX at -9.9 dB. The first source was last set in frame 80, an
        // even one, so its volume is 0.5 and the device hears about 0.16.
        Assert.Equal(0.5f * Decibels.ToGain(-9.9f), device.Started[0].Volume, 0.0001f);
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }
}

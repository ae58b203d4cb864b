/*
 * Starts the shipped game with a recording device and reads the voices it holds: started ones to
 * see whether a loop was restarted, playing ones to see what sounds now. Level changes are asked
 * for through the scene loader and take effect over later frames, so tests step the game and
 * sample the volume as it goes. A test takes hold of a voice while it sounds, because Sounding
 * gives null once that voice has stopped. Frame counts assume sixty frames a second.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;
using Errata.Testing;

namespace Errata.Game.Tests.Audio;

/// The shipped game's music, heard through a recording sound device: each place's loop starts with
/// the place, loops, fades with the screen across a scene change, follows the Music slider, never
/// plays beside another at full volume and stops with its world.
public sealed class LevelMusicTests : IDisposable
{
    private readonly RecordingAudioDevice device = new();
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The device is put in place by the prepare callback, not after Start returns, so that the
    /// title's loop is recorded as well. Without passTitle the game stays at its title.
    /// </summary>
    private ShippedGame Start(bool passTitle = true) =>
        game.Start(prepare: world => world.Facility<AudioPlayback>().UseDevice(device), passTitle: passTitle);

    private SoundSamples Loop(string name) => game.Library.LoadSound(name)!.Samples!;

    /// The voices of the loop <paramref name="name"/> the device has started, in order.
    private List<RecordingAudioDevice.Voice> Voices(string name) => [.. device.Started.Where(v => v.Sound == Loop(name))];

    /// The one voice of <paramref name="name"/> sounding now, or null.
    private RecordingAudioDevice.Voice? Sounding(string name) => device.Playing.SingleOrDefault(v => v.Sound == Loop(name));

    /// Every music voice sounding now: the long loops (footsteps loop too, a step at a time).
    private IEnumerable<RecordingAudioDevice.Voice> Music => device.Playing.Where(v => v.Loop && v.Sound.Length > 5f);

    /// <summary>
    /// Only makes the request. The fade and the change of level run in the frames the caller steps
    /// afterwards.
    /// </summary>
    private void Request(string level, Vector2 arrival) =>
        SceneLoader.instance!.OnLoadRequestEvent(game.Library.LoadAsset<GameScene_SO>($"scenes/{level}")!, new Vector3(arrival, 0), true);

    [Fact]
    public void The_level_starts_its_loop_as_it_loads_and_plays_it_over_and_over()
    {
        Start();

        // Single looks at all voices started so far, so a loop that was begun twice fails even if
        // the first voice was stopped.
        var meadow = Assert.Single(Voices("music_meadow"));
        Assert.True(meadow.Loop);
        Assert.Equal(18f, meadow.Sound.Length, 0.001f);
        Assert.Equal(1f, meadow.Volume, 0.001f);
        // The title's loop gave way to it.
        Assert.All(Voices("music_title"), title => Assert.True(title.Stopped));

        // 2160 frames are 36 seconds, two full lengths of the 18-second loop, so a voice that did
        // not repeat would have ended by now.
        game.Step(2 * 18 * 60);

        Assert.Same(meadow, Sounding("music_meadow"));
        Assert.Equal([meadow], Music);
    }

    [Fact]
    public void A_door_fades_the_old_loop_out_with_the_screen_then_the_new_one_in()
    {
        Start();
        var meadow = Sounding("music_meadow")!;

        Request("Workshop", new Vector2(3, -2));
        var frames = new List<(float Meadow, float Workshop)>();
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            // -1 stands for "no voice", which keeps a stopped loop apart from one still playing at
            // volume 0. The searches below depend on that difference.
            frames.Add((meadow.Stopped ? -1 : meadow.Volume, Sounding("music_workshop")?.Volume ?? -1));
        }

        // Out over the screen's half-second fade to black, silent while the level changes, then in
        // over the half-second fade back.
        var silent = frames.FindIndex(f => f.Meadow == 0f);
        // FindIndex gives -1 when nothing matches, so a loop that never stopped or never started
        // fails the comparisons below instead of slipping through.
        var gone = frames.FindIndex(f => f.Meadow < 0);
        var starts = frames.FindIndex(f => f.Workshop >= 0);
        var full = frames.FindIndex(f => f.Workshop == 1f);
        Assert.InRange(silent, 28, 30);
        // Index 14 is the fifteenth of about thirty fading frames, so the volume should be near 1
        // - 15/30 = 0.5.
        Assert.Equal(0.5f, frames[14].Meadow, 0.05f);
        Assert.True(gone > silent && starts >= gone, $"out at {silent}, gone at {gone}, in from {starts}");
        Assert.InRange(full - starts, 29, 31);
        Assert.Equal(0.5f, frames[starts + 15].Workshop, 0.05f);
        Assert.All(frames.Take(silent), f => Assert.True(f.Workshop < 0));
        Assert.Equal("Workshop", game.CurrentLevel);
    }

    [Fact]
    public void A_teleport_in_the_level_dips_its_loop_with_the_screen_and_brings_it_back()
    {
        Start();
        var meadow = Sounding("music_meadow")!;
        var loader = SceneLoader.instance!;

        loader.TeleportTo(game.HeroAt, isFade: true);
        // Thirty frames are the half second of the fade to black, so the volume is read at its
        // lowest point. The forty after it outlast the fade back.
        game.Step(30);
        var dipped = meadow.Volume;
        game.Step(40);

        Assert.Equal(0f, dipped, 0.05f);
        // The same voice must still be playing: the teleport turns the loop down and up again and
        // does not restart it.
        Assert.Same(meadow, Sounding("music_meadow"));
        Assert.Equal(1f, meadow.Volume, 0.001f);
    }

    [Fact]
    public void The_music_slider_sets_how_loud_the_loop_is_and_the_effects_slider_does_not()
    {
        Start();
        var meadow = Sounding("music_meadow")!;
        Slider Slider(string name) => game.World.FindEntity(name, includeInactive: true)!.Get<Slider>()!;

        Slider(SettingPanle.MUSIC_SLIDER).Value = 0.25f;
        // If the effects slider reached the music too, the volume would come out near 0.25 * 0.5 =
        // 0.125.
        Slider(SettingPanle.SFX_SLIDER).Value = 0.5f;
        game.Step();

        Assert.Equal(0.25f, meadow.Volume, 0.001f);
    }

    [Fact]
    public void Two_places_never_leave_two_loops_playing_at_full_volume()
    {
        Start(passTitle: false);
        var loudest = 0f;
        // Adds up the music volumes after a frame and keeps the highest sum, so an overlap lasting
        // a single frame is still caught.
        game.Stepped += () => loudest = MathF.Max(loudest, Music.Sum(v => v.Volume));

        game.Step(60);
        var title = Sounding("music_title")!;
        game.PassTitle();
        game.Step(60);
        Request("Workshop", new Vector2(3, -2));
        // Ten frames lie well inside the half-second fade out, so the next request arrives during
        // the change.
        game.Step(10);
        Request("Cavern", new Vector2(16.5f, -2));      // dropped: a change is running
        game.Step(120);
        Request("Meadow", new Vector2(-9, -2));
        game.Step(120);

        Assert.True(title.Stopped);
        Assert.Equal([Sounding("music_meadow")!], Music);
        // The upper limit rules out two loops adding up to more than one. The lower limit proves
        // that a loop did reach full volume, so silence cannot pass.
        Assert.InRange(loudest, 0.999f, 1.001f);
    }

    [Fact]
    public void A_loop_allocates_nothing_a_frame_while_it_fades_and_after()
    {
        Start();
        var meadow = Sounding("music_meadow")!;
        var fade = game.Library.LoadAsset<FadeEvent_SO>("channels/Fade")!;
        game.Step(10);
        fade.FadeIn(1f);
        // The first frames of the fade run before measuring, which leaves one-time allocations of
        // its start out of the count.
        game.Step(10);

        var allocated = ThreadAllocations.During(() =>
        {
            // Steps the world directly, so that nothing game.Step does around a frame is counted.
            for (var i = 0; i < 120; i++) game.World.Step(ShippedGame.FrameSeconds);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(0f, meadow.Volume);
    }

    [Fact]
    public void A_world_that_ends_stops_its_music()
    {
        Start();
        var meadow = Sounding("music_meadow")!;

        game.World.Dispose();

        Assert.True(meadow.Stopped);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void Without_a_sound_device_the_loop_is_timed_the_same_and_nothing_more_is_logged()
    {
        using var log = Log.Capture();
        // Calls the game's Start and not the helper above, so the recording device is not
        // installed. The log is captured first to include messages from starting up.
        game.Start();

        var meadow = game.World.FindAll<LevelMusic>().Single(music => music.clip == game.Library.LoadSound("music_meadow"));
        Assert.True(meadow.Entity.Get<SoundSource>()!.IsPlaying);
        Assert.DoesNotContain(log.Lines, line => line.Contains("LevelMusic") || line.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }
}

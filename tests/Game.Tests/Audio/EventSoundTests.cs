/*
 * Starts the shipped game for one event, causes that event through the game's own objects, then
 * compares the voices the recording device started with the samples in the game's library. The
 * device goes in through the prepare callback of Start. The effects volume is set after the start
 * and before the event, and the number of started voices is noted just before the event, so that
 * sounds from starting up are not counted as the event's.
 */
using System.Numerics;
using Errata.Engine.Audio;

namespace Errata.Game.Tests.Audio;

/// The shipped game's sounds for what happens to the hero, heard through a recording sound device:
/// each event plays its own sound, once, through the effects group (the 音效 slider), and none of
/// the other events' sounds.
public sealed class EventSoundTests : IDisposable
{
    /// <summary>
    /// Library names of the sounds told apart here. A sound named in Events must be in this list
    /// too, because the test looks its samples up by that name.
    /// </summary>
    private static readonly string[] EventSounds = ["door", "saved", "skill_get", "hurt", "bug_report"];

    private readonly RecordingAudioDevice device = new();
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, string> Events => new()
    {
        { "door", "door" },
        { "save stone", "saved" },
        { "skill pickup", "skill_get" },
        { "hurt", "hurt" },
        { "bug report", "bug_report" },
    };

    /// <summary>
    /// Returns only after enough frames for the sound to have started. A name without a case does
    /// nothing, and the test then fails at Assert.Single.
    /// </summary>
    private void Cause(string happening)
    {
        switch (happening)
        {
            case "door":
                SceneLoader.instance!.OnLoadRequestEvent(game.Library.LoadAsset<GameScene_SO>("scenes/Workshop")!, new Vector3(3, -2, 0), true);
                game.Step(90);
                break;
            case "save stone":
                game.World.FindFirst<Checkpoint>()!.Interact();
                game.Step(5);
                break;
            case "skill pickup":
                game.Walk("d", 40);
                break;
            case "hurt":
                Assert.True(HeartsStory.Instance!.Hurt(game.HeroAt));
                game.Step(5);
                break;
            case "bug report":
                game.World.FindFirst<BugReporter>()!.Interact();
                game.Step(5);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_plays_its_own_sound_once_through_the_effects_group(string happening, string sound)
    {
        game.Start(prepare: world => world.Facility<AudioPlayback>().UseDevice(device));
        if (happening == "skill pickup") game.GoTo("Cavern", new Vector2(12.5f, -2));
        // Lowered from full volume so that the start volume shows the route: -6 dB is a gain of
        // about 0.5, which a voice played outside this group would not have.
        game.World.FindFirst<SceneLoader>()!.soundOutput!.Mixer!.SetParameter("SFXVolume", -6f);
        var before = device.Started.Count;

        Cause(happening);

        var heard = device.Started.Skip(before).ToList();
        var samples = EventSounds.ToDictionary(name => name, name => game.Library.LoadSound(name)!.Samples!);
        var played = Assert.Single(heard, voice => voice.Sound == samples[sound]);
        Assert.Equal(Decibels.ToGain(-6f), played.StartVolume, 0.001f);
        Assert.DoesNotContain(heard, voice => samples.Any(other => other.Key != sound && other.Value == voice.Sound));
    }
}

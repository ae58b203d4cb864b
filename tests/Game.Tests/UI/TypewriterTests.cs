using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The typewriter text: what the label shows frame by frame, the delay, and the one call at the end.
public sealed class TypewriterTests
{
    private sealed class Fixture
    {
        public readonly UiRig Rig = new();
        public readonly ReadText Reader;
        public readonly TextLabel Label;
        public int Ends;

        public Fixture(string text, int readLength = 1, float delay = 0f, float readSpeed = 0.1f, bool countEnds = false)
        {
            var root = UiRig.Node("Ending");
            Label = root.Add<TextLabel>();
            Label.Text = text;
            Reader = root.Add<ReadText>();
            (Reader.text, Reader.readLength, Reader.delay, Reader.readSpeed) = (Label, readLength, delay, readSpeed);
            if (countEnds) Reader.onEnd.AddListener(() => Ends++);
            Rig.Add(root);
        }

        /// The label's text after each of <paramref name="frames"/> frames, joined by "|".
        public string Frames(int frames, float seconds) => string.Join("|", Enumerable.Range(0, frames).Select(_ =>
        {
            Rig.Step(seconds: seconds);
            return Label.Text;
        }));
    }

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    [Theory]
    // One step per 0.125 s in frames of 0.0625 s, readLength at a time.
    [InlineData(1, 0f, 0.125f, 0.0625f, 6, "|A|A|AB|AB|ABC")]
    [InlineData(2, 0f, 0.125f, 0.0625f, 4, "|AB|AB|ABCD")]
    // Frames longer than a step: one step a frame.
    [InlineData(1, 0f, 0.05f, 0.1f, 3, "A|AB|ABC")]
    // The frame that ends the delay counts for nothing: the delay runs out on frame 16, 0.1 s is counted by frame 18.
    [InlineData(1, 1f, 0.1f, 0.0625f, 20, "|||||||||||||||||A|A|AB")]
    // Nothing to reveal per step.
    [InlineData(0, 0f, 0.1f, 0.1f, 3, "||")]
    [InlineData(-2, 0f, 0.1f, 0.1f, 3, "||")]
    public void The_label_is_blanked_and_then_filled_a_step_at_a_time(int readLength, float delay, float readSpeed, float frameSeconds, int frames, string shown)
    {
        var fixture = new Fixture(Alphabet, readLength, delay, readSpeed);

        Assert.Equal(shown, fixture.Frames(frames, frameSeconds));
    }

    [Theory]
    // One step per 0.1 s at the normal pace; the player's typing speed divides it: slow in frames of
    // 0.1 s is what normal is in frames of 0.05 s, and fast takes a step every such frame.
    [InlineData(0.5f, 0.1f, 4, "|A|A|AB")]
    [InlineData(1f, 0.05f, 4, "|A|A|AB")]
    [InlineData(2f, 0.05f, 4, "A|AB|ABC|ABCD")]
    // Instant: the whole text on the first step, and the end called then.
    [InlineData(float.PositiveInfinity, 0.05f, 2, Alphabet + "|" + Alphabet)]
    public void The_players_typing_speed_sets_the_pace_and_instant_shows_the_whole_text_at_once(float speed, float frameSeconds, int frames, string shown)
    {
        var fixture = new Fixture(Alphabet, countEnds: true);
        fixture.Rig.World.Facility<ReadingPace>().TypingSpeed = speed;

        Assert.Equal(shown, fixture.Frames(frames, frameSeconds));
        Assert.Equal(float.IsPositiveInfinity(speed) ? 1 : 0, fixture.Ends);
    }

    [Fact]
    public void Three_characters_a_step_reveal_seven_in_three_steps_and_the_end_is_called_once_on_the_third()
    {
        var fixture = new Fixture("ABCDEFG", readLength: 3, countEnds: true);
        var ends = new List<int>();

        var shown = string.Join("|", Enumerable.Range(0, 5).Select(_ =>
        {
            fixture.Rig.Step(seconds: 0.1f);
            ends.Add(fixture.Ends);
            return fixture.Label.Text;
        }));

        Assert.Equal("ABC|ABCDEF|ABCDEFG|ABCDEFG|ABCDEFG", shown);
        Assert.Equal([0, 0, 1, 1, 1], ends);
    }

    [Fact]
    public void An_empty_text_reveals_nothing_and_never_ends()
    {
        var fixture = new Fixture("", countEnds: true);

        Assert.Equal("||||", fixture.Frames(5, 0.1f));
        Assert.Equal(0, fixture.Ends);
    }
}

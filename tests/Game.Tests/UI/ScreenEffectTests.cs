/*
 * Checks that FadeCanvas turns FadeIn and FadeOut on its channel into a blend of its image's
 * colour, and that ShowCorona.Show acts on the newest corona. A fade test builds a Fade with a
 * start colour, raises the channel and then reads the alpha once per 0.1 s rig step, so the number
 * of samples gives the elapsed time. The corona test makes its own rig, since it adds two entities
 * at different moments.
 */
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The fade image following the fade channel, and the corona image shown on request.
public sealed class ScreenEffectTests
{
    private sealed class Fade
    {
        public readonly UiRig Rig = new();
        public readonly FadeEvent_SO Channel = new();
        public readonly FadeCanvas Canvas;
        public readonly Image Image;

        public Fade(Color start)
        {
            var root = UiRig.Node("Fade");
            Image = root.Add<Image>();
            Image.Color = start;
            // The image and the channel are assigned before the root joins the rig, so the canvas
            // has both by the time the rig can run it.
            Canvas = root.Add<FadeCanvas>();
            (Canvas.fadeImage, Canvas.fadeEvent) = (Image, Channel);
            Rig.Add(root);
        }

        /// The image's alpha after each of <paramref name="frames"/> frames of 0.1 s.
        public float[] Alphas(int frames) => Enumerable.Range(0, frames).Select(_ =>
        {
            Rig.Step(seconds: 0.1f);
            return MathF.Round(Image.Color.A, 4);
        }).ToArray();
    }

    [Fact]
    public void A_fade_in_blends_to_opaque_black_over_its_duration_with_the_default_easing()
    {
        var fade = new Fade(Color.Clear);

        fade.Channel.FadeIn(0.4f);

        // The values fit 1 - (1 - t)²: after 0.1 s of 0.4 s, t is 0.25 and the alpha 1 - 0.5625 =
        // 0.4375. The fifth sample shows that the alpha holds once the time is up.
        Assert.Equal([0.4375f, 0.75f, 0.9375f, 1f, 1f], fade.Alphas(5));
        Assert.Equal(Color.Black, fade.Image.Color);
    }

    [Fact]
    public void A_fade_out_blends_back_to_transparent_black()
    {
        var fade = new Fade(Color.Black);

        fade.Channel.FadeOut(0.2f);

        Assert.Equal([0.25f, 0f, 0f], fade.Alphas(3));
        Assert.Equal(Color.Clear, fade.Image.Color);
    }

    [Fact]
    public void A_second_fade_while_one_runs_adds_its_change_instead_of_cancelling_the_first()
    {
        var fade = new Fade(Color.Clear);

        fade.Channel.FadeIn(0.4f);
        var first = fade.Alphas(2);
        fade.Channel.FadeOut(0.4f);
        var both = fade.Alphas(4);

        // The fade out starts from 0.75 and takes that away; the fade in still adds its last 0.25.
        Assert.Equal([0.4375f, 0.75f], first);
        // In the first shared frame the fade in stands at 0.9375 and the fade out has taken 0.75 *
        // 0.4375 = 0.3281, which leaves 0.6094.
        Assert.Equal([0.6094f, 0.4375f, 0.2969f, 0.25f], both);
    }

    [Fact]
    public void A_disabled_fade_image_ignores_the_channel_and_leaves_no_listener_behind()
    {
        var fade = new Fade(Color.Clear);

        fade.Canvas.Enabled = false;
        fade.Channel.FadeIn(0.4f);
        fade.Rig.Step();

        Assert.Equal(Color.Clear, fade.Image.Color);
        Assert.Null(fade.Channel.OnEventRaised);
        fade.Canvas.Enabled = true;
        Assert.Single(fade.Channel.OnEventRaised!.GetInvocationList());
    }

    [Fact]
    public void The_latest_corona_is_the_instance_and_showing_it_enables_its_image_even_before_its_first_frame()
    {
        var rig = new UiRig();
        Image Corona(string name)
        {
            var root = UiRig.Node(name);
            var image = root.Add<Image>();
            // The image starts disabled, so only a call to Show can account for its being enabled
            // at the end.
            image.Enabled = false;
            root.Add<ShowCorona>();
            rig.Add(root);
            return image;
        }
        var earlier = Corona("Earlier");
        rig.Step();
        // No step follows this one, so the latest corona must have registered itself before any
        // frame has run.
        var latest = Corona("Latest");

        ShowCorona.instance!.Show();

        Assert.Equal("Latest", ShowCorona.instance.Entity.Name);
        Assert.Equal((false, true), (earlier.Enabled, latest.Enabled));
    }
}

using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A place's music: <see cref="clip"/> played over and over on the <see cref="SoundSource"/> of its
/// entity (the template sends it to the music group, so the settings' Music slider sets how loud it
/// is), faded with the screen. One music leads in a world at a time:
/// - Enabled (its level loaded, the title shown): it starts its loop at silence, fades it in over
///   <see cref="fadeDuration"/> and leads; the music that led before fades out over the same time
///   and then stops.
/// - The fade channel (the scene loader's screen fade): while the screen fades towards black the
///   leading music fades towards silence over the same seconds (its level is 1 − the fade's
///   opacity), so a level left through a door is silent by the time it unloads; the fade back
///   brings it back. Music that no longer leads goes on fading out.
/// - Disabled or destroyed (its level unloaded, the world ended): its loop stops.
/// Fades run on real time, so they end while the game stands still. Between fades it does nothing
/// a frame. A missing clip is reported by the content check and plays nothing.
public sealed class LevelMusic : Component, ICheckedContent
{
    private static readonly PerWorld<LevelMusic> leading = new();

    /// The loop, a recipe with a loop point: { sound: music_meadow }.
    public AudioClip? clip;

    /// Seconds of the fade in at the start and of the leading music's fade out; the scene loader's fade.
    public float fadeDuration = 0.5f;

    public FadeEvent_SO? fadeEvent;

    private SoundSource? source;

    /// The fade's level now and where it is going, 0 to 1, and how fast it goes there, per second.
    private float level, target, speed;

    protected override void OnEnabled()
    {
        ListenWhileEnabled(fadeEvent, OnFadeEvent);
        source = Entity.Get<SoundSource>();
        if (source is null)
        {
            Log.Warning(Describe("there is no SoundSource on the entity; no music plays"));
            return;
        }
        if (clip is null) return;
        if (leading.In(World!) is { } before && before != this && before.IsLive) before.FadeTo(0f, fadeDuration);
        leading.Set(World!, this);
        source.Clip = clip;
        source.Loop = true;
        source.Volume = level = 0f;
        source.Play();
        FadeTo(1f, fadeDuration);
    }

    protected override void OnDisabled()
    {
        source?.Stop();
        if (World is { } world && leading.In(world) == this) leading.Set(world, null);
    }

    protected override void EveryFrame()
    {
        if (level != target) Move(speed * World!.Clock.UnscaledDeltaTime);
    }

    /// Fades from the level now to <paramref name="to"/> in <paramref name="seconds"/> (at once for none).
    private void FadeTo(float to, float seconds)
    {
        target = Math.Clamp(to, 0f, 1f);
        speed = seconds > 0f ? MathF.Abs(target - level) / seconds : float.PositiveInfinity;
        Move(seconds > 0f ? 0f : float.PositiveInfinity);
    }

    /// Moves the level <paramref name="step"/> towards the target and applies it; music that no
    /// longer leads stops once silent.
    private void Move(float step)
    {
        level = level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        if (source is null) return;
        source.Volume = level;
        if (level == 0f && leading.In(World!) != this) source.Stop();
    }

    /// Music that no longer leads is on its way to silence already and goes on there.
    private void OnFadeEvent(Color color, float duration, bool fadeIn)
    {
        if (leading.In(World!) == this) FadeTo(1f - color.A, duration);
    }

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        // The music template leaves the loop to each place that plays it.
        if (!check.InTemplate && clip is null) check.Problem("LevelMusic needs clip: the place's loop, { sound: name }");
    }
}

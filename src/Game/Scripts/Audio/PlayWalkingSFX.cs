using Errata.Engine.Audio;
using Errata.Engine.Core;

namespace Errata.Game;

/// Plays the footstep source (looping) while the character moves on ground, or moves at all in
/// free flight, and stops it otherwise. The source's sound starts as <see cref="defaultAudioResource"/>
/// and follows the ground the feet sensor reports. Without a controller or a source it does nothing.
public class PlayWalkingSFX : Component
{
    public Controller? controller;
    public SoundSource? audioSource;
    public AudioClip? defaultAudioResource;

    public void SetAudioResource(AudioClip? resource)
    {
        if (audioSource is not null) audioSource.Clip = resource;
    }

    public void ResetAudioResource() => SetAudioResource(defaultAudioResource);

    protected override void OnFirstFrame() => ResetAudioResource();

    protected override void EveryFrame()
    {
        if (controller is null || audioSource is null) return;
        if (controller.GetIsMoving() && controller.IsGrounded())
        {
            if (!audioSource.IsPlaying) audioSource.Play();
        }
        else audioSource.Stop();
    }
}

using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Plays its entity's sound source from the start on every raise of the jump channel, listening
/// from the first frame until destroyed. A missing channel or source logs one warning and leaves it idle.
public class JumpSFX : Component
{
    public VoidEvent_SO? jumpEventSo;
    public SoundSource? audioSource;

    public void OnJump() => audioSource?.Play();

    protected override void OnFirstFrame()
    {
        audioSource = Entity.Get<SoundSource>();
        if (audioSource is null) Log.Warning(Describe("audioSource has no SoundSource on the entity; it stands idle"));
        if (jumpEventSo is null)
        {
            Log.Warning(Describe("jumpEventSo has no channel; it stands idle"));
            return;
        }
        ListenUntilDestroyed(jumpEventSo, OnJump);
    }

}

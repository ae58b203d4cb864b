using Errata.Engine.Assets;

namespace Errata.Engine.Audio;

/// A sound clip: a named data asset with its length in seconds. Content sets <see cref="length"/>;
/// the samples themselves arrive with the audio facility.
public class AudioClip : DataAsset
{
    /// Length in seconds.
    public float length;
}

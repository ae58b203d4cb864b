/*
 * Pins the byte order, low byte first: 0x1234 becomes 34 12, and -2 becomes FE FF.
 */
using Errata.Desktop.Audio;

namespace Errata.Desktop.Tests.Audio;

public sealed class PcmBytesTests
{
    [Fact]
    public void Samples_go_to_the_device_as_little_endian_16_bit_pcm() =>
        Assert.Equal(
            [0x01, 0x00, 0xFE, 0xFF, 0x34, 0x12, 0x00, 0x80, 0xFF, 0x7F],
            MonoGameAudioDevice.PcmBytes([1, -2, 0x1234, short.MinValue, short.MaxValue]));
}

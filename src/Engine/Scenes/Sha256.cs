/*
 * Pads the message into whole 64-byte blocks, then folds each block in order into eight 32-bit
 * words, which are written out big-endian as the 32 digest bytes. Every call works on its own
 * arrays and shares only the constant table, which nothing writes to. SceneAsset.ForName cuts its
 * ids from the result, so any change to the output changes the id of every scene.
 */
namespace Errata.Engine.Scenes;

/// The SHA-256 digest of a short byte string, computed here so that naming a scene does not load
/// the runtime's cryptography library at start-up. Gives exactly the standard digest.
internal static class Sha256
{
    private static readonly uint[] RoundConstants =
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    public static byte[] Hash(ReadOnlySpan<byte> message)
    {
        uint[] state = [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];
        // The message, a 1 bit, zeros up to 8 bytes short of a whole block, and the length in bits.
        var padded = new byte[(message.Length + 8) / 64 * 64 + 64];
        message.CopyTo(padded);
        // The buffer is at least nine bytes longer than the message, so this marker and the length
        // both fit: 55 bytes pad to 64, while 56 pad to 128.
        padded[message.Length] = 0x80;
        // The cast comes before the multiplication, so the bit count is computed in 64 bits and
        // cannot overflow an int.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(padded.AsSpan(padded.Length - 8), (ulong)message.Length * 8);
        var words = new uint[64];
        for (var block = 0; block < padded.Length; block += 64)
        {
            for (var i = 0; i < 16; i++) words[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(block + 4 * i));
            // Each later word depends on words up to 16 places back, so the array must be filled
            // in ascending order.
            for (var i = 16; i < 64; i++)
            {
                var s0 = uint.RotateRight(words[i - 15], 7) ^ uint.RotateRight(words[i - 15], 18) ^ (words[i - 15] >> 3);
                var s1 = uint.RotateRight(words[i - 2], 17) ^ uint.RotateRight(words[i - 2], 19) ^ (words[i - 2] >> 10);
                // This and the sums below rely on uint addition wrapping modulo 2^32; a checked
                // context would throw instead.
                words[i] = words[i - 16] + s0 + words[i - 7] + s1;
            }
            var (a, b, c, d, e, f, g, h) = (state[0], state[1], state[2], state[3], state[4], state[5], state[6], state[7]);
            for (var i = 0; i < 64; i++)
            {
                var sum1 = uint.RotateRight(e, 6) ^ uint.RotateRight(e, 11) ^ uint.RotateRight(e, 25);
                var choice = (e & f) ^ (~e & g);
                var first = h + sum1 + choice + RoundConstants[i] + words[i];
                var sum0 = uint.RotateRight(a, 2) ^ uint.RotateRight(a, 13) ^ uint.RotateRight(a, 22);
                var majority = (a & b) ^ (a & c) ^ (b & c);
                (h, g, f, e, d, c, b, a) = (g, f, e, d + first, c, b, a, first + sum0 + majority);
            }
            // Adding to the state, rather than replacing it, chains each block to those before it.
            state[0] += a; state[1] += b; state[2] += c; state[3] += d;
            state[4] += e; state[5] += f; state[6] += g; state[7] += h;
        }
        var digest = new byte[32];
        for (var i = 0; i < 8; i++) System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(4 * i), state[i]);
        return digest;
    }
}

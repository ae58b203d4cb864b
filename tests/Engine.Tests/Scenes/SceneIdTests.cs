using System.Security.Cryptography;
using System.Text;
using Errata.Engine.Scenes;

namespace Errata.Engine.Tests.Scenes;

/// Scene ids are what saves hold: they never change. They are hashed without the runtime's
/// cryptography library, to the same digest.
public class SceneIdTests
{
    /// Ids of shipped levels as saves of earlier versions hold them.
    [Theory]
    [InlineData("Workshop", "00f28517607701915feb19c8dadef6a1")]
    [InlineData("Core", "296e96b628705e6bc2577bcd69b42087")]
    public void A_scene_keeps_the_id_saves_hold(string name, string id)
    {
        Assert.Equal(id, SceneAsset.ForName(name).Id);
    }

    /// Lengths around the block size of the digest (55, 56, 63, 64 bytes and more) and text that
    /// is not ASCII.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(300)]
    public void The_digest_is_the_standard_one(int length)
    {
        var text = string.Concat(Enumerable.Range(0, length).Select(i => i % 7 == 0 ? '场' : (char)('a' + i % 26)));
        var bytes = Encoding.UTF8.GetBytes(text)[..Math.Min(length, Encoding.UTF8.GetByteCount(text))];

        Assert.Equal(SHA256.HashData(bytes), Sha256.Hash(bytes));
    }
}

using Errata.Engine.Assets;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// A kind of reference <c>{ key: path }</c> that names a data asset read from the content folder,
/// written wherever a data asset goes. The content layer reads { asset: path } and
/// { template: path } itself; facilities add the kinds of the files they own (art, sounds) to
/// <see cref="ContentReaders"/>.
internal abstract class AssetKind(string key)
{
    /// The reference's key ("art"), also the kind's word in messages.
    public string Key => key;

    /// A second key a reference of this kind may hold ("frame"), or null.
    public virtual string? ExtraKey => null;

    /// What a reference to <paramref name="type"/> looks like when this kind is the way to write
    /// it, for messages; null for other types.
    public virtual string? Expectation(Type type) => null;

    /// The asset <paramref name="path"/> names, for a field of <paramref name="type"/>, with the
    /// value of <see cref="ExtraKey"/> when the reference has one; null after reporting a problem.
    public abstract DataAsset? Load(ContentFile file, YamlScalarNode path, YamlScalarNode? extra, Type type, string what);
}

using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Rendering;

/// The pixel art of a content library, art/&lt;name&gt;.art (see <see cref="PixelArt"/>), each file
/// read once and shared. Content refers to it with { art: name } wherever a data asset goes:
///   Sprite         { art: name } (a sheet's first frame) or { art: name, frame: f }
///   SpriteSheet    { art: name }: every frame of the file
/// The content check reads every art file.
public static class ArtContent
{
    internal static void Register(ComponentRegistry registry)
    {
        registry.Readers.Add(new ArtKind());
        registry.Readers.AddCheck("art", [".art"], (library, name) => LoadArt(library, name, null, null));
    }

    extension(ContentLibrary library)
    {
        /// The picture of art/&lt;name&gt;.art, read once; null (with a warning) when missing or broken.
        public Sprite? LoadArt(string name) => LoadArt(library, name, null, null);
    }

    private static Sprite? LoadArt(ContentLibrary library, string name, ContentFile? site, YamlNode? at)
    {
        if (!library.IsSafe("art", name, site, at)) return null;
        var art = library.Shelf<ArtShelf>().Read;
        if (art.TryGetValue(name, out var cached)) return cached;
        var relative = $"art/{name}.art";
        if (library.Existing(relative) is not { } full)
        {
            library.Problem(site, at, $"missing art '{name}' (no file {relative})");
            return null;
        }

        return art[name] = library.ReadReported(relative, () =>
        {
            var sprite = PixelArt.Parse(RegularFile.ReadAllText(full), relative);
            sprite.AssetPath = name;
            return sprite;
        });
    }

    /// The art files read so far, by name; null for one that could not be read.
    private sealed class ArtShelf : ILibraryShelf<ArtShelf>
    {
        public Dictionary<string, Sprite?> Read { get; } = new(StringComparer.Ordinal);

        public static ArtShelf Create(ContentLibrary library) => new();
    }

    private sealed class ArtKind() : AssetKind("art")
    {
        public override string ExtraKey => "frame";

        public override string? Expectation(Type type)
        {
            if (type == typeof(Sprite)) return "{ art: name } or { art: name, frame: name }";
            if (type == typeof(SpriteSheet)) return "{ art: name }";
            return null;
        }

        public override DataAsset? Load(ContentFile file, YamlScalarNode path, YamlScalarNode? frame, Type type, string what)
        {
            if (frame is not null && type == typeof(SpriteSheet))
            {
                file.Error(frame, $"{what} holds a whole sheet: leave out 'frame'");
                return null;
            }
            DataAsset? loaded = LoadArt(file.Library, path.Value!, file, path);
            if (loaded is Sprite { Sheet: { } sheet } && (type == typeof(SpriteSheet) || frame is not null))
            {
                sheet.AssetPath = path.Value!;
                loaded = frame is null ? sheet : sheet.Find(frame.Value!);
                if (loaded is null)
                    file.Error(frame!, sheet.HasNamedFrames
                        ? $"art '{path.Value}' has no frame '{frame!.Value}' (its frames: {sheet.FrameList})"
                        : $"art '{path.Value}' is one picture without named frames: leave out 'frame'");
            }
            return loaded;
        }
    }
}

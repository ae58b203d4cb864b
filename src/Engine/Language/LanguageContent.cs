using Errata.Engine.Content;

namespace Errata.Engine.Language;

/// What Language adds to content reading: the translation tables' files for the content check,
/// which reports their problems (see <see cref="TextTableFiles"/>).
internal static class LanguageContent
{
    public static void Register(ComponentRegistry registry) =>
        registry.Readers.AddCheck(TextTableFiles.Folder, [".yaml"], (library, path) =>
        {
            if (!TextTableFiles.IsTablePath(path)) return;
            var slash = path.IndexOf('/');
            TextTableFiles.ReadFile(library, path[..slash], path[(slash + 1)..]);
        });
}

/*
 * Pins the order in which ContentRoot.Find picks a content folder: one beside the program, else
 * one beside the repository marker in a folder above, else null. The tests lay out folders under a
 * temporary root, which Dispose deletes. Marker writes into a folder it does not create, so Folder
 * has to make that path first.
 */
using Errata.Engine.Content;

namespace Errata.Engine.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("errata-content-root-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Folder(string relative) => Directory.CreateDirectory(Path.Combine(root, relative)).FullName;

    private void Marker(string relative) => File.WriteAllText(Path.Combine(root, relative, ContentRoot.RepositoryMarker), "<Project />");

    [Fact]
    public void Content_next_to_the_program_comes_first()
    {
        var program = Folder("repo/src/Desktop/bin/Release/net10.0");
        Folder("repo/src/Desktop/bin/Release/net10.0/content");
        Folder("repo/content");
        Marker("repo");

        Assert.Equal(Path.Combine(program, "content"), ContentRoot.Find(program));
    }

    [Fact]
    public void Otherwise_the_repository_root_above_the_program_is_used()
    {
        var program = Folder("repo/src/Desktop/bin/Release/net10.0");
        // This folder lies nearer to the program but has no marker beside it, so the search has to
        // pass it and go on up to repo.
        Folder("repo/src/content");
        Folder("repo/content");
        Marker("repo");

        Assert.Equal(Path.Combine(root, "repo", "content"), ContentRoot.Find(program));
    }

    [Fact]
    public void A_content_folder_above_the_program_without_the_repository_marker_is_not_taken()
    {
        var program = Folder("home/bin/errata");
        Folder("home/content");

        Assert.Null(ContentRoot.Find(program));
    }
}

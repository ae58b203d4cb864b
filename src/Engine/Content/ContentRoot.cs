namespace Errata.Engine.Content;

/// Finds the shipped content folder when --content is not given: "content" next to the program
/// (a published build), else "content" in the nearest folder above the program that is the
/// repository root (it holds Directory.Build.props), which is where a development build runs from.
public static class ContentRoot
{
    public const string FolderName = "content";
    public const string RepositoryMarker = "Directory.Build.props";

    public static string? Find(string programFolder)
    {
        var nextToProgram = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(nextToProgram)) return Path.GetFullPath(nextToProgram);
        for (var folder = new DirectoryInfo(programFolder).Parent; folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, FolderName);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(folder.FullName, RepositoryMarker))) return candidate;
        }
        return null;
    }
}

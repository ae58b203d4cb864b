namespace Errata.Engine.Content;

/// What a facility keeps for one content library (the art it has read, the scenes it knows),
/// made on first use by <see cref="ContentLibrary.Shelf{T}"/>; a library checking its content
/// has shelves of its own.
internal interface ILibraryShelf<TSelf> where TSelf : class, ILibraryShelf<TSelf>
{
    static abstract TSelf Create(ContentLibrary library);
}

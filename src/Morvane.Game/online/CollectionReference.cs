namespace Morvane;

/// <summary>A collection of a <see cref="DocumentDatabase"/>, at the root or under a document.</summary>
public sealed class CollectionReference
{
    private readonly DocumentDatabase database;

    internal CollectionReference(DocumentDatabase database, DocumentPath path)
    {
        this.database = database;
        this.path = path;
    }

    public DocumentPath path { get; }

    public string Id => path.id;

    public DocumentReference Document(string documentId) => new(database, path.Child(documentId));
}

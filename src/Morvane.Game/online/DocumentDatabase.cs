namespace Morvane;

/// <summary>
/// A database of collections of documents with typed fields, over a store. References are cheap
/// to make; only their reads and writes reach the store.
/// </summary>
public sealed class DocumentDatabase : IDisposable
{
    public DocumentDatabase(IDocumentStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
    }

    internal IDocumentStore store { get; }

    public CollectionReference Collection(string collectionId) => new(this, DocumentPath.Root(collectionId));

    public void Dispose() => store.Dispose();
}

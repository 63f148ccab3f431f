namespace Morvane;

/// <summary>
/// Where documents are kept: a file on this machine or the server. Called off the main thread;
/// <see cref="DocumentReference"/> brings the results back to it.
/// </summary>
public interface IDocumentStore : IDisposable
{
    /// <summary>Replaces the document's fields (creating it).</summary>
    Task SetAsync(DocumentPath path, IReadOnlyDictionary<string, object?> fields);

    /// <summary>The document's fields, or null when there is no such document.</summary>
    Task<IReadOnlyDictionary<string, object?>?> GetAsync(DocumentPath path);
}

namespace Morvane;

/// <summary>
/// One document: its fields are set without waiting and read as a snapshot whose completion
/// comes on the main thread, through the frame loop.
/// </summary>
public sealed class DocumentReference
{
    private readonly DocumentDatabase database;

    internal DocumentReference(DocumentDatabase database, DocumentPath path)
    {
        this.database = database;
        this.path = path;
    }

    public DocumentPath path { get; }

    public string Id => path.id;

    public CollectionReference Collection(string collectionId) => new(database, path.Child(collectionId));

    /// <summary>
    /// Replaces the document's fields with <paramref name="fields"/> (strings, whole numbers,
    /// numbers, flags, lists and maps of those). Not awaited: a failure is logged.
    /// </summary>
    public void SetAsync(IReadOnlyDictionary<string, object?> fields)
    {
        var copy = DocumentFields.Copy(fields);
        database.store.SetAsync(path, copy).ContinueWith(
            task => Debug.LogWarning($"Could not write document {path}: {task.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>
    /// Reads the document. <paramref name="completed"/> gets the snapshot (which may say the
    /// document does not exist); when the read itself fails, <paramref name="failed"/> gets the
    /// error instead. Either runs on the main thread.
    /// </summary>
    public void GetSnapshotAsync(Action<DocumentSnapshot> completed, Action<Exception>? failed = null)
    {
        database.store.GetAsync(path).ContinueWith(task => MainThreadDispatcher.Post(() =>
        {
            if (task.IsCompletedSuccessfully)
                completed(new DocumentSnapshot(path.id, task.Result));
            else
                failed?.Invoke(task.Exception?.GetBaseException() ?? new TaskCanceledException());
        }), TaskScheduler.Default);
    }
}

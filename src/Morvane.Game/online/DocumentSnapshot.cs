namespace Morvane;

/// <summary>A document as read: its id, whether it exists and its fields.</summary>
public sealed class DocumentSnapshot
{
    private static readonly IReadOnlyDictionary<string, object?> NoFields = new Dictionary<string, object?>();

    private readonly IReadOnlyDictionary<string, object?>? fields;

    public DocumentSnapshot(string id, IReadOnlyDictionary<string, object?>? fields)
    {
        Id = id;
        this.fields = fields;
    }

    public string Id { get; }

    public bool Exists => fields != null;

    /// <summary>The fields: strings, 64-bit integers, doubles, flags, lists and maps of those.</summary>
    public IReadOnlyDictionary<string, object?> ToDictionary() => fields ?? NoFields;

    public bool TryGetValue<T>(string field, out T value)
    {
        if (fields != null && fields.TryGetValue(field, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }
}

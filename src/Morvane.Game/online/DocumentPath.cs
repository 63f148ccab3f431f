namespace Morvane;

/// <summary>
/// The address of a document or collection: ids joined by '/', alternating collection and
/// document. An id is any text up to 128 characters without '/' or control characters (and not
/// "." or ".."); ids are data, never file names or query text.
/// </summary>
public sealed class DocumentPath : IEquatable<DocumentPath>
{
    public const int MaxIdLength = 128;

    private readonly string[] segments;

    private DocumentPath(string[] segments)
    {
        this.segments = segments;
        text = string.Join('/', segments);
    }

    /// <summary>The ids from the root, collection first.</summary>
    public IReadOnlyList<string> ids => segments;

    public string text { get; }

    public string id => segments[^1];

    /// <summary>A document path has an even number of ids.</summary>
    public bool isDocument => segments.Length % 2 == 0;

    public static DocumentPath Root(string collectionId) => new(new[] { Check(collectionId) });

    public DocumentPath Child(string childId)
    {
        var next = new string[segments.Length + 1];
        segments.CopyTo(next, 0);
        next[^1] = Check(childId);
        return new DocumentPath(next);
    }

    /// <summary>Reads a path written by <see cref="text"/>; null when it is not a valid one.</summary>
    public static DocumentPath? TryParse(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        var parts = value.Split('/');
        return parts.All(IsValidId) ? new DocumentPath(parts) : null;
    }

    public static bool IsValidId(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= MaxIdLength && value is not ("." or "..")
        && !value.Contains('/') && !value.Any(char.IsControl);

    public bool Equals(DocumentPath? other) => other != null && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as DocumentPath);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(text);

    public override string ToString() => text;

    private static string Check(string value) =>
        IsValidId(value) ? value : throw new ArgumentException($"'{value}' is not a valid document or collection id", nameof(value));
}

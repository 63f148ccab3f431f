using System.Text.Json;

namespace Morvane.Server;

/// <summary>
/// Reads a request's JSON body of at most a given size. A larger body is refused with 413 before
/// it is read in full (by its Content-Length, or as soon as the bytes pass the limit).
/// </summary>
public static class JsonBody
{
    public sealed record Result(JsonDocument? document, IResult? error);

    public static async Task<Result> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        if (request.ContentLength > maxBytes)
            return TooLarge(maxBytes);
        if (request.ContentType is { } type && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return new Result(null, ApiError.Of(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json"));
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return TooLarge(maxBytes);
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return new Result(JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 8 }), null);
        }
        catch (JsonException e)
        {
            return new Result(null, ApiError.BadRequest("the body is not valid JSON: " + e.Message));
        }
    }

    private static Result TooLarge(int maxBytes) =>
        new(null, ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes"));
}

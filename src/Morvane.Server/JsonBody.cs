using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.Net.Http.Headers;

namespace Morvane.Server;

/// <summary>
/// Reads a request's JSON body of at most a given size. A larger body is refused with 413 before
/// it is read in full (by its Content-Length, or as soon as the bytes pass the limit); a body
/// not sent as application/json (UTF-8) with 415; a body that is not JSON, names a key twice or
/// holds text that is not valid UTF-8 or not well-formed (a lone surrogate such as "\ud800")
/// with 400, so the handlers only ever see text they can store.
/// </summary>
public static class JsonBody
{
    public sealed record Result(JsonDocument? document, IResult? error);

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    public static async Task<Result> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancel)
    {
        if (!IsJson(request.ContentType))
            return new Result(null, ApiError.Of(StatusCodes.Status415UnsupportedMediaType, "the body must be sent as application/json (UTF-8)"));
        if (request.ContentLength > maxBytes)
            return TooLarge(maxBytes);
        // One pooled buffer a byte larger than the bound, so a body that passes it is seen to.
        var buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        JsonDocument document;
        try
        {
            var length = 0;
            int read;
            while (length <= maxBytes && (read = await request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), cancel)) > 0)
                length += read;
            if (length > maxBytes)
                return TooLarge(maxBytes);
            // The document takes a copy of its own, so the buffer goes back to the pool at once.
            document = JsonDocument.Parse(new MemoryStream(buffer, 0, length, writable: false), Options);
        }
        catch (JsonException e)
        {
            return new Result(null, ApiError.BadRequest("the body is not valid JSON: " + e.Message));
        }
        catch (InvalidOperationException e)
        {
            return BadText(request, e); // a key that is not well-formed text, met by the duplicate check
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        try
        {
            CheckText(document.RootElement);
        }
        catch (InvalidOperationException e)
        {
            document.Dispose();
            return BadText(request, e);
        }
        return new Result(document, null);
    }

    /// <summary>application/json, with no charset or UTF-8's; a missing type is not taken for JSON.</summary>
    public static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    // Every key and text value decoded once: this is where bytes that are not UTF-8, or an
    // escaped half of a surrogate pair, surface, rather than deep in a handler as a server error.
    private static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckText(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    CheckText(item);
                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }

    private static Result BadText(HttpRequest request, InvalidOperationException e)
    {
        var kind = e.InnerException is DecoderFallbackException ? "text that is not valid UTF-8" : "text holding a lone surrogate";
        request.HttpContext.RequestServices.GetRequiredService<BadInputLog>().Refused(kind, request.Path);
        return new Result(null, ApiError.BadRequest($"the body holds {kind}"));
    }

    private static Result TooLarge(int maxBytes) =>
        new(null, ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes"));
}

using System.Collections.Concurrent;

namespace Morvane.Server;

/// <summary>
/// Logs refused input at most once per kind and minute: one misbehaving device sending the same
/// bad text a hundred times a second must not fill the log.
/// </summary>
public sealed class BadInputLog(TimeProvider clock, ILogger<BadInputLog> log)
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, DateTimeOffset> lastLogged = new(StringComparer.Ordinal);

    public void Refused(string kind, string path)
    {
        var now = clock.GetUtcNow();
        var last = lastLogged.GetOrAdd(kind, DateTimeOffset.MinValue);
        if (now - last < Quiet || !lastLogged.TryUpdate(kind, now, last))
            return;
        log.LogWarning("Refused a request with {Kind} (at {Path}); further ones of this kind are not logged for a minute", kind, path);
    }
}

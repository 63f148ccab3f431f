using System.Globalization;

namespace Morvane;

/// <summary>
/// The documents the game uses, over the server's protocol: this device's score uploads
/// "L"/device/"S"/day, which join the upload queue on disk and reach the server in the order
/// they were made (the match's length "d" kept beside each for the version-2 upload), and the
/// rankings "T"/key, read once (a failed read is the caller's to retry). Other paths are not served.
/// </summary>
public sealed class ServerDocumentStore : IDocumentStore
{
    private readonly ServerClient client;
    private readonly UploadQueue queue;
    private readonly UploadSender sender;

    public ServerDocumentStore(ServerClient client, UploadQueue queue, BackOffPolicy retry)
    {
        this.client = client;
        this.queue = queue;
        sender = new UploadSender(queue, client, retry);
    }

    /// <summary>Queues the upload on disk; the task ends once it is there, not once the server has it.</summary>
    public Task SetAsync(DocumentPath path, IReadOnlyDictionary<string, object?> fields)
    {
        if (path.ids is not [EmbeddedDocumentStore.UploadCollection, var device, EmbeddedDocumentStore.UploadScoresCollection, var dayText]
            || (device != client.deviceId && device != ServerIdentity.StoredDeviceId)
            || !int.TryParse(dayText, NumberStyles.None, CultureInfo.InvariantCulture, out var day))
            return Task.FromException(new NotSupportedException($"The server takes only this device's score uploads, not {path}"));
        try
        {
            queue.Add(day, DocumentFields.ToJson(fields.Where(f => f.Key != RankDataSet.SecondsField).ToDictionary()), Seconds(fields));
            return Task.CompletedTask;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>The match's length the upload names, kept beside the queued document: version 2 sends it, version 1 cannot.</summary>
    private static int? Seconds(IReadOnlyDictionary<string, object?> fields) =>
        fields.GetValueOrDefault(RankDataSet.SecondsField) is { } value ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : null;

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(DocumentPath path)
    {
        if (path.ids is not [EmbeddedDocumentStore.RankingCollection, var key])
            return Task.FromException<IReadOnlyDictionary<string, object?>?>(new NotSupportedException($"The server does not serve {path}"));
        return Task.Run(() => client.GetRankingAsync(key));
    }

    /// <summary>Stops sending; the uploads still waiting stay on disk for the next run.</summary>
    public void Dispose()
    {
        sender.Dispose();
        queue.Dispose();
    }
}

using System.Globalization;

namespace Morvane;

/// <summary>
/// The documents the game uses, over the server's protocol: this device's score uploads
/// "L"/device/"S"/day and the rankings "T"/key. Other paths are not served.
/// </summary>
public sealed class ServerDocumentStore : IDocumentStore
{
    private readonly ServerClient client;
    // Uploads go out in the order they were made, so the day's last score is the one kept.
    private readonly SerialWorker uploads = new();

    public ServerDocumentStore(ServerClient client)
    {
        this.client = client;
    }

    public Task SetAsync(DocumentPath path, IReadOnlyDictionary<string, object?> fields)
    {
        if (path.ids is not [EmbeddedDocumentStore.UploadCollection, var device, EmbeddedDocumentStore.UploadScoresCollection, var dayText]
            || device != client.deviceId
            || !int.TryParse(dayText, NumberStyles.None, CultureInfo.InvariantCulture, out var day))
            return Task.FromException(new NotSupportedException($"The server takes only this device's score uploads, not {path}"));
        return uploads.Run(async () =>
        {
            await client.PutScoreAsync(day, fields).ConfigureAwait(false);
            return true;
        });
    }

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(DocumentPath path)
    {
        if (path.ids is not [EmbeddedDocumentStore.RankingCollection, var key])
            return Task.FromException<IReadOnlyDictionary<string, object?>?>(new NotSupportedException($"The server does not serve {path}"));
        return client.GetRankingAsync(key);
    }

    public void Dispose() => uploads.Drain(TimeSpan.FromSeconds(3));
}

using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Morvane;

/// <summary>
/// The document store of this machine: one SQLite file with one table of documents keyed by
/// path, their fields as JSON, each write in a transaction. Every profile on the machine may
/// share the file. The ranking documents "T"/"D", "T"/"W" and "T"/"A" are not stored: reading
/// one builds it from the "L" score uploads at that moment (see <see cref="RankingBuilder"/>).
/// </summary>
public sealed class EmbeddedDocumentStore : IDocumentStore
{
    public const string FileName = "online.db";
    public const string RankingCollection = "T";
    public const string UploadCollection = "L";
    public const string UploadScoresCollection = "S";

    private const string CreateTable = """
        CREATE TABLE IF NOT EXISTS documents (
            path TEXT NOT NULL PRIMARY KEY,
            fields TEXT NOT NULL,
            seq INTEGER NOT NULL
        )
        """;

    private readonly SerialWorker worker = new();
    private readonly string filePath;
    private SqliteConnection? connection;
    private int closing;
    private volatile bool disposed;

    public EmbeddedDocumentStore(string filePath)
    {
        this.filePath = Path.GetFullPath(filePath);
    }

    /// <summary>Opens the file (making it if needed) and reports whether it can be used.</summary>
    public Task<bool> CheckAsync() => worker.Run(() =>
    {
        try
        {
            Open();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot open the online store '{filePath}': {e.Message}");
            return false;
        }
    });

    public Task SetAsync(DocumentPath path, IReadOnlyDictionary<string, object?> fields)
    {
        if (!path.isDocument)
            throw new ArgumentException($"{path} is not a document path", nameof(path));
        if (path.ids[0] == RankingCollection)
            throw new InvalidOperationException($"The ranking documents are built from the uploads; {path} cannot be written");
        var json = DocumentFields.ToJson(fields);
        return worker.Run(() =>
        {
            Write(path.text, json);
            return true;
        });
    }

    public Task<IReadOnlyDictionary<string, object?>?> GetAsync(DocumentPath path)
    {
        // "Today" is taken when the read is asked for, on the caller's clock.
        var today = GameClock.Now.Date;
        return worker.Run(() => path.ids.Count == 2 && path.ids[0] == RankingCollection && Period(path.id) is { } period
            ? BuildRanking(period, today)
            : Read(path.text));
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref closing, 1) == 1)
            return;
        // What was given before closing still runs, and may be what first opens the file (a
        // score uploaded just before quitting): only work given after the drain is refused.
        worker.Drain(TimeSpan.FromSeconds(5));
        disposed = true;
        worker.Run(() =>
        {
            connection?.Dispose();
            connection = null;
            return true;
        }).Wait(TimeSpan.FromSeconds(5));
    }

    private static RankingPeriod? Period(string id) => id switch
    {
        "D" => RankingPeriod.Daily,
        "W" => RankingPeriod.Weekly,
        "A" => RankingPeriod.AllTime,
        _ => null,
    };

    private SqliteConnection Open()
    {
        ObjectDisposedException.ThrowIf(disposed && connection == null, this);
        if (connection != null)
            return connection;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        try
        {
            connection = Connect();
        }
        catch (SqliteException e) when (SqliteFile.IsDamage(e))
        {
            // A damaged file is kept for a look, never deleted; a fresh one takes its place.
            var movedTo = SqliteFile.MoveAside(filePath);
            Debug.LogWarning($"Online store '{filePath}' is damaged ({e.Message}); moved it to '{movedTo}' and started a fresh one");
            connection = Connect();
        }
        return connection;
    }

    private SqliteConnection Connect() => SqliteFile.Open(filePath, CreateTable, "documents");

    private void Write(string path, string json)
    {
        var db = Open();
        using var transaction = db.BeginTransaction();
        using var command = db.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "INSERT INTO documents (path, fields, seq) VALUES ($path, $fields, (SELECT coalesce(max(seq), 0) + 1 FROM documents)) " +
            "ON CONFLICT (path) DO UPDATE SET fields = excluded.fields, seq = excluded.seq";
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$fields", json);
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private IReadOnlyDictionary<string, object?>? Read(string path)
    {
        using var command = Open().CreateCommand();
        command.CommandText = "SELECT fields FROM documents WHERE path = $path";
        command.Parameters.AddWithValue("$path", path);
        if (command.ExecuteScalar() is not string json)
            return null;
        try
        {
            return DocumentFields.FromJson(json);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"Document {path} in the online store is unreadable ({e.Message}); treating it as missing");
            return null;
        }
    }

    private IReadOnlyDictionary<string, object?> BuildRanking(RankingPeriod period, DateTime today) =>
        new Dictionary<string, object?> { ["r"] = RankingBuilder.Build(ReadUploads(), period, today) };

    /// <summary>Every well-formed upload "L"/device/"S"/day; anything else under "L" is passed over.</summary>
    private List<ScoreUpload> ReadUploads()
    {
        var uploads = new List<ScoreUpload>();
        using var command = Open().CreateCommand();
        command.CommandText = "SELECT path, fields, seq FROM documents WHERE path GLOB 'L/*'";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (TryUpload(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), out var upload))
                uploads.Add(upload);
        }
        return uploads;
    }

    private static bool TryUpload(string pathText, string json, long order, out ScoreUpload upload)
    {
        upload = default;
        var path = DocumentPath.TryParse(pathText);
        if (path is not { ids: [UploadCollection, var device, UploadScoresCollection, _] })
            return false;
        Dictionary<string, object?> fields;
        try
        {
            fields = DocumentFields.FromJson(json);
        }
        catch (JsonException)
        {
            return false;
        }
        if (fields.GetValueOrDefault("n") is not string name || fields.GetValueOrDefault("s") is not long packed
            || fields.GetValueOrDefault("t") is not long day || day is < int.MinValue or > int.MaxValue)
            return false;
        upload = new ScoreUpload(device, name, packed, (int)day, order);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"online store {filePath}");
}

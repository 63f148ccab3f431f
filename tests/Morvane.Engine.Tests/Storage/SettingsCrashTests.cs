using System.Globalization;
using Xunit.Abstractions;

namespace Morvane.Engine.Tests.Storage;

/// <summary>
/// Kills a process that writes settings in a loop, many times at random moments, and checks
/// after each kill that the file is sound and holds every write the process had acknowledged.
/// </summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int Kills = 25;

    private readonly TempFolder folder = new();
    private readonly ITestOutputHelper output;

    public SettingsCrashTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_acknowledged_write_survives_a_kill_at_a_random_moment()
    {
        var path = folder.File("settings.db");
        var random = new Random(2417);
        var expected = new Dictionary<string, object>();
        var acknowledged = 0;
        var killsMidWrite = 0;

        for (var round = 1; round <= Kills; round++)
        {
            using var writer = SettingsWriterProcess.Start(path);
            if (round % 5 == 0)
            {
                // Now and then, kill it while it opens the file and recovers the last crash.
                writer.WaitForLine("OPENING");
                Thread.Sleep(random.Next(0, 60));
            }
            else
            {
                writer.WaitForAcknowledgements(1);
                Thread.Sleep(random.Next(0, 250));
            }
            writer.Kill();

            var pending = Replay(writer.Lines, expected, out var acknowledgedNow);
            acknowledged += acknowledgedNow;
            if (pending != null)
                killsMidWrite++;
            Assert.Equal("ok", SqliteSettingsStoreTests.RawScalar(path, "PRAGMA integrity_check"));
            CheckFile(path, expected, pending, round);
            CheckStore(path, expected, round);
        }

        output.WriteLine($"{acknowledged} writes acknowledged over {Kills} kills; {killsMidWrite} kills cut a write short");
        // The writer spends most of its time inside the store's calls, so most kills land in
        // one; if hardly any do, the test no longer exercises a crash in the middle of a write.
        Assert.True(killsMidWrite >= Kills / 4, $"only {killsMidWrite} of {Kills} kills came in the middle of a write");
        Assert.True(acknowledged >= 200, $"only {acknowledged} writes were acknowledged in all");
    }

    /// <summary>
    /// Applies the acknowledged operations to <paramref name="expected"/> and returns the one
    /// announced but unacknowledged when the kill came (null value: a delete), if any.
    /// </summary>
    private static (string Key, object? Value)? Replay(IReadOnlyList<string> lines, Dictionary<string, object> expected, out int acknowledged)
    {
        (string Key, object? Value)? pending = null;
        acknowledged = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            // The limit of 4 keeps tabs inside a value: "SET\tName\tstring\ta\tb" gives the text
            // "a\tb".
            var fields = lines[i].Split('\t', 4);
            switch (fields)
            {
                case ["OPENING"]:
                    break;
                case ["SET", var key, var kind, var text]:
                    pending = (key, Parse(kind, text));
                    break;
                case ["DEL", var key]:
                    pending = (key, null);
                    break;
                // An OK with nothing pending doesn't match here and throws below, unless it is the
                // last line.
                case ["OK"] when pending is { } done:
                    Apply(expected, done);
                    pending = null;
                    acknowledged++;
                    break;
                // The kill may cut the very last line short; it acknowledges nothing.
                case var _ when i == lines.Count - 1:
                    break;
                default:
                    throw new InvalidDataException($"Unexpected line from the writer: '{lines[i]}'");
            }
        }
        return pending;
    }

    private static void CheckFile(string path, Dictionary<string, object> expected, (string Key, object? Value)? pending, int round)
    {
        var stored = ReadRows(path);
        // The union finds lost keys as well as keys that should be gone. It is copied first
        // because Apply may add to the expected values during the loop.
        foreach (var key in expected.Keys.Union(stored.Keys).ToArray())
        {
            // A missing key leaves null, the same value that marks a delete, so absence compares
            // like any other value.
            stored.TryGetValue(key, out var actual);
            expected.TryGetValue(key, out var wanted);
            if (Equals(actual, wanted))
                continue;
            // The write in flight may or may not have made it; either is fine, nothing else is.
            if (pending is { } inFlight && inFlight.Key == key && Equals(actual, inFlight.Value))
            {
                // With 4 acknowledged and 5 in flight, a stored 5 becomes the expected value for
                // later rounds, while a stored 4 has already matched above.
                Apply(expected, inFlight);
                continue;
            }
            Assert.Fail($"After kill {round}, '{key}' holds {actual ?? "nothing"} where {wanted ?? "nothing"} was acknowledged");
        }
    }

    private void CheckStore(string path, Dictionary<string, object> expected, int round)
    {
        // Capturing starts before the store opens, so a warning given while opening counts too.
        using var log = new LogCapture();
        using (var store = SqliteSettingsStore.Open(path))
        {
            foreach (var (key, value) in expected)
            {
                object read = value switch
                {
                    int => store.GetInt(key, int.MinValue),
                    float => store.GetFloat(key, float.MinValue),
                    _ => store.GetString(key, "absent"),
                };
                Assert.True(Equals(value, read), $"After kill {round}, the store reads '{key}' as {read}, not {value}");
            }
        }
        // A store that gave up on the file would log a warning and move the file aside; neither
        // trace may appear after a kill.
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
    }

    /// <summary>
    /// Reads the table without going through the store, boxing each value by its kind column so
    /// that Equals also tells int 1 from float 1.
    /// </summary>
    private static Dictionary<string, object> ReadRows(string path)
    {
        var rows = new Dictionary<string, object>();
        using var connection = SqliteSettingsStoreTests.RawConnection(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetString(1) switch
            {
                "int" => reader.GetInt32(2),
                "float" => reader.GetFloat(2),
                _ => reader.GetString(2),
            };
        }
        return rows;
    }

    /// <summary>
    /// Must map kinds to types just as ReadRows does, or equal values would compare as different.
    /// The invariant culture keeps "0.5" readable where the decimal sign is a comma.
    /// </summary>
    private static object Parse(string kind, string text) => kind switch
    {
        "int" => int.Parse(text, CultureInfo.InvariantCulture),
        "float" => float.Parse(text, CultureInfo.InvariantCulture),
        _ => text,
    };

    private static void Apply(Dictionary<string, object> expected, (string Key, object? Value) operation)
    {
        if (operation.Value == null)
            expected.Remove(operation.Key);
        else
            expected[operation.Key] = operation.Value;
    }
}

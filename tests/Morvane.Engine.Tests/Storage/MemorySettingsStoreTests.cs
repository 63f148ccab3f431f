/*
 * Runs short text scripts against a SQLite store and an in-memory store and compares what they
 * report, step by step. The SQLite results serve as the expected values, so the tests prove
 * agreement between the two rather than any fixed answer. xUnit builds a new instance of the class
 * for each case, so a script starts with an empty database and memory store, and state carries
 * over only between its own steps.
 */
namespace Morvane.Engine.Tests.Storage;

/// <summary>The in-memory store answers every read as the SQLite store does: same values, same defaults, same warnings.</summary>
public sealed class MemorySettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly SqliteSettingsStore sqlite;
    private readonly MemorySettingsStore memory = new();

    public MemorySettingsStoreTests()
    {
        sqlite = SqliteSettingsStore.Open(folder.File("settings.db"));
    }

    public void Dispose()
    {
        // The store is closed before its folder goes, because its database file lies inside.
        sqlite.Dispose();
        folder.Dispose();
    }

    // Steps: "set <kind> <value>", "get <kind> <default>", "has", "delete", "delete all"; on the key "K".
    public static TheoryData<string> Scripts => new()
    {
        "set int 7 | get int 0 | has",
        "set int -2147483648 | get int 0 | set int 2147483647 | get int 0",
        "set float 0.75 | get float 0",
        "set float -0 | get float 1",
        "set float NaN | get float 0",
        "set float 3.4028235E+38 | get float 0 | set float 1E-45 | get float 0",
        "set string Zoë 🐍 | get string none",
        "set string  | get string none | has",
        "get int 9 | get float 2.5 | get string none | has",
        "set int 5 | get float 1.5 | get string five | get int 0",
        "set float 2.5 | get int 7 | get string two | get float 0",
        "set string text | get int 3 | get float 4.5 | get string none",
        "set int 1 | set string now text | get int -1 | get string none",
        "set string text | set float 1.25 | get string none | get float 0",
        "set int 4 | delete | has | get int 8",
        "set float 4 | delete all | has | get float 8",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Reads_warnings_and_has_key_match_the_sqlite_store(string script)
    {
        Assert.Equal(Run(sqlite, script), Run(memory, script));
    }

    [Fact]
    public void Another_key_is_left_alone_by_writes_and_deletes()
    {
        foreach (var store in new ISettingsStore[] { sqlite, memory })
        {
            store.SetFloat("Neighbour", 0.5f);
            store.SetInt("K", 1);
            // Replaces an integer with text under the same key, so a change of kind is covered as
            // well as the delete.
            store.SetString("K", "x");
            store.DeleteKey("K");
            Assert.Equal(0.5f, store.GetFloat("Neighbour", 0));
        }
    }

    /// <summary>What each step of the script read, and the warnings logged, as one line per step.</summary>
    private static List<string> Run(ISettingsStore store, string script)
    {
        var results = new List<string>();
        foreach (var step in script.Split(" | "))
        {
            // A fresh capture for each step ties a warning to the step that caused it, so the same
            // warning raised one step later counts as a difference.
            using var log = new LogCapture();
            var read = Step(store, step);
            results.Add($"{step} => {read} {string.Join(";", log.Messages(LogLevel.Warning))}");
        }
        return results;
    }

    private static string Step(ISettingsStore store, string step)
    {
        // At most three parts, so text with spaces stays whole: "set string now text" gives "now
        // text". A trailing space, as in "set string ", gives an empty third part and so stores an
        // empty string.
        var words = step.Split(' ', 3);
        var argument = words.Length > 2 ? words[2] : "";
        switch (words[0], words.Length > 1 ? words[1] : "")
        {
            case ("has", _):
                return store.HasKey("K").ToString();
            // Has to stand before the plain delete, whose pattern would match this step too.
            case ("delete", "all"):
                store.DeleteAll();
                return "";
            case ("delete", _):
                store.DeleteKey("K");
                return "";
            case ("set", "int"):
                store.SetInt("K", int.Parse(argument));
                return "";
            case ("set", "float"):
                // The invariant culture keeps "0.75" readable on machines that write decimals with
                // a comma.
                store.SetFloat("K", float.Parse(argument, System.Globalization.CultureInfo.InvariantCulture));
                return "";
            case ("set", "string"):
                store.SetString("K", argument);
                return "";
            case ("get", "int"):
                // For reads, the argument is the default handed to the store.
                return store.GetInt("K", int.Parse(argument)).ToString();
            case ("get", "float"):
                // Bits, so -0 and NaN payloads count.
                return BitConverter.SingleToInt32Bits(store.GetFloat("K", float.Parse(argument, System.Globalization.CultureInfo.InvariantCulture))).ToString();
            case ("get", "string"):
                // The brackets make an empty string or outer spaces visible in the compared line.
                return $"[{store.GetString("K", argument)}]";
            default:
                // Without this a misspelled step would do nothing in both stores and the
                // comparison would still pass.
                throw new ArgumentException($"Unknown step '{step}'", nameof(step));
        }
    }
}

/*
 * Checks that ConfigLoader reads an asset from disk when the file is sound, and otherwise logs one
 * error and returns the built-in copy. The constructor points the static ConfigLoader.Folder at a
 * temporary folder and Dispose points it back, so each test writes its own sample_asset.json
 * before calling Load. SampleAsset supplies the validation rules that the broken files violate.
 */
namespace Morvane.Tests.Content;

public sealed class ConfigLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees a file left by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-config-").FullName;

    public ConfigLoaderTests() => ConfigLoader.Folder = folder;

    public void Dispose()
    {
        // The folder setting is static and would outlive this test, so it is restored before the
        // directory it names is deleted.
        ConfigLoader.Folder = ConfigLoader.DefaultFolder;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_sound_file_on_disk_is_used()
    {
        File.WriteAllText(Path.Combine(folder, "sample_asset.json"), """{ "speed": 9, "names": ["x"], "limit": { "X": 0, "Y": 1 } }""");
        using var log = new LogCapture();
        var asset = ConfigLoader.Load<SampleAsset>("sample_asset.json");
        Assert.Equal(9, asset.speed);
        Assert.Equal(new Vector2(0, 1), asset.limit);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Null content means no file is written. The last case misspells a field: "sped" is not part
    /// of "speed", so the error must name the unknown field itself rather than complain about a
    /// missing speed.
    /// </summary>
    [Theory]
    [InlineData(null, "file not found")]
    [InlineData("""{ "speed": 9, "names": ["x"], "limit": { "X": 0, "Y": "high" } }""", "field \"limit.Y\": malformed")]
    [InlineData("""{ "speed": 9, "names": [ """, "malformed")]
    [InlineData("""{ "speed": -1, "names": ["x"], "limit": { "X": 0, "Y": 1 } }""", "field \"speed\": must be greater than 0")]
    [InlineData("""{ "speed": 2, "names": [], "limit": { "X": 0, "Y": 1 } }""", "field \"names\": must not be empty")]
    [InlineData("""{ "speed": 2, "names": ["x"], "limit": { "X": 3, "Y": 1 } }""", "field \"limit\": Y must not be below X")]
    [InlineData("""{ "sped": 2, "names": ["x"], "limit": { "X": 0, "Y": 1 } }""", "sped")]
    public void A_broken_file_is_reported_by_file_and_field_and_the_built_in_copy_is_used(string? content, string expected)
    {
        if (content != null)
            File.WriteAllText(Path.Combine(folder, "sample_asset.json"), content);
        using var log = new LogCapture();

        var asset = ConfigLoader.Load<SampleAsset>("sample_asset.json");

        // 5.5 and the names a and b come from the built-in copy; no case writes them, so a partly
        // read file cannot pass.
        Assert.Equal(5.5f, asset.speed);
        Assert.Equal(new[] { "a", "b" }, asset.names);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Configuration error in \"sample_asset.json\": ", error);
        Assert.Contains(expected, error);
        Assert.EndsWith("; using the built-in copy", error);
    }
}

/*
 * Checks how the lists of alternative tables are loaded and how one table is chosen from them.
 * MultipleConfig.Load fills an array per kind of table, and a static index setting then selects
 * the current one. The other tests cover the shipped set, an emptied list on disk, and file names
 * that the list must refuse.
 */
namespace Morvane.Tests.Content;

public class MultipleConfigTests
{
    /// <summary>
    /// Five tables give indexes 0 to 4, so -5 becomes 0 and 99 becomes 4, while 3 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(99, 4)]
    public void The_index_setting_is_clamped_and_read_at_every_access(int index, int expected)
    {
        using var host = new HeadlessHost();
        var config = MultipleConfig.Load();
        Assert.Equal(5, config.snakeDataConfigs.Length);
        // Requires the setting to start at 4, so an index left over from an earlier row would fail
        // here.
        Assert.Same(config.snakeDataConfigs[4], config.currentSnakeDataConfig);

        GameConfig.INDEX_SNAKE_DATA_CONFIG.value = index;

        // The configuration is not loaded again after the change, so the property must read the
        // setting on access and return the array's own element.
        Assert.Same(config.snakeDataConfigs[expected], config.currentSnakeDataConfig);
    }

    [Fact]
    public void Every_shipped_table_loads_without_a_configuration_error()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var content = GameContent.Load();
        Assert.Empty(log.Messages(LogLevel.Error));
        var config = content.multipleConfig;
        // These are lower limits, so tables can be added without touching the test.
        Assert.All(new[] { config.scoreBotConfigs.Length, config.levelExpConfigs.Length, config.spawnFoodConfigs.Length,
            config.rankBotActiveConfigs.Length, config.aiByRankConfigs.Length, config.themeConfigs.Length }, n => Assert.True(n >= 2));
        Assert.True(content.botNames.Length >= 100);
        Assert.True(content.skinSpriteConfig.skinSprites.Count >= 40);
    }

    [Fact]
    public void An_empty_table_list_on_disk_falls_back_to_the_shipped_list()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-multiple-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(ConfigLoader.DefaultFolder))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var path = Path.Combine(folder, MultipleConfigFile.FileName);
            // Only the last name is replaced without a comma, which leaves a valid empty array.
            // The replacements depend on the exact order and spacing of the shipped list.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"snake_data_0.json\",", "").Replace("\"snake_data_1.json\",", "")
                .Replace("\"snake_data_2.json\",", "").Replace("\"snake_data_3.json\",", "").Replace("\"snake_data_4.json\"", ""));
            ConfigLoader.Folder = folder;
            using var host = new HeadlessHost();
            using var log = new LogCapture();

            var config = MultipleConfig.Load();

            Assert.Equal(5, config.snakeDataConfigs.Length);
            var error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.Contains("\"multiple_config.json\"", error);
            Assert.Contains("field \"snakeDataConfigs\": must not be empty", error);
        }
        finally
        {
            // The host and the log are disposed at the end of the try block, before the folder is
            // restored and deleted.
            ConfigLoader.Folder = ConfigLoader.DefaultFolder;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("../secrets.json")]
    [InlineData("/etc/passwd.json")]
    [InlineData("snake_data_0.txt")]
    public void Table_file_names_must_stay_inside_the_configuration_folder(string name)
    {
        // The other lists hold acceptable names, so only the first snake table can be refused: for
        // leaving the folder, for an absolute path, or for its extension.
        var json = $$"""
            { "snakeDataConfigs": ["{{name}}"], "scoreBotConfigs": ["a.json"], "levelExpConfigs": ["a.json"], "spawnFoodConfigs": ["a.json"],
              "rankBotActiveConfigs": ["a.json"], "aiByRankConfigs": ["a.json"], "themeConfigs": ["a.json"] }
            """;
        var problem = ConfigLoader.TryParse<MultipleConfigFile>(json, out _);
        Assert.Contains("snakeDataConfigs[0]", problem);
    }
}

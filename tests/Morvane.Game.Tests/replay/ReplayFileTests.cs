/*
 * Checks that a replay written by ReplayFile.ToBytes reads back unchanged through TryRead, and
 * that one which cannot be played is refused with null and a one-line reason. Sample supplies the
 * replay for the round trip, for the comparison with the stored file and for the refusals. Rules
 * is the hash handed to the reader, which must match the one inside the file. The last test covers
 * how such a hash is computed from the configuration folder and the model.
 */
namespace Morvane.Tests.Replay;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Counts up from 1, so neighbouring bytes differ and a shifted hash would not match.
    /// </summary>
    private static readonly byte[] Rules = Enumerable.Range(1, RulesVersion.HashBytes).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Returns a new replay on each call, so a test may alter its own. The stored format 3 file
    /// holds these same values, so changing one here breaks that comparison. Some are chosen to be
    /// awkward: a negative zero, a tiny fraction and a name with a non-ASCII letter. The name order
    /// is a permutation of 0 to 4, with 3 names left out of 5.
    /// </summary>
    private static MatchReplay Sample(byte[]? rules = null) => new()
    {
        rules = rules ?? Rules,
        appVersion = "1.2.3",
        recordedUtc = new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc),
        mode = Mode.Survival,
        beginnerRules = true,
        start = ReplayStart.Screen,
        random = new RandomState(0x1234_5678_9abc_def0, 0xb47c7397296b7b7UL),
        clock = new ClockState(12.5, 13.25, 800, 0.0125),
        agentStep = 625,
        screenWidth = 1280,
        screenHeight = 720,
        settings = { new ReplaySetting("Level", ReplaySettingKind.Int, intValue: 7), new ReplaySetting("SCALE_SCORE_FOOD", ReplaySettingKind.Float, floatValue: 1.5f), new ReplaySetting("PlayerName", ReplaySettingKind.Text, text: "Zoë") },
        nameOrder = new[] { 3, 0, 4, 1, 2 },
        namesLeft = 3,
        frames = new[]
        {
            new ReplayFrame(1f / 60, 1, new Vector2(0.5f, -1), false, 0),
            new ReplayFrame(0.0171f, 0, new Vector2(-0f, 1e-20f), true, 0.25f),
            new ReplayFrame(0.02f, 1, Vector2.UnitX, true, 0.27f),
        },
        events = new[] { new ReplayEvent(1, ReplayEventKind.Powerup, Powerup.Zoom), new ReplayEvent(2, ReplayEventKind.Decline) },
        fingerprint = 0xfeed_beef_0123_4567,
    };

    [Fact]
    public void A_written_replay_reads_back_whole()
    {
        var bytes = ReplayFile.ToBytes(Sample());
        var read = ReplayFile.TryRead(bytes, "r", Rules, out var error);
        Assert.True(read != null, error);
        // Writing the read replay again compares everything the format stores at once; the
        // assertions below show which field went wrong.
        Assert.Equal(ReplayFile.ToBytes(Sample()), ReplayFile.ToBytes(read!));
        Assert.Equal(Sample().frames, read!.frames);
        Assert.Equal(Sample().events, read.events);
        Assert.Equal(Sample().settings, read.settings);
        Assert.Equal(Sample().clock, read.clock);
        Assert.Equal(Sample().random, read.random);
        Assert.Equal(Sample().nameOrder, read.nameOrder);
        Assert.Equal(Sample().namesLeft, read.namesLeft);
        Assert.True(read.beginnerRules);
    }

    /// <summary>A replay file stored with the tests, written once by the game (its sample: <see cref="Sample"/>).</summary>
    private static byte[] Stored(string name)
    {
        // The files are embedded in the test assembly under this prefix. One that is not embedded
        // gives a null stream, and the copy below throws.
        using var resource = typeof(ReplayFileTests).Assembly.GetManifestResourceStream("Morvane.replays." + name)!;
        using var bytes = new MemoryStream();
        resource.CopyTo(bytes);
        return bytes.ToArray();
    }

    [Fact]
    public void A_stored_file_of_this_format_reads_as_the_sample_it_was_written_from()
    {
        // Written once from Sample(): a change that reads old files differently shows here.
        var read = ReplayFile.TryRead(Stored("format-3.mvreplay"), "format-3.mvreplay", Rules, out var error);

        Assert.True(read != null, error);
        var sample = Sample();
        Assert.Equal((sample.appVersion, sample.recordedUtc, sample.mode, sample.start, sample.agentStep, sample.fingerprint),
            (read!.appVersion, read.recordedUtc, read.mode, read.start, read.agentStep, read.fingerprint));
        Assert.Equal((sample.screenWidth, sample.screenHeight, sample.withPlayer), (read.screenWidth, read.screenHeight, read.withPlayer));
        Assert.Equal(sample.frames, read.frames);
        Assert.Equal(sample.events, read.events);
        Assert.Equal(sample.settings, read.settings);
        Assert.Equal((sample.clock, sample.random), (read.clock, read.random));
        Assert.Equal(new[] { 3, 0, 4, 1, 2 }, read.nameOrder);
        Assert.Equal(3, read.namesLeft);
        Assert.True(read.beginnerRules);
    }

    // Format 1 kept no name deck: its bots' names cannot be dealt again. Format 2 did not say
    // whether its match ran under a new player's rules: its start cannot be set up again.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_stored_file_of_an_older_format_is_refused_with_its_one_line(int format)
    {
        // The name in the message is the one passed in, not the resource's own.
        Assert.Null(ReplayFile.TryRead(Stored($"format-{format}.mvreplay"), "old.mvreplay", Rules, out var error));
        Assert.Equal($"The replay old.mvreplay has file format {format}; this copy of the game reads format {ReplayFile.Format} only", error);
    }

    /// <summary>
    /// Pairs each kind of damage with words the error must contain. The first column is matched as
    /// text in the test below: a misspelt key would damage nothing, and the test would fail because
    /// the replay reads well. The format numbers are written out, so they need updating when the
    /// format changes.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "empty", "is not a Morvane replay" },
        { "another file", "is not a Morvane replay" },
        { "cut in the header", "is damaged or cut short" },
        { "cut in the body", "is damaged or cut short" },
        { "a byte flipped", "is damaged or cut short" },
        { "bytes added", "is damaged or cut short" },
        { "another format", "has file format 4; this copy of the game reads format 3 only" },
        { "a name deck that deals a name twice", "is damaged or cut short" },
        { "more names left than the deck holds", "is damaged or cut short" },
        { "a setting no replay holds", "is damaged or cut short" },
        { "other rules", "was recorded by another version of the game's rules (rules 090909090909, game 1.2.3)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_be_played_as_recorded_is_refused_with_one_line(string damage, string says)
    {
        // These first cases alter the replay before it is written, so the file itself is complete
        // and only its contents can give it away.
        var sample = Sample(damage == "other rules" ? Enumerable.Repeat((byte)9, RulesVersion.HashBytes).ToArray() : null);
        if (damage == "a setting no replay holds")
            sample.settings.Add(new ReplaySetting("DEVICE_CHEAT", ReplaySettingKind.Text, text: ",me,"));
        // 3 appears twice and 4 is missing, so the order is no longer a permutation.
        if (damage == "a name deck that deals a name twice")
            sample.nameOrder = new[] { 3, 0, 3, 1, 2 };
        // The deck holds five names, so 6 is one too many.
        if (damage == "more names left than the deck holds")
            sample.namesLeft = 6;
        var bytes = ReplayFile.ToBytes(sample);
        // The remaining cases damage the finished bytes. Setting the byte at offset 8 to 4 changes
        // the format number and nothing else, and the error must name the format rather than
        // damage, so the format is judged first.
        var broken = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "another file" => "{\"not\": \"a replay\"}"u8.ToArray(),
            "cut in the header" => bytes[..20],
            "cut in the body" => bytes[..^7],
            "a byte flipped" => Flip(bytes, bytes.Length - 5),
            "bytes added" => bytes.Concat(new byte[] { 0 }).ToArray(),
            "another format" => Flip(bytes, 8, 4),
            _ => bytes,
        };

        var read = ReplayFile.TryRead(broken, "saved.mvreplay", Rules, out var error);

        Assert.Null(read);
        Assert.Contains(says, error);
        Assert.Contains("saved.mvreplay", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_missing_file_is_refused_with_the_reason()
    {
        var path = Path.Combine(Path.GetTempPath(), "morvane-no-such-replay" + ReplayFile.Extension);
        // The reason after the colon comes from the failed read, so only the beginning is
        // compared.
        Assert.Null(ReplayFile.TryRead(path, Rules, out var error));
        Assert.StartsWith($"Cannot read the replay {path}: ", error);
    }

    [Fact]
    public void The_rules_hash_follows_the_configuration_files()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-rules-").FullName;
        try
        {
            // The real model is used throughout, so only the configuration folder can change the
            // hash.
            var model = Path.Combine(AppContext.BaseDirectory, SnakeAgent7.ModelPath);
            File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
            var before = RulesVersion.Compute(folder, model);
            Assert.Equal(before, RulesVersion.Compute(folder, model));
            // The added space leaves the JSON's meaning alone, yet the hash must change: it
            // follows the file's contents, not the parsed values.
            File.WriteAllText(Path.Combine(folder, "a.json"), "{ }");
            Assert.NotEqual(before, RulesVersion.Compute(folder, model));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Works on a copy, leaving the caller's bytes intact. A target of 0 means none was given, and
    /// the byte is then XORed with 0x5a, which changes any value; the method therefore cannot be
    /// asked to write a zero.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte to = 0)
    {
        var copy = bytes.ToArray();
        copy[at] = to != 0 ? to : (byte)(copy[at] ^ 0x5a);
        return copy;
    }
}

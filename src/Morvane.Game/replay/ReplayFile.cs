/*
 * Turns a MatchReplay into file bytes and back, keeping no state between calls. On the way out,
 * Write calls ToBytes, which serializes with WriteBody, compresses with Deflate and puts the
 * header in front. On the way in, TryRead has Parse check the header and hash before Inflate and
 * ReadBody touch the body, then compares the rules. WriteBody and ReadBody, with their helpers,
 * must handle the same fields in the same order and widths, since the body carries no field names.
 * The read helpers throw on a bad value, and Parse turns that into a null result and an error
 * line.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Morvane;

/// <summary>
/// The replay file: a fixed header (magic, format, body length, SHA-256 of the body) and a
/// deflated body with the recording (docs/replays.md has the layout). Reading refuses anything
/// that is not a whole, undamaged replay of this format made by these rules, with one line
/// that says why.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// ReplayLibrary builds its file names and its search pattern from this, so files kept under
    /// another extension would be neither listed nor dropped.
    /// </summary>
    public const string Extension = ".mvreplay";
    // 2: the bot name deck at the set-up, after the settings.
    // 3: whether the match ran under a new player's rules, after the name deck.
    public const ushort Format = 3;

    private static readonly byte[] Magic = "MORVREPL"u8.ToArray();
    /// <summary>
    /// Comes to 46: magic at offset 0, format at 8, body length at 10, hash at 14, body from 46.
    /// Parse reads at these offsets as literal numbers, so a change here must be made there too.
    /// </summary>
    private const int HeaderBytes = 8 + 2 + 4 + 32;
    /// <summary>
    /// Limits the compressed body to 67,108,864 bytes; Inflate allows four times that once
    /// unpacked.
    /// </summary>
    private const int MaxBodyBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Comes to 3,456,000. ReadEvents uses it as the limit for events as well.
    /// </summary>
    private const int MaxFrames = 4 * 60 * 60 * 240;
    private const int MaxSettings = 4096;
    private const int MaxText = 4096;
    private const int MaxNames = 65536;

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> (through a temporary file, so a crash leaves no half replay).</summary>
    public static void Write(string path, MatchReplay replay)
    {
        var bytes = ToBytes(replay);
        var temporary = path + ".tmp";
        OwnerOnlyFiles.WriteAllBytes(temporary, bytes);
        // The temporary file lies beside the target, so the move is a rename within one folder and
        // replaces a file already there. A leftover ".tmp" does not match the pattern
        // ReplayLibrary searches for, so it does not count as a kept replay.
        File.Move(temporary, path, overwrite: true);
    }

    public static byte[] ToBytes(MatchReplay replay)
    {
        var body = Deflate(WriteBody(replay));
        using var output = new MemoryStream(HeaderBytes + body.Length);
        using (var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Format);
            writer.Write(body.Length);
            // The hash covers the compressed bytes, which lets Parse check them before it inflates
            // anything.
            writer.Write(SHA256.HashData(body));
            writer.Write(body);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/> if it is whole and recorded with
    /// <paramref name="rules"/>; otherwise null, and <paramref name="error"/> says why in one line.
    /// </summary>
    public static MatchReplay? TryRead(string path, byte[] rules, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // These failures become an error line and null; an exception of another type still
            // reaches the caller.
            error = $"Cannot read the replay {path}: {e.Message}";
            return null;
        }
        return TryRead(bytes, path, rules, out error);
    }

    public static MatchReplay? TryRead(byte[] bytes, string name, byte[] rules, out string error)
    {
        var replay = Parse(bytes, name, out error);
        if (replay == null)
            return null;
        // The rules are stored inside the body, so they can be compared only after a full parse. A
        // hash of another length counts as different too.
        if (!replay.rules.AsSpan().SequenceEqual(rules))
        {
            error = $"The replay {name} was recorded by another version of the game's rules (rules {RulesVersion.Short(replay.rules)}, game {replay.appVersion}); "
                + $"this copy plays rules {RulesVersion.Short(rules)} (game {Application.version}) and will not play it";
            return null;
        }
        return replay;
    }

    private static MatchReplay? Parse(byte[] bytes, string name, out string error)
    {
        // The order of the checks decides the message: a foreign file is named as such, even one
        // shorter than the header, and the format is tested before length and hash because another
        // format may lay those out differently.
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = $"{name} is not a Morvane replay";
            return null;
        }
        var damaged = $"The replay {name} is damaged or cut short and cannot be played";
        if (bytes.Length < HeaderBytes)
        {
            error = damaged;
            return null;
        }
        var format = BitConverter.ToUInt16(bytes, 8);
        if (format != Format)
        {
            error = $"The replay {name} has file format {format}; this copy of the game reads format {Format} only";
            return null;
        }
        var length = BitConverter.ToInt32(bytes, 10);
        // The range test comes first so that the sum cannot overflow, and the exact size test
        // comes before hashing so that the slice stays inside the array. A length of 1000 needs a
        // file of exactly 1046 bytes; one byte more or less is refused.
        if (length < 0 || length > MaxBodyBytes || bytes.Length != HeaderBytes + length
            || !SHA256.HashData(bytes.AsSpan(HeaderBytes, length)).AsSpan().SequenceEqual(bytes.AsSpan(14, 32)))
        {
            error = damaged;
            return null;
        }
        try
        {
            var replay = ReadBody(Inflate(bytes, HeaderBytes, length));
            error = "";
            return replay;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException)
        {
            // The detailed message of the exception is dropped here; the player gets only the
            // general line.
            error = damaged;
            return null;
        }
    }

    /// <summary>
    /// Arrays and lists are written as a count followed by their items. Adding, moving or resizing
    /// a field needs the same change in ReadBody and a new Format, or older files would be misread.
    /// </summary>
    private static byte[] WriteBody(MatchReplay replay)
    {
        using var output = new MemoryStream();
        using (var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.rules.Length);
            w.Write(replay.rules);
            w.Write(replay.appVersion);
            w.Write(replay.recordedUtc.Ticks);
            // Enums take one byte in this format, so their numeric values must stay within 0 to
            // 255 and keep their meaning between versions.
            w.Write((byte)replay.mode);
            w.Write(replay.withPlayer);
            w.Write((byte)replay.start);
            w.Write(replay.random.State);
            w.Write(replay.random.Increment);
            w.Write(replay.clock.Time);
            w.Write(replay.clock.UnscaledTime);
            w.Write(replay.clock.FrameCount);
            w.Write(replay.clock.FixedCarry);
            w.Write(replay.agentStep);
            w.Write(replay.screenWidth);
            w.Write(replay.screenHeight);
            WriteSettings(w, replay.settings);
            WriteNameDeck(w, replay.nameOrder, replay.namesLeft);
            w.Write(replay.beginnerRules);
            // Frames go before events because ReadEvents needs the frame count to check each
            // event.
            WriteFrames(w, replay.frames);
            WriteEvents(w, replay.events);
            w.Write(replay.fingerprint);
        }
        return output.ToArray();
    }

    private static void WriteSettings(BinaryWriter w, List<ReplaySetting> settings)
    {
        w.Write(settings.Count);
        foreach (var s in settings)
        {
            w.Write(s.key);
            w.Write((byte)s.kind);
            switch (s.kind)
            {
                case ReplaySettingKind.Int:
                    w.Write(s.intValue);
                    break;
                case ReplaySettingKind.Float:
                    w.Write(s.floatValue);
                    break;
                // Each kind other than Int and Float is stored as text, and ReadSettings falls
                // back the same way.
                default:
                    w.Write(s.text);
                    break;
            }
        }
    }

    private static void WriteNameDeck(BinaryWriter w, int[] order, int left)
    {
        w.Write(order.Length);
        foreach (var index in order)
            w.Write(index);
        w.Write(left);
    }

    private static void WriteFrames(BinaryWriter w, ReplayFrame[] frames)
    {
        w.Write(frames.Length);
        foreach (var f in frames)
        {
            w.Write(f.unscaledDeltaTime);
            w.Write(f.timeScale);
            w.Write(f.target.X);
            w.Write(f.target.Y);
            w.Write(f.sprint);
            w.Write(f.sprintTime);
        }
    }

    private static void WriteEvents(BinaryWriter w, ReplayEvent[] events)
    {
        w.Write(events.Length);
        foreach (var e in events)
        {
            w.Write(e.frame);
            w.Write((byte)e.kind);
            w.Write((byte)e.powerup);
        }
    }

    private static MatchReplay ReadBody(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        // Initializers run from top to bottom and arguments from left to right, so the order of
        // these lines is the order of the reads. Sorting them differently would misread the file.
        var replay = new MatchReplay
        {
            rules = r.ReadBytes(Count(r, RulesVersion.HashBytes)),
            appVersion = Text(r),
            recordedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
            mode = Enum<Mode>(r.ReadByte()),
            withPlayer = r.ReadBoolean(),
            start = Enum<ReplayStart>(r.ReadByte()),
            random = new RandomState(r.ReadUInt64(), r.ReadUInt64()),
            clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadDouble()),
            agentStep = r.ReadInt64(),
            screenWidth = r.ReadInt32(),
            screenHeight = r.ReadInt32(),
        };
        replay.settings = ReadSettings(r);
        (replay.nameOrder, replay.namesLeft) = ReadNameDeck(r);
        replay.beginnerRules = r.ReadBoolean();
        replay.frames = ReadFrames(r);
        replay.events = ReadEvents(r, replay.frames.Length);
        replay.fingerprint = r.ReadUInt64();
        // Leftover bytes mean that reader and writer disagree about the layout, even when the hash
        // was right.
        if (r.BaseStream.Position != r.BaseStream.Length)
            throw new InvalidDataException("bytes after the end of the replay");
        return replay;
    }

    private static List<ReplaySetting> ReadSettings(BinaryReader r)
    {
        var count = Count(r, MaxSettings);
        var settings = new List<ReplaySetting>(count);
        // Keys are matched exactly, case included. They must be distinct in ReplaySettings.Keys(),
        // since a repeated one makes ToDictionary throw an ArgumentException, which Parse would
        // report as damage.
        var allowed = ReplaySettings.Keys().ToDictionary(k => k.key, k => k.kind, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = Text(r);
            var kind = Enum<ReplaySettingKind>(r.ReadByte());
            // Only the settings a recording takes may come back from a file, as the kind it takes them.
            if (!allowed.TryGetValue(key, out var expected) || expected != kind)
                throw new InvalidDataException($"setting '{key}' is not one a replay holds");
            settings.Add(kind switch
            {
                ReplaySettingKind.Int => new ReplaySetting(key, kind, intValue: r.ReadInt32()),
                ReplaySettingKind.Float => new ReplaySetting(key, kind, floatValue: r.ReadSingle()),
                _ => new ReplaySetting(key, kind, text: Text(r)),
            });
        }
        return settings;
    }

    private static (int[] order, int left) ReadNameDeck(BinaryReader r)
    {
        var order = new int[Count(r, MaxNames)];
        // With n indices, all within 0 to n - 1 and none repeated, no name can be missing. For
        // three names, 2, 0, 1 passes, while 2, 0, 2 fails at the third.
        var seen = new bool[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var index = r.ReadInt32();
            // A deck is an order of the list: every name once.
            if (index < 0 || index >= order.Length || seen[index])
                throw new InvalidDataException("the name deck is not an order of the names");
            seen[index] = true;
            order[i] = index;
        }
        var left = r.ReadInt32();
        // Both ends are allowed: 0 is a deck fully dealt, the full length an untouched one. A
        // match without a deck stores no order and 0 left.
        if (left < 0 || left > order.Length)
            throw new InvalidDataException("more names left than the deck holds");
        return (order, left);
    }

    private static ReplayFrame[] ReadFrames(BinaryReader r)
    {
        var frames = new ReplayFrame[Count(r, MaxFrames)];
        for (var i = 0; i < frames.Length; i++)
        {
            var dt = r.ReadSingle();
            var scale = r.ReadSingle();
            // IsFinite also catches NaN, which the comparison with zero would let through. A
            // length or scale of zero is accepted.
            if (!float.IsFinite(dt) || dt < 0 || !float.IsFinite(scale) || scale < 0)
                throw new InvalidDataException("a frame's time is not a time");
            frames[i] = new ReplayFrame(dt, scale, new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadBoolean(), r.ReadSingle());
        }
        return frames;
    }

    private static ReplayEvent[] ReadEvents(BinaryReader r, int frameCount)
    {
        var events = new ReplayEvent[Count(r, MaxFrames)];
        for (var i = 0; i < events.Length; i++)
        {
            var frame = r.ReadInt32();
            // ReplayPlayer walks the events with one index and stops at the first whose frame is
            // not the current one, so an event out of order would block all after it. With 10
            // frames, events at 2, 2, 9 pass; 2, 1 or a 10 fails.
            if (frame < 0 || frame >= frameCount || (i > 0 && frame < events[i - 1].frame))
                throw new InvalidDataException("an event outside the frames");
            events[i] = new ReplayEvent(frame, Enum<ReplayEventKind>(r.ReadByte()), Enum<Powerup>(r.ReadByte()));
        }
        return events;
    }

    /// <summary>
    /// Checks a count before the caller allocates an array or list from it. Zero is valid, and a
    /// count larger than the data left fails later, when the stream ends.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        var count = r.ReadInt32();
        if (count < 0 || count > max)
            throw new InvalidDataException("a count out of range");
        return count;
    }

    private static string Text(BinaryReader r)
    {
        var text = r.ReadString();
        if (text.Length > MaxText)
            throw new InvalidDataException("a text too long");
        return text;
    }

    private static T Enum<T>(byte value) where T : struct, System.Enum
    {
        // A boxed int can be unboxed only to an enum whose underlying type is int, so T must be
        // such an enum; another would throw an InvalidCastException, which Parse does not catch.
        var e = (T)(object)(int)value;
        if (!System.Enum.IsDefined(e))
            throw new InvalidDataException($"{typeof(T).Name} {value} is unknown");
        return e;
    }

    private static byte[] Deflate(byte[] body)
    {
        using var output = new MemoryStream();
        // The stream writes its last block when disposed, so the result may be taken only after
        // this using ends.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    private static byte[] Inflate(byte[] bytes, int offset, int length)
    {
        using var input = new DeflateStream(new MemoryStream(bytes, offset, length), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
            // The size is tested after each chunk of at most 81,920 bytes, so a small body that
            // unpacks to a huge one is stopped soon after 268,435,456 bytes rather than filling
            // memory.
            if (output.Length > MaxBodyBytes * 4L)
                throw new InvalidDataException("the body inflates beyond any replay");
        }
        return output.ToArray();
    }
}

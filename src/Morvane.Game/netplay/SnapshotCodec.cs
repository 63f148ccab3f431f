/*
 * Turns a frame into message bytes and back while keeping no state of its own. Both directions
 * must visit the fields in the same order, since only that order tells the reader what comes next.
 * Write appends the player's numbers, the snakes and then the pick-ups, filling in each list's
 * count once its entries are out. Read finds the named baseline in the history, copies it into the
 * target frame and applies the same sections on top. Snakes are matched by id alone, but pick-ups
 * are merged along rising ids, so a frame's pick-ups must be sorted before it is written.
 */
namespace Morvane;

/// <summary>
/// Writes and reads snapshots as deltas. A snapshot names its baseline (a tick the client
/// acknowledged, or 0 for none); against it, it carries only the snakes whose fields changed,
/// with only those fields, positions as differences, and the ids of snakes that left the view.
/// Against no baseline every snake is new and every field absolute: the full state. The reader
/// starts from the baseline's snakes, so an unchanged snake costs nothing. Pick-ups follow the
/// same rule: those that appeared or changed, then those that disappeared.
/// </summary>
public static class SnapshotCodec
{
    public static void Write(WireWriter w, SnapshotFrame now, SnapshotFrame? baseline)
    {
        w.Byte((byte)ArenaMessage.Snapshot);
        w.UInt(now.tick);
        // Tick 0 stands for "no baseline", and Read refuses a snapshot whose own tick is 0, so no
        // real frame can be mistaken for it.
        w.UInt(baseline?.tick ?? 0);
        w.UShort(now.lastInput);
        w.Byte(now.ownId);
        w.VarInt(now.ownScore);
        w.VarInt(now.ownKills);
        if (now.ownId != 255)
            now.ownHead.Write(w, now.tick);
        // The number of changed snakes is known only after the loop, so a zero byte holds its
        // place and is overwritten at this index.
        var countAt = w.length;
        w.Byte(0);
        var written = 0;
        foreach (ref readonly var s in now.Snakes)
        {
            var at = baseline?.IndexOf(s.id) ?? -1;
            var mask = at < 0 ? SnakeFields.All : s.Differences(baseline![at]);
            // Skipping is enough for an unchanged snake, because the reader already has it from
            // its copy of the baseline.
            if (mask == SnakeFields.None)
                continue;
            // A new snake is written against a zeroed one, which makes its differences the
            // absolute values.
            WriteSnake(w, s, mask, at < 0 ? default : baseline![at]);
            written++;
        }
        w.buffer[countAt] = (byte)written;
        var removedAt = w.length;
        w.Byte(0);
        var removed = 0;
        if (baseline != null)
        {
            foreach (ref readonly var b in baseline.Snakes)
            {
                // Only ids missing from the new frame are sent; a snake still in view was dealt
                // with by the loop above.
                if (now.IndexOf(b.id) >= 0)
                    continue;
                w.Byte(b.id);
                removed++;
            }
        }
        w.buffer[removedAt] = (byte)removed;
        WriteFood(w, now.Food, baseline == null ? ReadOnlySpan<FoodState>.Empty : baseline.Food);
    }

    /// <summary>
    /// Pick-ups as a merge of two id-ordered lists: those new or changed since the baseline (id as
    /// a difference from the last id written, place and value), then the ids that left.
    /// </summary>
    private static void WriteFood(WireWriter w, ReadOnlySpan<FoodState> now, ReadOnlySpan<FoodState> baseline)
    {
        var countAt = w.length;
        w.Byte(0);
        int written = 0, b = 0, lastId = 0;
        foreach (ref readonly var f in now)
        {
            // Both lists rise by id, so b only moves forward and one pass serves the whole merge.
            while (b < baseline.Length && baseline[b].id < f.id)
                b++;
            if (b < baseline.Length && baseline[b].id == f.id && baseline[b].SameAs(f))
                continue;
            // The difference is from the last id written, not the last one looked at: with 5 and
            // 12 changed and 9 unchanged, 5 and then 7 go out.
            w.VarInt(f.id - lastId);
            lastId = f.id;
            w.VarInt(f.x);
            w.VarInt(f.y);
            w.VarInt(f.value);
            written++;
        }
        w.buffer[countAt] = (byte)written;
        var removedAt = w.length;
        w.Byte(0);
        int removed = 0, n = 0;
        // The list of departed ids starts its differences from zero again, as ReadFood does.
        lastId = 0;
        foreach (ref readonly var old in baseline)
        {
            while (n < now.Length && now[n].id < old.id)
                n++;
            if (n < now.Length && now[n].id == old.id)
                continue;
            w.VarInt(old.id - lastId);
            lastId = old.id;
            removed++;
        }
        w.buffer[removedAt] = (byte)removed;
    }

    /// <summary>
    /// Expects the frame to hold the baseline's pick-ups already, or none for a full state, and
    /// replaces them with the merged list. On false the frame's pick-ups are as they were.
    /// </summary>
    private static bool ReadFood(ref WireReader r, SnapshotFrame into)
    {
        int changed = r.Byte();
        if (changed > SnapshotFrame.MaxFood)
            return false;
        Span<FoodState> entries = stackalloc FoodState[changed];
        var id = 0;
        for (var i = 0; i < changed; i++)
        {
            id += r.VarInt();
            // Ids must rise strictly, because the merge below walks them once and a repeated id
            // would enter the frame twice.
            if (id < 0 || id > ushort.MaxValue || (i > 0 && id <= entries[i - 1].id))
                return false;
            // Initialisers run in the order written, so x, y and value are read in the order
            // WriteFood sent them.
            entries[i] = new FoodState { id = (ushort)id, x = ClampShort(r.VarInt()), y = ClampShort(r.VarInt()), value = r.VarInt() };
        }
        int removed = r.Byte();
        Span<ushort> gone = stackalloc ushort[removed];
        id = 0;
        for (var i = 0; i < removed; i++)
        {
            id += r.VarInt();
            if (id < 0 || id > ushort.MaxValue)
                return false;
            gone[i] = (ushort)id;
        }
        // Reads past the end give zeros, so a cut message must be caught before those zeros are
        // merged as pick-ups.
        if (!r.ok)
            return false;
        // The merge goes to a separate buffer because kept looks straight into the frame's own
        // array, which AddFood overwrites.
        Span<FoodState> merged = stackalloc FoodState[SnapshotFrame.MaxFood];
        var count = 0;
        var kept = into.Food;
        int k = 0, e = 0, g = 0;
        while (k < kept.Length || e < entries.Length)
        {
            // On equal ids the sent entry wins and the kept one is stepped over. With 5, 9, 12
            // kept, 9 and 10 sent and 12 gone, the result is 5, the new 9, and 10.
            var takeEntry = k == kept.Length || (e < entries.Length && entries[e].id <= kept[k].id);
            var next = takeEntry ? entries[e] : kept[k];
            if (takeEntry)
            {
                if (k < kept.Length && kept[k].id == next.id)
                    k++;
                e++;
            }
            else
                k++;
            while (g < gone.Length && gone[g] < next.id)
                g++;
            if (g < gone.Length && gone[g] == next.id)
                continue;
            if (count == merged.Length)
                return false;
            merged[count++] = next;
        }
        into.ClearFood();
        foreach (ref readonly var f in merged[..count])
            into.AddFood(f);
        return true;
    }

    /// <summary>
    /// A plain cast would wrap 40000 round to -25536; clamping stops it at 32767.
    /// </summary>
    private static short ClampShort(int v) => (short)Math.Clamp(v, short.MinValue, short.MaxValue);

    /// <summary>
    /// Reads a snapshot (after its kind byte) into <paramref name="into"/>, on its baseline from
    /// <paramref name="history"/>. A baseline no longer kept or a malformed message leaves
    /// <paramref name="into"/> unusable and says why.
    /// </summary>
    public static SnapshotReadResult Read(ref WireReader r, SnapshotHistory history, SnapshotFrame into)
    {
        var tick = r.UInt();
        var baselineTick = r.UInt();
        if (!r.ok || tick == 0)
            return SnapshotReadResult.Malformed;
        SnapshotFrame? baseline = null;
        if (baselineTick != 0)
        {
            baseline = history.Find(baselineTick);
            if (baseline == null)
                return SnapshotReadResult.NoBaseline;
        }
        // CopyFrom clears its target first, so the frame being filled must not be the baseline
        // itself.
        if (baseline != null)
            into.CopyFrom(baseline);
        else
            into.Clear();
        // These replace the values CopyFrom brought over from the baseline, its tick included.
        into.tick = tick;
        into.baselineTick = baselineTick;
        into.lastInput = r.UShort();
        into.ownId = r.Byte();
        into.ownScore = r.VarInt();
        into.ownKills = r.VarInt();
        // With id 255 the writer sends no head, so reading one here would shift everything after
        // it.
        if (into.ownId != 255)
        {
            if (!OwnHeadState.TryRead(ref r, tick, out var head))
                return SnapshotReadResult.Malformed;
            into.ownHead = head;
        }
        else
            into.ownHead = default;
        int changed = r.Byte();
        for (var i = 0; i < changed && r.ok; i++)
        {
            var id = r.Byte();
            var at = into.IndexOf(id);
            // This is a copy, so the changes reach the frame only through Set, which also adds a
            // snake not seen before.
            var s = at >= 0 ? into[at] : new SnakeState { id = id };
            if (!ReadSnake(ref r, ref s, hasBase: at >= 0) || !into.Set(s))
                return SnapshotReadResult.Malformed;
        }
        int removed = r.Byte();
        // Removing an id the frame does not hold does nothing.
        for (var i = 0; i < removed && r.ok; i++)
            into.Remove(r.Byte());
        if (!ReadFood(ref r, into))
            return SnapshotReadResult.Malformed;
        // Leftover bytes count as malformed too, since they mean the two ends disagree about the
        // layout.
        return r.doneCleanly ? SnapshotReadResult.Ok : SnapshotReadResult.Malformed;
    }

    /// <summary>
    /// Position and size go out as differences, heading and flags as they are. An x going from 100
    /// to 97 is sent as -3, which fits in one byte.
    /// </summary>
    private static void WriteSnake(WireWriter w, in SnakeState s, SnakeFields mask, in SnakeState b)
    {
        w.Byte(s.id);
        w.Byte((byte)mask);
        if ((mask & SnakeFields.Position) != 0)
        {
            w.VarInt(s.x - b.x);
            w.VarInt(s.y - b.y);
        }
        if ((mask & SnakeFields.Heading) != 0)
            w.Byte(s.heading);
        if ((mask & SnakeFields.Flags) != 0)
            w.Byte((byte)s.flags);
        if ((mask & SnakeFields.Size) != 0)
        {
            w.VarInt(s.length - b.length);
            w.VarInt(s.scale - b.scale);
            w.VarInt(s.spacing - b.spacing);
        }
    }

    private static bool ReadSnake(ref WireReader r, ref SnakeState s, bool hasBase)
    {
        var mask = (SnakeFields)r.Byte();
        // An unknown bit would announce fields this reader cannot step over, and a snake without a
        // baseline needs every field or some would stay zero.
        if ((mask & ~SnakeFields.All) != 0 || (!hasBase && mask != SnakeFields.All))
            return false;
        if ((mask & SnakeFields.Position) != 0)
        {
            s.x = (short)Math.Clamp(s.x + r.VarInt(), short.MinValue, short.MaxValue);
            s.y = (short)Math.Clamp(s.y + r.VarInt(), short.MinValue, short.MaxValue);
        }
        if ((mask & SnakeFields.Heading) != 0)
            s.heading = r.Byte();
        if ((mask & SnakeFields.Flags) != 0)
            s.flags = (SnakeFlags)r.Byte();
        if ((mask & SnakeFields.Size) != 0)
        {
            s.length += r.VarInt();
            s.scale += r.VarInt();
            s.spacing += r.VarInt();
        }
        return r.ok;
    }
}

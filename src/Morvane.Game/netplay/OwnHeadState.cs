namespace Morvane;

/// <summary>
/// The player's own head as the arena holds it, exactly (floats, not quantised), with the tick at
/// which the arena applied the player's last input: the client rewinds its prediction to this and
/// replays the inputs the arena had not applied yet, so only the link's timing is left to correct.
/// </summary>
public struct OwnHeadState
{
    /// <summary>On the wire: seven floats and the applied input's age in ticks.</summary>
    public const int MostBytes = 7 * 4 + 5;

    public float x;
    public float y;

    /// <summary>The head's rotation in degrees, unwrapped.</summary>
    public float rotation;

    /// <summary>The turn being eased into, in degrees.</summary>
    public float easedTurn;

    /// <summary>Seconds into the body trail's current step.</summary>
    public float stepPhase;

    /// <summary>The direction the head turns toward.</summary>
    public float targetX;
    public float targetY;

    /// <summary>The arena tick that applied the snapshot's last input; 0 when none was applied in this life.</summary>
    public uint appliedTick;

    public readonly void Write(WireWriter w, uint tick)
    {
        w.Float(x);
        w.Float(y);
        w.Float(rotation);
        w.Float(easedTurn);
        w.Float(stepPhase);
        w.Float(targetX);
        w.Float(targetY);
        w.VarInt(appliedTick == 0 || appliedTick > tick ? -1 : (int)Math.Min(tick - appliedTick, int.MaxValue));
    }

    /// <summary>Reads what <see cref="Write"/> wrote for <paramref name="tick"/>; false for a value no arena sends (not finite, an age past the tick).</summary>
    public static bool TryRead(ref WireReader r, uint tick, out OwnHeadState state)
    {
        state = new OwnHeadState
        {
            x = r.Float(), y = r.Float(), rotation = r.Float(), easedTurn = r.Float(), stepPhase = r.Float(),
            targetX = r.Float(), targetY = r.Float(),
        };
        var age = r.VarInt();
        if (!r.ok || age < -1 || age >= tick)
            return false;
        state.appliedTick = age < 0 ? 0 : tick - (uint)age;
        return float.IsFinite(state.x) && float.IsFinite(state.y) && float.IsFinite(state.rotation) && float.IsFinite(state.easedTurn)
            && float.IsFinite(state.stepPhase) && float.IsFinite(state.targetX) && float.IsFinite(state.targetY);
    }
}

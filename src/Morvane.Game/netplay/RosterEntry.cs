namespace Morvane;

/// <summary>A snake's name and skin as clients show them, and whether a player steers it.</summary>
public struct RosterEntry
{
    public byte id;
    public string name;
    public int skin;
    public bool human;

    public readonly void Write(WireWriter w)
    {
        w.Byte(id);
        w.Text(name, 48);
        w.VarInt(skin);
        w.Bool(human);
    }

    public static RosterEntry Read(ref WireReader r) => new()
    {
        id = r.Byte(),
        name = r.Text(),
        skin = r.VarInt(),
        human = r.Bool(),
    };
}

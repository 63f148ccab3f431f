namespace Morvane;

/// <summary>One remote key, how its value is read and where it goes.</summary>
public sealed record RemoteKey(string key, RemoteValueKind kind, Action<int>? assignInt = null, Action<float>? assignFloat = null, Action<string>? assignText = null)
{
    public static RemoteKey Int(string key, Action<int> assign) => new(key, RemoteValueKind.Int, assignInt: assign);

    public static RemoteKey Float(string key, Action<float> assign) => new(key, RemoteValueKind.Float, assignFloat: assign);

    public static RemoteKey Text(string key, Action<string> assign) => new(key, RemoteValueKind.Text, assignText: assign);

    /// <summary>A key stored as the stored setting of the same name.</summary>
    public static RemoteKey StoredInt(string key) => Int(key, v => StoredSettings.SetInt(key, v));

    public static RemoteKey StoredText(string key) => Text(key, v => StoredSettings.SetString(key, v));
}

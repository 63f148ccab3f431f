using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.SettingsWriter;

// Writes settings to the store named by the first argument until it is killed. Every operation
// is announced on standard output before it starts ("SET key kind value" or "DEL key") and
// acknowledged ("OK") only after the store's call returned, so the parent knows exactly which
// writes were promised durable and which one may have been cut short.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Morvane.Engine.SettingsWriter <settings file>");
    return 2;
}

Debug.ConsoleEnabled = false;
Debug.AddSink(new StandardErrorLogSink());
var output = Console.Out;
output.WriteLine("OPENING");
using var store = SqliteSettingsStore.Open(args[0]);

// Carry on numbering from the last run, so keys written now never collide with older ones.
for (var i = store.GetInt("counter", 0) + 1; ; i++)
{
    Set("counter", i);
    Set("half" + i % 5, i * 0.5f);
    Set("entry" + i, $"value {i} ü 'quoted' \"double\"");
    if (i % 4 == 0)
        Delete("entry" + (i - 2));
}

void Set(string key, object value)
{
    var text = Convert.ToString(value, CultureInfo.InvariantCulture);
    var kind = value switch { int => "int", float => "float", _ => "string" };
    output.WriteLine($"SET\t{key}\t{kind}\t{text}");
    switch (value)
    {
        case int number:
            store.SetInt(key, number);
            break;
        case float number:
            store.SetFloat(key, number);
            break;
        default:
            store.SetString(key, (string)value);
            break;
    }
    output.WriteLine("OK");
}

void Delete(string key)
{
    output.WriteLine($"DEL\t{key}");
    store.DeleteKey(key);
    output.WriteLine("OK");
}

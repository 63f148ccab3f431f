/*
 * Runs one simulated arena from command-line options and emits its metrics as JSON. Run turns the
 * options into ArenaSettings through Parse, plays an ArenaSession to its end and only then writes
 * the result. Arguments goes the other way: it spells a settings object out as the command line
 * that Parse reads back in a worker process. The two must stay in step, so a setting added to one
 * needs the same option name in the other.
 */
using System.Text.Json;

namespace Morvane.Training;

/// <summary>The worker command: runs one arena in this process and writes its metrics as JSON.</summary>
public static class ArenaCommand
{
    public static ArenaSettings Parse(CommandLine options) => new()
    {
        Seed = options.Int("seed", 1),
        Seconds = options.Float("seconds", 60, 1, 36000),
        Driver = options.Enum("driver", DriverKind.Teacher),
        ModelPath = options.OptionalText("model"),
        Beta = options.Float("beta", 1, 0, 1),
        Strength = options.Float("strength", 1, 0, 1),
        DecisionPeriod = options.Int("period", 4, 1, 100),
        SampleRate = options.Float("sample-rate", 0, 0, 1),
        SamplesPath = options.OptionalText("samples"),
        FieldModelPath = options.OptionalText("field"),
        DrivenSlots = options.Int("driven", 10, 1, 1000),
        ActionStd = options.Float("std", 0, 0, 10),
        TransitionsPath = options.OptionalText("transitions"),
        RecordedSlots = options.Int("recorded", 10, 1, 1000),
        ChoiceValues = ParseValues(options.OptionalText("choice-values")),
    };

    /// <summary>
    /// Null means the option was absent and stays null. Otherwise "-1,0,1" becomes three floats,
    /// while an empty piece, as in "-1,,1", fails to parse and is reported.
    /// </summary>
    private static float[]? ParseValues(string? text)
    {
        if (text == null)
            return null;
        var values = text.Split(',').Select(v => float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)
            ? f
            : throw new UsageException($"--choice-values takes numbers separated by commas, got \"{v}\"")).ToArray();
        // Checks the values rise and are at least two.
        try
        {
            // Built only for the checks in its constructor; the ArgumentException becomes a
            // UsageException, the one type Main answers with the usage text.
            _ = new ActionChoices(values);
        }
        catch (ArgumentException e)
        {
            throw new UsageException($"--choice-values: {e.Message}");
        }
        return values;
    }

    public static int Run(CommandLine options)
    {
        var settings = Parse(options);
        var output = options.OptionalText("metrics");
        // Has to follow the last read, since reading an option is what marks it as known.
        options.RejectUnknown();
        var metrics = new ArenaSession(settings).Run();
        var json = JsonSerializer.Serialize(metrics);
        if (output != null)
            File.WriteAllText(output, json);
        else
            Console.WriteLine(json);
        return 0;
    }

    /// <summary>The command line that runs <paramref name="settings"/> in a worker process.</summary>
    public static List<string> Arguments(ArenaSettings settings, string metricsPath)
    {
        var args = new List<string>
        {
            "arena", "--seed", Inv(settings.Seed), "--seconds", Inv(settings.Seconds), "--driver", settings.Driver.ToString(),
            "--beta", Inv(settings.Beta), "--strength", Inv(settings.Strength), "--period", Inv(settings.DecisionPeriod),
            "--sample-rate", Inv(settings.SampleRate), "--driven", Inv(settings.DrivenSlots), "--metrics", metricsPath,
            "--std", Inv(settings.ActionStd), "--recorded", Inv(settings.RecordedSlots),
        };
        // Optional settings are left out when null, so that Parse finds no such option and gives
        // null again.
        if (settings.ModelPath != null)
            args.AddRange(["--model", settings.ModelPath]);
        if (settings.SamplesPath != null)
            args.AddRange(["--samples", settings.SamplesPath]);
        if (settings.FieldModelPath != null)
            args.AddRange(["--field", settings.FieldModelPath]);
        if (settings.TransitionsPath != null)
            args.AddRange(["--transitions", settings.TransitionsPath]);
        if (settings.ChoiceValues != null)
            args.AddRange(["--choice-values", string.Join(",", settings.ChoiceValues.Select(Inv))]);
        return args;
    }

    /// <summary>
    /// "R" gives text that parses back to the same float. The invariant culture matters for
    /// --choice-values too: a decimal comma would be split as a separator.
    /// </summary>
    private static string Inv(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private static string Inv(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

using System.Globalization;
using Morvane.Soak;

namespace Morvane.Bench.Soak;

/// <summary>
/// <c>-- soak [hours] [sample-minutes] [seed] [profile-folder]</c>: matches in a row through the
/// real screens with the scripted player, printing a row per sample as it goes and the report at
/// the end. The profile lives in a fresh temporary folder, removed afterwards, unless a folder is
/// given: that one is kept for a look at the files.
/// </summary>
internal static class SoakCommand
{
    public static int Run(string[] args)
    {
        var hours = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var sampleMinutes = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 30;
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 17;
        var kept = args.Length > 4 ? Path.GetFullPath(args[4]) : null;
        var folder = kept ?? Path.Combine(Path.GetTempPath(), "morvane-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new SoakOptions
            {
                length = TimeSpan.FromHours(hours),
                profileFolder = folder,
                seed = seed,
                sampleEvery = TimeSpan.FromMinutes(sampleMinutes),
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {hours} simulated hours, a sample every {sampleMinutes} minutes, seed {seed}, profile {folder}"));
            Console.WriteLine(SoakReport.Header);
            SoakReport report;
            using (var soak = new SoakRun(options))
                report = soak.Run(sample => Console.WriteLine(SoakReport.Row(sample)));
            Console.WriteLine();
            Console.Write(report.Format());
            return report.last.errors == 0 ? 0 : 1;
        }
        finally
        {
            if (kept == null)
                Directory.Delete(folder, recursive: true);
        }
    }
}

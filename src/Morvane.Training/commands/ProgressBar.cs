/*
 * Redraws its line by returning to the start and padding to 100 characters, which covers leftovers
 * of a longer text; the lock keeps reports from different threads whole.
 */
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Morvane.Training;

/// <summary>One redrawn line on the error stream: a bar, a count and the elapsed time.</summary>
public sealed class ProgressBar(string title, int total)
{
    private const int Width = 30;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();

    public void Report(int done, string detail = "")
    {
        lock (gate)
        {
            // An empty job shows a full bar. 8 of 16 fills 15 of the 30 places.
            var filled = total == 0 ? Width : (int)Math.Round(Width * Math.Clamp(done / (double)total, 0, 1));
            var bar = new string('#', filled) + new string('.', Width - filled);
            Console.Error.Write($"\r{title} [{bar}] {done}/{total} {clock.Elapsed:mm\\:ss} {detail}".PadRight(100));
            if (done >= total)
                Console.Error.WriteLine();
        }
    }
}

/*
 * Checks how long a failed call to the server waits before it is tried again. The back-off policy
 * alone is tested first: its ceiling per count of failures, and the random draw beneath it.
 * ServerRetry is then given one failure at a time and asked twice, once through DelayFor for
 * analytics and once through UploadDelayFor for a queued score, because the same failure can be
 * final for one and temporary for the other. Refused builds the server's answers, and Seen turns a
 * wait into the short text used in the table of cases.
 */
using System.Net;

namespace Morvane.Tests.Online;

public class ServerRetryTests
{
    /// <summary>
    /// The ceiling after n failures is 2 s × 2^(n-1), held at 120 s: 2 s after the first failure,
    /// 64 s after the sixth.
    /// </summary>
    private static readonly BackOffPolicy Policy = new(TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(2));

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(6, 64)]
    [InlineData(7, 120)] // 128 s, held at the longest wait
    [InlineData(200, 120)]
    public void The_back_off_doubles_up_to_its_longest_wait_and_each_wait_lies_between_half_and_all_of_it(int failures, int ceilingSeconds)
    {
        // For 200 failures plain doubling would give 2^200 s, far beyond what a TimeSpan holds, so
        // the cap has to work without overflowing.
        Assert.Equal(TimeSpan.FromSeconds(ceilingSeconds), Policy.Ceiling(failures));
        var random = new Random(7);
        // The wait is random, so one draw would prove little; the fixed seed keeps the hundred
        // draws the same on each run.
        for (var i = 0; i < 100; i++)
        {
            var wait = Policy.Delay(failures, random);
            Assert.InRange(wait, TimeSpan.FromSeconds(ceilingSeconds / 2.0), TimeSpan.FromSeconds(ceilingSeconds));
        }
    }

    /// <summary>
    /// The columns differ where the refusal may not concern the score itself: 404, 409, a refused
    /// registration or a fault of the game end the analytics try but leave the score waiting.
    /// </summary>
    public static TheoryData<string, Exception, string, string> Failures => new()
    {
        // what, the failure, when analytics try again, when a queued score is tried again
        { "bad request", Refused(400), "never", "never" },
        { "another device's document, a banned device", Refused(403), "never", "never" },
        { "not found", Refused(404), "never", "back-off" },
        { "body too large", Refused(413), "never", "never" },
        { "not JSON", Refused(415), "never", "never" },
        { "conflict", Refused(409), "never", "back-off" },
        { "rate limited", Refused(429, 7), "7", "7" },
        { "database away", Refused(503, 5), "5", "5" },
        { "database away, back at once", Refused(503, 0), "back-off", "back-off" },
        { "database away, back at a date gone by", Refused(503, -60), "back-off", "back-off" },
        { "rate limited for decades", Refused(429, int.MaxValue), "3600", "3600" },
        { "unknown token", Refused(401), "back-off", "back-off" },
        { "rate limited without a wait", Refused(429), "back-off", "back-off" },
        { "server error", Refused(500), "back-off", "back-off" },
        { "bad gateway", Refused(502), "back-off", "back-off" },
        { "request timeout", Refused(408), "back-off", "back-off" },
        { "a portal's 200 to the score", Refused(200), "back-off", "back-off" },
        { "registration refused", Refused(400, call: ServerCall.Register), "never", "back-off" },
        { "registration banned", Refused(403, call: ServerCall.Register), "never", "back-off" },
        { "registration not found", Refused(404, call: ServerCall.Register), "never", "back-off" },
        { "no connection", new HttpRequestException("connection refused"), "back-off", "back-off" },
        { "timed out", new TaskCanceledException("timeout"), "back-off", "back-off" },
        { "a fault of the game", new InvalidOperationException("bug"), "never", "back-off" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Refusals_of_the_request_are_final_busy_answers_wait_as_asked_within_bounds_and_other_failures_back_off(string what, Exception error, string analytics, string upload)
    {
        // One failure keeps the ceiling at 2 s, so a back-off falls between 1 and 2 s, the range
        // Seen recognises. An asked wait in the table must lie outside that range to be told
        // apart.
        Assert.True(analytics == Seen(ServerRetry.DelayFor(error, 1, Policy, new Random(1))), $"{what}: analytics");
        Assert.True(upload == Seen(ServerRetry.UploadDelayFor(error, 1, Policy, new Random(1))), $"{what}: upload");
    }

    [Fact]
    public void A_server_that_keeps_asking_for_no_wait_is_answered_by_a_growing_back_off()
    {
        var random = new Random(3);
        for (var failures = 1; failures <= 8; failures++)
        {
            // A null here would mean giving up, which a 503 must not cause however often it is
            // repeated.
            var wait = ServerRetry.UploadDelayFor(Refused(503, 0), failures, Policy, random)!.Value;
            Assert.InRange(wait, Policy.Ceiling(failures) / 2, Policy.Ceiling(failures));
        }
        // A wait longer than the back-off is the server's, as long as it is within the cap.
        Assert.Equal(TimeSpan.FromSeconds(90), ServerRetry.UploadDelayFor(Refused(429, 90), 1, Policy, random));
    }

    /// <summary>"never", "back-off" (within the first wait: 1 to 2 s) or the wait in seconds.</summary>
    private static string Seen(TimeSpan? wait) => wait switch
    {
        null => "never",
        { } w when w >= TimeSpan.FromSeconds(1) && w <= TimeSpan.FromSeconds(2) => "back-off",
        { } w => w.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Without seconds the exception carries no asked wait, which differs from an asked wait of
    /// zero. Negative seconds stand for a date gone by.
    /// </summary>
    private static ServerCallException Refused(int status, int? retryAfterSeconds = null, ServerCall call = ServerCall.StoreScore) =>
        new("refused", call, (HttpStatusCode)status, retryAfterSeconds is { } s ? TimeSpan.FromSeconds(s) : null);
}

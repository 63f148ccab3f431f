using System.Net;

namespace Morvane.Tests.Online;

public class ServerRetryTests
{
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
        Assert.Equal(TimeSpan.FromSeconds(ceilingSeconds), Policy.Ceiling(failures));
        var random = new Random(7);
        for (var i = 0; i < 100; i++)
        {
            var wait = Policy.Delay(failures, random);
            Assert.InRange(wait, TimeSpan.FromSeconds(ceilingSeconds / 2.0), TimeSpan.FromSeconds(ceilingSeconds));
        }
    }

    public static TheoryData<string, Exception, string> Failures => new()
    {
        { "bad request", Refused(400), "never" },
        { "another device's document", Refused(403), "never" },
        { "not found", Refused(404), "never" },
        { "body too large", Refused(413), "never" },
        { "not JSON", Refused(415), "never" },
        { "rate limited", Refused(429, 7), "7" },
        { "database away", Refused(503, 5), "5" },
        { "unknown token", Refused(401), "0" },
        { "rate limited without a wait", Refused(429), "back-off" },
        { "server error", Refused(500), "back-off" },
        { "bad gateway", Refused(502), "back-off" },
        { "request timeout", Refused(408), "back-off" },
        { "no connection", new HttpRequestException("connection refused"), "back-off" },
        { "timed out", new TaskCanceledException("timeout"), "back-off" },
        { "a fault of the game", new InvalidOperationException("bug"), "never" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Refusals_of_the_request_are_final_busy_answers_wait_as_asked_and_other_failures_back_off(string what, Exception error, string expected)
    {
        var wait = ServerRetry.DelayFor(error, 1, Policy, new Random(1));

        var seen = wait switch
        {
            null => "never",
            { } w when w >= TimeSpan.FromSeconds(1) && w <= TimeSpan.FromSeconds(2) && expected == "back-off" => "back-off",
            { } w => w.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.True(expected == seen, $"{what}: expected {expected}, got {seen}");
    }

    [Fact]
    public void An_unknown_token_is_tried_again_at_once_only_the_first_time()
    {
        Assert.Equal(TimeSpan.Zero, ServerRetry.DelayFor(Refused(401), 1, Policy, new Random(1)));
        Assert.InRange(ServerRetry.DelayFor(Refused(401), 2, Policy, new Random(1))!.Value, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4));
    }

    private static ServerCallException Refused(int status, int? retryAfterSeconds = null) =>
        new("refused", (HttpStatusCode)status, retryAfterSeconds is { } s ? TimeSpan.FromSeconds(s) : null);
}

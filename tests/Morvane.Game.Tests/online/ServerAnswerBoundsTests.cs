using Microsoft.AspNetCore.Http;

namespace Morvane.Tests.Online;

/// <summary>Answers far larger than any the server gives (a wrong address, a proxy's download) are not read into memory.</summary>
public class ServerAnswerBoundsTests
{
    private const long Huge = 300L << 20;
    private static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(100));

    public static TheoryData<string, string, bool> Calls => new()
    {
        // what, the path that answers with 300 MB, whether the answer says its length first
        { "ranking", "/v1/rankings/D", true },
        { "ranking", "/v1/rankings/D", false },
        { "configuration", "/v1/config", true },
        { "configuration", "/v1/config", false },
        { "registration", "/v1/devices", true },
        { "registration", "/v1/devices", false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_huge_answer_is_refused_within_its_bound_with_a_line_in_the_log(string what, string path, bool announced)
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer();
        server.misbehave = async context =>
        {
            if (context.Request.Path != path)
                return false;
            await Stream(context, announced);
            return true;
        };
        using var services = new ServerOnlineServices(new ServerClient(server.address, new ServerIdentity(OnlineWorld.Me, null)), profile.Path, Quick);
        world.Board.database = services.database;

        var answered = Ask(world, services, what, log);

        world.RunUntil(() => log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Server answer refused: the server's answer to", StringComparison.Ordinal)), "the refusal");
        world.RunUntil(() => answered() != null, "the call to end");
        Assert.False(answered()!.Value, what + " should fail");
    }

    /// <summary>Starts the call through the game's own code; the result says whether it succeeded, null while it runs.</summary>
    private static Func<bool?> Ask(OnlineWorld world, ServerOnlineServices services, string what, LogCapture log)
    {
        bool? result = null;
        switch (what)
        {
            case "ranking":
                // A failed read calls nothing back; it says so in the log.
                world.Board.GetLeaderBoardDaily(_ => result = true);
                return () => result ?? (log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Reading T/D failed", StringComparison.Ordinal)) ? false : null);
            case "configuration":
                services.remoteConfig.FetchAsync(TimeSpan.Zero, outcome => result = outcome == FetchOutcome.Completed);
                return () => result;
            default:
                services.CheckAndFixDependencies(status => result = status == DependencyStatus.Available);
                return () => result;
        }
    }

    /// <summary>Writes zeros until <see cref="Huge"/> bytes went or the client hung up.</summary>
    private static async Task Stream(HttpContext context, bool announced)
    {
        context.Response.StatusCode = context.Request.Method == "POST" ? 201 : 200;
        context.Response.ContentType = "application/json";
        if (announced)
            context.Response.ContentLength = Huge;
        var chunk = new byte[64 << 10];
        chunk[0] = (byte)'[';
        try
        {
            for (long total = 0; total < Huge && !context.RequestAborted.IsCancellationRequested; total += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                chunk[0] = (byte)' ';
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            // The client went, as it should.
        }
    }
}

namespace Morvane.Server.Tests;

/// <summary>
/// One server and database shared by the tests of a class, made on first use, so a class whose
/// tests all skip (no PostgreSQL) never tries to reach the database.
/// </summary>
public sealed class SharedServer : IDisposable
{
    private readonly Lazy<ServerFixture> server = new(() => new ServerFixture());

    public ServerFixture Server => server.Value;

    public void Dispose()
    {
        if (server.IsValueCreated)
            server.Value.Dispose();
    }
}

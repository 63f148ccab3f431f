using Morvane.Server;

WebApplication app;
try
{
    app = ServerApp.Build(args);
}
catch (InvalidOperationException e) when (e.Message.StartsWith("The server cannot start", StringComparison.Ordinal))
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
app.Run();
return 0;

/// <summary>The entry point, named so the tests can host the server.</summary>
public partial class Program;

using Morvane.Server;

var app = ServerApp.Build(args);
app.Run();

/// <summary>The entry point, named so the tests can host the server.</summary>
public partial class Program;

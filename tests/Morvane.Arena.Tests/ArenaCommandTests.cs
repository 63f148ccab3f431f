/*
 * Runs the built arena program as a separate process and judges it by exit code, output and
 * errors. Without a ticket key, starting the arena must fail with one line; with a key, the ticket
 * command must print a ticket that the codec accepts under that same key. The helper at the end
 * starts the process and controls whether it sees a key at all.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Security.Cryptography;

namespace Morvane.Arena.Tests;

public class ArenaCommandTests
{
    [Fact]
    public void Without_a_ticket_key_the_arena_refuses_to_start_with_one_line_and_the_ticket_command_makes_tickets_it_takes()
    {
        var (code, output, errors) = Run("--port 0", key: null);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The arena cannot start: MORVANE_ARENA_TICKET_KEY is not set", line, StringComparison.Ordinal);

        var key = RandomNumberGenerator.GetBytes(32);
        (code, output, errors) = Run("ticket --device dev-9 --name Nia --arena eu-1 --level 7 --day 20270104 --seconds 90 --powerups 1,2,3,9", key);
        // Passing the error text as the message makes a failed command show its own explanation.
        Assert.True(code == 0, errors);
        var ticket = Base64Url.DecodeFromChars(output.Trim());
        // Verified against the current time, so this has to happen within the ticket's 90 seconds.
        Assert.Equal(JoinTicketCheck.Accepted, JoinTicketCodec.Verify(ticket, key, "eu-1", DateTimeOffset.UtcNow, out var read));
        Assert.Equal(("dev-9", "Nia", 7, 20270104), (read!.deviceId, read.name, read.level, read.day));
        // The command was given 1, 2, 3 and 9, and the 9 comes back as 3.
        Assert.Equal(new byte[] { 1, 2, 3, 3 }, read.powerups);
        Assert.InRange((read.expiresAt - read.issuedAt).TotalSeconds, 90, 90);
        // The same ticket under another random key fails on its signature, so acceptance above
        // depended on the key.
        Assert.Equal(JoinTicketCheck.BadSignature, JoinTicketCodec.Verify(ticket, RandomNumberGenerator.GetBytes(32), "eu-1", DateTimeOffset.UtcNow, out _));
    }

    private static (int code, string output, string errors) Run(string arguments, byte[]? key)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Morvane.Arena.dll")}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's environment, so a key set on the machine would
        // otherwise defeat the test without one.
        start.Environment.Remove(ArenaSettings.TicketKeyVariable);
        if (key != null)
            start.Environment[ArenaSettings.TicketKeyVariable] = Convert.ToBase64String(key);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs: waiting first could hang, with the child
        // blocked on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // ExitCode throws while the process is still running, so the wait must succeed before it
        // is read.
        Assert.True(process.WaitForExit(60_000), "the arena command did not finish");
        return (process.ExitCode, output.Result, errors.Result);
    }
}

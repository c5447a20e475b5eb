using System.Diagnostics;
using DinoHatchery.Services.Tests;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// Two headless games in processes of their own, each with its own data folder, on one server
/// on loopback: what one writes the other reads, and a touch of the general document by one
/// sets the other's server clock through its listener.
/// </summary>
public sealed class TwoProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TempFolder _folder = new();
    private readonly CloudServerHost _server;

    public TwoProcessTests() => _server = TestServers.Start(SqliteServerStorage.Open(_folder.File("cloud-server.db")));

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }

    [Fact]
    public async Task One_game_writes_the_other_reads_and_a_touch_of_the_general_document_sets_the_first_ones_clock()
    {
        var email = $"p{Guid.NewGuid():N}@example.com";
        using var writer = Probe("writer", _folder.File("a"), email);
        var seen = new Dictionary<string, string>();
        var ready = new TaskCompletionSource();
        var finished = ReadLines(writer, (k, v) =>
        {
            lock (seen) seen[k] = v;
            if (k == "ready") ready.TrySetResult();
        });
        await ready.Task.WaitAsync(Patience);

        using var reader = Probe("reader", _folder.File("b"), email);
        var read = new Dictionary<string, string>();
        await ReadLines(reader, (k, v) => read[k] = v).WaitAsync(Patience);
        Assert.True(reader.WaitForExit((int)Patience.TotalMilliseconds) && reader.ExitCode == 0, "the reader: " + await reader.StandardError.ReadToEndAsync());
        await finished.WaitAsync(Patience);
        Assert.True(writer.WaitForExit((int)Patience.TotalMilliseconds) && writer.ExitCode == 0, "the writer: " + await writer.StandardError.ReadToEndAsync());

        Assert.Equal("written", seen["lifetime"]);
        Assert.Equal(seen["uid"], read["uid"]);
        Assert.Equal("4321", read["clasicScore"]);
        Assert.Equal(read["touched"], seen["clock"]);
    }

    private Process Probe(string role, string data, string email)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ProbePath());
        foreach (var a in new[] { role, _server.Address.ToString(), data, email }) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
        return p;
    }

    private static async Task ReadLines(Process p, Action<string, string> onLine)
    {
        using var kill = new CancellationTokenSource(Patience);
        kill.Token.Register(() => { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } });
        while (await p.StandardOutput.ReadLineAsync() is { } line)
        {
            int space = line.IndexOf(' ');
            if (space > 0) onLine(line[..space], line[(space + 1)..]);
        }
    }

    /// <summary>The probe as built beside this test project, in the same configuration.</summary>
    private static string ProbePath() => BuiltOutput.Find("tests", "CloudProbe", "DinoHatchery.CloudProbe.dll");
}

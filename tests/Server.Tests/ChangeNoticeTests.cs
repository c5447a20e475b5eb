/*
 * Sends changes through ChangeNotices.Payloads and reads them back with ChangeNotices.Parse, so
 * the two must agree on order, numbering and which paths are replaced by their number alone.
 * ConnectionSlots is tested without a database: threads compete for its slots, and a caller whose
 * wait ran out must leave the count intact. The tests share no state; each builds its own changes
 * or gate.
 */
using DinoHatchery.Services;

namespace DinoHatchery.Server.Tests;

/// <summary>
/// The notices that carry committed changes to the other servers on one PostgreSQL, and the gate
/// that hands out its connections.
/// </summary>
public sealed class ChangeNoticeTests
{
    public static TheoryData<string, string[]> PathCases => new()
    {
        { "one change", ["onlineRooms/room01"] },
        { "many fold into few notices", [.. Enumerable.Range(1, 2000).Select(i => $"users/player-{i:D5}")] },
        { "a path with a line break goes by number", ["users/a\nb", "users/plain"] },
        { "a path too long for a notice goes by number", [new string('x', 7100), "users/after"] },
        { "letters beyond ASCII count by their bytes", [.. Enumerable.Range(1, 400).Select(i => "users/" + new string('é', 30) + i)] },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Every_change_arrives_once_in_order_within_the_notice_size(string @case, string[] paths)
    {
        var changes = paths.Select((p, i) => new DocumentChange(1000 + i, p)).ToList();
        var payloads = ChangeNotices.Payloads(changes).ToList();

        Assert.All(payloads, p => Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(p), 1, ChangeNotices.MaxPayloadBytes));
        var read = payloads.SelectMany(ChangeNotices.Parse).ToList();
        Assert.Equal(changes.Select(c => c.Sequence), read.Select(r => r.Sequence));
        foreach (var (change, (_, path)) in changes.Zip(read))
        {
            // The 30 bytes leave room for what shares a notice with the path, such as its number.
            // In the accented case a path is 30 two-byte letters, 6 bytes of prefix and up to 3
            // digits: 69 bytes for 39 characters.
            bool fits = !change.Path.Contains('\n') && System.Text.Encoding.UTF8.GetByteCount(change.Path) < ChangeNotices.MaxPayloadBytes - 30;
            Assert.Equal(fits ? change.Path : null, path);
        }
        // One notice per change would pass the checks above, so folding is checked here: 2000
        // changes must take fewer than 200 notices, 400 fewer than 40.
        if (paths.Length > 100) Assert.True(payloads.Count < paths.Length / 10, @case);
    }

    [Fact]
    public void A_notice_of_the_older_one_change_form_still_reads()
    {
        Assert.Equal([(42L, (string?)"onlineRooms/room07")], ChangeNotices.Parse("42 onlineRooms/room07"));
        Assert.Equal([(42L, (string?)null)], ChangeNotices.Parse("42"));
        // Text without a number reads as sequence 0 with no path instead of throwing.
        Assert.Equal([(0L, (string?)null)], ChangeNotices.Parse("not a number"));
    }

    [Fact]
    public void The_connection_gate_never_lets_more_through_than_it_has_and_loses_no_slot()
    {
        const int slots = 5;
        var gate = new ConnectionSlots(slots);
        int inside = 0, most = 0;
        // With 24 workers for 5 slots, Take often has to wait; LongRunning asks for threads
        // outside the pool, so blocked workers do not starve it.
        var workers = Enumerable.Range(0, 24).Select(_ => Task.Factory.StartNew(() =>
        {
            for (int k = 0; k < 400; k++)
            {
                Assert.True(gate.Take(TimeSpan.FromSeconds(30)));
                int now = Interlocked.Increment(ref inside);
                InterlockedMax(ref most, now);
                Thread.SpinWait(50);
                Interlocked.Decrement(ref inside);
                gate.Give();
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        Assert.True(Task.WaitAll(workers, TimeSpan.FromSeconds(60)));
        Assert.InRange(most, 1, slots);
        // Every slot is back: all of them can be taken at once, and one more is refused.
        for (int i = 0; i < slots; i++) Assert.True(gate.Take(TimeSpan.Zero));
        Assert.False(gate.Take(TimeSpan.FromMilliseconds(1)));
        gate.Give();
        Assert.True(gate.Take(TimeSpan.Zero));
    }

    [Fact]
    public void A_caller_that_gave_up_waiting_takes_no_slot_from_the_next()
    {
        var gate = new ConnectionSlots(1);
        Assert.True(gate.Take(TimeSpan.Zero));
        Assert.False(gate.Take(TimeSpan.FromMilliseconds(1)));
        // This Take may start before or after the Give below and must get the slot either way; if
        // the caller that timed out still held a claim, it would wait in vain.
        var next = Task.Factory.StartNew(() => gate.Take(TimeSpan.FromSeconds(30)), TaskCreationOptions.LongRunning);
        gate.Give();
        Assert.True(next.Wait(TimeSpan.FromSeconds(30)) && next.Result);
        Assert.False(gate.Take(TimeSpan.FromMilliseconds(1)));
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Tries again when another thread changed the peak between the read and the exchange, and
        // stops once value is stored or the peak is at least as high.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}

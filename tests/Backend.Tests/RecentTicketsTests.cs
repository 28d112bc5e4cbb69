using Backend.Auth;

namespace Backend.Tests;

public sealed class RecentTicketsTests
{
    [Fact]
    public async Task Forgotten_and_refreshed_tickets_take_no_room_and_a_full_memory_starts_over()
    {
        var recent = new RecentTickets(TimeSpan.FromHours(1), capacity: 3);

        // Many requests at once remembering, refreshing and forgetting the same few tickets.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(worker => Task.Run(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                var ticket = $"churn-{(worker + i) % 4}";
                recent.Remember(ticket, "player-churn");
                recent.Remember(ticket, "player-churn");
                recent.Forget(ticket);
            }
        })));
        for (var i = 0; i < 4; i++)
        {
            recent.Forget($"churn-{i}");
        }

        foreach (var ticket in new[] { "a", "b", "c" })
        {
            recent.Remember(ticket, "player-" + ticket);
        }

        Assert.Equal(["player-a", "player-b", "player-c"], new[] { "a", "b", "c" }.Select(recent.PlayerOf));

        // A fourth live ticket finds no room: the memory starts over with it.
        recent.Remember("d", "player-d");
        Assert.Equal([null, null, null, "player-d"], new[] { "a", "b", "c", "d" }.Select(recent.PlayerOf));
    }
}

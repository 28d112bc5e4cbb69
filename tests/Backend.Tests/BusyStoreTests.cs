using System.Net;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>A store another program keeps busy: the request is refused as retryable, and the store still counts as sound.</summary>
public sealed class BusyStoreTests
{
    [Fact]
    public async Task A_SQLite_file_locked_by_another_program_answers_a_retryable_concurrent_edit()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        using (var other = new SqliteConnection($"Data Source={backend.DatabasePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false);

            // Past the file lock's wait (5 s) the write gives up.
            var write = await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"locked out"}""");

            Assert.Equal(HttpStatusCode.Conflict, write.Status);
            Assert.Equal("""{"Code":1133,"Name":"ConcurrentEdit","Message":"The data is being changed by another request; try again."}""", write.Raw);
        }

        Assert.Equal("ok", (await backend.SendAsync(HttpMethod.Get, "health")).Json.GetProperty("Storage").GetString());
        Assert.Null(await backend.ReadValueAsync(login.Ticket, "PlayerData"));
    }
}

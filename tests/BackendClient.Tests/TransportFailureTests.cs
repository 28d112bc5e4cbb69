/*
 * Makes requests fail in different ways and checks that the client reports them alike.
 * `StubServer` supplies the broken service: a port that refuses, a listener that stays silent, or
 * one that sends fixed bytes. Most cases end in `AssertTransportFailure`, which holds the one
 * expected error; cancellation by the caller is the exception and must throw.
 */
using BackendClient.Models;

namespace BackendClient.Tests;

/// <summary>A request that gets no usable answer is the transient ServiceUnavailable, whatever went wrong.</summary>
public sealed class TransportFailureTests
{
    [Fact]
    public async Task A_refused_connection_is_service_unavailable()
    {
        using var api = new BackendApi(new BackendClientSettings { BaseAddress = StubServer.RefusingAddress() });
        await AssertTransportFailure(api);
    }

    [Fact]
    public async Task A_service_that_never_answers_times_out_as_service_unavailable()
    {
        await using var silent = StubServer.Silent();
        // Short enough to keep the test quick. The message must name the configured limit, here
        // "200 ms".
        using var api = new BackendApi(new BackendClientSettings { BaseAddress = silent.Address, RequestTimeout = TimeSpan.FromMilliseconds(200) });
        var error = await AssertTransportFailure(api);
        Assert.Contains("200 ms", error.Message);
    }

    /// <summary>
    /// The rows cover text that is not JSON, JSON that is null, an HTML page from a proxy, and an
    /// error status whose JSON lacks the service's error fields. The first two show that status 200
    /// alone does not make a success.
    /// </summary>
    [Theory]
    [InlineData("200 OK", "text/plain", "hello")]
    [InlineData("200 OK", "application/json", "null")]
    [InlineData("502 Bad Gateway", "text/html", "<html>proxy error</html>")]
    [InlineData("500 Internal Server Error", "application/json", "{\"unexpected\":true}")]
    public async Task An_answer_that_is_not_the_backends_is_service_unavailable(string status, string contentType, string body)
    {
        await using var stub = StubServer.Answering(status, contentType, body);
        using var api = new BackendApi(new BackendClientSettings { BaseAddress = stub.Address });
        await AssertTransportFailure(api);
    }

    [Fact]
    public async Task No_address_yet_is_service_unavailable()
    {
        using var api = new BackendApi(new BackendClientSettings());
        await AssertTransportFailure(api);
    }

    [Fact]
    public async Task The_callers_own_cancellation_is_not_an_error()
    {
        await using var silent = StubServer.Silent();
        // The timeout of a minute is far beyond the test's run, so only the caller's token can end
        // the request.
        using var api = new BackendApi(new BackendClientSettings { BaseAddress = silent.Address, RequestTimeout = TimeSpan.FromMinutes(1) });
        using var cancel = new CancellationTokenSource();
        // The call is started first and cancelled while it is pending; the silent server
        // guarantees that no answer wins the race.
        var pending = api.GetInventoryAsync(cancel.Token);
        await cancel.CancelAsync();
        // `ThrowsAnyAsync` also accepts subclasses, which is needed as HTTP calls usually throw
        // `TaskCanceledException`.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    /// <summary>
    /// Tries a login, the call that would change the client's state, so it can also check that a
    /// failure leaves it logged out. Returns the error for checks specific to one case.
    /// </summary>
    private static async Task<BackendError> AssertTransportFailure(BackendApi api)
    {
        var result = await api.LoginWithDeviceAsync(new LoginWithDeviceRequest { DeviceId = "d", CreateAccount = true });
        Assert.False(result.IsSuccess);
        Assert.Equal(1123, result.Error.Code);
        Assert.Equal("ServiceUnavailable", result.Error.Name);
        Assert.True(result.Error.IsTransportFailure);
        Assert.False(api.IsLoggedIn);
        return result.Error;
    }
}

using Backend.Api.Contracts;
using Backend.Hosting;
using Backend.Storage;

namespace Backend.Api;

/// <summary>
/// An unauthenticated liveness check for operators, load balancers and the embedding game. It stays
/// 200 while the store is full or failing, since reads may still be served, and says so in
/// <c>Status</c> ("degraded") and <c>Storage</c> ("ok", "full", "failing", as the latest write found it).
/// </summary>
internal static class HealthRoutes
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", (Func<HttpContext, Task>)(context =>
            {
                var services = context.RequestServices.GetRequiredService<BackendServices>();
                var storage = services.Store.Condition;
                var answer = new HealthResponse(
                    storage == StoreCondition.Ok ? "ok" : "degraded",
                    services.TitleId,
                    storage.ToString().ToLowerInvariant());
                return Respond.Json(context, answer, BackendJsonContext.Wire.HealthResponse);
            }))
            .Produces<HealthResponse>(StatusCodes.Status200OK, "application/json")
            .WithSummary("Liveness and the state of the store: needs no headers");
    }
}

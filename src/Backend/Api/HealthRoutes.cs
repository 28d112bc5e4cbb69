using Backend.Api.Contracts;
using Backend.Hosting;

namespace Backend.Api;

/// <summary>An unauthenticated liveness check for operators and for the embedding game.</summary>
internal static class HealthRoutes
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", context =>
        {
            var services = context.RequestServices.GetRequiredService<BackendServices>();
            return Respond.Json(context, new HealthResponse("ok", services.TitleId), BackendJsonContext.Wire.HealthResponse);
        });
    }
}

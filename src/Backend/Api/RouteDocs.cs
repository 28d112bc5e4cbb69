using Backend.Api.Contracts;

namespace Backend.Api;

/// <summary>
/// Maps a route together with what the OpenAPI document says of it: the JSON it takes and answers,
/// its query parameters and the error answers every client route can give.
/// </summary>
internal static class RouteDocs
{
    private const string Json = "application/json";

    /// <summary>Statuses of errors any client route can answer, whatever it does.</summary>
    private static readonly int[] CommonErrors =
    [
        StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status403Forbidden,
        StatusCodes.Status410Gone, StatusCodes.Status429TooManyRequests, StatusCodes.Status500InternalServerError,
        StatusCodes.Status503ServiceUnavailable,
    ];

    public static RouteHandlerBuilder Get<TResponse>(this IEndpointRouteBuilder routes, string pattern, Func<HttpContext, Task> handler, string summary) =>
        Errors(routes.MapGet(pattern, handler).Produces<TResponse>(StatusCodes.Status200OK, Json).WithSummary(summary));

    public static RouteHandlerBuilder Post<TRequest, TResponse>(this IEndpointRouteBuilder routes, string pattern, Func<HttpContext, Task> handler, string summary)
        where TRequest : notnull =>
        Errors(routes.MapPost(pattern, handler)
            .Accepts<TRequest>(Json)
            .Produces<TResponse>(StatusCodes.Status200OK, Json)
            .Produces<ErrorResponse>(StatusCodes.Status413PayloadTooLarge, Json)
            .Produces<ErrorResponse>(StatusCodes.Status415UnsupportedMediaType, Json)
            .WithSummary(summary));

    /// <summary>A POST without a body.</summary>
    public static RouteHandlerBuilder Post<TResponse>(this IEndpointRouteBuilder routes, string pattern, Func<HttpContext, Task> handler, string summary) =>
        Errors(routes.MapPost(pattern, handler).Produces<TResponse>(StatusCodes.Status200OK, Json).WithSummary(summary));

    public static RouteHandlerBuilder ProducesError(this RouteHandlerBuilder route, int status) => route.Produces<ErrorResponse>(status, Json);

    public static RouteHandlerBuilder WithQuery(this RouteHandlerBuilder route, string name, string description, bool required, bool repeated = false) =>
        route.WithMetadata(new QueryParameterDoc(name, description, required, repeated));

    private static RouteHandlerBuilder Errors(RouteHandlerBuilder route)
    {
        foreach (var status in CommonErrors)
        {
            route.Produces<ErrorResponse>(status, Json);
        }

        return route;
    }
}

/// <summary>A query parameter a route reads from the request itself, for the OpenAPI document.</summary>
internal sealed record QueryParameterDoc(string Name, string Description, bool Required, bool Repeated);

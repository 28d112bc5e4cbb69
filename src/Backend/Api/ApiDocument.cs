/*
 * Registers and maps the OpenAPI description of the service. AddTo runs while services are being
 * registered and sets up the JSON options and two transformers; Map then exposes the result on the
 * built application. The operation transformer reads marker objects from each endpoint's metadata,
 * so a route's documented headers and query parameters follow from the metadata attached to it.
 */
using Backend.Auth;
using Microsoft.OpenApi;

namespace Backend.Api;

/// <summary>
/// The OpenAPI document the service publishes at <see cref="Path"/>, from which an operator's tools
/// and other clients can be generated: the routes with their bodies and answers, the headers every
/// client route needs, and the error body.
/// </summary>
internal static class ApiDocument
{
    /// <summary>
    /// Must stay equal to the framework's default document name, v1: Path has no documentName
    /// placeholder, so MapOpenApi falls back to that default when it looks the document up.
    /// </summary>
    public const string Name = "v1";
    public const string Path = "/openapi/v1.json";

    public static void AddTo(IServiceCollection services)
    {
        // The document's schemas come from the same source-generated contracts the wire uses, PascalCase included.
        services.ConfigureHttpJsonOptions(json =>
        {
            // Null turns off the camelCase policy of the web defaults, so property names appear as
            // the contracts declare them. These options are shared by the app's minimal API
            // routes, not private to the document.
            json.SerializerOptions.PropertyNamingPolicy = null;
            // Resolvers are asked in order, so index 0 lets the generated contracts answer before
            // any other resolver in the chain.
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, BackendJsonContext.Default);
        });
        services.AddOpenApi(Name, openApi =>
        {
            openApi.AddDocumentTransformer((document, _, _) =>
            {
                document.Info = new OpenApiInfo
                {
                    Title = "Gloop game backend",
                    Version = "1",
                    Description = "Accounts, player data, catalogs, inventories and events of the game. Every error answers {Code, Name, Message}; docs/backend-api.md lists the codes and limits.",
                };
                return Task.CompletedTask;
            });
            openApi.AddOperationTransformer((operation, context, _) =>
            {
                var metadata = context.Description.ActionDescriptor.EndpointMetadata;
                // The list can be null for an operation without parameters, and the code below
                // adds to it.
                operation.Parameters ??= [];
                // Routes without this marker get no header parameters, whether or not they carry
                // NoSessionRequired. A client route with NoSessionRequired lists the title id
                // alone; one without it lists the title id and the session ticket.
                if (metadata.OfType<ClientApiEndpoint>().Any())
                {
                    operation.Parameters.Add(Header(ClientGateMiddleware.TitleIdHeader, "The title id of this service."));
                    if (!metadata.OfType<NoSessionRequired>().Any())
                    {
                        operation.Parameters.Add(Header(ClientGateMiddleware.SessionTicketHeader, "The SessionTicket of the login answer."));
                    }
                }

                foreach (var query in metadata.OfType<QueryParameterDoc>())
                {
                    // A repeated parameter is an array of strings with Explode on, which means one
                    // name=value pair per element, such as key=a&key=b, rather than a single
                    // comma-separated value.
                    operation.Parameters.Add(new OpenApiParameter
                    {
                        Name = query.Name,
                        In = ParameterLocation.Query,
                        Required = query.Required,
                        Description = query.Description,
                        Schema = query.Repeated
                            ? new OpenApiSchema { Type = JsonSchemaType.Array, Items = new OpenApiSchema { Type = JsonSchemaType.String } }
                            : new OpenApiSchema { Type = JsonSchemaType.String },
                        Explode = query.Repeated,
                    });
                }

                return Task.CompletedTask;
            });
        });
    }

    public static void Map(WebApplication app) => app.MapOpenApi(Path);

    private static OpenApiParameter Header(string name, string description) => new()
    {
        Name = name,
        In = ParameterLocation.Header,
        Required = true,
        Description = description,
        Schema = new OpenApiSchema { Type = JsonSchemaType.String },
    };
}

/*
 * Compares the routes a running backend maps with two descriptions of them: the OpenAPI document
 * it serves and the headings in docs/backend-api.md. Both sides become sorted "METHOD /path"
 * strings and are compared as whole lists, so a missing, extra or repeated route fails. The first
 * test then walks each documented operation to check its schemas, headers and bodies.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Backend.Tests;

/// <summary>The published OpenAPI document, and the API's own documentation, stay in step with the routes the service maps.</summary>
public sealed partial class ApiDocumentTests
{
    /// <summary>
    /// Keeps its leading slash to match the mapped route paths; the request trims it, since
    /// requests here use relative paths.
    /// </summary>
    private const string DocumentPath = "/openapi/v1.json";

    [Fact]
    public async Task The_openapi_document_describes_every_route_and_nothing_else()
    {
        await using var backend = await TestBackend.StartAsync();
        var answer = await backend.SendAsync(HttpMethod.Get, DocumentPath.TrimStart('/'), titleId: null);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var document = answer.Json;

        // Each property under "paths" is a path and each property below that an operation, so
        // "get" under "/health" becomes "GET /health".
        var documented = document.GetProperty("paths").EnumerateObject()
            .SelectMany(path => path.Value.EnumerateObject().Select(op => $"{op.Name.ToUpperInvariant()} {path.Name}"))
            .Order(StringComparer.Ordinal).ToList();
        // The document does not list its own route, so that one is left out here. The test of the
        // written documentation keeps it and expects a heading for it.
        var mapped = backend.Host.Routes().Where(r => r.Path != DocumentPath).Select(r => $"{r.Method} {r.Path}")
            .Order(StringComparer.Ordinal).ToList();
        Assert.Equal(mapped, documented);

        var schemas = document.GetProperty("components").GetProperty("schemas");
        Assert.Equal(["Code", "Message", "Name"], schemas.GetProperty("ErrorResponse").GetProperty("properties").EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));

        foreach (var path in document.GetProperty("paths").EnumerateObject())
        {
            foreach (var operation in path.Value.EnumerateObject())
            {
                var where = $"{operation.Name} {path.Name}";
                var op = operation.Value;
                var ok = op.GetProperty("responses").GetProperty("200").GetProperty("content").GetProperty("application/json");
                // A "$ref" means the answer has a named schema and not an inline one; the last
                // argument names the operation if this fails.
                Assert.True(ok.GetProperty("schema").TryGetProperty("$ref", out _), where);

                // An operation without parameters may lack the member altogether, which counts as
                // no headers.
                var headers = op.TryGetProperty("parameters", out var parameters)
                    ? parameters.EnumerateArray().Where(p => p.GetProperty("in").GetString() == "header").Select(p => p.GetProperty("name").GetString()).ToList()
                    : [];
                if (path.Name.StartsWith("/client/", StringComparison.Ordinal))
                {
                    Assert.Contains("X-Title-Id", headers);
                    // Comparing two booleans checks both directions: the ticket header must be
                    // listed on every client route except the device login, and must be absent
                    // there.
                    Assert.Equal(path.Name != "/client/login/device", headers.Contains("X-Session-Ticket"));
                    var error = op.GetProperty("responses").GetProperty("400").GetProperty("content").GetProperty("application/json").GetProperty("schema");
                    Assert.EndsWith("/ErrorResponse", error.GetProperty("$ref").GetString());
                }

                if (op.TryGetProperty("requestBody", out var body))
                {
                    Assert.True(body.GetProperty("content").TryGetProperty("application/json", out _), where);
                }
            }
        }

        // Members keep the wire's PascalCase.
        Assert.True(schemas.GetProperty("LoginWithDeviceRequest").GetProperty("properties").TryGetProperty("DeviceId", out _));
    }

    [Fact]
    public async Task The_api_documentation_has_a_section_for_every_route()
    {
        await using var backend = await TestBackend.StartAsync();
        var docs = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "backend-api.md"));
        var sections = RouteHeading().Matches(docs).Select(m => $"{m.Groups[1].Value} {m.Groups[2].Value}").Order(StringComparer.Ordinal).ToList();
        var mapped = backend.Host.Routes().Select(r => $"{r.Method} {r.Path}").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(mapped, sections);
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file. Past the drive's
    /// root the parent is null, and the search ends in an exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Gloop.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("Gloop.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The path stops at a space, a question mark or a backtick, so a heading for `GET /a/b?keys=x`
    /// yields "GET" and "/a/b". Multiline lets ^ match at each line. A route with another method
    /// matches no heading, so the comparison fails until the pattern allows it.
    /// </summary>
    [GeneratedRegex(@"^### `(GET|POST) (/[^ ?`]*)", RegexOptions.Multiline)]
    private static partial Regex RouteHeading();
}

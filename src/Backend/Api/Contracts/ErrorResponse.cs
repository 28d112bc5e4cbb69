/*
 * Plain reply bodies: one for errors, one for the health check.
 */
namespace Backend.Api.Contracts;

public sealed record ErrorResponse(int Code, string Name, string Message);

public sealed record HealthResponse(string Status, string TitleId, string Storage);

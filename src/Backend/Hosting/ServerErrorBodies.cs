using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Backend.Api;
using Backend.Api.Contracts;
using Backend.Errors;
using Microsoft.AspNetCore.Connections;

namespace Backend.Hosting;

/// <summary>
/// Gives the answers Kestrel writes by itself the API's error body. A request line that is too long
/// (414), headers that are too large (431), a target or header that cannot be parsed (400), or a
/// request that does not arrive in time (408) never reach the application, and Kestrel has no hook
/// for their answer: it writes a bare head with <c>Content-Length: 0</c> and closes the connection.
/// This connection middleware sits between Kestrel's HTTP layer and the transport (after TLS) and
/// rewrites exactly such heads. The application's own error answers always carry a body, so they
/// never match.
/// </summary>
internal static class ServerErrorBodies
{
    private static readonly byte[] StatusLinePrefix = "HTTP/1.1 "u8.ToArray();
    private static readonly byte[] EmptyBody = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] Close = "\r\nConnection: close\r\n"u8.ToArray();
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    public static void Use(IConnectionBuilder connection) => connection.Use(next => async context =>
    {
        var transport = context.Transport;
        var rewriting = new RewritingStream(transport.Output.AsStream(leaveOpen: true));
        var output = PipeWriter.Create(rewriting, new StreamPipeWriterOptions(leaveOpen: true));
        context.Transport = new Duplex(transport.Input, output);
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            await output.CompleteAsync().ConfigureAwait(false);
            context.Transport = transport;
        }
    });

    /// <summary>The rewritten answer when <paramref name="written"/> is one of Kestrel's bare error heads; otherwise null.</summary>
    internal static byte[]? Rewrite(ReadOnlySpan<byte> written)
    {
        if (written.Length < StatusLinePrefix.Length + 3 || !written.StartsWith(StatusLinePrefix) || !written.EndsWith(HeadEnd))
        {
            return null;
        }

        var digits = written.Slice(StatusLinePrefix.Length, 3);
        if (digits[0] is not ((byte)'4' or (byte)'5') || !char.IsAsciiDigit((char)digits[1]) || !char.IsAsciiDigit((char)digits[2]))
        {
            return null;
        }

        var emptyAt = written.IndexOf(EmptyBody);
        if (emptyAt < 0 || written.IndexOf(Close) < 0)
        {
            return null;
        }

        var status = (digits[0] - '0') * 100 + (digits[1] - '0') * 10 + (digits[2] - '0');
        var (code, message) = status switch
        {
            414 => (ErrorCode.UriTooLong, "The request line (method, path and query) is too long."),
            431 => (ErrorCode.RequestHeadersTooLarge, "The request headers are too large."),
            408 => (ErrorCode.RequestTimeout, "The request did not arrive in time."),
            413 => (ErrorCode.RequestBodyTooLarge, "The request body is too large."),
            _ => (ErrorCode.MalformedRequest, "The request is not well-formed HTTP: its line, path or headers cannot be read."),
        };
        var body = JsonSerializer.SerializeToUtf8Bytes(
            new ErrorResponse((int)code, ErrorCodes.NameOf(code), message), BackendJsonContext.Wire.ErrorResponse);

        // Keep Kestrel's status line and headers; only the length changes and the type is added.
        var head = new List<byte>(written.Length + body.Length + 64);
        head.AddRange(written[..(emptyAt + 2)]);
        head.AddRange(Encoding.ASCII.GetBytes($"Content-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n"));
        head.AddRange(written[(emptyAt + EmptyBody.Length)..]);
        head.AddRange(body);
        return [.. head];
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }

    private sealed class RewritingStream(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(Rewrite(buffer) ?? buffer);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            Rewrite(buffer.Span) is { } rewritten ? inner.WriteAsync(rewritten, cancellationToken) : inner.WriteAsync(buffer, cancellationToken);

        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}

/*
 * Passes each request to the inner transport and counts the response body as it is read. SendAsync
 * checks the announced length, then swaps the response's content for one over a LimitedStream,
 * whose reads all go through Count. A caller can therefore see the limit fail in SendAsync or
 * later, while reading the body.
 */
using Engine.Web;

namespace Korvane.Utilities;

/// <summary>
/// A transport that refuses bodies larger than a limit: at once when the announced length is larger, and
/// while reading when more bytes come than the limit. The request then fails as a connection error.
/// </summary>
sealed class SizeLimitedTransport(IWebTransport inner, long maxBytes) : IWebTransport
{
    public async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
    {
        var response = await inner.SendAsync(request, cancellation).ConfigureAwait(false);
        // With no announced length the comparison with null is false, so such a body passes here
        // and only the counting stops it.
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            response.Dispose();
            throw new HttpRequestException($"The answer of {response.Content.Headers.ContentLength} bytes is over the limit of {maxBytes}.");
        }
        var original = response.Content;
        // The original content goes along as owner: once replaced, it is no longer disposed by the
        // response, only through the stream.
        var limited = new StreamContent(new LimitedStream(await original.ReadAsStreamAsync(cancellation).ConfigureAwait(false), original, maxBytes));
        foreach (var header in original.Headers) limited.Headers.TryAddWithoutValidation(header.Key, header.Value);
        response.Content = limited;
        return response;
    }

    sealed class LimitedStream(Stream inner, IDisposable owner, long maxBytes) : Stream
    {
        long read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Count(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        /// <summary>
        /// Adds one read's result to the total; exactly the limit passes. With a limit of 10, reads
        /// of 6 and 4 succeed and one more byte makes 11 and throws. The 0 at the end of the body
        /// changes nothing.
        /// </summary>
        int Count(int bytes)
        {
            read += bytes;
            return read > maxBytes ? throw new IOException($"The answer is over the limit of {maxBytes} bytes.") : bytes;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                owner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}

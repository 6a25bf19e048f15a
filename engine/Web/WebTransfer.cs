using System.Buffers;
using Engine.Storage;

namespace Engine.Web;

/// <summary>
/// The background half of a <see cref="WebRequest"/>: sends it, streams the body into memory or into a
/// temporary file beside the target, and describes the end as a <see cref="TransferOutcome"/>. It never
/// throws and never touches the request object; a failed download leaves no file behind.
/// </summary>
static class WebTransfer
{
    const int ChunkSize = 81920;

    public static async Task<TransferOutcome> RunAsync(TransferPlan plan, TransferCounters counters, CancellationToken abort)
    {
        using var deadline = plan.Timeout > TimeSpan.Zero ? new CancellationTokenSource(plan.Timeout, plan.Clock) : new CancellationTokenSource();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(abort, deadline.Token);
        string? temporary = null;
        bool keepFile = false;
        try
        {
            using var message = plan.CreateMessage();
            using var response = await plan.Transport.SendAsync(message, stop.Token).ConfigureAwait(false);
            long status = (long)response.StatusCode;
            counters.Begin(response.Content.Headers.ContentLength);
            await using var body = await response.Content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false);

            // An error page never replaces the file being downloaded; it is kept in memory for the caller.
            if (plan.DownloadPath is { } target && status < 400)
            {
                temporary = TemporaryPathFor(target);
                await using (var file = OpenFile(temporary))
                {
                    await CopyAsync(body, file, counters, stop.Token).ConfigureAwait(false);
                    LocalWrite(() => file.Flush(flushToDisk: true));
                }
                keepFile = true;
                return new TransferOutcome(WebRequestResult.Success, status, null, [], temporary);
            }

            using var memory = new MemoryStream();
            await CopyAsync(body, memory, counters, stop.Token).ConfigureAwait(false);
            return status < 400
                ? new TransferOutcome(WebRequestResult.Success, status, null, memory.ToArray(), null)
                : new TransferOutcome(WebRequestResult.ProtocolError, status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), memory.ToArray(), null);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return TransferOutcome.Failed(WebRequestResult.ConnectionError, abort.IsCancellationRequested ? WebRequest.AbortedError : "Request timeout");
        }
        catch (LocalWriteException e)
        {
            return TransferOutcome.Failed(WebRequestResult.DataProcessingError, $"Could not write {plan.DownloadPath}: {e.InnerException!.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return TransferOutcome.Failed(WebRequestResult.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong is still this request's failure, reported as its error text.
            return TransferOutcome.Failed(WebRequestResult.ConnectionError, $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            if (temporary is not null && !keepFile) FileCleanup.DeleteAfterFailure(temporary);
        }
    }

    static async Task CopyAsync(Stream source, Stream sink, TransferCounters counters, CancellationToken stop)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await source.ReadAsync(buffer.AsMemory(0, ChunkSize), stop).ConfigureAwait(false)) > 0)
            {
                var chunk = buffer.AsMemory(0, read);
                try { await sink.WriteAsync(chunk, stop).ConfigureAwait(false); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LocalWriteException(e); }
                counters.Add(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static FileStream OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LocalWriteException(e);
        }
    }

    static void LocalWrite(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LocalWriteException(e); }
    }

    /// <summary>A name of its own per transfer, so two downloads of the same file never write into each other.</summary>
    internal static string TemporaryPathFor(string target) => $"{Path.GetFullPath(target)}.{Guid.NewGuid():N}.part";

    sealed class LocalWriteException(Exception inner) : Exception(inner.Message, inner);
}

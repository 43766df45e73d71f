using System.Net;
using Garnish.Engine.Loop;

namespace Garnish.Engine.Services.Web;

/// <summary>
/// A request body written in slices, telling the main thread how many bytes have gone to the connection
/// after each one. Only growth is told: a body the handler writes again (a retried connection) never makes
/// the count go back.
/// </summary>
internal sealed class ProgressContent(byte[] body, MainThreadQueue queue, Action<long, long> onProgress) : HttpContent
{
    // Small enough that a picture of a few hundred kilobytes still reports several steps.
    private const int SliceBytes = 16 * 1024;

    private long _told;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (var offset = 0; offset < body.Length; offset += SliceBytes)
        {
            var count = Math.Min(SliceBytes, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            Tell(offset + count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }

    private void Tell(long sent)
    {
        // Attempts run one after another, never side by side, so a plain field is enough.
        if (sent <= _told)
            return;
        _told = sent;
        long total = body.Length;
        queue.Post(() => onProgress(sent, total));
    }
}

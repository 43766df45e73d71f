using System.Threading.Channels;

namespace Garnish.Server.Tree;

/// <summary>One open listener connection: the frames waiting to be written to it. Only the latest
/// values matter to a listener, so a slow reader loses the oldest frames rather than growing memory.</summary>
internal sealed class ListenerStream(string path, string userId)
{
    private readonly Channel<string> frames = Channel.CreateBounded<string>(
        new BoundedChannelOptions(64) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });

    public string Path { get; } = path;
    public string UserId { get; } = userId;
    public ChannelReader<string> Frames => frames.Reader;

    public void Send(string frame) => frames.Writer.TryWrite(frame);
}

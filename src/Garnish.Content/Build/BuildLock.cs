namespace Garnish.Content.Build;

/// <summary>
/// An exclusive lock file beside an output folder, so that two builds (a solution build building the client
/// and the tests at once) never write the same output together; the second waits, then finds it up to date.
/// </summary>
public sealed class BuildLock : IDisposable
{
    private readonly FileStream _stream;

    private BuildLock(FileStream stream) => _stream = stream;

    /// <exception cref="TimeoutException">Another build held the lock for longer than <paramref name="timeout"/>.</exception>
    public static BuildLock Acquire(string outputFolder, TimeSpan timeout, Action<string> log)
    {
        var path = Path.GetFullPath(outputFolder).TrimEnd(Path.DirectorySeparatorChar) + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var deadline = DateTime.UtcNow + timeout;
        var told = false;
        while (true)
        {
            try
            {
                return new BuildLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                if (!told)
                    log($"Waiting for another content build of {outputFolder} to finish...");
                told = true;
                Thread.Sleep(250);
            }
            catch (IOException error)
            {
                throw new TimeoutException($"Another content build kept '{path}' locked for {timeout.TotalMinutes:0} minutes.", error);
            }
        }
    }

    public void Dispose() => _stream.Dispose();
}

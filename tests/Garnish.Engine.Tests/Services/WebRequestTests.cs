/*
 * Sends real requests to a LoopbackServer and checks the responses, the error kinds and the thread
 * on which callbacks run. A request works in the background and posts its callbacks to a
 * MainThreadQueue, and nothing reaches the test until it drains that queue. Most tests go through
 * Run, which drains in a loop as a game frame would. Two drain by hand because they look at the
 * moment of delivery itself.
 */
using System.Diagnostics;
using Garnish.Engine.Loop;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Web;

namespace Garnish.Engine.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test case, so every case has its own server and queue, and
/// Dispose stops that server.
/// </summary>
public class WebRequestTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly MainThreadQueue _queue = new();

    public void Dispose() => _server.Dispose();

    // Plays the frame loop: drains the queue on this thread until the completion arrives.
    private (WebResponse Response, int Thread) Run(WebRequest request)
    {
        WebResponse? response = null;
        var thread = -1;
        // The callback runs inside Drain on this same thread, so the captured locals need no lock.
        request.Send(_queue, r =>
        {
            response = r;
            thread = Environment.CurrentManagedThreadId;
        });
        var clock = Stopwatch.StartNew();
        // The limit turns a lost completion into a TimeoutException instead of a test that hangs.
        while (response is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _queue.Drain();
            Thread.Sleep(2);
        }
        return (response ?? throw new TimeoutException("no completion"), thread);
    }

    [Fact]
    public void Completion_arrives_only_through_the_queue_on_the_draining_thread()
    {
        var delivered = false;
        WebRequest.Get(_server.Url("/echo")).Send(_queue, _ => delivered = true);
        var clock = Stopwatch.StartNew();
        // Waits for the completion to be queued without draining, so the check below proves that
        // queuing alone does not run the callback.
        while (_queue.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
            Thread.Sleep(2);

        Assert.False(delivered);
        _queue.Drain();
        Assert.True(delivered);

        var (_, thread) = Run(WebRequest.Get(_server.Url("/echo")));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Each row holds the method, the expected echo and the body sent. The server echoes
    /// method|token|content type|body, so a GET, having neither type nor body, ends in two bare
    /// bars.
    /// </summary>
    public static TheoryData<string, string, string> Methods => new()
    {
        { "GET", "GET|abc||", "" },
        { "PUT", "PUT|abc|application/json|{\"x\":1}", "{\"x\":1}" },
        { "POST", "POST|abc|application/json|{\"vote\":2}", "{\"vote\":2}" },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Requests_send_their_method_headers_and_body(string method, string expected, string body)
    {
        var url = _server.Url("/echo");
        var request = method switch
        {
            "PUT" => WebRequest.Put(url, body),
            "POST" => WebRequest.Post(url, body),
            _ => WebRequest.Get(url),
        };

        var (response, _) = Run(request.WithHeader("X-Token", "abc"));

        Assert.True(response.IsSuccess, response.Error);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal(expected, response.Text);
        // The server sends this header as X-Method, so the lookup must ignore case.
        Assert.Equal(method, response.Headers["x-method"]);
    }

    [Fact]
    public void An_error_status_is_an_http_error_with_its_body()
    {
        var (response, _) = Run(WebRequest.Get(_server.Url("/missing")));

        Assert.True(response.IsHttpError);
        Assert.False(response.IsNetworkError);
        Assert.False(response.IsSuccess);
        Assert.Equal(404, response.StatusCode);
        Assert.Equal("no such entry", response.Text);
        Assert.StartsWith("HTTP 404", response.Error);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not-absolute")]
    [InlineData("ftp")]
    public void No_answer_is_a_network_error(string kind)
    {
        // One address has no listener, one has a scheme other than HTTP and one has no host. None
        // yields a status, so the code stays 0 and the body empty.
        var url = kind switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/x",
            "ftp" => "ftp://127.0.0.1/file",
            _ => "/relative/path",
        };

        var (response, _) = Run(WebRequest.Get(url));

        Assert.True(response.IsNetworkError);
        Assert.False(response.IsHttpError);
        Assert.False(response.IsTimeout);
        Assert.Equal(0, response.StatusCode);
        Assert.NotEmpty(response.Error);
        Assert.Empty(response.Bytes);
    }

    [Fact]
    public void A_slow_answer_times_out_as_a_network_error()
    {
        var request = WebRequest.Get(_server.Url("/slow"));
        // The server waits 3 seconds before answering /slow, so 200 milliseconds run out well
        // before that.
        request.Timeout = TimeSpan.FromMilliseconds(200);

        var (response, _) = Run(request);

        Assert.True(response.IsTimeout);
        Assert.True(response.IsNetworkError);
        Assert.Contains("request timeout", response.Error);
    }

    [Fact]
    public void A_picture_download_is_decoded()
    {
        var (response, _) = Run(WebRequest.GetPicture(_server.Url("/picture.png")));

        Assert.True(response.IsSuccess, response.Error);
        Assert.NotNull(response.Picture);
        Assert.Equal((8, 6), (response.Picture.Width, response.Picture.Height));
        // In a picture of 8 x 6 the pixel (7, 5) is the last of the last row, so a wrong stride or
        // a flipped picture would show here.
        Assert.Equal(new Color32(0, 0, 255), response.Picture.GetPixel(7, 5));
        Assert.Equal("image/png", response.Headers["Content-Type"]);
    }

    [Fact]
    public void A_picture_download_that_is_not_a_picture_fails_without_a_picture()
    {
        // The server has no case for /text and answers 200 with plain words. The request itself
        // worked, so the failure is neither a network nor an HTTP error.
        var (response, _) = Run(WebRequest.GetPicture(_server.Url("/text")));

        Assert.False(response.IsSuccess);
        Assert.False(response.IsNetworkError);
        Assert.False(response.IsHttpError);
        Assert.Null(response.Picture);
        Assert.Contains("cannot be decoded", response.Error);
    }

    [Theory]
    [InlineData("POST", 200_000, true)]
    [InlineData("PUT", 5, false)]
    [InlineData("GET", 0, false)]
    public void Upload_progress_grows_on_the_main_thread_before_the_completion(string method, int size, bool inSteps)
    {
        // The large body must be reported in several steps, the one of 5 bytes in a single step,
        // and a GET without a body not at all.
        var url = _server.Url("/echo");
        var body = new string('p', size);
        var request = method switch
        {
            "PUT" => WebRequest.Put(url, body),
            "POST" => WebRequest.Post(url, body),
            _ => WebRequest.Get(url),
        };
        var reports = new List<(long Sent, long Total, int Thread)>();
        var reportsAtCompletion = -1;
        request.WithUploadProgress((sent, total) => reports.Add((sent, total, Environment.CurrentManagedThreadId)));

        WebResponse? response = null;
        request.Send(_queue, r =>
        {
            response = r;
            // Keeps the number of reports seen so far. A report arriving after the completion in
            // the same drain would make the final count differ.
            reportsAtCompletion = reports.Count;
        });
        var clock = Stopwatch.StartNew();
        while (response is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _queue.Drain();
            Thread.Sleep(2);
        }

        Assert.NotNull(response);
        Assert.True(response.IsSuccess, response.Error);
        Assert.EndsWith("|" + body, response.Text);
        Assert.Equal(reports.Count, reportsAtCompletion);
        Assert.All(reports, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.All(reports, r => Assert.Equal(size, r.Total));
        if (size == 0)
        {
            // Without a body there is no last report, and the index from the end below would
            // throw.
            Assert.Empty(reports);
            return;
        }
        Assert.Equal(size, reports[^1].Sent);
        // Zipping the list with itself shifted by one compares neighbours: reports a, b, c give
        // the pairs (a, b) and (b, c).
        Assert.True(reports.Zip(reports.Skip(1)).All(pair => pair.First.Sent < pair.Second.Sent), "the sent count went back or stood still");
        Assert.Equal(inSteps, reports.Count > 1);
    }
}

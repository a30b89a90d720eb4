/*
 * Tests WebDownload by its outcomes: success, an HTTP error status, a failed connection and an
 * address it refuses to fetch. Get returns at once, and the tests wait for IsDone before they read
 * the result.
 */
using Busline.FaultChild.Harness;
using Busline.Platform.Online;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Platform.Online;

[Collection("World")]
public class WebDownloadTests
{
    [Fact]
    public void A_page_arrives_and_a_failure_is_told_apart_as_a_web_error_or_a_refusal()
    {
        var w = new HeadlessWorld();
        using var server = new LocalHttpServer()
            .Json("/page", "<html>hello</html>")
            .Route("/gone", (s, c) => LocalHttpServer.Write(s, LocalHttpServer.Answer(500, "Internal Server Error", "x"), c));

        using var ok = WebDownload.Get(server.Url("/page"), TimeSpan.FromSeconds(5));
        using var status = WebDownload.Get(server.Url("/gone"), TimeSpan.FromSeconds(5));
        using var down = WebDownload.Get($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/", TimeSpan.FromSeconds(5));
        using var refused = WebDownload.Get("file:///etc/hostname", TimeSpan.FromSeconds(5));
        Assert.True(w.Until(() => ok.IsDone && status.IsDone && down.IsDone && refused.IsDone));

        Assert.Equal(WebResult.Success, ok.Result);
        // The page body is 6 + 5 + 7 = 18 characters, one byte each.
        Assert.Equal(18, ok.Bytes);
        Assert.Equal(WebResult.ProtocolError, status.Result);
        Assert.Equal(WebResult.ConnectionError, down.Result);
        Assert.True(status.IsWebError && down.IsWebError);
        Assert.Equal(WebResult.Refused, refused.Result);
        // A refusal comes from the address, not from the network, so it must not count as a web
        // error.
        Assert.False(refused.IsWebError);
    }

    [Fact]
    public void A_server_that_stalls_is_cut_off_by_the_time_out_and_the_call_never_waits()
    {
        var w = new HeadlessWorld();
        // The handler sends nothing and ends only when its token is cancelled, so the 300 ms limit
        // has to finish the download.
        using var server = new LocalHttpServer().Route("/stall", (s, c) => Task.Delay(Timeout.Infinite, c));
        using var stalled = WebDownload.Get(server.Url("/stall"), TimeSpan.FromMilliseconds(300));
        Assert.False(stalled.IsDone);
        Assert.True(w.Until(() => stalled.IsDone));
        // Running out of time counts as a connection error; only the error text tells it apart
        // from a closed port.
        Assert.Equal(WebResult.ConnectionError, stalled.Result);
        Assert.Contains("no complete answer", stalled.Error);
    }
}

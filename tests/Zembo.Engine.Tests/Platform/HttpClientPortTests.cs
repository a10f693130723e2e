using System.Net;
using Zembo.Engine.Platform;
using Zembo.Testing.Http;

namespace Zembo.Engine.Tests.Platform;

public sealed class HttpClientPortTests : IDisposable
{
    // Made with StbImageWriteSharp 1.16.7. PNG: 2x2, top row red then green, bottom row blue then white at alpha 128.
    private const string Png2x2 = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFUlEQVR4XmP4zwBE/xn+szCCaYZGAD+ABoESwypTAAAAAElFTkSuQmCC";

    // JPEG at quality 90: 16x16, top half red, bottom half blue.
    private const string Jpeg16x16 = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIABAAEAMBIgACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APnWivAaK/cf+JZP+px/5Q/+7H9Hf8TDf9Sr/wArf/cj/9k=";

    private readonly MainThreadQueue _queue = new();
    private readonly HttpClientPort _port;
    private readonly LoopbackHttpServer _server;

    /// <summary>
    /// The port must get the same queue that the tests pump, or no operation would complete. The
    /// server already listens when its constructor returns, so tests can use Root straight away.
    /// </summary>
    public HttpClientPortTests()
    {
        _port = new HttpClientPort(_queue);
        _server = new LoopbackHttpServer(Route);
    }

    /// <summary>
    /// Chooses the canned reply by AbsolutePath, which leaves out the query:
    /// "/echo?taskId=7&amp;pageStart=0" still reaches "/echo".
    /// </summary>
    private static async Task Route(HttpListenerContext context)
    {
        switch (context.Request.Url!.AbsolutePath)
        {
            case "/echo": await LoopbackHttpServer.Reply(context, 200, """{"code":"0","success":true}"""); break;
            case "/missing": await LoopbackHttpServer.Reply(context, 404, """{"code":"404","msg":"no such call","success":false}"""); break;
            // Five seconds sits between the 200 ms time-out set in one test and the 20 s pumping
            // limit, so a port that ignored its time-out would show up as a success with "late"
            // and not as a hang.
            case "/slow": await Task.Delay(TimeSpan.FromSeconds(5)); await LoopbackHttpServer.Reply(context, 200, "late"); break;
            case "/empty": await LoopbackHttpServer.Reply(context, 200, ""); break;
            // The body is five bytes: the three-byte UTF-8 byte order mark, then "{}".
            case "/bom": await LoopbackHttpServer.Reply(context, 200, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'], "application/json"); break;
            case "/png": await LoopbackHttpServer.Reply(context, 200, Convert.FromBase64String(Png2x2), "image/png"); break;
            case "/jpeg": await LoopbackHttpServer.Reply(context, 200, Convert.FromBase64String(Jpeg16x16), "image/jpeg"); break;
            case "/notimage": await LoopbackHttpServer.Reply(context, 200, "<html>oops</html>", "text/html"); break;
            // A path with no case gets a 500, so a mistyped route in a test fails its success
            // check.
            default: await LoopbackHttpServer.Reply(context, 500, "route?"); break;
        }
    }

    /// <summary>
    /// xUnit calls this after each test, including one that failed, so no listener stays open for
    /// the rest of the run.
    /// </summary>
    public void Dispose()
    {
        _port.Dispose();
        _server.Dispose();
    }

    // Pumps the queue like frames do; the limit only keeps a broken port from hanging the suite.
    private void PumpUntilDone(HttpRequestOperation operation)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!operation.IsDone)
        {
            // The URL in the message tells which request hung when a test has several in flight.
            Assert.True(DateTime.UtcNow < limit, $"{operation.Url} never completed");
            _queue.RunPending();
            // Gives the background transfer time to run between pumps; without it the loop would
            // spin a core while waiting.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Get_delivers_the_reply_only_when_the_main_thread_pumps()
    {
        var operation = _port.Get(_server.Root + "echo?taskId=7&pageStart=0");
        // Managed thread ids are positive, so -1 can't match the test thread: the last check on
        // completedOn also fails if Completed was never raised.
        var completedOn = -1;
        operation.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        var limit = DateTime.UtcNow.AddSeconds(20);
        // Waits until the outcome is queued but doesn't run it. Only then do the next two
        // assertions prove something: the reply is in, yet the operation stays untouched until
        // RunPending.
        while (_queue.PendingCount == 0) { Assert.True(DateTime.UtcNow < limit); Thread.Sleep(1); }
        Assert.False(operation.IsDone);
        Assert.Null(operation.Text);

        _queue.RunPending();

        Assert.True(operation.IsDone);
        Assert.True(operation.IsSuccess);
        Assert.Equal(200, operation.StatusCode);
        Assert.Equal("""{"code":"0","success":true}""", operation.Text);
        // ResponseBytes and Text must describe the same body, here compared by decoding the bytes
        // as UTF-8.
        Assert.Equal(operation.Text, System.Text.Encoding.UTF8.GetString(operation.ResponseBytes!));
        Assert.Null(operation.Error);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        // RawUrl keeps the query, so this also shows that it was sent unchanged and that the port
        // made just one request.
        Assert.Equal("/echo?taskId=7&pageStart=0", Assert.Single(_server.Seen).RawUrl);
    }

    [Fact]
    public void Headers_go_out_exactly_as_given()
    {
        // A bare token with no scheme word such as "Bearer" in front. It has to arrive character
        // for character, including the dots and the closing "=".
        const string rawToken = "eyJhbGciOiJIUzI1NiJ9.e30.x_y-z=";
        var operation = _port.Get(_server.Root + "echo", [new("authorization", rawToken), new("X-Game", "Zembo 1.0 (desktop)")]);
        PumpUntilDone(operation);

        // The server records a request before it answers, so once the operation is done the entry
        // is sure to be in Seen.
        var seen = Assert.Single(_server.Seen);
        Assert.Equal(rawToken, seen.Headers["authorization"]);
        Assert.Equal("Zembo 1.0 (desktop)", seen.Headers["X-Game"]);
    }

    [Fact]
    public void A_request_without_headers_sends_no_authorization()
    {
        PumpUntilDone(_port.PostForm(_server.Root + "echo", [new("a", "1")]));
        Assert.False(Assert.Single(_server.Seen).Headers.ContainsKey("authorization"));
    }

    [Fact]
    public void PostForm_encodes_fields_in_order()
    {
        // The keys are deliberately out of alphabetical order, so sorting them would break the
        // expected body.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("email", "player+zembo@example.com"),
            new("name", "a b&c=d"),
            new("zz", "\u4e2d"),
            new("a", ""),
        };
        var operation = _port.PostForm(_server.Root + "echo", fields, [new("authorization", "tok")]);
        PumpUntilDone(operation);

        Assert.True(operation.IsSuccess);
        var seen = Assert.Single(_server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        // Form encoding turns a space into "+", so a real plus must become %2B to survive. U+4E2D
        // becomes its three UTF-8 bytes E4 B8 AD, and an empty value keeps its key and equals
        // sign, "a=".
        Assert.Equal("email=player%2Bzembo%40example.com&name=a+b%26c%3Dd&zz=%E4%B8%AD&a=", seen.Body);
        Assert.Equal("tok", seen.Headers["authorization"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_or_absent_form_posts_an_empty_body(bool asNull)
    {
        var operation = _port.PostForm(_server.Root + "echo", asNull ? null : []);
        PumpUntilDone(operation);

        var seen = Assert.Single(_server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("", seen.Body);
        // HttpListener reports -1 when the length is unknown, so zero proves that the client
        // declared an empty body and didn't leave the length out.
        Assert.Equal(0, seen.ContentLength);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
    }

    [Fact]
    public void An_error_status_fails_but_keeps_the_body()
    {
        var operation = _port.Get(_server.Root + "missing");
        PumpUntilDone(operation);

        Assert.False(operation.IsSuccess);
        Assert.Equal(404, operation.StatusCode);
        // The body of an error reply stays readable, so callers can still take "code" and "msg"
        // from it although IsSuccess is false.
        Assert.Equal("""{"code":"404","msg":"no such call","success":false}""", operation.Text);
        Assert.Equal("HTTP 404 Not Found", operation.Error);
    }

    [Fact]
    public void Empty_bodies_and_byte_order_marks_give_plain_text()
    {
        // Both requests are in flight on one queue. Pumping for the first may finish the second
        // too, in which case the second PumpUntilDone returns at once.
        var empty = _port.Get(_server.Root + "empty");
        var bom = _port.Get(_server.Root + "bom");
        PumpUntilDone(empty);
        PumpUntilDone(bom);

        Assert.True(empty.IsSuccess);
        Assert.Equal("", empty.Text);
        // The mark is dropped while decoding: five bytes on the wire give two characters, with no
        // U+FEFF in front to upset a JSON parser.
        Assert.Equal("{}", bom.Text);
    }

    [Fact]
    public void A_request_that_outlives_the_time_out_fails()
    {
        // Set before Get, so that this request is started with the short limit.
        _port.Timeout = TimeSpan.FromMilliseconds(200);
        var operation = _port.Get(_server.Root + "slow");
        PumpUntilDone(operation);

        Assert.False(operation.IsSuccess);
        // Status 0 stands for "no response was received", which separates a time-out or a refused
        // connection from an HTTP error such as 404.
        Assert.Equal(0, operation.StatusCode);
        Assert.Null(operation.Text);
        Assert.Contains("timed out", operation.Error);
    }

    [Fact]
    public void Abort_ends_the_operation_at_once_and_the_late_reply_is_ignored()
    {
        var operation = _port.Get(_server.Root + "slow");
        var completions = 0;
        operation.Completed += _ => completions++;

        // The assertions that follow run without any pumping, so Abort has to end the operation
        // inside the call itself.
        operation.Abort();

        Assert.True(operation.IsDone);
        Assert.True(operation.IsAborted);
        Assert.False(operation.IsSuccess);
        Assert.Equal("aborted", operation.Error);

        // The cancelled transfer still posts its outcome; it must not change the ended operation.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (_queue.PendingCount == 0) { Assert.True(DateTime.UtcNow < limit, "the cancelled transfer never reported"); Thread.Sleep(1); }
        _queue.RunPending();
        // Counted after the late outcome has run: a second Completed would make this 2, and a
        // handler would treat one request as two.
        Assert.Equal(1, completions);
        Assert.Equal("aborted", operation.Error);
        Assert.Null(operation.Text);
    }

    [Fact]
    public void A_refused_connection_fails_with_a_reason()
    {
        // FreePort gives its port back before returning, so normally nothing listens there and the
        // connection is refused.
        var operation = _port.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/nobody");
        PumpUntilDone(operation);

        Assert.False(operation.IsSuccess);
        Assert.Equal(0, operation.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(operation.Error));
    }

    /// <summary>
    /// The cases cover text that doesn't parse as an absolute URL, a broken host, a well-formed URL
    /// whose scheme isn't HTTP, and the empty string.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("http://[bad")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void A_bad_url_fails_on_the_main_thread_instead_of_throwing(string url)
    {
        var operation = _port.Get(url);
        // Even a URL that can be rejected at once isn't failed inside Get. The failure waits for
        // the queue, so a caller has time to attach Completed to the returned operation.
        Assert.False(operation.IsDone);
        PumpUntilDone(operation);
        Assert.False(operation.IsSuccess);
        Assert.False(string.IsNullOrWhiteSpace(operation.Error));
    }

    [Fact]
    public void A_header_value_with_a_line_break_fails_the_request_instead_of_injecting_a_header()
    {
        // If the CR and LF were sent as they are, the rest of the value would reach the server as
        // a separate X-Injected header.
        var operation = _port.Get(_server.Root + "echo", [new("authorization", "tok\r\nX-Injected: 1")]);
        PumpUntilDone(operation);

        Assert.False(operation.IsSuccess);
        Assert.Contains("authorization", operation.Error);
        // The error names the header but leaves out its value, because error text tends to end up
        // in logs and the value can be a credential.
        Assert.DoesNotContain("tok", operation.Error);
        // This also holds when the request never reached the server and Seen is empty.
        Assert.DoesNotContain(_server.Seen, r => r.Headers.ContainsKey("X-Injected"));
    }

    [Fact]
    public void GetTexture_decodes_a_png_into_rgba_top_row_first()
    {
        var operation = _port.GetTexture(_server.Root + "png");
        PumpUntilDone(operation);

        Assert.True(operation.IsSuccess, operation.Error);
        var sprite = operation.Sprite!;
        Assert.Equal((2, 2), (sprite.Width, sprite.Height));
        // Four bytes per pixel in the order R, G, B, A: red, green, then blue, white. The last
        // pixel keeps 255 in its colours beside alpha 128, so colours aren't premultiplied by
        // alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 }, sprite.Pixels);
    }

    [Fact]
    public void GetTexture_decodes_a_jpeg()
    {
        var operation = _port.GetTexture(_server.Root + "jpeg");
        PumpUntilDone(operation);

        Assert.True(operation.IsSuccess, operation.Error);
        var sprite = operation.Sprite!;
        Assert.Equal((16, 16), (sprite.Width, sprite.Height));
        // A pixel's offset is (row * width + column) * 4: row 2, column 8 starts at byte 160, and
        // row 13, column 8 at byte 864. Both rows lie well away from the colour edge between rows
        // 7 and 8.
        var top = sprite.Pixels.AsSpan((2 * 16 + 8) * 4, 4).ToArray();
        var bottom = sprite.Pixels.AsSpan((13 * 16 + 8) * 4, 4).ToArray();
        // JPEG is lossy, so the colours are tested against bounds and not for exact values. Alpha
        // must be 255, since JPEG carries none.
        Assert.True(top[0] > 200 && top[2] < 60 && top[3] == 255, $"top pixel {string.Join(",", top)} is not red");
        Assert.True(bottom[2] > 200 && bottom[0] < 60, $"bottom pixel {string.Join(",", bottom)} is not blue");
    }

    /// <summary>
    /// The two cases fail for different reasons: "notimage" arrives with status 200 but its bytes
    /// don't decode, while "missing" fails on its status. The status code is kept in both.
    /// </summary>
    [Theory]
    [InlineData("notimage", 200)]
    [InlineData("missing", 404)]
    public void GetTexture_fails_without_a_sprite_when_there_is_no_picture(string path, int status)
    {
        var operation = _port.GetTexture(_server.Root + path);
        PumpUntilDone(operation);

        Assert.False(operation.IsSuccess);
        Assert.Null(operation.Sprite);
        Assert.Equal(status, operation.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(operation.Error));
    }
}

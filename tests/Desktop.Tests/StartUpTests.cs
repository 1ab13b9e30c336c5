/*
 * Runs the game headless against a local HTTP server that holds back its reply for a second, then
 * checks the exit code, elapsed time, request count and output order. SlowConfigServer listens as
 * soon as it is constructed, so its address can go straight on the command line. Its loop runs on
 * a background task and shares the request count with the test.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Desktop.Tests;

/// <summary>Start-up through the real executable, against a remote configuration that answers slowly.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>An http server on the loopback address that answers each request with <paramref name="body"/> after a delay.</summary>
    private sealed class SlowConfigServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Address can read only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _serving;

        public SlowConfigServer(TimeSpan delay, string body)
        {
            _listener.Start();
            _serving = Task.Run(() => Serve(delay, body));
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
        public int Requests;

        private async Task Serve(TimeSpan delay, string body)
        {
            // Bounded: the game asks once per run.
            for (var i = 0; i < 8 && !_stop.IsCancellationRequested; i++)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Counted on accept, before the delay, so a request the game gave up on would
                // still count.
                Interlocked.Increment(ref Requests);
                var stream = client.GetStream();
                var request = new byte[4096];
                // What was asked is ignored, as each request gets the same body; the read only
                // waits for the request to begin arriving.
                _ = await stream.ReadAsync(request, _stop.Token);
                await Task.Delay(delay, _stop.Token);
                var content = Encoding.UTF8.GetBytes(body);
                // Content-Length must count the encoded bytes, not the characters of the body.
                var head = Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(content, _stop.Token);
            }
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept, read or delay. Wait then rethrows that
            // cancellation inside an AggregateException, which is expected here. The token source
            // is disposed last because the loop uses its token until it ends.
            _stop.Cancel();
            _listener.Stop();
            try { _serving.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
            _stop.Dispose();
        }
    }

    [Fact]
    public void Headless_a_remote_configuration_that_takes_a_real_second_arrives_before_the_first_level()
    {
        // The value of ad_config is itself JSON held in a string, hence the doubly escaped quotes.
        using var server = new SlowConfigServer(TimeSpan.FromSeconds(1),
            "{\"ad_config\": \"{\\\"first_interstitial_level\\\": 7, \\\"interstitial_interval\\\": 2}\"}");
        var started = Stopwatch.StartNew();
        var r = WindowRun.Run(new[]
        {
            "--headless", "--frames", "400", "--data-dir", Path.Combine(_dir, "data"), "--remote-config", server.Address,
        }, needsDisplay: false);
        var log = $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}";
        Assert.True(r.ExitCode == 0, log);
        // A run shorter than the server's delay would mean the game ended without waiting for the
        // answer.
        Assert.True(started.Elapsed >= TimeSpan.FromSeconds(1), log);
        Assert.Equal(1, server.Requests);

        // The fetch completes before the level builds; its values are copied in a frame or so later.
        var fetched = r.Output.IndexOf("Remote Config: Fetch Completed called.", StringComparison.Ordinal);
        var firstLevel = r.Output.IndexOf("[GameManager] Game state changed to Paused", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so without the first check a fetch that never
        // completed would pass as earlier.
        Assert.True(fetched >= 0 && firstLevel > fetched, log);
        Assert.Contains("Field set for ad_config to {\"first_interstitial_level\": 7", r.Output);
        Assert.DoesNotContain("did not answer", r.Errors);
        Assert.DoesNotContain("unsuccessful", r.Errors);
    }
}

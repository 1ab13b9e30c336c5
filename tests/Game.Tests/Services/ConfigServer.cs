/*
 * Runs a small loopback HTTP server on a background task that answers each request with the
 * current Document. Set Document or Stall before the request they should affect, and dispose the
 * server to end the loop.
 */
using System;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Game.Tests.Services;

/// <summary>Serves one remote-configuration document on 127.0.0.1, counting requests; can be told to stall.</summary>
public sealed class ConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public ConfigServer()
    {
        // Port 0 makes the system pick a free port. The probe must stop before the listener can
        // take that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/config.json";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }
    public string Document { get; set; } = "{}";
    public bool Stall { get; set; }
    /// <summary>
    /// Serve counts on another thread, hence the volatile read here and the interlocked increment
    /// there.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _requests);
            if (Stall)
            {
                // A stalled request is counted but gets no answer; the loop stays here, serving
                // nobody else, until Dispose cancels.
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                continue;
            }
            var bytes = Encoding.UTF8.GetBytes(Document);
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Closing makes a pending GetContextAsync throw, which ends the loop.
        _listener.Close();
    }
}

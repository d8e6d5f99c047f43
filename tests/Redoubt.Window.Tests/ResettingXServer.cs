using System.Diagnostics;
using System.Net.Sockets;

namespace Redoubt.Window.Tests;

/// <summary>
/// An X server that acts like one started without "-noreset" (Xvfb under xvfb-run, for one):
/// when its last client leaves it resets, and a client that is still connecting then, or
/// arrives during the reset, is turned away. A private Xvfb does the drawing behind a relay
/// that adds this rule and makes every new client wait a moment before it is served, so a
/// client that connects just after the last one closed is always turned away, not now and then.
/// </summary>
internal sealed class ResettingXServer : IDisposable
{
    private static readonly TimeSpan SetupDelay = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan ResetTime = TimeSpan.FromSeconds(1);

    private readonly Process xvfb;
    private readonly Socket listener;
    private readonly string upstreamPath;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private int live;
    private int resets;
    private DateTime resettingUntil;
    private int turnedAway;

    private ResettingXServer(Process xvfb, int upstreamDisplay, Socket listener, int display)
    {
        this.xvfb = xvfb;
        this.listener = listener;
        upstreamPath = $"/tmp/.X11-unix/X{upstreamDisplay}";
        Display = $":{display}";
        _ = AcceptLoop();
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>Clients dropped because they came while the server was resetting.</summary>
    public int TurnedAway => Volatile.Read(ref turnedAway);

    public static ResettingXServer Start()
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", "1280x720x24" })
            psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var upstream))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }

        // The relay answers on the abstract socket, which the X client library tries first; the
        // numbers are far above those xvfb-run hands out, and a taken one is simply skipped.
        for (var n = 7300; n < 7400; n++)
        {
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                s.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
                s.Listen(16);
                return new ResettingXServer(xvfb, upstream, s, n);
            }
            catch (SocketException)
            {
                s.Dispose();
            }
        }

        xvfb.Kill();
        throw new InvalidOperationException("no free display number for the relay");
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptAsync(stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(Socket client)
    {
        int generation;
        bool refused;
        lock (gate)
        {
            generation = resets;
            refused = DateTime.UtcNow < resettingUntil;
        }

        if (!refused)
        {
            await Task.Delay(SetupDelay);
            lock (gate)
            {
                refused = resets != generation || DateTime.UtcNow < resettingUntil;
                if (!refused)
                    live++;
            }
        }

        if (refused)
        {
            Interlocked.Increment(ref turnedAway);
            client.Dispose();
            return;
        }

        var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            await upstream.ConnectAsync(new UnixDomainSocketEndPoint(upstreamPath));
            using var down = new NetworkStream(client, ownsSocket: false);
            using var up = new NetworkStream(upstream, ownsSocket: false);
            var toServer = down.CopyToAsync(up);
            var toClient = up.CopyToAsync(down);
            await Task.WhenAny(toServer, toClient);
            client.Dispose();
            upstream.Dispose();
            try
            {
                await Task.WhenAll(toServer, toClient);
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
            upstream.Dispose();
            lock (gate)
            {
                live--;
                if (live == 0)
                {
                    resets++;
                    resettingUntil = DateTime.UtcNow + ResetTime;
                }
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(10_000);
        }

        xvfb.Dispose();
        stop.Dispose();
    }
}

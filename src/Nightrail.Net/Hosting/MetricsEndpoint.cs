using System.Net;
using System.Text;

namespace Nightrail.Net.Hosting;

/// <summary>
/// A small HTTP endpoint for scrapers and probes: /metrics answers in Prometheus text form, /health with one
/// line (200 while the service thread is running its rounds, 503 when it has stalled). Read-only; it takes no input.
/// </summary>
public sealed class MetricsEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ServiceMetrics _metrics;
    private readonly Thread _thread;

    public MetricsEndpoint(ServiceMetrics metrics, int port, string host = "127.0.0.1")
    {
        _metrics = metrics;
        var bind = host is "0.0.0.0" or "*" or "+" ? "*" : host;
        _listener.Prefixes.Add($"http://{bind}:{port}/");
        // A probe on the same machine may name the loopback either way.
        if (bind == "127.0.0.1") _listener.Prefixes.Add($"http://localhost:{port}/");
        _listener.Start();
        Port = port;
        _thread = new Thread(Run) { IsBackground = true, Name = "Nightrail metrics" };
        _thread.Start();
    }

    public int Port { get; }

    private void Run()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                Answer(context);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The scraper went away mid-answer; the next request is served as usual.
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var response = context.Response;
        var path = context.Request.Url?.AbsolutePath ?? "/";
        if (context.Request.HttpMethod is not ("GET" or "HEAD"))
        {
            response.StatusCode = 405;
            response.Close();
            return;
        }
        switch (path)
        {
            case "/metrics":
                response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                _metrics.Registry.CollectAndExportAsTextAsync(response.OutputStream).GetAwaiter().GetResult();
                break;
            case "/health":
                response.StatusCode = _metrics.Healthy ? 200 : 503;
                response.ContentType = "text/plain; charset=utf-8";
                response.OutputStream.Write(Encoding.UTF8.GetBytes(_metrics.Health + "\n"));
                break;
            default:
                response.StatusCode = 404;
                break;
        }
        response.Close();
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}

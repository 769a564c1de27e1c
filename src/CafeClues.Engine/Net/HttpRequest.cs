namespace CafeClues.Engine.Net;

/// <summary>
/// One HTTP exchange as the game sees it. Either a network failure (<see cref="networkError"/>: no connection,
/// name, TLS, timeout, or a refused address) or an answer whose body is <see cref="text"/> whatever its status.
/// Fields change only on the frame thread, when the client's Pump hands the result over.
/// </summary>
public sealed class HttpRequest : IWaitable
{
    private readonly CancellationTokenSource cancellation = new();

    private bool pendingNetworkError;
    private bool pendingRefused;
    private string pendingError = string.Empty;
    private string pendingText = string.Empty;
    private int pendingStatus;

    internal HttpRequest(string url)
    {
        this.url = url;
    }

    public string url { get; }

    public bool isDone { get; private set; }

    /// <summary>True when no answer was received (the request never reached a server or its answer was lost).</summary>
    public bool networkError { get; private set; }

    /// <summary>Empty on a 1xx–3xx answer; "HTTP status reason" on a 4xx/5xx answer; what went wrong on a network error.</summary>
    public string error { get; private set; } = string.Empty;

    /// <summary>The answer's body decoded as UTF-8, whatever the status; empty on a network error.</summary>
    public string text { get; private set; } = string.Empty;

    /// <summary>
    /// True when the client would not send the request at all (an address its rules refuse, such as plain http to
    /// another machine, or no address): asking again gives the same. Always a network error.
    /// </summary>
    public bool refused { get; private set; }

    /// <summary>The HTTP status code; 0 on a network error.</summary>
    public int statusCode { get; private set; }

    /// <summary>Whether <see cref="Abort"/> was called.</summary>
    public bool isAborted { get; private set; }

    internal CancellationToken CancellationToken => cancellation.Token;

    /// <summary>Stops the exchange and ignores its result. The request is done at once, as a network error.</summary>
    public void Abort()
    {
        if (isDone)
        {
            return;
        }

        isAborted = true;
        networkError = true;
        error = "Request aborted";
        isDone = true;
        try
        {
            cancellation.Cancel();
        }
        catch (AggregateException)
        {
            // Callbacks of the cancelled send may throw; the result is ignored anyway.
        }
    }

    public override string ToString() => isDone ? "HttpRequest(" + url + ", " + (networkError ? error : statusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ")" : "HttpRequest(" + url + ", pending)";

    /// <summary>Worker side: records the result to be published at the next Pump.</summary>
    internal void SetAnswer(int status, string body, string errorText)
    {
        pendingNetworkError = false;
        pendingRefused = false;
        pendingStatus = status;
        pendingText = body;
        pendingError = errorText;
    }

    internal void SetNetworkError(string errorText, bool refusedByClient = false)
    {
        pendingNetworkError = true;
        pendingRefused = refusedByClient;
        pendingStatus = 0;
        pendingText = string.Empty;
        pendingError = errorText;
    }

    /// <summary>Frame side: makes the recorded result visible. An aborted request keeps its abort result.</summary>
    internal void Publish()
    {
        if (isDone)
        {
            return;
        }

        networkError = pendingNetworkError;
        refused = pendingRefused;
        statusCode = pendingStatus;
        text = pendingText;
        error = pendingError;
        isDone = true;
    }
}

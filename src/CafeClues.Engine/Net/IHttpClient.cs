namespace CafeClues.Engine.Net;

/// <summary>
/// The HTTP seam. Requests are started from the frame thread; their results are handed to the request objects
/// only inside <see cref="Pump"/>, which the runtime calls once per frame on the frame thread.
/// </summary>
public interface IHttpClient
{
    HttpRequest Get(string url, IReadOnlyList<KeyValuePair<string, string>>? headers = null);

    /// <summary>POSTs the fields as application/x-www-form-urlencoded.</summary>
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, string>>? headers = null);

    /// <summary>Hands every result that arrived since the last call to its request.</summary>
    void Pump();
}

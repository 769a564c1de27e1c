namespace CafeClues.Game.Core;

/// <summary>The text keys of the loading screen's notice: why the game cannot go on past it.</summary>
public static class LoadingKeys
{
    /// <summary>The backend's address is one the HTTP client will not send to; followed by the address.</summary>
    public const string Refused = "loadingrefused";

    /// <summary>The last request failed on the way and is being tried again; followed by the address and the failure.</summary>
    public const string Unreachable = "loadingunreachable";

    /// <summary>The request in flight has had no answer for a while; followed by the address.</summary>
    public const string NoAnswer = "loadingnoanswer";

    /// <summary>The backend answered with something other than the time; followed by the address.</summary>
    public const string BadAnswer = "loadingbadanswer";

    /// <summary>Before the number of the try: "Attempt 3".</summary>
    public const string Attempt = "loadingattempt";
}

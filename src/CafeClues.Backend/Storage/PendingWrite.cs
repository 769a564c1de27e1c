namespace CafeClues.Server.Storage;

/// <summary>A write waiting for the writer thread; completed only after its transaction committed.</summary>
internal sealed class PendingWrite
{
    public PendingWrite(string name, string data, string? secret)
    {
        Name = name;
        Data = data;
        Secret = secret;
    }

    public string Name { get; }

    public string Data { get; }

    /// <summary>The device secret of an upload; null for a content publish.</summary>
    public string? Secret { get; }

    public TaskCompletionSource<UploadOutcome> Completion { get; } =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Outcome decided inside the batch, handed out after the commit.</summary>
    public UploadOutcome Outcome { get; set; }
}

using System.Text;

namespace CafeClues.Server.Storage;

/// <summary>A write waiting for the writer thread; completed only after its transaction committed.</summary>
internal sealed class PendingWrite
{
    public PendingWrite(string name, string data, string? secret)
    {
        Name = name;
        Data = data;
        Secret = secret;
        Bytes = Encoding.UTF8.GetByteCount(data);
    }

    public string Name { get; }

    public string Data { get; }

    /// <summary>The size of <see cref="Data"/> as stored (UTF-8).</summary>
    public long Bytes { get; }

    /// <summary>The device secret of an upload; null for a content publish.</summary>
    public string? Secret { get; }

    public TaskCompletionSource<UploadOutcome> Completion { get; } =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Outcome decided inside the batch, handed out after the commit.</summary>
    public UploadOutcome Outcome { get; set; }

    /// <summary>For a publish: whether it replaced a device's claim or was refused; decided inside the batch.</summary>
    public PublishOutcome PublishOutcome { get; set; }
}

namespace CafeClues.Engine.Hosting;

public enum PlayCommandKind
{
    Wait,
    Key,
    Shot,
    Tap,
    Drag,
    Wheel,

    /// <summary>Waits until an object of the name is there and active, at most the seconds given.</summary>
    WaitFor,
}

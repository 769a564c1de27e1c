namespace CafeClues.Engine.Hosting;

public enum PlayCommandKind
{
    Wait,
    Key,
    Shot,
    Tap,
    Drag,
    Wheel,
}

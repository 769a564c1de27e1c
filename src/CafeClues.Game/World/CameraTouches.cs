using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.World;

/// <summary>
/// One frame of the fingers on a camera: two fingers zoom by the change of their distance, one finger pans (a new
/// touch, or the end of a pinch, restarts the pan from where it is), and the mouse wheel stands in for a pinch.
/// </summary>
internal static class CameraTouches
{
    public static void Handle(ITouchCamera camera, ref int panFingerId, ref Vector3 lastPanPosition, Vector2[] lastZoomPositions,
        ref bool wasZoomingLastFrame, float zoomSpeed, float wheelPinchPixels)
    {
        var scroll = Input.mouseScrollDelta;
        if (scroll != 0)
        {
            camera.ZoomCamera(scroll * wheelPinchPixels, zoomSpeed);
        }
        var count = Input.touchCount;
        if (count == 2)
        {
            var a = Input.GetTouch(0).position;
            var b = Input.GetTouch(1).position;
            if (wasZoomingLastFrame)
            {
                camera.ZoomCamera(Vector2.Distance(a, b) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]), zoomSpeed);
            }
            lastZoomPositions[0] = a;
            lastZoomPositions[1] = b;
            wasZoomingLastFrame = true;
        }
        else if (count == 1)
        {
            var t = Input.GetTouch(0);
            if (wasZoomingLastFrame || t.phase == TouchPhase.Began)
            {
                lastPanPosition = new Vector3(t.position, 0);
                panFingerId = t.fingerId;
                wasZoomingLastFrame = false;
            }
            else if (t.phase == TouchPhase.Moved && t.fingerId == panFingerId)
            {
                camera.PanCamera(new Vector3(t.position, 0));
            }
        }
        else
        {
            wasZoomingLastFrame = false;
        }
    }
}

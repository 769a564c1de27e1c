using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;
using CafeClues.Game.Board;

namespace CafeClues.Game.World;

/// <summary>
/// A plainer camera for views that pan on the screen plane (a map): one finger pans x and y, two zoom, inside
/// bounds; it has no interface check and no scripted moves.
/// </summary>
public sealed class CameraController : Component, ITouchCamera
{
    public float minX = -20;
    public float maxX = 10;
    public float minY = -10;
    public float maxY = 10;
    public float camMin = 5;
    public float camMax = 10;
    public Vector3 target;
    public int panFingerId;
    public Vector3 lastPanPosition;
    public Vector2[] lastZoomPositions = new Vector2[2];
    public bool wasZoomingLastFrame;

    /// <summary>Set when a pinch changed the size by more than 0.1.</summary>
    public bool cameraMoved;

    public static float ZoomSpeedTouch = 0.01f;

    /// <summary>Pinch distance in pixels that one notch of the mouse wheel stands for.</summary>
    public float wheelPinchPixels = 30;

    /// <summary>The camera it drives: the one on the same object, else the main one.</summary>
    public Camera? cam;

    protected override void Start()
    {
        var c = Cam();
        target = c != null ? c.transform.position : transform.position;
    }

    protected override void Update()
    {
        var board = GameField.instance;
        if (board != null && (board.IsPaused() || board.IsPlaying()))
        {
            return;
        }
        var c = Cam();
        if (c != null)
        {
            c.transform.position = Vector3.Lerp(c.transform.position, target, MathF.Min(1, 10 * Time.deltaTime));
        }
        HandleTouches();
    }

    /// <summary>Does nothing: this camera has no scripted moves.</summary>
    public void MoveCamera(Vector3 to, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action? action)
    {
    }

    private void HandleTouches()
    {
        CameraTouches.Handle(this, ref panFingerId, ref lastPanPosition, lastZoomPositions, ref wasZoomingLastFrame, ZoomSpeedTouch, wheelPinchPixels);
    }

    public void PanCamera(Vector3 newPos)
    {
        var size = Cam()?.orthographicSize ?? camMin;
        var k = size * 100 / Screen.width * Time.deltaTime;
        target.X = Math.Clamp(target.X - (newPos.X - lastPanPosition.X) * k, minX, MathF.Max(minX, maxX));
        target.Y = Math.Clamp(target.Y - (newPos.Y - lastPanPosition.Y) * k, minY, MathF.Max(minY, maxY));
        lastPanPosition = newPos;
    }

    public void ZoomCamera(float offset, float speed)
    {
        var c = Camera.main;
        if (c == null)
        {
            return;
        }
        var before = c.orthographicSize;
        c.orthographicSize = Math.Clamp(before - offset * speed, camMin, MathF.Max(camMin, camMax));
        if (MathF.Abs(offset * speed) > 0.1f)
        {
            cameraMoved = true;
        }
    }

    private Camera? Cam()
    {
        if (cam == null || cam.destroyed)
        {
            cam = GetComponent<Camera>() ?? Camera.main;
        }
        return cam;
    }
}

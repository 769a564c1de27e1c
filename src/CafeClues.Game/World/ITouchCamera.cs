using System.Numerics;

namespace CafeClues.Game.World;

/// <summary>A camera that fingers pan and pinch.</summary>
internal interface ITouchCamera
{
    void PanCamera(Vector3 newPos);

    void ZoomCamera(float offset, float speed);
}

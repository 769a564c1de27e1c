/*
 * Flies an object to a point as a routine that advances one step per fixed-step wait. Move starts
 * it and returns at once; the arrival callback runs at the end and may destroy the object, so
 * nothing touches it afterwards.
 */
using System.Collections;
using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.Board;

/// <summary>Sends an object to a target with a sideways bow and a swell; 0.625 seconds in all.</summary>
public sealed class TileMove : Component
{
    /// <summary>The lowest scale the object takes during the flight.</summary>
    public float minScale { get; internal set; }

    public void Move(Vector3 target, Action? onArrive, float peakScale)
    {
        gameObject.SetActive(true);
        StartRoutine(Fly(target, onArrive, peakScale));
    }

    private IEnumerator Fly(Vector3 target, Action? onArrive, float peakScale)
    {
        var start = transform.position;
        var d = Vector3.Distance(start, target);
        // Sideways reach is up to 0.3 of the distance either way: a flight of 10 units bows by at
        // most 3.
        var sway = (float)(services.random.NextDouble() * 0.6 - 0.3) * d;
        var right = transform.right;
        var baseScale = transform.localScale;
        var t = 0f;
        while (true)
        {
            if (t >= 1)
            {
                onArrive?.Invoke();
                yield break;
            }
            // The sine is 0 at both ends and 1 halfway, so bow and swell vanish at the target.
            var bow = MathF.Sin(MathF.PI * t);
            transform.position = start + (target - start) * t + right * bow * sway;
            var s = MathF.Max(1 + bow * peakScale, minScale);
            transform.localScale = new Vector3(baseScale.X * s, baseScale.Y * s, 1);
            yield return Wait.FixedStep;
            t += Time.deltaTime * 1.6f;
        }
    }
}

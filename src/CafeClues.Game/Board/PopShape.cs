namespace CafeClues.Game.Board;

/// <summary>How an answer pops an object (<see cref="BoardEffects.Pop"/>): seconds, the first swing's size, the swings.</summary>
public readonly record struct PopShape(float duration, float amount, int bounces);

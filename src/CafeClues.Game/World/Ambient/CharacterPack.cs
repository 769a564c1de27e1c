using CafeClues.Engine;

namespace CafeClues.Game.World.Ambient;

/// <summary>A marker that scenes may carry; it has no fields and no behaviour.</summary>
public sealed class CharacterPack : Component
{
}

/*
 * Kinds of mission action, numbered from 1, so an unset type matches no member.
 */
namespace CafeClues.Game.Story;

public enum MissionActionType : byte
{
    Simple = 1,
    WithTimer = 2,
    NextChapter = 3,
}

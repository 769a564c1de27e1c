/*
 * Parameter kinds; Animator checks only for Trigger, when resetting.
 */
namespace CafeClues.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,
    Trigger,
}

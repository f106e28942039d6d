namespace Velmorra.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition it lets through consumes it.</summary>
    Trigger,
}

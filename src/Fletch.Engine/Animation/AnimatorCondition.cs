namespace Fletch.Engine.Animation;

/// <summary>One test of a transition.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold);

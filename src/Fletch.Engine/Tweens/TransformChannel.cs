namespace Fletch.Engine.Tweens;

// Which vector of a transform a vector tween drives.
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}
